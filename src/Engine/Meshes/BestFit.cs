namespace TowerBlade.Engine.Meshes;

/// <summary>
/// The rule for choosing among kept buffers: the smallest that has room, else (none has) the biggest,
/// so big buffers stay for big contents and the one that must grow is the one closest to the size.
/// </summary>
internal static class BestFit
{
    /// <summary>Whether a candidate of <paramref name="size"/> beats the best so far (<paramref name="fits"/>: it has room).</summary>
    public static bool Beats(bool fits, int size, bool bestFits, int bestSize) =>
        fits ? !bestFits || size < bestSize : !bestFits && size > bestSize;
}
