using System.Text;

namespace TowerBlade.Game.Ui;

/// <summary>
/// The language table: one text with a header line "KEY;EN;VI;…" and one line per key, fields split
/// at every ';' with no quoting. Lines end at LF and nothing is trimmed (a CR stays in the last field).
/// A line with fewer than two fields is skipped; a line may lack trailing languages but may not have
/// more fields than the header; the first line that gives a language a text for a key wins.
/// </summary>
public static class LanguageTable
{
    /// <summary>Where the game's table lives in the assets folder.</summary>
    public const string AssetName = "lang/language.txt";

    /// <summary>
    /// Builds one table per language code of the header, in header order. A repeated code or a
    /// line with more fields than the header makes the table malformed: <see cref="LanguageFileException"/>
    /// names <paramref name="source"/>, the line and the problem.
    /// </summary>
    public static Dictionary<string, Dictionary<string, string>> Parse(string text, string source)
    {
        var tables = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        var lines = text.Split('\n');
        var header = lines[0].Split(';');
        var codes = new string[header.Length];
        for (int k = 1; k < header.Length; k++)
        {
            codes[k] = header[k];
            if (!tables.TryAdd(header[k], new Dictionary<string, string>(StringComparer.Ordinal)))
                throw new LanguageFileException($"{source}: line 1: the language code '{Printable(header[k])}' appears twice in the header");
        }
        for (int n = 1; n < lines.Length; n++)
        {
            var fields = lines[n].Split(';');
            if (fields.Length < 2) continue;
            if (fields.Length > header.Length)
                throw new LanguageFileException(
                    $"{source}: line {n + 1}: {fields.Length} fields, but the header has {header.Length} (a text may not hold ';')");
            string key = fields[0];
            for (int k = 1; k < fields.Length; k++)
                tables[codes[k]].TryAdd(key, RoundTrip(fields[k]));
        }
        return tables;
    }

    /// <summary>Reads and parses the game's table from the assets folder.</summary>
    public static Dictionary<string, Dictionary<string, string>> Load(AssetLibrary assets)
    {
        string text;
        try { text = assets.ReadText(AssetName); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            throw new LanguageFileException($"{AssetName}: cannot be read ({e.Message})");
        }
        return Parse(text, "assets/" + AssetName);
    }

    // Texts are stored as they come back from UTF-8: well-formed text is unchanged and a lone
    // surrogate half becomes U+FFFD, so nothing unpaired ever reaches the font code.
    private static string RoundTrip(string s) => Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(s));

    private static string Printable(string s) => s.Replace("\r", "\\r");
}
