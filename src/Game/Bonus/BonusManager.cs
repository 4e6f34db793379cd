using System.Collections;
using System.Globalization;
using TowerBlade.Game.Tower;
using TowerBlade.Game.Ui;
using TowerBlade.Game.Ui.PopupSystem;

namespace TowerBlade.Game.Bonus;

/// <summary>
/// The bonus level: for <see cref="bonusTime"/> seconds balloons fall from the manager's own
/// position, one every 0.5 s, each carrying gold or a bomb; the countdown is raised on the hub
/// once a second. The bomb share and the balloons' pull grow with the whole seconds elapsed.
/// The phase ends when the countdown reaches 0 or a bomb balloon is cut, and 2 s later the level
/// advances and the end-of-level popup shows the gold the balloons brought.
/// </summary>
/// <remarks>
/// It belongs to its level and goes with the scene's reload. The end is taken once: a bomb cut
/// after the countdown ran out (or a second bomb) still blows up the balloons but neither
/// schedules a second end nor advances the level twice. Main thread only.
/// </remarks>
public sealed class BonusManager : SceneSingleton<BonusManager>
{
    /// <summary>Name of the repeating call of the countdown.</summary>
    public const string CountTimeCall = "CountTime";
    /// <summary>Name of the delayed call that closes the phase.</summary>
    public const string ShowEndBonusCall = "ShowEndBonus";
    /// <summary>Seconds between two balloons.</summary>
    public const float SpawnInterval = 0.5f;
    /// <summary>Seconds from the end of the phase to the popup.</summary>
    public const float EndDelay = 2f;
    /// <summary>Balloons fall across x in [−SpawnHalfWidth, SpawnHalfWidth].</summary>
    public const float SpawnHalfWidth = 3.5f;

    /// <summary>The balloon's template, taken from the object pool.</summary>
    public string? item;
    public int bonusTime = 60;
    public float startGravity = -0.01f;
    public float endGravity = -0.05f;
    public float startDelay = 0.5f;
    public float endDelay = 0.1f;
    public float startBomb = 5f;
    public float endBomb = 20f;
    public bool isActive;
    public Routine? spawnTask;
    public Transform mTrans = null!;
    private int _interBonusTime;
    private float _gravityStep, _bombStep;
    private float _delayStep;
    public int countTotalGoldCollected;

    private bool _started;
    private bool _ended;
    private bool _shown;

    /// <summary>Seconds left in the phase.</summary>
    public int TimeLeft => _interBonusTime;

    /// <summary>The phase has been ended (by the countdown or a bomb).</summary>
    public bool HasEnded => _ended;

    protected override bool KeepAcrossScenes => false;

    /// <summary>The level goes: balloons still in the air go back to the pool for the next bonus level.</summary>
    protected override void OnDestroy()
    {
        foreach (var b in Runtime.FindAll<BonusItem>()) b.PutBack();
    }

    protected override void Awake()
    {
        mTrans = Transform;
        if (bonusTime <= 0)
        {
            Runtime.Log.Warning(string.Create(CultureInfo.InvariantCulture, $"[BonusManager] bonusTime {bonusTime} is not a positive number of seconds; using 60"));
            bonusTime = 60;
        }
        float t = bonusTime;
        _gravityStep = (MathF.Abs(endGravity) - MathF.Abs(startGravity)) / t;
        _bombStep = (MathF.Abs(endBomb) - MathF.Abs(startBomb)) / t;
        _delayStep = (MathF.Abs(endDelay) - MathF.Abs(startDelay)) / t;
    }

    /// <summary>Starts the phase (the camera calls it on reaching the bonus view); once per level.</summary>
    public void Active()
    {
        if (_started) return;
        _started = true;
        TowerManager.Existing?.chestAnim?.SetTrigger(TowerModels.ChestOpenTrigger);
        isActive = true;
        countTotalGoldCollected = 0;
        _interBonusTime = bonusTime;
        InvokeRepeating(CountTimeCall, CountTime, 1f, 1f);
        spawnTask = StartRoutine(SpawnBallonTask());
    }

    /// <summary>Stops the spawning (the countdown goes on).</summary>
    public void Deactive()
    {
        isActive = false;
        StopRoutine(spawnTask);
        spawnTask = null;
    }

    public void CountGoldCollected() => countTotalGoldCollected++;

    /// <summary>Ends the phase: the countdown and the spawning stop, and the popup follows in 2 s. Later calls do nothing.</summary>
    public void ForceEnd()
    {
        if (_ended) return;
        _ended = true;
        CancelInvoke(CountTimeCall);
        Deactive();
        Invoke(ShowEndBonusCall, ShowEndBonus, EndDelay);
    }

    private IEnumerator SpawnBallonTask()
    {
        while (isActive)
        {
            SpawnBallon();
            yield return Wait.Seconds(SpawnInterval);
        }
    }

    /// <summary>
    /// One balloon. Returns the spawn delay of the interval ramp (from <see cref="startDelay"/>
    /// towards <see cref="endDelay"/>); the balloons keep a steady 0.5 s beat, so it is not used.
    /// </summary>
    private float SpawnBallon()
    {
        float elapsed = bonusTime - _interBonusTime;
        var random = Runtime.Random;
        var pos = mTrans.Position;
        pos.X = random.Range(-SpawnHalfWidth, SpawnHalfWidth);
        float gravityValue = startGravity - _gravityStep * elapsed;
        float threshold = startBomb + _bombStep * elapsed;
        bool isGold = threshold < random.Range(0, 99);
        if (item is not null && Runtime.Templates.Contains(item))
        {
            // The balloon stays a root object: it is the pool's, kept across levels, and falls in world space.
            var o = Runtime.Pool.Take(item, pos, System.Numerics.Quaternion.Identity);
            o.GetComponent<BonusItem>()?.Init(pos, gravityValue, isGold);
        }
        return startDelay - _delayStep * elapsed;
    }

    private void CountTime()
    {
        _interBonusTime -= 1;
        GameTowerEvent.Instance.OnTimeChange(_interBonusTime);
        if (_interBonusTime <= 0) ForceEnd();
    }

    private void ShowEndBonus()
    {
        if (_shown) return;
        _shown = true;
        var player = PlayerData.Instance;
        player.LEVEL = player.LEVEL + 1;
        OpenEndPopup(countTotalGoldCollected);
    }

    /// <summary>Opens the end-of-level popup with the balloons' gold (its templates registered if the scene did not).</summary>
    private void OpenEndPopup(int gold)
    {
        if (!Runtime.Templates.Contains(EndGamePopupView.TemplateName) || !Runtime.Templates.Contains(PopupManager.TemplateName))
            InterfaceSetup.RegisterTemplates(Runtime);
        EndGamePopup.Instance.ShownEndBonus(gold);
    }
}
