namespace TowerBlade.Sdk.Ads;

/// <summary>
/// The machinery both stand-in networks share: requests that answer after a latency on the
/// runtime's real-time clock, the fill roll on the runtime's seeded random, notifications raised on
/// a worker thread, and the one full-screen ad that can be on screen at a time.
/// </summary>
/// <remarks>
/// Threads: every method runs on the main thread, except that each notification's listeners run on
/// a fresh worker thread, as a real network's do. The main thread waits (at most
/// <see cref="HandOffLimit"/>) until those listeners have returned, so notifications reach the game's
/// hand-off queue in the order they were raised and at the same frame in every run. A listener must
/// therefore only pass the notification on; one that waits for the main thread stalls it for the limit.
/// </remarks>
internal sealed class AdNetworkCore
{
    /// <summary>The longest the main thread waits for one notification's listeners.</summary>
    public static readonly TimeSpan HandOffLimit = TimeSpan.FromSeconds(1);

    private readonly List<(double At, long Order, Action Run)> _timers = new();
    private long _order;
    private GameObject? _clock;

    public AdNetworkCore(Runtime runtime, AdNetworkSettings settings, string name)
    {
        Runtime = runtime;
        Settings = settings;
        Name = name;
    }

    public Runtime Runtime { get; }
    public AdNetworkSettings Settings { get; set; }
    public string Name { get; }

    /// <summary>The full-screen ad on screen, if any.</summary>
    public FullScreenAdView? Showing { get; private set; }

    public bool IsShowing => Showing.IsAlive() && !Showing!.IsClosed;

    /// <summary>Runs <paramref name="run"/> once <paramref name="seconds"/> of real time have passed.</summary>
    public void After(float seconds, Action run)
    {
        EnsureClock();
        _timers.Add((Runtime.Time.RealTimeSinceStartup + Math.Max(0f, seconds), ++_order, run));
    }

    /// <summary>
    /// Answers a load once the latency has passed: null when an ad was found, else the reason it
    /// failed (no network is checked when the answer comes, as a dropped connection would be).
    /// </summary>
    public void Answer(Action<string?> done) => After(Settings.Latency, () => done(Outcome()));

    private string? Outcome()
    {
        if (!Settings.Online) return "Network error: no connection";
        if (Settings.FillRate >= 1f) return null;
        return Runtime.Random.Value < Settings.FillRate ? null : "No fill";
    }

    /// <summary>
    /// Runs the timers that are due, earliest first; called once a frame by the clock. A timer set
    /// by one that runs waits for the next frame, even with no delay, so a network told to answer
    /// at once and retry at once still lets the frame end.
    /// </summary>
    public void Tick()
    {
        double now = Runtime.Time.RealTimeSinceStartup + 1e-4;
        long setBefore = _order;
        while (true)
        {
            int best = -1;
            for (int i = 0; i < _timers.Count; i++)
            {
                var t = _timers[i];
                if (t.At > now || t.Order > setBefore) continue;
                if (best < 0 || t.At < _timers[best].At || (t.At == _timers[best].At && t.Order < _timers[best].Order)) best = i;
            }
            if (best < 0) return;
            var run = _timers[best].Run;
            _timers.RemoveAt(best);
            try { run(); }
            catch (Exception e) { Runtime.Log.Error($"{Name} a timer failed: {e.GetType().Name}: {e.Message}"); }
        }
    }

    /// <summary>Raises a notification: its listeners run on a worker thread (see the remarks above).</summary>
    public void Raise(Action? listeners)
    {
        if (listeners is null) return;
        Exception? failure = null;
        var worker = new Thread(() =>
        {
            try { listeners(); }
            catch (Exception e) { failure = e; }
        })
        {
            IsBackground = true,
            Name = Name + " notifications",
        };
        worker.Start();
        if (!worker.Join(HandOffLimit))
            Runtime.Log.Warning($"{Name} a notification listener is still running after {HandOffLimit.TotalSeconds:0.#} s; going on without it.");
        else if (failure is not null)
            Runtime.Log.Error($"{Name} a notification listener failed: {failure.GetType().Name}: {failure.Message}");
    }

    /// <summary>
    /// Puts a full-screen ad on screen; false when another one is already up. The view calls
    /// <paramref name="earned"/> when a rewarded video has been watched to its end and
    /// <paramref name="closed"/> once when it goes away; <paramref name="clicked"/> when the player presses the ad itself.
    /// </summary>
    public bool ShowFullScreen(bool rewarded, string unitId, Action earned, Action closed, Action? clicked = null)
    {
        if (IsShowing) return false;
        float length = rewarded ? Settings.VideoLength : Settings.InterstitialLength;
        Showing = FullScreenAdView.Open(Runtime, Name, unitId, rewarded, length, Settings.Headless, earned, closed, clicked);
        return true;
    }

    private void EnsureClock()
    {
        if (_clock.IsAlive()) return;
        _clock = Runtime.CreateObject(Name.Trim() + " clock");
        _clock.MarkSurvivesSceneLoads();
        _clock.AddComponent<AdNetworkClock>().Core = this;
    }
}
