using System.Collections;
using System.Numerics;
using TowerBlade.Engine;
using TowerBlade.Game.Tower;
using TowerBlade.Game.Ui;

namespace TowerBlade.Game.Level;

/// <summary>
/// The enemy director of an ordinary level. Before the player starts it picks the level's data
/// and shows a line-up of the level's enemy kinds in front of the tower; once the level starts it
/// walks the level wave by wave — the tower turns to the wave's face, the wave's enemies come out
/// of the pool with their authored delays — counts kills and arrivals on top, moves to the next
/// wave 3 s after a wave is cleared, and decides the win (every enemy dealt with) or the loss by a
/// third enemy on top, staged 2 s later. A bomb stops it at once.
/// </summary>
/// <remarks>
/// Templates are named by their registered template names (what the pool takes). Nothing is
/// created or destroyed during play: enemies and line-up copies come from the pool and go back to it.
/// </remarks>
public sealed partial class EnemyManager : SceneSingleton<EnemyManager>
{
    /// <summary>Tag of the spawn routine, so every path that ends a wave's spawning can stop it.</summary>
    public const string SpawnTag = "spawn-enemy";
    /// <summary>Name of the delayed call that turns the tower to the next wave.</summary>
    public const string EndWaveCall = "EndWave";
    /// <summary>Seconds between a cleared wave and the tower's turn to the next one.</summary>
    public const float WaveGap = 3f;
    /// <summary>Seconds between the level being decided and its closing staging.</summary>
    public const float EndDelay = 2f;
    /// <summary>Copies of each ordinary template made ready on the first frame.</summary>
    public const int PreloadCopies = 10;
    /// <summary>How many level files the lookup for levels past the end needs (it cycles through levels 7 … 46).</summary>
    public const int LevelsForCycling = 46;
    /// <summary>Levels past the end replay the level files from this index (level 7) on…</summary>
    public const int CycleStart = 6;
    /// <summary>…through this many of them (levels 7 … 46).</summary>
    public const int CycleLength = 40;
    /// <summary>Spawn records with an id from here on name a boss (id − 100).</summary>
    public const int BossIdBase = 100;
    /// <summary>Height above the ground at which an enemy is dropped.</summary>
    public const float SpawnHeight = 1f;

    /// <summary>How enemies and line-up copies stand: their own z-up space stood on its feet, facing the tower.</summary>
    public static readonly Quaternion SpawnRotation = Euler.ToQuaternion(-90f, 0f, 0f);

    /// <summary>The level files in level order.</summary>
    public DataLevel[] levelData = [];
    /// <summary>Ordinary enemy templates, picked by spawn-record id 0–99.</summary>
    public string[] eSamples = [];
    /// <summary>Boss templates, picked by id − 100.</summary>
    public string[] bSamples = [];
    /// <summary>Lateral x of lane fraction 0.</summary>
    public float minPath = -3f;
    /// <summary>Lateral x of lane fraction 1.</summary>
    public float maxPath = 3f;
    /// <summary>The places of the line-up shown before the level starts; the last one is the boss's.</summary>
    public Transform[] showPos = [];
    public AudioClip? winClip;
    public AudioClip? loseClip;
    /// <summary>A label the menu shows on bonus levels.</summary>
    public GameObject? bonusText;

    public bool isActive;
    public Transform mTrans = null!;
    public LevelInfo? info;
    public float nextDelay;

    private int _enemeSpawnedInWave;
    private int _enemyDie;
    private int _enemyDieInWave;
    private int _waveObjective;
    private int _levelObjective;
    private int _wave;

    public readonly Dictionary<int, int> eDict = new();
    public readonly List<GameObject> eList = new();
    public Routine? squadRoutine;
    public Routine? endLevel;

    // The level's distinct enemy ids in order of first appearance (the line-up's kinds).
    private readonly List<int> _ids = new();

    // Every enemy taken out in this level, so the ones still out when the scene goes (a reload in the
    // middle of a level) go back to the pool instead of playing on into the next level.
    private readonly List<GameObject> _spawned = new(256);

    // Made once: the kill that clears a wave schedules the tower's turn without allocating.
    private readonly Action _endWave;

    public EnemyManager() => _endWave = EndWave;

    /// <summary>Index of the current wave (0-based).</summary>
    public int WAVE => _wave;

    /// <summary>The level's own: one made on demand goes with the next scene load.</summary>
    protected override bool KeepAcrossScenes => false;

    protected override void Awake()
    {
        mTrans = Transform;
        eDict.Clear();
        eList.Clear();
    }

    protected override void Start()
    {
        foreach (var template in eSamples) Runtime.Pool.Preload(template, PreloadCopies);
    }

    protected override void OnDestroy()
    {
        Runtime.Scheduler.KillByTag(SpawnTag);
        if (GameTowerEvent.Existing is { } hub) Unsubscribe(hub);
        foreach (var o in _spawned)
        {
            if (!o.IsAlive() || !Runtime.Pool.IsTaken(o)) continue;
            // Frozen as at the end of a level, so a copy taken next for a line-up stands still.
            if (o.GetComponent<Enemy>() is { } e)
            {
                e.state = ENEMY_STATE.FREE;
                e.mRigi.UseGravity = false;
                e.mRigi.IsKinematic = true;
            }
            Runtime.Pool.Return(o);
        }
        _spawned.Clear();
        ReturnLineUp();
    }

    // ----- choosing the level -----

    /// <summary>
    /// Picks the level file for <paramref name="level"/>: levels 1 … N use their own file; later
    /// levels cycle through levels 7 … 46. A number that cannot be mapped (below 1, or past the end
    /// with fewer than 46 files) plays level 1, with a warning that names it.
    /// </summary>
    public int LevelIndexFor(int level)
    {
        int n = levelData.Length;
        if (level < 1)
        {
            Runtime.Log.Warning($"[EnemyManager] level {level} is not a level number; playing level 1");
            return 0;
        }
        if (level <= n) return level - 1;
        if (n < LevelsForCycling)
        {
            Runtime.Log.Warning($"[EnemyManager] level {level} is past the last of {n} level files and the cycle needs {LevelsForCycling}; playing level 1");
            return 0;
        }
        return ((level - LevelsForCycling) % CycleLength) + CycleStart;
    }

    /// <summary>The level to play: the pinned one when the run pins one, else the stored one.</summary>
    public static int CurrentLevelNumber()
    {
        int fix = GlobalSetting.Instance.fixLevel;
        return fix >= 0 ? fix : PlayerData.Instance.LEVEL;
    }

    public void PrepareDataForNewLevel(int level)
    {
        if (levelData.Length == 0)
        {
            Runtime.Log.Error("[EnemyManager] no level files are loaded; nothing to play");
            info = null;
            return;
        }
        info = new LevelInfo(levelData[LevelIndexFor(level)]);
    }

    // ----- the line-up -----

    /// <summary>Chooses the level and shows its line-up in front of the tower.</summary>
    public void PrepareNewLevel()
    {
        PrepareDataForNewLevel(CurrentLevelNumber());
        StopRoutine(squadRoutine);
        squadRoutine = null;
        ReturnLineUp();
        if (info is null) return;
        squadRoutine = StartRoutine(PrepareSquad(info.Data));
    }

    private IEnumerator PrepareSquad(DataLevel data)
    {
        eDict.Clear();
        eList.Clear();
        _ids.Clear();
        foreach (var wave in data.waves)
        {
            foreach (var record in wave.enemies)
            {
                if (eDict.TryGetValue(record.id, out int count)) eDict[record.id] = count + 1;
                else
                {
                    eDict[record.id] = 1;
                    _ids.Add(record.id);
                }
            }
        }

        if (_ids.Count > 0)
        {
            int boss = -1, lastOrdinary = 0, k = 0;
            for (int i = 0; i < showPos.Length; i++)
            {
                bool lastPlace = i == showPos.Length - 1;
                int id = _ids[k];
                string? template = null;
                if (id >= BossIdBase)
                {
                    if (lastPlace) template = Sample(bSamples, id - BossIdBase);
                    else
                    {
                        template = Sample(eSamples, lastOrdinary);
                        boss = id - BossIdBase;
                    }
                }
                else if (lastPlace)
                {
                    if (boss >= 0) template = Sample(bSamples, boss);
                }
                else
                {
                    template = Sample(eSamples, id);
                    lastOrdinary = id;
                }

                if (template is not null)
                {
                    // The boss needs room: the second and fifth places step aside for it.
                    if (lastPlace) { HideLineUp(1); HideLineUp(4); }
                    eList.Add(Runtime.Pool.Take(template, showPos[i].Position, SpawnRotation));
                }
                k = (k + 1) % _ids.Count;
            }
        }

        yield return null;

        if (TowerManager.Existing is { } tower) tower.ShowUIObject();
        else Runtime.Log.Warning("TowerManager is null");
    }

    private void HideLineUp(int index)
    {
        // A line-up of fewer than six places has no second or fifth copy to move aside.
        if (index < eList.Count) eList[index].SetActive(false);
    }

    private void ReturnLineUp()
    {
        foreach (var o in eList)
            if (o.IsAlive()) Runtime.Pool.Return(o);
        eList.Clear();
    }

    private string? Sample(string[] samples, int index)
    {
        if (index >= 0 && index < samples.Length) return samples[index];
        Runtime.Log.Error($"[EnemyManager] no enemy template at index {index} (there are {samples.Length})");
        return null;
    }

    // ----- the level -----

    /// <summary>The player started the level: the line-up goes, the tower turns to the first wave.</summary>
    public void Active()
    {
        endLevel = null;
        _wave = 0;
        StopRoutine(squadRoutine);
        squadRoutine = null;
        ReturnLineUp();
        if (info is null)
        {
            Runtime.Log.Error("[EnemyManager] the level was started before it was prepared");
            return;
        }
        _levelObjective = info.Total;
        _enemeSpawnedInWave = 0;
        _enemyDie = 0;
        var hub = GameTowerEvent.Instance;
        hub.EnemyKilled += HandleEnemeyDie;
        hub.EnemyOnTop += HandleEnemyOnTop;
        hub.BombExplode += HandleBombExplode;
        TowerManager.Instance.ChangeWave(info.Wave + 1, NextWave);
    }

    /// <summary>The level is over: stop spawning and listening. A wave change or a loss already on its way still runs.</summary>
    public void Deactive()
    {
        isActive = false;
        Runtime.Scheduler.KillByTag(SpawnTag);
        if (GameTowerEvent.Existing is { } hub) Unsubscribe(hub);
    }

    private void Unsubscribe(GameTowerEvent hub)
    {
        hub.EnemyKilled -= HandleEnemeyDie;
        hub.EnemyOnTop -= HandleEnemyOnTop;
        hub.BombExplode -= HandleBombExplode;
    }

    /// <summary>An enemy is done (dead, or collected at the end): it goes back to the pool.</summary>
    public void PushEnemy(Enemy e)
    {
        if (!e.IsAlive()) return;
        // A dead enemy is collected again at the end of the level (it stays subscribed for that):
        // it is already back, so it is only kept hidden.
        if (Runtime.Pool.IsTaken(e.GameObject)) Runtime.Pool.Return(e.GameObject);
        else e.GameObject.SetActive(false);
    }

    /// <summary>The tower shows the next face: start the next wave.</summary>
    public void NextWave()
    {
        if (info is null) return;
        info.NextWave();
        _wave = info.Wave;
        // Past the last wave there is nothing to announce or spawn (a cleared last wave wins instead).
        if (info.Wave >= info.Data.waves.Length) return;
        GameTowerEvent.Instance.OnChangeWave(info.Wave + 1);
        _waveObjective = info.EnemyInWave;
        _enemeSpawnedInWave = 0;
        _enemyDieInWave = 0;
        isActive = true;
        Runtime.Scheduler.Run(SpawnEnemyTask(), RoutineSegment.Frame, SpawnTag);
    }

    private IEnumerator SpawnEnemyTask()
    {
        while (isActive)
        {
            SpawnEnemy(info!.Enemy);
            yield return Wait.Seconds(nextDelay);
        }
    }

    private void SpawnEnemy(EnemyConfig? ec)
    {
        if (ec is null || info is null) return;
        string? template = ec.id < BossIdBase ? Sample(eSamples, ec.id) : Sample(bSamples, ec.id - BossIdBase);
        if (template is not null)
        {
            var o = Runtime.Pool.Take(template, Vector3.Zero, SpawnRotation);
            _spawned.Add(o);
            var start = new Vector3(minPath + (maxPath - minPath) * ec.path, SpawnHeight, mTrans.Position.Z);
            o.GetComponent<Enemy>()?.Init(start, ec.useBomb, ec.hp, ec.climbSpeed);
        }
        _enemeSpawnedInWave++;
        if (_enemeSpawnedInWave == info.EnemyInWave)
        {
            isActive = false;
            Runtime.Scheduler.KillByTag(SpawnTag);
        }
        nextDelay = ec.nextDelay;
        if (nextDelay == 0f && isActive) SpawnEnemy(info.Enemy);
    }

    private void HandleEnemeyDie(object? e)
    {
        _enemyDie++;
        _enemyDieInWave++;
        if (_enemyDieInWave == _waveObjective)
        {
            if (_enemyDie == _levelObjective) Win();
            else Invoke(EndWaveCall, _endWave, WaveGap);
        }
        GameTowerEvent.Instance.OnProgressChange(Progress);
    }

    private void HandleEnemyOnTop(object? e)
    {
        _waveObjective--;
        _levelObjective--;
        GameTowerEvent.Instance.OnProgressChange(Progress);
        if (info is not null && _levelObjective <= info.Total - 3)
        {
            LevelServices.PlaySfxOverride(loseClip);
            StartRoutine(EndLevel(EndDelay, false));
            return;
        }
        if (_enemyDie == _levelObjective) Win();
        else if (_enemyDieInWave == _waveObjective) Invoke(EndWaveCall, _endWave, WaveGap);
    }

    private void Win()
    {
        LevelServices.PlaySfxOverride(winClip);
        endLevel = StartRoutine(EndLevel(EndDelay, true));
    }

    // A level with every enemy on top has an objective of 0: its progress is complete, not a division by zero.
    private float Progress => _levelObjective > 0 ? (float)_enemyDie / _levelObjective : 1f;

    private void EndWave()
    {
        if (info is null) return;
        TowerManager.Instance.ChangeWave(info.Wave + 1, NextWave);
    }

    private IEnumerator EndLevel(float delay, bool isWin)
    {
        yield return Wait.Seconds(delay);
        CameraManager.Instance.EndGame(isWin);
        GameTowerEvent.Instance.OnGameEnd(isWin);
    }

    private void HandleBombExplode()
    {
        isActive = false;
        Runtime.Scheduler.KillByTag(SpawnTag);
        StopRoutine(endLevel);
        endLevel = null;
        CancelInvoke(EndWaveCall);
    }
}
