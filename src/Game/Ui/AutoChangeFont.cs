/*
 * Start remembers the label's own font and subscribes Change to the language's font event; each
 * event then picks between that font and the language's, until OnDestroy unsubscribes.
 */
namespace TowerBlade.Game.Ui;

/// <summary>Keeps the UI text beside it (whose words the game writes itself) in the current language's font.</summary>
public sealed class AutoChangeFont : Component
{
    public UiText? text;
    public string? df_font;

    protected override void Start()
    {
        text = GameObject.GetComponent<UiText>();
        if (text is null)
        {
            Runtime.Log.Error("Object: " + GameObject.Name + " not include text");
            return;
        }
        // Saved before Change can overwrite it, since this is what the default language restores.
        df_font = text.Font;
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
        if (!text.IsAlive()) return;
        // In another language whose Font is null, the label keeps whatever font it has.
        if (GameLanguage.DefaultLanguage) text!.Font = df_font;
        else if (GameLanguage.Font is { } font) text!.Font = font;
    }
}
