namespace TowerBlade.Game.Ui;

/// <summary>
/// Keeps the text standing in the world beside it in the current language's font. Unlike the other
/// label components, a world-text font set for the default language replaces the label's own too.
/// </summary>
public sealed class AutoChangeFontTM : Component
{
    public TextMesh? text;
    public string? df_font;

    protected override void Start()
    {
        text = GameObject.GetComponent<TextMesh>();
        df_font = text?.Font;
        var language = GameLanguage.Instance;
        if (language is not null) language.evtChangeFont += Change;
        Change();
    }

    protected override void OnDestroy()
    {
        var language = GameLanguage.Instance;
        if (language is not null) language.evtChangeFont -= Change;
    }

    private void Change()
    {
        if (GameLanguage.DefaultLanguage && text.IsAlive()) text!.Font = df_font;
        if (GameLanguage.TMFont is not { } font) return;
        if (!text.IsAlive()) text = GameObject.GetComponent<TextMesh>();
        if (text.IsAlive()) text!.Font = font;
    }
}
