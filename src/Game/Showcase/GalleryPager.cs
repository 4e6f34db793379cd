using System.Globalization;
using TowerBlade.Engine;

namespace TowerBlade.Game.Showcase;

/// <summary>Which gallery page is on show (kept per scene, so galleries in different runtimes do not share it).</summary>
public sealed class GalleryPager : Component
{
    public int Page { get; internal set; } = 1;

    /// <summary>
    /// Reads a page number as the player writes it (TOWERBLADE_GALLERY_PAGE): a whole number from 1 to
    /// <paramref name="pageCount"/>, nothing else.
    /// </summary>
    public static bool TryParsePage(string? text, int pageCount, out int page)
    {
        page = 0;
        return int.TryParse(text?.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out page)
            && page >= 1 && page <= pageCount;
    }

    /// <summary>Any page number turned into one of the pages 1..<paramref name="pageCount"/>, stepping round the ends (0 is the last page).</summary>
    public static int Wrap(int page, int pageCount)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(pageCount, 1);
        long zeroBased = ((long)page - 1) % pageCount;
        if (zeroBased < 0) zeroBased += pageCount;
        return (int)zeroBased + 1;
    }
}
