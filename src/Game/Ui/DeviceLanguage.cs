using System.Globalization;

namespace TowerBlade.Game.Ui;

/// <summary>
/// The language the player's system is set to, as a name ("German", "ChineseSimplified", …), and
/// the game's code for it. On Linux the locale variables decide, in POSIX order (LC_ALL, then
/// LC_MESSAGES, then LANG); elsewhere, or when none is set, the UI culture of the process.
/// </summary>
public static class DeviceLanguage
{
    private static readonly Dictionary<string, string> NameOfIso = new(StringComparer.OrdinalIgnoreCase)
    {
        ["en"] = "English", ["vi"] = "Vietnamese", ["ja"] = "Japanese", ["ko"] = "Korean", ["ru"] = "Russian",
        ["fr"] = "French", ["de"] = "German", ["it"] = "Italian", ["es"] = "Spanish", ["pt"] = "Portuguese",
        ["th"] = "Thai", ["id"] = "Indonesian", ["tr"] = "Turkish", ["pl"] = "Polish", ["nl"] = "Dutch",
        ["ar"] = "Arabic", ["uk"] = "Ukrainian", ["sv"] = "Swedish", ["cs"] = "Czech", ["el"] = "Greek",
        ["he"] = "Hebrew", ["hu"] = "Hungarian", ["fi"] = "Finnish", ["da"] = "Danish", ["nb"] = "Norwegian",
        ["no"] = "Norwegian", ["ro"] = "Romanian", ["hi"] = "Hindi",
    };

    private static readonly Dictionary<string, string> CodeOfName = new(StringComparer.Ordinal)
    {
        ["Chinese"] = "ZH", ["ChineseSimplified"] = "ZH", ["English"] = "EN", ["French"] = "FR", ["German"] = "DE",
        ["Italian"] = "IT", ["Japanese"] = "JP", ["Korean"] = "KR", ["Portuguese"] = "PT", ["Russian"] = "RU",
        ["Spanish"] = "ES", ["Vietnamese"] = "VI",
    };

    /// <summary>The system's language name, read from the environment (Linux locale variables) or the culture.</summary>
    public static string Name(Func<string, string?>? environment = null, CultureInfo? uiCulture = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (!OperatingSystem.IsWindows())
        {
            foreach (var variable in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
            {
                var value = environment(variable);
                if (!string.IsNullOrEmpty(value)) return NameOfLocale(value);
            }
        }
        return NameOfLocale((uiCulture ?? CultureInfo.CurrentUICulture).Name);
    }

    /// <summary>
    /// The language name of a locale such as "de_DE.UTF-8", "zh-Hant-TW" or "C". Chinese is told
    /// apart by script or region: simplified ("zh_CN", "zh-Hans", "zh_SG"), traditional ("zh_TW",
    /// "zh_HK", "zh_MO", "zh-Hant") or plain "zh".
    /// </summary>
    public static string NameOfLocale(string locale)
    {
        var tag = locale;
        int cut = tag.IndexOfAny(['.', '@']);
        if (cut >= 0) tag = tag[..cut];
        tag = tag.Replace('_', '-');
        if (tag.Length == 0 || tag is "C" or "POSIX") return "English";
        var parts = tag.Split('-', StringSplitOptions.RemoveEmptyEntries);
        var language = parts[0];
        if (language.Equals("zh", StringComparison.OrdinalIgnoreCase))
        {
            foreach (var p in parts.Skip(1))
            {
                if (p.Equals("Hant", StringComparison.OrdinalIgnoreCase) || p is "TW" or "HK" or "MO") return "ChineseTraditional";
                if (p.Equals("Hans", StringComparison.OrdinalIgnoreCase) || p is "CN" or "SG") return "ChineseSimplified";
            }
            return "Chinese";
        }
        return NameOfIso.TryGetValue(language, out var name) ? name : "Unknown";
    }

    /// <summary>
    /// The game's code for a language name, or <paramref name="defaultCode"/>. Japanese and Korean
    /// are "JP" and "KR". Simplified Chinese reads the "ZH" column (its texts are simplified Chinese);
    /// traditional Chinese and every language the game does not have get the default.
    /// </summary>
    public static string CodeOf(string name, string defaultCode) =>
        CodeOfName.TryGetValue(name, out var code) ? code : defaultCode;
}
