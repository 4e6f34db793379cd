namespace TowerBlade.Game.Core;

/// <summary>
/// The game event hub: one callback list per game-wide fact. The object that knows a fact raises
/// it here; every interested object subscribes while it cares. Raising an empty list does nothing.
/// </summary>
/// <remarks>
/// The hub lives one level: the scene "Tower" places one, and it is destroyed (its lists emptied)
/// with the scene at the reload after each level, so no handler of a finished level can run again.
/// A hub made on demand where the scene has none (saved data raising <c>GoldChange</c> at start-up,
/// a scene without one) does not survive the next scene load either, so it never shadows the hub of
/// the scene that follows; and a scene's own hub, at its creation, retires any hub made on demand
/// before it (for example by a manager of the last level reaching for the hub as it was destroyed).
/// </remarks>
public sealed class GameTowerEvent : SceneSingleton<GameTowerEvent>
{
    /// <summary>int: the player's gold total after the change.</summary>
    public ActionEvent.OneParam? GoldChange;
    /// <summary>int: hearts left.</summary>
    public ActionEvent.OneParam? HealthChange;
    /// <summary>Enemies killed ÷ level objective.</summary>
    public ActionEvent.FloatParam? ProgressChange;
    public ActionEvent.NoParam? GameStart;
    public ActionEvent.NoParam? BonusGameStart;
    public ActionEvent.NoParam? GamePause;
    public ActionEvent.NoParam? GameResume;
    /// <summary>Enemy: the ordinary enemy that reached the top.</summary>
    public ActionEvent.OneParam? EnemyOnTop;
    /// <summary>bool: whether the level was won. A kept list (every enemy and stuck light joins and leaves it).</summary>
    public OneParamList? GameEnd;
    public ActionEvent.NoParam? BonusGameEnd;
    /// <summary>Enemy: the enemy that died.</summary>
    public ActionEvent.OneParam? EnemyKilled;
    /// <summary>A kept list: every coin joins it as it appears.</summary>
    public NoParamList? CollectGold;
    /// <summary>int: 1-based number of the wave that starts.</summary>
    public ActionEvent.OneParam? ChangeWave;
    public ActionEvent.NoParam? BombExplode;
    /// <summary>Boss hit points ÷ maximum after the hit (may be 0 or below).</summary>
    public ActionEvent.FloatParam? BossChangeHP;
    public ActionEvent.NoParam? BossAppear;
    /// <summary>A kept list: every light stuck on a boss joins it.</summary>
    public NoParamList? BossDie;
    public ActionEvent.NoParam? BossOnTop;
    /// <summary>int: seconds left in the bonus level.</summary>
    public ActionEvent.OneParam? TimeChange;
    public ActionEvent.NoParam? BonusBombExplode;
    /// <summary>A kept list: every enemy joins it as it is taken.</summary>
    public NoParamList? CollectEnemy;

    protected override bool KeepAcrossScenes => false;

    private bool _onDemand;

    // Room in the kept lists for a busy level: the coins out at once (the effects keep a hundred, a
    // boss scatters twenty more), the enemies and stuck lights waiting for the level's end, the lights
    // on a boss. The hub is made anew for each level, so lists that grew from nothing would grow again
    // in every level, at its first kills; made with room as the level loads, joining them costs nothing.
    private const int CoinRoom = 128, EnemyRoom = 128, BossLightRoom = 32;

    protected override void Awake()
    {
        // A list someone joined before this step keeps its subscribers.
        CollectGold ??= new NoParamList(CoinRoom);
        GameEnd ??= new OneParamList(EnemyRoom);
        CollectEnemy ??= new NoParamList(EnemyRoom);
        BossDie ??= new NoParamList(BossLightRoom);
        _onDemand = MadeOnDemand;
        if (_onDemand) return;
        foreach (var other in Runtime.FindAll<GameTowerEvent>())
            if (other != this && other._onDemand) Runtime.DestroyImmediate(other.GameObject);
    }

    public void OnGoldChange(int value) { if (GoldChange != null) GoldChange(value); }
    public void OnHealthChange(int value) { if (HealthChange != null) HealthChange(value); }
    public void OnProgressChange(float _prg) { if (ProgressChange != null) ProgressChange(_prg); }
    public void OnGameStart() { if (GameStart != null) GameStart(); }
    public void OnGamePause() { if (GamePause != null) GamePause(); }
    public void OnGameResume() { if (GameResume != null) GameResume(); }
    public void OnEnemyOnTop(Enemy e) { if (EnemyOnTop != null) EnemyOnTop(e); }
    public void OnGameEnd(bool isWin) => GameEnd?.Raise(isWin ? BoxedTrue : BoxedFalse);
    // The level's result travels as an object; these two are made once.
    private static readonly object BoxedTrue = true, BoxedFalse = false;
    public void OnEnemyKilled(Enemy e) { if (EnemyKilled != null) EnemyKilled(e); }
    public void OnCollectGold() => CollectGold?.Raise();
    public void OnChangeWave(int nextWave) { if (ChangeWave != null) ChangeWave(nextWave); }
    public void OnBombExplode() { if (BombExplode != null) BombExplode(); }
    public void OnBossChangeHp(float percent) { if (BossChangeHP != null) BossChangeHP(percent); }
    public void OnBossAppear() { if (BossAppear != null) BossAppear(); }
    public void OnBossDie() => BossDie?.Raise();
    public void OnBossOnTop() { if (BossOnTop != null) BossOnTop(); }
    public void OnTimeChange(int value) { if (TimeChange != null) TimeChange(value); }
    public void OnBonusGameStart() { if (BonusGameStart != null) BonusGameStart(); }
    public void OnBonusGameEnd() { if (BonusGameEnd != null) BonusGameEnd(); }
    public void OnBonusBombExplode() { if (BonusBombExplode != null) BonusBombExplode(); }
    public void OnCollectEnemy() => CollectEnemy?.Raise();

    /// <summary>The hub takes its subscribers with it: every list is emptied in one sweep.</summary>
    protected override void OnDestroy()
    {
        GoldChange = null;
        HealthChange = null;
        ProgressChange = null;
        GameStart = null;
        BonusGameStart = null;
        GamePause = null;
        GameResume = null;
        EnemyOnTop = null;
        GameEnd = null;
        BonusGameEnd = null;
        EnemyKilled = null;
        CollectGold = null;
        ChangeWave = null;
        BombExplode = null;
        BossChangeHP = null;
        BossAppear = null;
        BossDie = null;
        BossOnTop = null;
        TimeChange = null;
        BonusBombExplode = null;
        CollectEnemy = null;
    }
}
