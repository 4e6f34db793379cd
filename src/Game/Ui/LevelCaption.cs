using System.Globalization;

namespace TowerBlade.Game.Ui;

/// <summary>
/// The menu's title, "Level 7" in the player's language: the table's word for a level and the
/// number, relabelled when the language changes.
/// </summary>
public sealed class LevelCaption : Component
{
    public int level = 1;

    private UiText? _text;
    private GameLanguage? _language;

    protected override void Start()
    {
        _text = GetComponent<UiText>();
        _language = GameLanguage.Instance;
        if (_language is not null) _language.evtChangeFont += Refresh;
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (_language.IsAlive()) _language!.evtChangeFont -= Refresh;
    }

    /// <summary>Shows <paramref name="number"/>.</summary>
    public void Show(int number)
    {
        level = number;
        Refresh();
    }

    private void Refresh()
    {
        if (!_text.IsAlive()) return;
        string word = GameLanguage.dict is { } table && table.TryGetValue("level", out var w) ? w : "Level";
        _text!.Text = word + " " + level.ToString(CultureInfo.InvariantCulture);
        if (!GameLanguage.DefaultLanguage && GameLanguage.Font is { } font) _text.Font = font;
    }
}
