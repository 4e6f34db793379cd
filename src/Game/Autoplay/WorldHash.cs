using System.Globalization;
using System.Numerics;
using System.Text;

namespace TowerBlade.Game.Autoplay;

/// <summary>
/// A 64-bit digest of the world: every live object (name, active flag, world position, rotation
/// and scale), the level's counters (hearts, the level's gold, the wave), the player's progress
/// and every saved value. Two runs that hash the same ended in the same state.
/// </summary>
/// <remarks>
/// Floats are quantised before they are hashed — positions and scales to a tenth of a millimetre,
/// rotations to 1e-5 of a quaternion component — so a value that differs in its last bits (−0 and
/// +0, a rounding of the same sum) does not split two equal worlds, while any real difference in
/// where something is does. The digest is FNV-1a over those values, the same in every process
/// (unlike <see cref="HashCode"/>, which is seeded per process).
/// </remarks>
public static class WorldHash
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    public static string Hex(Runtime runtime) => Of(runtime).ToString("x16", CultureInfo.InvariantCulture);

    public static ulong Of(Runtime runtime)
    {
        using var scope = runtime.MakeCurrent();
        var h = new Fnv();
        h.Add(runtime.Time.FrameCount);
        var objects = runtime.AllObjects();
        h.Add(objects.Count);
        foreach (var o in objects)
        {
            h.Add(o.Name);
            h.Add(o.ActiveSelf ? 1 : 0);
            foreach (long v in Pose(o)) h.Add(v);
        }

        if (GameTowerManager.Existing is { } level)
        {
            h.Add(level.HEALTH);
            h.Add(level.TotalGoldCollected);
        }
        if (EnemyManager.Existing is { } director)
        {
            h.Add(director.WAVE);
        }
        if (PlayerData.Existing is { } player)
        {
            h.Add(player.GOLD);
            h.Add(player.LEVEL);
            h.Add(player.BLADE);
            h.Add(player.CLICK_PLAY);
        }

        var store = runtime.Store;
        foreach (var k in SavedKeys.Ints())
        {
            if (!store.HasKey(k)) continue;
            h.Add(k);
            h.Add(store.GetInt(k));
        }
        foreach (var k in SavedKeys.Texts)
        {
            if (!store.HasKey(k)) continue;
            h.Add(k);
            h.Add(store.GetString(k) ?? "");
        }
        return h.Value;
    }

    /// <summary>
    /// One object as the hash sees it: its name, active flag and quantised pose (position, rotation
    /// x y z w, scale), one line, so two runs that part can be compared object by object.
    /// </summary>
    public static string Describe(GameObject o)
    {
        var sb = new StringBuilder(o.Name).Append(o.ActiveSelf ? " on" : " off");
        foreach (long v in Pose(o)) sb.Append(' ').Append(v.ToString(CultureInfo.InvariantCulture));
        return sb.ToString();
    }

    /// <summary>Position (1e-4), rotation with w ≥ 0 (1e-5) and local scale (1e-4), quantised.</summary>
    private static long[] Pose(GameObject o)
    {
        var t = o.Transform;
        var p = t.Position;
        var q = t.Rotation;
        // q and −q are the same turn: hash the one with w ≥ 0.
        if (q.W < 0f) q = new Quaternion(-q.X, -q.Y, -q.Z, -q.W);
        var s = t.LocalScale;
        return
        [
            Quantise(p.X, 1e4f), Quantise(p.Y, 1e4f), Quantise(p.Z, 1e4f),
            Quantise(q.X, 1e5f), Quantise(q.Y, 1e5f), Quantise(q.Z, 1e5f), Quantise(q.W, 1e5f),
            Quantise(s.X, 1e4f), Quantise(s.Y, 1e4f), Quantise(s.Z, 1e4f),
        ];
    }

    private static long Quantise(float v, float scale) => float.IsFinite(v) ? (long)MathF.Round(v * scale) : long.MinValue;

    private struct Fnv()
    {
        public ulong Value = Offset;

        public void Add(long v)
        {
            for (int i = 0; i < 8; i++)
            {
                Value ^= (byte)(v >> (8 * i));
                Value *= Prime;
            }
        }

        public void Add(string s)
        {
            Add(s.Length);
            foreach (char ch in s) Add(ch);
        }
    }
}
