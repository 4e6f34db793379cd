using System.Numerics;

namespace TowerBlade.Game.Ui;

/// <summary>
/// Opens one state of the interface by itself, for screenshots and for looking at a screen without
/// playing to it: TOWERBLADE_UI_STATE=settings (the settings panel slid in), won, lost or bonus (the
/// end popup with 120 gold), or play (the level started, and a combo caption over the tower from
/// 3 s on). Unset or "menu" leaves the menu as it is; any other value is named in a warning and ignored.
/// </summary>
public sealed class UiShowcase : Component
{
    public const string Variable = "TOWERBLADE_UI_STATE";

    public static readonly string[] States = ["menu", "settings", "won", "lost", "bonus", "play"];

    /// <summary>Gold the popup states count up to.</summary>
    public const int SampleGold = 120;

    public string state = "menu";

    /// <summary>The state asked for by the environment; null for none or for a value that is not a state (warned).</summary>
    public static string? Asked(Runtime rt, Func<string, string?>? environment = null)
    {
        var value = (environment ?? Environment.GetEnvironmentVariable)(Variable);
        if (string.IsNullOrEmpty(value)) return null;
        var v = value.Trim().ToLowerInvariant();
        if (States.Contains(v)) return v;
        rt.Log.Warning($"{Variable}='{value}' is not one of {string.Join(", ", States)}; ignored");
        return null;
    }

    protected override void Start()
    {
        switch (state)
        {
            case "settings":
                Invoke("Open", () => SettingManager.Instance.ChangeSate(), 0.2f);
                break;
            case "won":
            case "lost":
                Invoke("Open", () => EndGamePopup.Instance.Show(state == "won", SampleGold), 0.2f);
                break;
            case "bonus":
                Invoke("Open", () => EndGamePopup.Instance.ShownEndBonus(SampleGold), 0.2f);
                break;
            case "play":
                Invoke("Open", () => GetComponent<AutoStart>()?.Play(), 0.1f);
                InvokeRepeating("Combo", () => UIManager.Existing?.ShowCombo("COMBO x3", new Vector3(0f, 6f, -4f)), 3f, 1f);
                break;
        }
    }
}
