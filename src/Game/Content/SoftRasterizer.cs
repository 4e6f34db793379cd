using System.Numerics;
using TowerBlade.Engine;

namespace TowerBlade.Game.Content;

/// <summary>
/// A small software renderer, so pictures of models (the shop's blade pictures, previews) exist
/// without a window: flat shading with one fixed light plus ambient, a depth buffer, a transparent
/// background, and 2× supersampling in each direction for smooth edges. It draws in the game's own
/// frame (+x right, +y up, +z away from the camera) and keeps faces whose outward normal points to
/// the camera; two-sided materials keep both. Not fast, not meant for frames: for a few pictures.
/// </summary>
public sealed class SoftRasterizer
{
    private readonly int _w, _h;
    private readonly float[] _depth;
    private readonly Vector4[] _color; // premultiplied
    private readonly List<PendingTriangle> _clear = new();

    public SoftRasterizer(int width, int height, int supersample = 2)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Supersample = Math.Clamp(supersample, 1, 4);
        Width = width;
        Height = height;
        _w = width * Supersample;
        _h = height * Supersample;
        _depth = new float[_w * _h];
        _color = new Vector4[_w * _h];
        Array.Fill(_depth, float.PositiveInfinity);
    }

    public int Width { get; }
    public int Height { get; }
    public int Supersample { get; }

    /// <summary>The direction the light travels (down, to the right and away from the viewer by default).</summary>
    public Vector3 LightDirection { get; set; } = Vector3.Normalize(new Vector3(0.45f, -0.75f, 0.5f));
    public Color LightColor { get; set; } = new(1f, 0.97f, 0.92f);
    public Color Ambient { get; set; } = new(0.5f, 0.52f, 0.6f);
    public SoftCamera Camera { get; set; } = SoftCamera.LookAt(new Vector3(0f, 0f, -5f), Vector3.Zero);

    private readonly record struct PendingTriangle(Vector3 A, Vector3 B, Vector3 C, Vector4 Color, float Depth);

    /// <summary>Draws every active mesh renderer under <paramref name="root"/> where it stands in the world.</summary>
    public void Draw(GameObject root)
    {
        foreach (var filter in root.GetComponentsInChildren<MeshFilter>())
        {
            var renderer = filter.GameObject.GetComponent<MeshRenderer>();
            if (filter.Mesh is null || renderer is null || !renderer.Enabled || renderer.Materials.Length == 0) continue;
            Draw(filter.Mesh, filter.Transform.LocalToWorld, renderer.Materials);
        }
    }

    /// <summary>Draws a mesh placed by <paramref name="world"/>, sub-mesh s with material s (the last one for the rest).</summary>
    public void Draw(Mesh mesh, Matrix4x4 world, IReadOnlyList<Material> materials)
    {
        var cam = Camera;
        var toCamera = Quaternion.Inverse(cam.Rotation);
        var lightTo = -Vector3.Normalize(LightDirection);
        var viewForward = Vector3.Transform(Vector3.UnitZ, cam.Rotation);
        var pos = mesh.Positions;
        var cols = mesh.Colors;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var mat = materials[Math.Min(s, materials.Count - 1)];
            var tris = mesh.Triangles(s);
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                var a = Vector3.Transform(pos[tris[t]], world);
                var b = Vector3.Transform(pos[tris[t + 1]], world);
                var c = Vector3.Transform(pos[tris[t + 2]], world);
                var n = Vector3.Cross(b - a, c - a);
                float len = n.Length();
                if (!(len > 1e-12f)) continue;
                n /= len;
                var centre = (a + b + c) / 3f;
                var toEye = cam.Orthographic ? -viewForward : cam.Position - centre;
                bool front = Vector3.Dot(n, toEye) > 0f;
                if (!front)
                {
                    if (!mat.DoubleSided) continue;
                    n = -n;
                }
                Color c0 = cols[tris[t]], c1 = cols[tris[t + 1]], c2 = cols[tris[t + 2]];
                var vc = new Color((c0.R + c1.R + c2.R) / 3f, (c0.G + c1.G + c2.G) / 3f, (c0.B + c1.B + c2.B) / 3f, (c0.A + c1.A + c2.A) / 3f);
                var baseColor = mat.Color * vc;
                Vector3 rgb;
                if (mat.Unlit) rgb = new Vector3(baseColor.R, baseColor.G, baseColor.B);
                else
                {
                    float diffuse = MathF.Max(0f, Vector3.Dot(n, lightTo));
                    var light = new Vector3(Ambient.R + LightColor.R * diffuse, Ambient.G + LightColor.G * diffuse, Ambient.B + LightColor.B * diffuse);
                    rgb = new Vector3(baseColor.R, baseColor.G, baseColor.B) * light;
                }
                rgb += new Vector3(mat.Emission.R, mat.Emission.G, mat.Emission.B);
                rgb = Vector3.Clamp(rgb, Vector3.Zero, Vector3.One);
                float alpha = Math.Clamp(baseColor.A, 0f, 1f);
                var pa = Project(a, cam, toCamera);
                var pb = Project(b, cam, toCamera);
                var pc = Project(c, cam, toCamera);
                if (pa.Z <= 0f || pb.Z <= 0f || pc.Z <= 0f) continue; // behind the camera: these pictures never need clipping
                var color = new Vector4(rgb * alpha, alpha);
                if (mat.Transparent || alpha < 0.999f) _clear.Add(new PendingTriangle(pa, pb, pc, color, (pa.Z + pb.Z + pc.Z) / 3f));
                else Fill(pa, pb, pc, color, blend: false);
            }
        }
    }

    private Vector3 Project(Vector3 world, SoftCamera cam, Quaternion toCamera)
    {
        var v = Vector3.Transform(world - cam.Position, toCamera);
        float aspect = (float)_w / _h;
        float x, y;
        if (cam.Orthographic)
        {
            x = v.X / (cam.OrthographicSize * aspect);
            y = v.Y / cam.OrthographicSize;
            v.Z = MathF.Max(v.Z, 1e-4f);
        }
        else
        {
            float tan = MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
            if (v.Z <= 1e-4f) return new Vector3(0f, 0f, -1f);
            x = v.X / (v.Z * tan * aspect);
            y = v.Y / (v.Z * tan);
        }
        return new Vector3((x + 1f) * 0.5f * _w, (1f - y) * 0.5f * _h, v.Z);
    }

    private void Fill(Vector3 a, Vector3 b, Vector3 c, Vector4 color, bool blend)
    {
        float area = Edge(a, b, c);
        if (MathF.Abs(area) < 1e-9f) return;
        if (area < 0f) { (b, c) = (c, b); area = -area; }
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        int x1 = Math.Min(_w - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        int y1 = Math.Min(_h - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector3(x + 0.5f, y + 0.5f, 0f);
                float w0 = Edge(b, c, p), w1 = Edge(c, a, p), w2 = Edge(a, b, p);
                if (w0 < 0f || w1 < 0f || w2 < 0f) continue;
                // Depth interpolated in screen space is exact for orthographic views and close enough for these pictures.
                float z = (w0 * a.Z + w1 * b.Z + w2 * c.Z) / area;
                int i = y * _w + x;
                if (z >= _depth[i]) continue;
                if (blend)
                {
                    _color[i] = color + _color[i] * (1f - color.W);
                }
                else
                {
                    _depth[i] = z;
                    _color[i] = color;
                }
            }
        }
    }

    private static float Edge(Vector3 a, Vector3 b, Vector3 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    /// <summary>Finishes the see-through triangles (far to near) and averages the supersamples into a picture.</summary>
    public Picture Resolve()
    {
        _clear.Sort((u, v) => v.Depth.CompareTo(u.Depth));
        foreach (var t in _clear) Fill(t.A, t.B, t.C, t.Color, blend: true);
        _clear.Clear();
        var rgba = new byte[Width * Height * 4];
        int s = Supersample;
        float inv = 1f / (s * s);
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                var sum = Vector4.Zero;
                for (int dy = 0; dy < s; dy++)
                    for (int dx = 0; dx < s; dx++)
                        sum += _color[(y * s + dy) * _w + x * s + dx];
                sum *= inv;
                int o = (y * Width + x) * 4;
                float al = sum.W;
                if (al > 1e-4f)
                {
                    rgba[o] = ToByte(sum.X / al);
                    rgba[o + 1] = ToByte(sum.Y / al);
                    rgba[o + 2] = ToByte(sum.Z / al);
                }
                rgba[o + 3] = ToByte(al);
            }
        }
        return new Picture(Width, Height, rgba);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>
    /// A camera for a picture of <paramref name="bounds"/> (world space) seen along
    /// <paramref name="viewRotation"/>'s forward, orthographic, framed with a margin of
    /// <paramref name="margin"/> (a fraction of the picture) on every side.
    /// </summary>
    public static SoftCamera Frame(Bounds bounds, Quaternion viewRotation, float aspect, float margin = 0.08f)
    {
        var inv = Quaternion.Inverse(viewRotation);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? bounds.Min.X : bounds.Max.X, (i & 2) == 0 ? bounds.Min.Y : bounds.Max.Y, (i & 4) == 0 ? bounds.Min.Z : bounds.Max.Z);
            var v = Vector3.Transform(corner - bounds.Center, inv);
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        float halfH = MathF.Max((max.Y - min.Y) * 0.5f, (max.X - min.X) * 0.5f / aspect) / (1f - 2f * margin);
        var centreView = (min + max) * 0.5f;
        var centre = bounds.Center + Vector3.Transform(new Vector3(centreView.X, centreView.Y, 0f), viewRotation);
        var forward = Vector3.Transform(Vector3.UnitZ, viewRotation);
        float back = (max.Z - min.Z) + 10f;
        return new SoftCamera(centre - forward * back, viewRotation, 0f, Orthographic: true, OrthographicSize: MathF.Max(halfH, 1e-3f));
    }
}
