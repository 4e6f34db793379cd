namespace TowerBlade.Game.Ui;

/// <summary>
/// The settings panel's language choice: shows the current language in its own name and, on each
/// click, moves to the next language the game offers (relabelling everything at once).
/// </summary>
public sealed class LanguageButton : Component
{
    public UiText? label;

    protected override void Start() => Show();

    public void Next()
    {
        var language = GameLanguage.Instance;
        if (language is null || language.langs.Count == 0) return;
        int at = language.langs.FindIndex(l => l.lang_code == language.crr_lang_code);
        var next = language.langs[(at + 1) % language.langs.Count];
        language.SetLanguage(next.lang_code);
        Show();
    }

    private void Show()
    {
        var language = GameLanguage.Instance;
        if (label is null || language is null) return;
        var current = language.langs.FirstOrDefault(l => l.lang_code == language.crr_lang_code);
        label.Text = current?.name ?? language.crr_lang_code;
    }
}
