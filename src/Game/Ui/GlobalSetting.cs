using TowerBlade.Game.Core;

namespace TowerBlade.Game.Ui;

/// <summary>
/// The run-wide switches: 60 frames a second, the display kept awake, the smoothed frame-rate
/// readout, the level pin (<see cref="fixLevel"/>, from the command line's --level) and the flag
/// that the blade shop is open (<see cref="isShowPopup"/>: no drag starts while it is set).
/// It survives scene loads; a copy arriving with a reloaded scene destroys itself.
/// </summary>
public sealed class GlobalSetting : SceneSingleton<GlobalSetting>
{
    public UiText? tvFps;

    /// <summary>−1 plays (and advances) the stored level; 0 or more plays that level every time; below −1 plays the stored level without advancing it.</summary>
    public int fixLevel = -1;

    public bool isShowPopup;

    /// <summary>The frame-rate readout is on screen (F3 in the window switches it).</summary>
    public bool showFps;
    private float _fps;
    private float _deltaTime;
    private int _shownFps = -1;
    private int _shownTenthsOfMs = -1;

    /// <summary>Smoothed frames per second.</summary>
    public float Fps => _fps;

    /// <summary>Smoothed frame time in seconds.</summary>
    public float DeltaTime => _deltaTime;

    protected override void Awake()
    {
        if (Runtime.Count<GlobalSetting>() > 1)
        {
            Runtime.Destroy(GameObject);
            return;
        }
        fixLevel = GameConfig.Current.FixLevel;
        Runtime.Screen.TargetFrameRate = 60;
        Runtime.Screen.NeverSleep = true;
        GameObject.MarkSurvivesSceneLoads();
    }

    protected override void Update()
    {
        _deltaTime += (Runtime.Time.DeltaTime - _deltaTime) * 0.1f;
        _fps = 1f / _deltaTime;
        if (!tvFps.IsAlive()) return;
        tvFps!.Enabled = showFps;
        if (!showFps)
        {
            // Hidden, it is not written at all (the smoothed rate changes every frame when the frames
            // run faster than the screen), and it is written afresh as it is shown again.
            _shownFps = -1;
            return;
        }
        // The text is made again only when what it shows changes: formatting it every frame made
        // each frame of steady play allocate.
        int fps = (int)MathF.Round(_fps), tenthsOfMs = (int)MathF.Round(_deltaTime * 10000f);
        if (fps == _shownFps && tenthsOfMs == _shownTenthsOfMs && tvFps.Text.Length > 0) return;
        _shownFps = fps;
        _shownTenthsOfMs = tenthsOfMs;
        tvFps.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:0}fps {1:0.0}ms", _fps, _deltaTime * 1000f);
    }

    /// <summary>Shows or hides the frame-rate readout of the runtime's game (the window's F3).</summary>
    public static void ToggleFrameRate(Runtime runtime)
    {
        using var scope = runtime.MakeCurrent();
        if (Existing is { } setting) setting.showFps = !setting.showFps;
    }
}
