using System.Numerics;

namespace TowerBlade.Engine.Rendering;

/// <summary>
/// Builds a <see cref="DrawList"/> for a camera from the runtime's registered renderers, particle
/// systems, trails and texts, culling by each renderer's bounding sphere, and keeps score of which
/// renderers any camera saw so <see cref="ReportVisibility"/> can tell the others they left the view.
/// Pure: no graphics calls, so it runs in tests and benchmarks.
/// </summary>
public sealed class DrawListBuilder
{
    private int _stamp = 1;
    private readonly List<MeshRenderer> _scratch = new();

    /// <summary>Starts a new frame of visibility bookkeeping; call once before the cameras of a frame.</summary>
    public void BeginFrame() => _stamp++;

    public void Build(Runtime runtime, Camera camera, Vector2 screen, DrawList list)
    {
        list.Clear();
        var view = new CameraView(camera, screen);
        list.View = view;
        var registry = RenderRegistry.Of(runtime);
        var settings = RenderSettings.Of(runtime);

        foreach (var r in registry.MeshRenderers)
        {
            if (!r.Enabled || r.IsDestroyed) continue;
            var mesh = r.GetComponent<MeshFilter>()?.Mesh;
            if (mesh is null || mesh.VertexCount == 0) continue;
            var bounds = r.WorldBounds;
            float radius = bounds.Extents.Length();
            bool inView = view.SphereVisible(bounds.Center, radius);
            if (r.BlobShadow) AddShadow(list, view, settings, r, bounds);
            if (!inView)
            {
                list.Culled++;
                continue;
            }
            r.SeenStamp = _stamp;
            var world = r.Transform.LocalToWorld;
            float depth = view.Depth(bounds.Center);
            var materials = r.Materials;
            if (materials.Length == 0) continue;
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                if (mesh.IndexCount(s) == 0) continue;
                var m = materials[Math.Min(s, materials.Length - 1)];
                // The renderer's own look (tint, fade, flash) on top of the shared material.
                var color = r.ColorOf(m);
                var item = new MeshDraw { Renderer = r, Mesh = mesh, SubMesh = s, Material = m, Color = color, Emission = r.EmissionOf(m), World = world, Depth = depth };
                if (m.Transparent || color.A < 0.999f) list.Transparent.Add(item);
                else list.Opaque.Add(item);
            }
        }
        list.Opaque.Sort(FrontToBackOrder);
        list.Transparent.Sort(BackToFrontOrder);

        foreach (var ps in registry.ParticleSystems)
        {
            if (!ps.Enabled || ps.IsDestroyed || ps.ParticleCount == 0) continue;
            var particles = ps.Particles;
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                float size = ps.SizeOf(p);
                if (size <= 0f) continue;
                var color = ps.ColorOf(p);
                if (color.A <= 0.002f) continue;
                float depth = view.Depth(p.Position);
                if (!view.Orthographic && depth < view.Near) continue;
                list.Particles.Add(new ParticleDraw
                {
                    Position = p.Position,
                    Size = size,
                    Rotation = p.Rotation,
                    Color = color,
                    Depth = depth,
                    System = ps,
                    Seed = BitConverter.SingleToInt32Bits(p.Lifetime) ^ i,
                });
            }
        }
        list.Particles.Sort(ParticlesOrder);

        float now = runtime.Time.Time;
        foreach (var trail in registry.Trails)
        {
            if (!trail.Enabled || trail.IsDestroyed) continue;
            AddRibbon(list, view, trail, now);
        }

        foreach (var text in registry.Texts)
        {
            if (!text.Enabled || text.IsDestroyed || string.IsNullOrEmpty(text.Text)) continue;
            var at = text.Anchor;
            float size = text.WorldSize;
            if (!view.SphereVisible(at, size * MathF.Max(1f, text.Text.Length))) continue;
            list.Texts.Add(new TextDraw { Text = text, Position = at, Size = size, Depth = view.Depth(at) });
        }
        list.Texts.Sort(TextsOrder);
    }

    private static void AddShadow(DrawList list, in CameraView view, RenderSettings settings, MeshRenderer r, Bounds bounds)
    {
        float height = bounds.Min.Y - settings.GroundHeight;
        if (height < -bounds.Size.Y) return; // under the ground
        float fade = 1f - Math.Clamp(height / MathF.Max(0.01f, settings.ShadowFadeHeight), 0f, 1f);
        if (fade <= 0f) return;
        float radius = r.BlobShadowRadius > 0f ? r.BlobShadowRadius : MathF.Max(bounds.Extents.X, bounds.Extents.Z) * 1.15f;
        // A higher object casts a wider, fainter shadow.
        radius *= 1f + 0.35f * (1f - fade);
        var center = new Vector3(bounds.Center.X, settings.GroundHeight, bounds.Center.Z);
        if (!view.SphereVisible(center, radius)) return;
        list.Shadows.Add(new ShadowDraw { Center = center, Radius = radius, Alpha = settings.ShadowOpacity * fade * fade });
    }

    private static void AddRibbon(DrawList list, in CameraView view, TrailRenderer trail, float now)
    {
        var pts = trail.Points;
        if (pts.Count < 2) return;
        int first = list.RibbonVertices.Count;
        float life = MathF.Max(1e-4f, trail.Time);
        for (int i = 0; i < pts.Count; i++)
        {
            var p = pts[i].Position;
            var prev = pts[Math.Max(0, i - 1)].Position;
            var next = pts[Math.Min(pts.Count - 1, i + 1)].Position;
            var tangent = next - prev;
            var toEye = view.Orthographic ? -view.Forward : view.Position - p;
            var side = Vector3.Cross(tangent, toEye);
            float len = side.Length();
            side = len > 1e-8f ? side / len : view.Right;
            // 0 at the head (newest), 1 where points die of age.
            float t = Math.Clamp((now - pts[i].Time) / life, 0f, 1f);
            if (i == pts.Count - 1) t = 0f;
            float half = trail.WidthAt(t) * 0.5f;
            var color = trail.ColorAt(t);
            list.RibbonVertices.Add(new RibbonVertex { Position = p - side * half, Color = color });
            list.RibbonVertices.Add(new RibbonVertex { Position = p + side * half, Color = color });
        }
        list.Ribbons.Add(new RibbonDraw
        {
            First = first,
            Count = list.RibbonVertices.Count - first,
            Additive = trail.Additive,
            Depth = view.Depth(pts[^1].Position),
        });
    }

    /// <summary>
    /// After every camera of the frame was built: each renderer that has been seen before and that no
    /// camera saw this frame is told it left the view (once, on the change).
    /// </summary>
    public void ReportVisibility(Runtime runtime)
    {
        _scratch.Clear();
        _scratch.AddRange(RenderRegistry.Of(runtime).MeshRenderers);
        foreach (var r in _scratch)
        {
            if (r.IsDestroyed || !r.IsActiveAndEnabled) continue;
            bool seen = r.SeenStamp == _stamp;
            if (seen) r.EverSeen = true;
            if (r.EverSeen) r.ReportVisibility(seen);
            else r.IsVisible = false;
        }
        _scratch.Clear();
    }

    /// <summary>
    /// Works out visibility for every enabled camera without drawing anything, for hosts without a
    /// renderer that still want "left the view" to happen.
    /// </summary>
    public void UpdateVisibility(Runtime runtime, Vector2 screen)
    {
        BeginFrame();
        foreach (var cam in runtime.FindAll<Camera>())
        {
            if (!cam.Enabled) continue;
            var view = new CameraView(cam, screen);
            foreach (var r in RenderRegistry.Of(runtime).MeshRenderers)
            {
                if (!r.Enabled || r.IsDestroyed) continue;
                if (r.GetComponent<MeshFilter>()?.Mesh is not { VertexCount: > 0 }) continue;
                var b = r.WorldBounds;
                if (view.SphereVisible(b.Center, b.Extents.Length())) r.SeenStamp = _stamp;
            }
        }
        ReportVisibility(runtime);
    }

    // Sorting through an IComparer makes a fresh delegate of its Compare on every sort; these are made once.
    private static readonly Comparison<MeshDraw> FrontToBackOrder = FrontToBack.Instance.Compare;
    private static readonly Comparison<MeshDraw> BackToFrontOrder = BackToFront.Instance.Compare;
    private static readonly Comparison<ParticleDraw> ParticlesOrder = ParticlesBackToFront.Instance.Compare;
    private static readonly Comparison<TextDraw> TextsOrder = TextsBackToFront.Instance.Compare;

    // Equal depths keep a fixed order (object, then sub-mesh) so nothing flickers between frames.
    private static int TieBreak(in MeshDraw a, in MeshDraw b)
    {
        int c = a.Renderer.GameObject.Id.CompareTo(b.Renderer.GameObject.Id);
        return c != 0 ? c : a.SubMesh.CompareTo(b.SubMesh);
    }

    private sealed class FrontToBack : IComparer<MeshDraw>
    {
        public static readonly FrontToBack Instance = new();
        public int Compare(MeshDraw a, MeshDraw b)
        {
            int c = a.Depth.CompareTo(b.Depth);
            return c != 0 ? c : TieBreak(a, b);
        }
    }

    private sealed class BackToFront : IComparer<MeshDraw>
    {
        public static readonly BackToFront Instance = new();
        public int Compare(MeshDraw a, MeshDraw b)
        {
            int c = b.Depth.CompareTo(a.Depth);
            return c != 0 ? c : TieBreak(a, b);
        }
    }

    private sealed class TextsBackToFront : IComparer<TextDraw>
    {
        public static readonly TextsBackToFront Instance = new();
        public int Compare(TextDraw a, TextDraw b) => b.Depth.CompareTo(a.Depth);
    }

    private sealed class ParticlesBackToFront : IComparer<ParticleDraw>
    {
        public static readonly ParticlesBackToFront Instance = new();
        public int Compare(ParticleDraw a, ParticleDraw b) => b.Depth.CompareTo(a.Depth);
    }
}
