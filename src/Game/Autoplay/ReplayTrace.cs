using System.Globalization;

namespace TowerBlade.Game.Autoplay;

/// <summary>
/// Finds where two plays of one replay part: the world hash after every frame, and at one frame
/// every object as the hash sees it. Two processes that end in different worlds first differ at
/// some frame; the objects that differ there are where to look.
/// </summary>
/// <remarks>
/// Traces are plain text, one line a frame (<c>frame hash</c>) or one line an object (its index in
/// the runtime's object list, then <see cref="WorldHash.Describe"/>), so they can be written by one
/// process and compared by another (the ReplayCheck tool does this over several processes).
/// </remarks>
public static class ReplayTrace
{
    /// <summary>Plays the replay and returns the world hash after each of its frames, one line a frame.</summary>
    public static List<string> Frames(Replay replay, Action<Runtime>? prepare = null, AssetLibrary? assets = null)
    {
        var lines = new List<string>(replay.Samples.Count);
        PlaySession.Play(replay, prepare, assets: assets,
            afterFrame: (i, rt) => lines.Add(string.Create(CultureInfo.InvariantCulture, $"{i} {WorldHash.Hex(rt)}")));
        return lines;
    }

    /// <summary>Plays the replay and returns every object after frame <paramref name="frame"/>, one line an object.</summary>
    public static List<string> Objects(Replay replay, int frame, Action<Runtime>? prepare = null, AssetLibrary? assets = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frame);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(frame, replay.Samples.Count);
        var lines = new List<string>();
        PlaySession.Play(replay, prepare, assets: assets, afterFrame: (i, rt) =>
        {
            if (i != frame) return;
            var objects = rt.AllObjects();
            for (int k = 0; k < objects.Count; k++)
                lines.Add(string.Create(CultureInfo.InvariantCulture, $"{k} {WorldHash.Describe(objects[k])}"));
        });
        return lines;
    }

    /// <summary>The first line at which two traces differ (one running out counts), or −1 when they are the same.</summary>
    public static int FirstDifference(IReadOnlyList<string> a, IReadOnlyList<string> b)
    {
        int n = Math.Min(a.Count, b.Count);
        for (int i = 0; i < n; i++)
            if (!string.Equals(a[i], b[i], StringComparison.Ordinal)) return i;
        return a.Count == b.Count ? -1 : n;
    }
}
