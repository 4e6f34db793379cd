/*
 * Looks up id_text in GameLanguage at start and again on each evtChangeFont, setting words and
 * font together, until OnDestroy ends the subscription.
 */
namespace TowerBlade.Game.Ui;

/// <summary>Fills the UI text beside it with the text of <see cref="id_text"/> and follows language changes.</summary>
public sealed class AutoChangeText : Component
{
    public string id_text = "";
    public UiText? text;
    public string? df_font;

    protected override void Start()
    {
        text = GameObject.GetComponent<UiText>();
        if (text is null)
        {
            Runtime.Log.Error("Object: " + GameObject.Name + " not include text");
            // Leaving here means nothing was subscribed, so the removal in OnDestroy finds no
            // handler and does nothing.
            return;
        }
        df_font = text.Font;
        var language = GameLanguage.Instance;
        if (language is not null) language.evtChangeFont += Change;
        Change();
        text.Text = GameLanguage.Get(id_text);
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
        // When the language is not the default and Font is null, only the words change and the
        // previous font stays.
        if (GameLanguage.DefaultLanguage) text.Font = df_font;
        else if (GameLanguage.Font is { } font) text.Font = font;
    }
}
