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

    private static readonly Dictionary<int, Picture> Cache = new();
    private static readonly object Gate = new();

    /// <summary>The picture of a blade (made once, then shared).</summary>
    public static Picture For(BladeDesign design)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(design.Id, out var p)) return p;
            p = Render(design, Size);
            Cache[design.Id] = p;
            return p;
        }
    }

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
