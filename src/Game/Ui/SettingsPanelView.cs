/*
 * Assembles the settings button and its sliding panel in code, then hands them to a SettingManager
 * that runs them. Build creates the tree under an inactive root, Toggle and LanguageRow fill the
 * rows, and Face draws one state of a toggle. The root is activated last, once the manager's
 * fields are set, because the manager's Start initialises the toggles from those fields. After
 * that, clicks go to the manager, the toggles and the language button without coming back here.
 */
using System.Numerics;
using TowerBlade.Game.Audio;

namespace TowerBlade.Game.Ui;

/// <summary>
/// Builds the settings button (top right) and its sliding panel on a canvas of the 1080×1920
/// reference: six rows (sound, music, vibration, screen shake, flashes, language), each a label
/// and a pill that reads "On" or "Off". The panel rests just off the right edge while hidden.
/// </summary>
public static class SettingsPanelView
{
    public const float PanelWidth = 640f;
    /// <summary>
    /// Feeds both the panel's height and the row centres, so the rows still fill the panel evenly
    /// if it changes.
    /// </summary>
    public const float RowHeight = 124f;
    private static readonly Color PanelColor = new(0.13f, 0.15f, 0.24f, 1f);
    private static readonly Color OnColor = Color.Hex("#5CC85A");
    private static readonly Color OffColor = Color.Hex("#5C6378");

    public static SettingManager Build(Runtime rt, GameObject canvas)
    {
        var root = rt.CreateObject("Settings", canvas.Transform);
        // Stays inactive while the tree is built: SettingManager.Start reaches the toggles through
        // null-conditional calls, so one not wired by then would silently miss its stored state
        // and callback.
        root.SetActive(false);
        root.AddComponent<RectTransform>().Stretch();

        // The button: a round badge with three bars.
        var button = UiBuild.Panel(rt, root, "SettingsButton", new Vector2(1f, 1f), new Vector2(-95f, -95f), new Vector2(130f, 130f),
            Color.White, 65f);
        var ui = button.AddComponent<UiButton>();
        for (int i = -1; i <= 1; i++)
            UiBuild.Panel(rt, button, "Bar", new Vector2(0.5f, 0.5f), new Vector2(0f, i * 26f), new Vector2(64f, 12f), Color.Hex("#2B2D42"), 6f);

        // The order matters: the first five keys match the manager's toggles by index below, and
        // the one past the end of that array becomes the language row.
        string[] keys = ["sound", "music", "vibration", "screen_shake", "flashes", "language"];
        // Six rows of 124 plus margins of 20 above and below give 784.
        float height = keys.Length * RowHeight + 40f;
        // The pivot is the panel's left edge and the anchor the canvas's right edge, so x = 40
        // leaves the whole panel outside the canvas.
        var panel = UiBuild.Panel(rt, root, "Panel", new Vector2(1f, 1f), new Vector2(40f, -190f), new Vector2(PanelWidth, height),
            PanelColor, 36f, pivot: new Vector2(0f, 1f));

        var toggles = new SettingButton?[5];
        for (int i = 0; i < keys.Length; i++)
        {
            // Centre of row i, down from the panel's top: −82 for the first row, −702 for the
            // sixth.
            float y = -20f - RowHeight * (i + 0.5f);
            var label = UiBuild.Panel(rt, panel, "Row " + keys[i], new Vector2(0f, 1f), new Vector2(40f, y), new Vector2(320f, 90f),
                new Color(0f, 0f, 0f, 0f), 0f, pivot: new Vector2(0f, 0.5f));
            var text = UiBuild.Label(rt, label, keys[i], 46f, Color.White);
            text.GetComponent<UiText>()!.Align = TextAlign.Left;
            text.AddComponent<AutoChangeText>().id_text = keys[i];
            if (i < toggles.Length) toggles[i] = Toggle(rt, panel, y);
            else LanguageRow(rt, panel, y);
        }

        var manager = root.AddComponent<SettingManager>();
        manager.btnSetting = button.GetComponent<UiButton>();
        manager.sColor = Color.Hex("#FFD54A");
        manager.hColor = Color.White;
        // Puts the left edge 670 units inside the canvas's right edge; the panel is 640 wide, so a
        // gap of 30 remains beside it.
        manager.xShow = -PanelWidth - 30f;
        // Same x as the panel is built at, so the hiding slide that Start runs does not visibly
        // move it.
        manager.xHide = 40f;
        manager.mPanel = panel.GetComponent<RectTransform>();
        (manager.btnSound, manager.btnMusic, manager.btnVibrate, manager.btnShake, manager.btnFlash) =
            (toggles[0], toggles[1], toggles[2], toggles[3], toggles[4]);
        ui.AddListener(manager.ChangeSate);
        root.SetActive(true);
        return manager;
    }

    /// <summary>
    /// Both faces lie on the same spot; Init, called from SettingManager.Start, leaves one showing.
    /// A click runs Change, which reports the new state to the handler that Init stored.
    /// </summary>
    private static SettingButton Toggle(Runtime rt, GameObject panel, float y)
    {
        var pill = UiBuild.Panel(rt, panel, "Toggle", new Vector2(1f, 1f), new Vector2(-40f, y), new Vector2(190f, 86f),
            new Color(0f, 0f, 0f, 0f), 43f, pivot: new Vector2(1f, 0.5f));
        var on = Face(rt, pill, "On", "on", OnColor);
        var off = Face(rt, pill, "Off", "off", OffColor);
        var toggle = pill.AddComponent<SettingButton>();
        toggle.onObj = on;
        toggle.offObj = off;
        var button = pill.AddComponent<UiButton>();
        button.AddListener(toggle.Change);
        button.ClickSound = () => SoundManager.Instance.PlayUIButtonClick();
        return toggle;
    }

    private static GameObject Face(Runtime rt, GameObject pill, string name, string key, Color color)
    {
        var face = UiBuild.Panel(rt, pill, name, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(190f, 86f), color, 43f);
        UiBuild.Label(rt, face, key, 40f, Color.White).AddComponent<AutoChangeText>().id_text = key;
        return face;
    }

    /// <summary>
    /// Needs no field in the manager: a click goes straight to LanguageButton.Next.
    /// </summary>
    private static void LanguageRow(Runtime rt, GameObject panel, float y)
    {
        var pill = UiBuild.Panel(rt, panel, "Language", new Vector2(1f, 1f), new Vector2(-40f, y), new Vector2(250f, 86f),
            Color.Hex("#3F82E0"), 43f, pivot: new Vector2(1f, 0.5f));
        var label = UiBuild.Label(rt, pill, "", 38f, Color.White).GetComponent<UiText>()!;
        var choice = pill.AddComponent<LanguageButton>();
        choice.label = label;
        var button = pill.AddComponent<UiButton>();
        button.AddListener(choice.Next);
        button.ClickSound = () => SoundManager.Instance.PlayUIButtonClick();
    }
}
