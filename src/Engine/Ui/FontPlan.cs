using System.Buffers.Binary;

namespace TowerBlade.Engine.Ui;

/// <summary>Which font of a chain draws each code point: the first that has it; and which none has.</summary>
public sealed class FontPlan
{
    private FontPlan(int[][] perFont, int[] missing)
    {
        PerFont = perFont;
        Missing = missing;
    }

    /// <summary>For each font of the chain, in order, the code points it is to load.</summary>
    public IReadOnlyList<int[]> PerFont { get; }
    /// <summary>Code points that no font of the chain has.</summary>
    public int[] Missing { get; }

    public static FontPlan Assign(IReadOnlyList<int> codepoints, IReadOnlyList<FontCoverage> chain) =>
        Assign(codepoints, chain.Count, i => chain[i]);

    /// <summary>
    /// As <see cref="Assign(IReadOnlyList{int}, IReadOnlyList{FontCoverage})"/>, asking for a font's
    /// coverage only once a code point gets past every font before it: a chain whose first font has
    /// every character never reads the others' character maps.
    /// </summary>
    public static FontPlan Assign(IReadOnlyList<int> codepoints, int fonts, Func<int, FontCoverage> coverageOf)
    {
        var chain = new FontCoverage?[fonts];
        var lists = new List<int>[fonts];
        for (int i = 0; i < lists.Length; i++) lists[i] = new List<int>();
        var missing = new List<int>();
        foreach (int cp in codepoints)
        {
            int at = -1;
            for (int i = 0; i < fonts && at < 0; i++)
                if ((chain[i] ??= coverageOf(i)).Has(cp)) at = i;
            if (at >= 0) lists[at].Add(cp);
            else missing.Add(cp);
        }
        return new FontPlan(lists.Select(l => l.ToArray()).ToArray(), missing.ToArray());
    }
}
