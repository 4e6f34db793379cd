namespace TowerBlade.Game.Ui;

/// <summary>
/// The eleven languages the game ships, in the language table's column order, each named in its
/// own language for the settings panel. None needs a font of its own: the game's font chain
/// (Noto Sans, then Droid Sans Fallback for Chinese and Japanese, then Nanum Square Round for
/// Korean) draws every script, so labels keep their fonts.
/// </summary>
public static class LanguageCatalog
{
    public static List<LanguageAsset> Offered() =>
    [
        new() { name = "English", lang_code = "EN" },
        new() { name = "Tiếng Việt", lang_code = "VI" },
        new() { name = "中文", lang_code = "ZH" },
        new() { name = "日本語", lang_code = "JP" },
        new() { name = "한국어", lang_code = "KR" },
        new() { name = "Русский", lang_code = "RU" },
        new() { name = "Français", lang_code = "FR" },
        new() { name = "Deutsch", lang_code = "DE" },
        new() { name = "Italiano", lang_code = "IT" },
        new() { name = "Español", lang_code = "ES" },
        new() { name = "Português", lang_code = "PT" },
    ];

    /// <summary>
    /// The game's code for a language a player names on the command line: the table's own codes in
    /// any case ("vi", "VI"), and the ISO codes where the table differs ("ja" for "JP", "ko" for
    /// "KR"); null for a language the game does not have.
    /// </summary>
    public static string? CodeFor(string name)
    {
        var upper = name.Trim().ToUpperInvariant();
        upper = upper switch { "JA" => "JP", "KO" => "KR", _ => upper };
        return Offered().Any(l => l.lang_code == upper) ? upper : null;
    }

    /// <summary>The codes a player may name, for messages: "en, vi, zh, ja, ko, …".</summary>
    public static string CodesForPeople => "en, vi, zh, ja, ko, ru, fr, de, it, es, pt";

    /// <summary>A GameLanguage on its own object, with the shipped table and languages, for a scene to own.</summary>
    public static GameLanguage Create(Runtime runtime, string? launchCode = null)
    {
        var holder = runtime.CreateObject(nameof(GameLanguage));
        holder.SetActive(false);
        var language = holder.AddComponent<GameLanguage>();
        language.langs = Offered();
        language.launchCode = launchCode;
        holder.SetActive(true);
        return language;
    }
}
