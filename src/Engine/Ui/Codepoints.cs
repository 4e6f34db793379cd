using System.Text;

namespace TowerBlade.Engine.Ui;

/// <summary>
/// The characters a font must be able to draw: every code point of the given texts (after NFC
/// normalisation, so a Vietnamese letter typed as a base letter plus combining marks is looked up
/// as the single precomposed letter the fonts carry), plus printable ASCII, which covers digits and
/// everything the game formats at run time (gold counts, levels, percentages).
/// </summary>
public static class Codepoints
{
    /// <summary>Printable ASCII, 0x20..0x7E.</summary>
    public static IEnumerable<int> Ascii
    {
        get
        {
            for (int c = 0x20; c <= 0x7E; c++) yield return c;
        }
    }

    /// <summary>Sorted, distinct code points of the texts plus printable ASCII; control characters are left out.</summary>
    public static int[] Collect(IEnumerable<string?> texts)
    {
        var set = new SortedSet<int>(Ascii);
        foreach (var text in texts)
        {
            if (string.IsNullOrEmpty(text)) continue;
            string normal;
            try { normal = text.Normalize(NormalizationForm.FormC); }
            catch (ArgumentException) { normal = text; } // a lone surrogate: keep what can be read
            foreach (var rune in normal.EnumerateRunes())
            {
                int cp = rune.Value;
                if (cp < 0x20 || (cp >= 0x7F && cp < 0xA0)) continue;
                if (cp == 0xFFFD) continue;
                set.Add(cp);
            }
        }
        var result = new int[set.Count];
        set.CopyTo(result);
        return result;
    }

    public static int[] Collect(params string?[] texts) => Collect((IEnumerable<string?>)texts);
}
