/*
 * Start, and then every evtChangeFont, runs Change, which rewrites the world text's words from
 * id_text and chooses its font, until OnDestroy unsubscribes.
 */
namespace TowerBlade.Game.Ui;

/// <summary>Fills the text standing in the world beside it with the text of <see cref="id_text"/> and follows language changes.</summary>
public sealed class AutoChangeTextTM : Component
{
    public string id_text = "";
    public TextMesh? text;
    public string? df_font;

    protected override void Start()
    {
        text = GameObject.GetComponent<TextMesh>();
        // A missing TextMesh is tolerated without a log entry: df_font becomes null, and the
        // subscribed Change returns early.
        df_font = text?.Font;
        var language = GameLanguage.Instance;
        if (language is not null) language.evtChangeFont += Change;
        Change();
        if (text.IsAlive()) text!.Text = GameLanguage.Get(id_text);
    }

    protected override void OnDestroy()
    {
        var language = GameLanguage.Instance;
        if (language is not null) language.evtChangeFont -= Change;
    }

    private void Change()
    {
        if (!text.IsAlive()) return;
        text!.Text = GameLanguage.Get(id_text);
        // The default language brings back the saved font; otherwise TMFont applies, unless it is
        // null.
        if (GameLanguage.DefaultLanguage) text.Font = df_font;
        else if (GameLanguage.TMFont is { } font) text.Font = font;
    }
}
