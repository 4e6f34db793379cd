using System.Globalization;
using TowerBlade.Engine;

namespace TowerBlade.Game.Tower;

/// <summary>
/// The few steps of the menu, the HUD and the end-of-level popup that a level needs to run from
/// its line-up to the next level, until those screens exist: on the first frame it prepares the
/// level (the line-up in front of the tower); a press anywhere — or, in a run without a window, a
/// short wait — starts it; when the level has been staged it waits as the popup would, pays the
/// level's gold, collects the enemies and reloads the scene for the next level.
/// </summary>
public sealed class MenuStandIn : Component
{
    /// <summary>Name of the delayed call that starts the level by itself.</summary>
    public const string PlayCall = "PlayGame";
    /// <summary>Name of the delayed call that closes the level.</summary>
    public const string CloseCall = "ClosePopup";

    /// <summary>Seconds after the line-up at which the level starts by itself; below 0 waits for a press.</summary>
    public float autoStartDelay = -1f;

    /// <summary>Seconds the closed level stays on screen before the next one loads (the popup's continue button shows after 3 s).</summary>
    public float closeDelay = 3f;

    private bool _playing;
    private bool _closing;
    private bool _closed;
    private int _gold;

    /// <summary>The level has been started.</summary>
    public bool IsPlaying => _playing;

    protected override void Start()
    {
        int level = EnemyManager.CurrentLevelNumber();
        Runtime.Log.Info(string.Create(CultureInfo.InvariantCulture, $"Level : {level}"));
        EnemyManager.Instance.PrepareNewLevel();
        if (autoStartDelay >= 0f) Invoke(PlayCall, PlayGame, autoStartDelay);
    }

    protected override void Update()
    {
        if (!_playing && autoStartDelay < 0f && Runtime.Input.WentDown) PlayGame();
    }

    /// <summary>Starts the level, as cutting the play object does.</summary>
    public void PlayGame()
    {
        if (_playing) return;
        _playing = true;
        CancelInvoke(PlayCall);
        PlayerData.Instance.CLICK_PLAY = PlayerData.Instance.CLICK_PLAY + 1;
        if (TowerManager.Existing is { } tower)
        {
            // Cutting the play object is what takes it away; started without a cut, it is put away here.
            tower.playObject?.SetActive(false);
            tower.HideUIObject();
        }
        GameTowerEvent.Instance.OnGameStart();
    }

    /// <summary>The level has been staged: close it after <see cref="closeDelay"/> seconds.</summary>
    public void ShowEnd(bool isWin, int gold)
    {
        if (_closing) return;
        _closing = true;
        _gold = gold;
        Runtime.Log.Info(string.Create(CultureInfo.InvariantCulture, $"[Level] {(isWin ? "won" : "lost")}: {gold} gold collected"));
        Invoke(CloseCall, ClosePopup, closeDelay);
    }

    /// <summary>Pays the level's gold, collects the enemies and loads the next level (once).</summary>
    public void ClosePopup()
    {
        if (_closed) return;
        _closed = true;
        GameTowerEvent.Instance.OnCollectEnemy();
        PlayerData.Instance.GOLD = PlayerData.Instance.GOLD + _gold;
        if (TowerManager.Existing is { } tower) tower.chestAnim?.SetTrigger(TowerModels.ChestCloseTrigger);
        Runtime.LoadScene(TowerScene.Name);
    }
}
