using System.Numerics;
using TowerBlade.Engine;

namespace TowerBlade.Game.Content;

/// <summary>
/// The shop's pictures of the blades, rendered from their models with the software rasterizer:
/// 256 × 256 RGBA, transparent around the blade, the blade laid corner to corner with its point to
/// the upper right and turned a little so both bevels catch the light.
/// </summary>
public static class BladePictures
{
    public const int Size = 256;

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<int, Lazy<Picture>> Cache = new();

    /// <summary>The picture of a blade (made once, then shared; waits for it if <see cref="StartAll"/> is making it).</summary>
    public static Picture For(BladeDesign design) => Entry(design).Value;

    /// <summary>
    /// Starts rendering every blade's picture on the thread pool, one work item a blade, so that the
    /// shop finds them made when its scene is built. A picture is the same pixels whenever and
    /// wherever it is made: each is drawn in a throwaway runtime of its own, which touches neither
    /// physics nor the random generator of any other. A picture asked for before its turn is made
    /// by the one who asks.
    /// </summary>
    public static void StartAll()
    {
        foreach (var design in BladeModels.All)
        {
            ThreadPool.UnsafeQueueUserWorkItem(static entry =>
            {
                // A failure is kept by the lazy value and raised again where the picture is asked for.
                try { _ = entry.Value; }
                catch (Exception) { }
            }, Entry(design), preferLocal: false);
        }
    }

    private static Lazy<Picture> Entry(BladeDesign design) =>
        Cache.GetOrAdd(design.Id, static (_, d) => new Lazy<Picture>(() => Render(d, Size), LazyThreadSafetyMode.ExecutionAndPublication), design);

    /// <summary>Renders a fresh picture of <paramref name="design"/>, <paramref name="size"/> pixels square.</summary>
    public static Picture Render(BladeDesign design, int size = Size)
    {
        using var runtime = new Runtime();
        var blade = BladeModels.Create(runtime, design);
        blade.Transform.LocalRotation = Euler.ToQuaternion(0f, 28f, -45f);
        return Picture(blade, size, Quaternion.Identity);
    }

    /// <summary>A picture of whatever <paramref name="root"/> draws, seen along <paramref name="view"/>'s forward, framed to fit.</summary>
    public static Picture Picture(GameObject root, int size, Quaternion view, float margin = 0.06f)
    {
        var bounds = WorldBounds(root);
        var r = new SoftRasterizer(size, size, 2)
        {
            LightDirection = Vector3.Normalize(new Vector3(0.35f, -0.55f, 0.75f)),
            Ambient = new Color(0.55f, 0.56f, 0.64f),
            LightColor = new Color(0.62f, 0.6f, 0.56f),
        };
        r.Camera = SoftRasterizer.Frame(bounds, view, 1f, margin);
        r.Draw(root);
        return r.Resolve();
    }

    /// <summary>The world bounds of every mesh an object tree draws.</summary>
    public static Bounds WorldBounds(GameObject root)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var f in root.GetComponentsInChildren<MeshFilter>())
        {
            if (f.Mesh is null) continue;
            var m = f.Transform.LocalToWorld;
            foreach (var p in f.Mesh.PositionSpan)
            {
                var w = Vector3.Transform(p, m);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
        }
        return min.X > max.X ? default : Bounds.FromMinMax(min, max);
    }
}
