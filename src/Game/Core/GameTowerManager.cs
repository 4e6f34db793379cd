using TowerBlade.Engine;
using TowerBlade.Game.Tower;
using TowerBlade.Game.Ui;

namespace TowerBlade.Game.Core;

/// <summary>
/// The state of the level being played: hearts left, the gold collected during the level and when
/// it started. It decides the losses that hearts, bombs and bosses cause (the win is decided by the
/// enemy director), records the outcome, advances the stored level after a win and finally opens
/// the end-of-level popup. Lives one level, with the scene.
/// </summary>
public sealed class GameTowerManager : SceneSingleton<GameTowerManager>
{
    /// <summary>Hearts at the start of a level.</summary>
    public const int StartHearts = 3;

    /// <summary>Seconds between a bomb or a boss on top and the closing staging.</summary>
    public const float EndDelay = 2f;

    /// <summary>Played when the end of a lost level is staged.</summary>
    public AudioClip? loseClip;

    private int _heart;
    private int _totalGlodCollect;
    private float _timeStart;

    /// <summary>Hearts left.</summary>
    public int HEALTH => _heart;

    /// <summary>Gold collected during this level, paid out by the end-of-level popup.</summary>
    public int TotalGoldCollected => _totalGlodCollect;

    /// <summary>A coin lying in the field started its flight to the chest: count it in the level's tally.</summary>
    public void CollectGold(int _value) => _totalGlodCollect += _value;

    /// <summary>The level's own: one made on demand goes with the next scene load.</summary>
    protected override bool KeepAcrossScenes => false;

    protected override void Awake()
    {
        var hub = GameTowerEvent.Instance;
        hub.GameStart += HandleGameStart;
        hub.GamePause += HandleGamePause;
        hub.GameResume += HandleGameResume;
        hub.EnemyOnTop += HandleEnemyOnTop;
        hub.GameEnd += HandleGameEnd;
        hub.BombExplode += HandleBombExplode;
        hub.BossOnTop += HandleBossOnTop;
    }

    protected override void OnDestroy()
    {
        // The hub may already be gone with the scene; never make a new one just to leave it.
        if (GameTowerEvent.Existing is { } hub)
        {
            hub.GameStart -= HandleGameStart;
            hub.GamePause -= HandleGamePause;
            hub.GameResume -= HandleGameResume;
            hub.EnemyOnTop -= HandleEnemyOnTop;
            hub.GameEnd -= HandleGameEnd;
            hub.BombExplode -= HandleBombExplode;
            hub.BossOnTop -= HandleBossOnTop;
        }
        base.OnDestroy();
    }

    private void HandleGameStart()
    {
        LevelServices.LoadInterstitial();
        _timeStart = RealNow;
        LevelServices.ReportLevelStart();
        LevelServices.ResetCombo();
        _heart = StartHearts;
        _totalGlodCollect = 0;
        GameTowerEvent.Instance.OnHealthChange(StartHearts);
        EnemyManager.Instance.Active();
    }

    private void HandleEnemyOnTop(object? enemy)
    {
        _heart--;
        GameTowerEvent.Instance.OnHealthChange(_heart);
        if (_heart == 0)
        {
            ReportLevelEnd(0, "Enemy");
            GameTowerEvent.Instance.OnGameEnd(false);
        }
    }

    private void HandleBombExplode() => LoseAtOnce("Bomb");

    private void HandleBossOnTop() => LoseAtOnce("Boss");

    private void LoseAtOnce(string cause)
    {
        _heart = 0;
        GameTowerEvent.Instance.OnHealthChange(0);
        GameTowerEvent.Instance.OnGameEnd(false);
        ReportLevelEnd(0, cause);
        Invoke(nameof(ShowEndGame), ShowEndGame, EndDelay);
    }

    private void ShowEndGame()
    {
        LevelServices.PlaySfxOverride(loseClip);
        CameraManager.Instance.EndGame(false);
    }

    private void HandleGameEnd(object? isWin)
    {
        LevelServices.SetInputActive(false);
        EnemyManager.Instance.Deactive();
    }

    private void HandleGamePause() => LevelServices.SetInputActive(false);

    private void HandleGameResume() => LevelServices.SetInputActive(true);

    /// <summary>The closing staging of a won level has finished: record the win, move on a level, open the popup.</summary>
    public void WinGame()
    {
        ReportLevelEnd(1, "Enemy");
        if (GlobalSetting.Instance.fixLevel == -1) PlayerData.Instance.LEVEL = PlayerData.Instance.LEVEL + 1;
        TowerManager.Instance.ShowFirework();
        LevelServices.ShowEndPopup(true, _totalGlodCollect);
    }

    /// <summary>The closing staging of a lost level has finished: open the popup (the loss was recorded when it happened).</summary>
    public void LoseGame() => LevelServices.ShowEndPopup(false, _totalGlodCollect);

    /// <summary>Whole seconds of real time since the level started, truncated.</summary>
    public int SecondsPlayed => (int)(RealNow - _timeStart);

    private float RealNow => (float)Runtime.Time.RealTimeSinceStartup;

    private void ReportLevelEnd(int result, string type) =>
        LevelServices.ReportLevelEnd(PlayerData.Instance.LEVEL, result, type, SecondsPlayed, PlayerData.Instance.GOLD);
}
