using System.Numerics;
using TowerBlade.Game.Core;
using TowerBlade.Game.Ui.PopupSystem;

namespace TowerBlade.Game.Ui;

/// <summary>
/// Puts the whole interface into a level scene with one call: the canvas (fitted to the screen),
/// the menu and HUD with their <see cref="UIManager"/>, the settings panel, the frame-rate readout,
/// the UI's event system; the run-wide language and global settings (made once, they survive
/// reloads); the camera's fitting; and the popup templates, the end-of-level popup among them.
/// </summary>
public static class InterfaceSetup
{
    /// <summary>Under the popups (50) and the ads' screens.</summary>
    public const int SortingOrder = 10;

    /// <summary>Adds the interface; <paramref name="camera"/> is the scene's game camera.</summary>
    public static UIManager AddTo(Runtime rt, GameObject camera, float autoStartDelay = -1f)
    {
        RegisterTemplates(rt);
        UiSprites.Register(rt);

        if (GameLanguage.Instance is null) LanguageCatalog.Create(rt, LaunchLanguage(rt, GameConfig.Current.Language));
        if (GlobalSetting.Existing is null) rt.CreateObject(nameof(GlobalSetting)).AddComponent<GlobalSetting>();
        if (rt.FindFirst<EventSystem>() is null) rt.CreateObject("EventSystem").AddComponent<EventSystem>();

        if (camera.GetComponent<CameraAuto>() is null) camera.AddComponent<CameraAuto>();

        var canvasGo = rt.CreateObject("Interface");
        canvasGo.SetActive(false);
        canvasGo.Layer = Layers.UI;
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder;
        canvasGo.AddComponent<RectTransform>().Stretch();
        canvasGo.AddComponent<CanvasAutoScale>().canvas = canvas;

        var ui = HudView.Build(rt, canvasGo);
        SettingsPanelView.Build(rt, canvasGo);
        var fps = UiLook.Caption(rt, canvasGo, "FrameRate", "", 34f, Color.White, Vector2.Zero, new Vector2(170f, 36f),
            new Vector2(320f, 52f), UiLook.Outline);
        fps.Align = TextAlign.Left;
        GlobalSetting.Instance.tvFps = fps;

        var start = canvasGo.AddComponent<AutoStart>();
        start.autoStartDelay = autoStartDelay;
        start.autoContinue = AutoStart.Unattended;
        if (UiShowcase.Asked(rt) is { } state) canvasGo.AddComponent<UiShowcase>().state = state;
        canvasGo.SetActive(true);
        return ui;
    }

    /// <summary>The popup manager's template (with the end-of-level popup) and the popup's own.</summary>
    public static void RegisterTemplates(Runtime rt)
    {
        EndGamePopupView.Register(rt);
        PopupManagerTemplate.Register(rt, [new PopupPrefab(typeof(EndGamePopup), EndGamePopupView.TemplateName)]);
    }

    /// <summary>Opens the end-of-level popup after an ordinary level (its templates registered if the scene did not).</summary>
    public static void ShowEndPopup(bool isWin, int gold)
    {
        var rt = Runtime.Current;
        if (!rt.Templates.Contains(EndGamePopupView.TemplateName) || !rt.Templates.Contains(PopupManager.TemplateName)) RegisterTemplates(rt);
        EndGamePopup.Instance.Show(isWin, gold);
    }

    /// <summary>
    /// The table's code for a language asked for at launch: "vi", "VI", "ja", "jp", "ko", "zh-CN"
    /// and the like; null (the device's language then) for a language the game does not offer.
    /// </summary>
    public static string? LaunchLanguage(Runtime rt, string? asked)
    {
        if (string.IsNullOrWhiteSpace(asked)) return null;
        var offered = LanguageCatalog.Offered().Select(l => l.lang_code).ToHashSet(StringComparer.Ordinal);
        string upper = asked.Trim().ToUpperInvariant();
        if (offered.Contains(upper)) return upper;
        string code = DeviceLanguage.CodeOf(DeviceLanguage.NameOfLocale(asked.Trim()), "");
        if (offered.Contains(code)) return code;
        rt.Log.Warning($"[GameLanguage]: '{asked}' is not a language of the game; using the system's");
        return null;
    }
}
