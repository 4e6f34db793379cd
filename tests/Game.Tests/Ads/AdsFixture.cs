using System.Collections.Concurrent;
using TowerBlade.Game.Ads;
using TowerBlade.Sdk.Ads;

namespace TowerBlade.Game.Tests.Ads;

/// <summary>
/// A headless runtime with an empty scene and the ad networks set up for a test; records the
/// callbacks the game would get, and whether each came on the test's (main) thread.
/// </summary>
internal sealed class AdsFixture : IDisposable
{
    private readonly IDisposable _scope;
    private readonly int _mainThread = Environment.CurrentManagedThreadId;
    private readonly ConcurrentQueue<string> _calls = new();
    private int _offMain;

    public AdsFixture(bool useAdmob = true, bool offline = false, float latency = 1f, float fill = 1f,
        float videoLength = 4f, float interLength = 2f, bool rewardAfterClose = false, bool headless = true)
    {
        Rt = new Runtime(new RuntimeOptions { Seed = 7 });
        _scope = Rt.MakeCurrent();
        Rt.ThrowComponentErrors = true;
        Rt.SetService(new GameConfig { UseAdmob = useAdmob, Offline = offline, Headless = headless });
        Rt.SetService(new AdNetworkSettings
        {
            Latency = latency,
            FillRate = fill,
            VideoLength = videoLength,
            InterstitialLength = interLength,
            RewardAfterClose = rewardAfterClose,
        });
        Rt.Scenes.Register("Tower", _ => { });
        Rt.LoadSceneNow("Tower");
    }

    public Runtime Rt { get; }

    public AdsManager Ads => AdsManager.Instance;
    public PrimaryAdNetwork Primary => Rt.Service<PrimaryAdNetwork>()!;
    public MediationAdNetwork Mediation => Rt.Service<MediationAdNetwork>()!;

    public void Run(float seconds) => Rt.RunSeconds(seconds);

    /// <summary>Runs until <paramref name="ready"/> holds, at most <paramref name="limit"/> seconds.</summary>
    public void RunUntil(Func<bool> ready, float limit = 10f)
    {
        for (int i = 0; i < limit * 60f && !ready(); i++) Rt.Step(Runtime.FrameTime);
        Assert.True(ready(), "the condition did not come true in time");
    }

    /// <summary>Presses the close button of the ad on screen.</summary>
    public void PressClose() => Rt.FindObject("AdClose")!.GetComponent<UiButton>()!.Click();

    public AdsEvent.NoParamEvent Record(string name) => () => Note(name);

    public AdsEvent.BoolEvent RecordBool(string name) => result => Note($"{name}({result})");

    private void Note(string text)
    {
        if (Environment.CurrentManagedThreadId != _mainThread) Interlocked.Increment(ref _offMain);
        _calls.Enqueue(text);
    }

    /// <summary>The callbacks so far, in order.</summary>
    public string[] Calls => _calls.ToArray();

    /// <summary>How many callbacks came on another thread than the main one.</summary>
    public int OffMainThread => Volatile.Read(ref _offMain);

    public void Dispose()
    {
        _scope.Dispose();
        Rt.Dispose();
    }
}
