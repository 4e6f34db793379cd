using TowerBlade.Game.Core;
using TowerBlade.Game.Tower;

namespace TowerBlade.Game.Ui;

/// <summary>
/// Starts the level without the blade where a player cannot or need not cut the play object: after
/// <see cref="autoStartDelay"/> seconds (a run without a window, the autoplay switch for
/// screenshots), or, when <see cref="startOnPress"/> is set, at a press on the world in the window. In a run
/// without a window it also presses the end popup's continue button as soon as it shows, so such a
/// run plays level after level.
/// </summary>
public sealed class AutoStart : Component
{
    /// <summary>Name of the delayed call that starts the level.</summary>
    public const string PlayCall = "PlayGame";

    /// <summary>Seconds after the first frame at which the level starts; below 0 waits.</summary>
    public float autoStartDelay = -1f;

    /// <summary>A press on the world (not on a button) starts the level; off, as the blade's cut of the play object does it.</summary>
    public bool startOnPress;

    /// <summary>Press the end popup's continue button when it shows.</summary>
    public bool autoContinue;

    protected override void Start()
    {
        if (autoStartDelay >= 0f) Invoke(PlayCall, Play, autoStartDelay);
    }

    protected override void Update()
    {
        UiEventSystem.Of(Runtime).Process(Runtime);
        var ui = UIManager.Existing;
        if (startOnPress && ui is { IsPlaying: false } && Runtime.Input.WentDown && !UiEventSystem.Of(Runtime).PressBeganOverUi)
            Play();
        if (autoContinue && Runtime.FindFirst<EndGamePopup>() is { IsClosed: false, btnContinue: { } button } && button.IsActiveAndEnabled)
            button.Click();
    }

    /// <summary>Starts the level as cutting the play object does: the menu objects go, then the HUD starts it.</summary>
    public void Play()
    {
        if (UIManager.Existing is not { IsPlaying: false } ui) return;
        if (TowerManager.Existing is { } tower)
        {
            tower.playObject?.SetActive(false);
            tower.HideUIObject();
        }
        ui.PlayGame();
    }

    /// <summary>Whether this run has no window (then the level starts and continues by itself).</summary>
    public static bool Unattended => GameConfig.Current.Headless;
}
