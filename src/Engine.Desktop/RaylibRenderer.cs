using System.Numerics;
using Raylib_cs;
using Color = TowerBlade.Engine.Core.Color;
using EngineMesh = TowerBlade.Engine.Meshes.Mesh;
using GpuMesh = Raylib_cs.Mesh;
using RlColor = Raylib_cs.Color;

namespace TowerBlade.Engine.Desktop;

/// <summary>
/// Draws the runtime's frame on raylib: for each camera (lowest depth first) its background, lit
/// opaque meshes, blob shadows, particles, transparent meshes back to front, trail ribbons and 3D
/// texts; then the UI canvases over the game area, and soft bars beside a portrait game in a wide
/// window. What to draw comes from the pure <see cref="DrawListBuilder"/> and <see cref="UiLayout"/>;
/// this class only turns it into draw calls. All positions cross into OpenGL through <see cref="GlSpace"/>.
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderBackend, IDisposable
{
    private readonly Runtime _runtime;
    private readonly DesktopWindow _window;
    private readonly GameFonts _fonts;
    private readonly GpuMeshCache _meshes = new();
    private readonly TextureCache _textures;
    private readonly DrawListBuilder _builder = new();
    private readonly DrawList _list = new();
    private readonly List<UiElement> _ui = new();
    private readonly List<UiDrawCommand> _uiCommands = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<Light> _lights = new();
    private readonly List<Canvas> _canvases = new();
    private readonly UiPainter _painter;
    private readonly GlyphRunCache _runs;
    private readonly LitProgram _lit;
    private readonly LitProgram _litPlain;
    private readonly GpuMesh _cube;
    private readonly FlatMesh _cubeFlat;
    private readonly MeshBatcher _batcher = new();
    private readonly List<(Rendering.Material Material, Color Color, Color Emission)> _batchKeys = new();
    private readonly List<int> _batchedItems = new();

    /// <summary>
    /// Small opaque meshes drawn in batches per material and look (see <see cref="MeshBatcher"/>)
    /// instead of one by one. Off by default: on llvmpipe, Stress drew 69 calls instead of 436 but ran
    /// slower (interleaved runs, 540×960: 12.3 fps batched, 17.2 fps one by one, medians of three), the
    /// CPU moving the vertices costing more than the calls it saves. A GPU driver may weigh it otherwise.
    /// </summary>
    public bool Batching { get; set; }
    private readonly Texture2D _white;

    /// <summary>
    /// One lit program and its uniforms. Emission and "unlit" are sent only when they change: most
    /// draws in a row are plain painted meshes, and every uniform sent makes the driver upload its
    /// constants again before the next draw.
    /// </summary>
    private sealed unsafe class LitProgram
    {
        public readonly Shader Shader;
        public readonly int Sun, SunColor, Ambient, Emission, Unlit, Eye, FogColor, FogRange, Mvp, Model, Tint;
        private Vector3 _emission = new(float.NaN);
        private float _unlit = float.NaN;
        private Vector4 _tint = new(float.NaN);

        public LitProgram(Runtime runtime, string vertex, string fragment, string name)
        {
            Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
            if (!Raylib.IsShaderValid(Shader)) runtime.Log.Error($"The {name} shader did not compile; surfaces will look wrong.");
            Sun = Raylib.GetShaderLocation(Shader, "sunDirection");
            SunColor = Raylib.GetShaderLocation(Shader, "sunColor");
            Ambient = Raylib.GetShaderLocation(Shader, "ambient");
            Emission = Raylib.GetShaderLocation(Shader, "emission");
            Unlit = Raylib.GetShaderLocation(Shader, "unlit");
            Eye = Raylib.GetShaderLocation(Shader, "eye");
            FogColor = Raylib.GetShaderLocation(Shader, "fogColor");
            FogRange = Raylib.GetShaderLocation(Shader, "fogRange");
            Mvp = Shader.Locs[(int)ShaderLocationIndex.MatrixMvp];
            Model = Shader.Locs[(int)ShaderLocationIndex.MatrixModel];
            Tint = Shader.Locs[(int)ShaderLocationIndex.ColorDiffuse];
        }

        /// <summary>The draw's colour, sent only when it changes (the program keeps its uniforms while others are bound).</summary>
        public void SetTint(Vector4 tint)
        {
            if (tint == _tint || Tint < 0) return;
            _tint = tint;
            Rlgl.SetUniform(Tint, &tint, (int)ShaderUniformDataType.Vec4, 1);
        }

        /// <summary>Emission and "unlit", each sent only when it changes; the program is bound already (a lit draw binds it first).</summary>
        public void SetLook(Vector3 emission, float unlit)
        {
            if (emission != _emission)
            {
                _emission = emission;
                if (Emission >= 0) Rlgl.SetUniform(Emission, &emission, (int)ShaderUniformDataType.Vec3, 1);
            }
            if (unlit != _unlit)
            {
                _unlit = unlit;
                if (Unlit >= 0) Rlgl.SetUniform(Unlit, &unlit, (int)ShaderUniformDataType.Float, 1);
            }
        }

        public void SetLight(Vector3 sun, Vector3 sunColor, Vector3 ambient, Vector3 eye, Vector3 fogColor, Vector2 fogRange)
        {
            Raylib.SetShaderValue(Shader, Sun, sun, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, SunColor, sunColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, Ambient, ambient, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, Eye, eye, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, FogColor, fogColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, FogRange, fogRange, ShaderUniformDataType.Vec2);
        }

        public void Unload() => Raylib.UnloadShader(Shader);
    }
    private string? _capturePath;
    private RenderStats _stats;
    private int _frame;
    private Vector3 _fogColor;
    private Vector2 _fogRange;
    private Vector3 _eye;

    internal RaylibRenderer(Runtime runtime, DesktopWindow window, GameFonts fonts)
    {
        _runtime = runtime;
        _window = window;
        _fonts = fonts;
        _textures = new TextureCache(runtime);
        _runs = new GlyphRunCache(fonts);
        _painter = new UiPainter(window, fonts, _textures, _runs);
        _lit = new LitProgram(runtime, Shaders.LitVertex, Shaders.LitFragment, "lit");
        _litPlain = new LitProgram(runtime, Shaders.LitPlainVertex, Shaders.LitPlainFragment, "plain lit");
        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _cubeFlat = FlatMesh.From(UnitCube(), 0);
        _cube = GpuMeshCache.UploadFlat(_cubeFlat);
        runtime.SceneLoaded += _ =>
        {
            _warm = Warm.FirstFrame;
            PrepareShown();
        };
        // A scene built before the renderer attached (the window's first scene, built while the
        // window opened) gets the same head start for its first frame.
        if (runtime.CurrentScene is not null) PrepareShown();
        _overlay = new FrameOverlay(runtime);
    }

    private readonly FrameOverlay _overlay;

    /// <summary>
    /// Right after a scene load, and again as its first frame begins to draw: the shared corners of
    /// every mesh a renderer shows are made on the thread pool while the first frame runs its game
    /// code and builds its draw list, so its uploads find them made (about 8 ms of the menu's first
    /// frame on the main thread otherwise). A mesh already asked for is not asked for again; one
    /// edited in between is made again where it is uploaded.
    /// </summary>
    private void PrepareShown()
    {
        var renderers = RenderRegistry.Of(_runtime).MeshRenderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.Enabled || r.IsDestroyed || r.GetComponent<MeshFilter>()?.Mesh is not { VertexCount: > 0 } mesh) continue;
            var materials = r.Materials;
            if (materials.Length == 0) continue;
            _meshes.Prepare(mesh, textured: materials[0].Texture is not null);
        }
    }

    /// <summary>Where the warming of the current scene stands (see <see cref="WarmSome"/>).</summary>
    private enum Warm { Done, FirstFrame, Collect, Uploading }

    private Warm _warm = Warm.FirstFrame;

    /// <summary>
    /// True from a scene load until every mesh of the scene is on the GPU (see <see cref="WarmSome"/>):
    /// the frames in between do up to 4 ms of uploads and face searches each, and allocate while they
    /// do, so they are not yet the scene's steady frames.
    /// </summary>
    public bool Warming => _warm != Warm.Done;
    private readonly List<MeshFilter> _warmFilters = new();
    private readonly List<TextMesh> _warmTexts = new();
    private int _warmNextFilter;
    private int _warmNextText;
    private readonly List<EngineMesh> _pinned = new();

    /// <summary>The time a frame gives to uploading meshes it does not draw, in stopwatch ticks (4 ms).</summary>
    private static readonly long WarmBudget = System.Diagnostics.Stopwatch.Frequency * 4 / 1000;

    /// <summary>
    /// After a scene load: its first frame uploads only what it draws, so it comes as soon as it can;
    /// from the next frame on every mesh of the scene, hidden ones too (effects, the diamond in a
    /// coin), is uploaded and every 3D text laid out, about 4 ms of it a frame, so nothing is uploaded
    /// or laid out for the first time in play (the menu's first seconds do it). The scene's own meshes
    /// stay on the GPU while it lasts.
    /// </summary>
    private void WarmSome()
    {
        if (_warm == Warm.FirstFrame)
        {
            // What the scene's first Start calls turned on since the load (an environment picked at random).
            PrepareShown();
            _warm = Warm.Collect;
            return;
        }
        if (_warm == Warm.Collect)
        {
            _pinned.Clear();
            _runtime.FindAll(_warmFilters, includeInactive: true);
            _runtime.FindAll(_warmTexts, includeInactive: true);
            _warmNextFilter = 0;
            _warmNextText = 0;
            _warm = Warm.Uploading;
        }
        long until = System.Diagnostics.Stopwatch.GetTimestamp() + WarmBudget;
        while (_warmNextFilter < _warmFilters.Count)
        {
            var f = _warmFilters[_warmNextFilter++];
            if (f.Mesh is not { } mesh) continue;
            _pinned.Add(mesh);
            var materials = f.GetComponent<MeshRenderer>()?.Materials;
            _meshes.HideEnclosed(mesh);
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                var material = materials is { Length: > 0 } ? materials[Math.Min(s, materials.Length - 1)] : null;
                _meshes.TryGet(mesh, s, _frame, material is not null && TextureOf(material) is not null, material is not { Transparent: true }, out _);
                if (Batching && mesh.SubMeshes[s].Length > 0 && MeshBatcher.Batchable(mesh, s)) _batcher.FlatOf(mesh, s, _frame);
            }
            if (System.Diagnostics.Stopwatch.GetTimestamp() >= until) return;
        }
        while (_warmNextText < _warmTexts.Count)
        {
            var t = _warmTexts[_warmNextText++];
            if (!string.IsNullOrEmpty(t.Text)) _runs.World(t.Bold ? _fonts.Bold : _fonts.Regular, t.Text, TextLayoutSize, t.Align);
            if (System.Diagnostics.Stopwatch.GetTimestamp() >= until) return;
        }
        _warmFilters.Clear();
        _warmTexts.Clear();
        _meshes.DropAhead();
        _warm = Warm.Done;
    }

    /// <summary>Whether the live frame figures are drawn over the game (wire the host's F3 to toggle it).</summary>
    public bool FrameFiguresShown
    {
        get => _overlay.Visible;
        set => _overlay.Visible = value;
    }

    /// <summary>Whether <paramref name="mesh"/> has its copy on the GPU (for tests).</summary>
    internal bool HasOnGpu(EngineMesh mesh) => _meshes.Holds(mesh);

    /// <summary>How many times a mesh's copy has been uploaded, first time or again (for tests).</summary>
    internal int MeshUploads => _meshes.Uploads;

    /// <summary>Frames drawn so far.</summary>
    public int FrameCount => _frame;
    /// <summary>Whether <see cref="Render"/> ran since the host last cleared it.</summary>
    public bool DrewThisFrame { get; set; }
    /// <summary>Meshes with a copy on the GPU right now.</summary>
    public int GpuMeshCount => _meshes.Count;
    public long GpuMeshBytes => _meshes.Bytes;

    /// <summary>What the last frame drew, summed over its cameras.</summary>
    public RenderStats LastFrame { get; private set; }

    /// <summary>Saves the game area of the next drawn frame as a PNG.</summary>
    public void RequestScreenshot(string path) => _capturePath = path;

    public bool ScreenshotPending => _capturePath is not null;

    /// <summary>Whether the last screenshot asked for was written (false until one is).</summary>
    public bool ScreenshotSaved { get; private set; }

    public void Render(Runtime runtime)
    {
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        _profile = _runtime.Profile;
        _drawCalls = 0;
        Raylib.BeginDrawing();
        DrawFrame();
        Capture();
        long presentStart = FrameReport.Now();
        Raylib.EndDrawing();
        _profile.Add(FramePhase.Present, FrameReport.Now() - presentStart);
        _profile.DrawCalls += _drawCalls;
        _profile.RenderAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        DrewThisFrame = true;
    }

    private FrameProfile _profile = null!;
    private int _drawCalls;
    private long _mark;

    /// <summary>Starts timing a phase of the frame.</summary>
    private void Mark()
    {
        _mark = FrameReport.Now();
        _markBytes = GC.GetAllocatedBytesForCurrentThread();
    }

    private long _markBytes;

    /// <summary>Ends the phase begun at the last <see cref="Mark"/>, counting its time to <paramref name="phase"/>.</summary>
    private void Charge(FramePhase phase)
    {
        long now = FrameReport.Now();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        _profile.Add(phase, now - _mark, bytes - _markBytes);
        _mark = now;
        _markBytes = bytes;
    }

    /// <summary>Sends raylib's pending batch to the GPU, counting it as a draw call when it holds anything.</summary>
    private void Flush()
    {
        EndLitDraws();
        if (_batched) _drawCalls++;
        _batched = false;
        Rlgl.DrawRenderBatchActive();
    }

    private bool _batched;

    private void DrawFrame()
    {
        Mark();
        _frame++;
        _fonts.ApplyPending();
        _runs.BeginFrame();
        _batcher.BeginFrame();
        if (_warm != Warm.Done) WarmSome();
        var area = _window.Area;
        int fbw = _window.FramebufferWidth, fbh = _window.FramebufferHeight;
        Setup2D(0, 0, fbw, fbh);
        Rlgl.DisableBackfaceCulling();

        _runtime.FindAll(_cameras);
        _cameras.RemoveAll(NotEnabled);
        // Stable by depth (an insertion sort): equal depths keep creation order.
        for (int i = 1; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            int j = i - 1;
            while (j >= 0 && _cameras[j].Depth > c.Depth)
            {
                _cameras[j + 1] = _cameras[j];
                j--;
            }
            _cameras[j + 1] = c;
        }
        var ordered = _cameras;

        var backdrop = ordered.Count > 0 ? ordered[0].Background : new Color(0.3f, 0.35f, 0.45f);
        if (area.IsLetterboxed(fbw, fbh)) DrawBackdrop(area, fbw, fbh, backdrop, barsOnly: ordered.Count > 0 && CoversArea(ordered[0], area));

        var (ox, oy) = _window.AreaGlOrigin;
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(ox, oy, area.Width, area.Height);
        if (ordered.Count == 0)
        {
            Rlgl.ClearColor(40, 44, 56, 255);
            Rlgl.ClearScreenBuffers();
        }

        var registry = RenderRegistry.Of(_runtime);
        var renderers = registry.MeshRenderers;
        for (int i = 0; i < renderers.Count; i++)
            if (renderers[i].GetComponent<MeshFilter>()?.Mesh is { } m) _meshes.Touch(m, _frame);

        _builder.BeginFrame();
        _stats = default;
        _piecesCulled = 0;
        _litTriangles = 0;
        Charge(FramePhase.RenderOther);
        foreach (var cam in ordered) DrawCamera(cam, area, ox, oy);
        Mark();
        LastFrame = _stats with { GpuMeshes = _meshes.Count, UiCommands = _uiCommands.Count, PiecesCulled = _piecesCulled, LitTriangles = _litTriangles };
        _builder.ReportVisibility(_runtime);
        Charge(FramePhase.RenderOther);

        Flush();
        Mark();
        Setup2D(0, 0, fbw, fbh);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(ox, oy, area.Width, area.Height);
        UiLayout.Collect(_runtime, area.Size, _ui, _canvases);
        UiDrawListBuilder.Build(_ui, _uiCommands);
        _drawCalls += _painter.Paint(_uiCommands);
        Flush();
        Rlgl.DisableScissorTest();
        Setup2D(0, 0, fbw, fbh);
        _overlay.Draw();
        Flush();
        Rlgl.DisableScissorTest();
        Charge(FramePhase.Ui);

        Mark();
        if (_frame % 60 == 0)
        {
            foreach (var m in _pinned)
            {
                _meshes.Touch(m, _frame);
                for (int s = 0; s < m.SubMeshCount; s++) _batcher.Touch(m, s, _frame);
            }
            _batcher.Evict(_frame, RenderSettings.Of(_runtime).MeshIdleFrames);
            _meshes.Evict(_frame, RenderSettings.Of(_runtime).MeshIdleFrames);
        }
        Charge(FramePhase.RenderOther);
    }

    private static readonly Predicate<Camera> NotEnabled = c => !c.Enabled;

    /// <summary>A pixel projection (y down) for a viewport of the framebuffer.</summary>
    private void Setup2D(int x, int y, int w, int h)
    {
        Flush();
        Rlgl.Viewport(x, y, w, h);
        LoadPixelProjection(w, h);
        Rlgl.DisableDepthTest();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    /// <summary>Pixel coordinates (y down, origin at the top left) over a viewport of <paramref name="w"/>×<paramref name="h"/>.</summary>
    private static void LoadPixelProjection(int w, int h)
    {
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, w, h, 0, -1, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    /// <summary>Whether a camera clears and draws the whole game area (then nothing under it shows).</summary>
    private static bool CoversArea(Camera cam, GameArea area)
    {
        var r = cam.PixelRect(area.Size);
        return cam.Clear == CameraClear.Color && r.X <= 0f && r.Y <= 0f && r.X + r.Width >= area.Width && r.Y + r.Height >= area.Height;
    }

    /// <summary>
    /// The bars beside the game area. When the first camera covers the area, only the bars are
    /// filled (in a wide window the area is a third of the pixels, and on a software rasteriser
    /// a window-sized quad under it was a window's worth of fill for nothing); the gradient is
    /// opaque, so drawn without blending.
    /// </summary>
    private void DrawBackdrop(GameArea area, int fbw, int fbh, Color sky, bool barsOnly)
    {
        // The game's own sky, dimmed: the bars belong to the picture without competing with it.
        var topColor = Color.Lerp(sky, new Color(0.10f, 0.16f, 0.32f), 0.55f);
        var bottomColor = Color.Lerp(sky, new Color(0.06f, 0.08f, 0.18f), 0.72f);
        var top = ToRl(topColor);
        var bottom = ToRl(bottomColor);
        Flush();
        Rlgl.DisableColorBlend();
        if (!barsOnly) Raylib.DrawRectangleGradientV(0, 0, fbw, fbh, top, bottom);
        else
        {
            RlColor At(int y) => ToRl(Color.Lerp(topColor, bottomColor, (float)y / fbh));
            int right = area.X + area.Width, below = area.Y + area.Height;
            if (area.X > 0) Raylib.DrawRectangleGradientV(0, 0, area.X, fbh, top, bottom);
            if (right < fbw) Raylib.DrawRectangleGradientV(right, 0, fbw - right, fbh, top, bottom);
            if (area.Y > 0) Raylib.DrawRectangleGradientV(area.X, 0, area.Width, area.Y, top, At(area.Y));
            if (below < fbh) Raylib.DrawRectangleGradientV(area.X, below, area.Width, fbh - below, At(below), bottom);
        }
        Flush();
        Rlgl.EnableColorBlend();
        // A soft shadow where the game meets the bars lifts it off the backdrop.
        int s = Math.Max(8, area.Width / 24);
        var dark = new RlColor(0, 0, 0, 90);
        var none = new RlColor(0, 0, 0, 0);
        if (area.X > 0)
        {
            Raylib.DrawRectangleGradientH(area.X - s, area.Y, s, area.Height, none, dark);
            Raylib.DrawRectangleGradientH(area.X + area.Width, area.Y, s, area.Height, dark, none);
        }
        if (area.Y > 0)
        {
            Raylib.DrawRectangleGradientV(area.X, area.Y - s, area.Width, s, none, dark);
            Raylib.DrawRectangleGradientV(area.X, area.Y + area.Height, area.Width, s, dark, none);
        }
        Flush();
    }

    private void DrawCamera(Camera cam, GameArea area, int ox, int oy)
    {
        var rect = cam.PixelRect(area.Size);
        int vx = ox + (int)MathF.Round(rect.X), vy = oy + (int)MathF.Round(rect.Y);
        int vw = (int)MathF.Round(rect.Width), vh = (int)MathF.Round(rect.Height);
        if (vw <= 0 || vh <= 0) return;
        Mark();
        Flush();
        Rlgl.Viewport(vx, vy, vw, vh);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(vx, vy, vw, vh);
        ClearFor(cam, vx, vy, vw, vh);
        Charge(FramePhase.RenderOther);

        Mark();
        _builder.Build(_runtime, cam, area.Size, _list);
        Charge(FramePhase.DrawList);
        _stats = new RenderStats(_stats.Opaque + _list.Opaque.Count, _stats.Transparent + _list.Transparent.Count, _stats.Shadows + _list.Shadows.Count,
            _stats.Particles + _list.Particles.Count, _stats.Ribbons + _list.Ribbons.Count, _stats.Texts + _list.Texts.Count, _stats.Culled + _list.Culled, 0, 0);
        var view = _list.View;
        Flush();
        Rlgl.Viewport(vx, vy, vw, vh);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(view.GlProjection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view.GlView));
        _viewProjection = view.GlView * view.GlProjection;
        SetLightUniforms(view);

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        DrawOpaque();
        DrawCubeParticles();
        EndLitDraws();
        if (cam.Clear == CameraClear.Color && cam.BackgroundTop is { } skyTop) DrawSkyBehind(vw, vh, skyTop, cam.Background, view);
        Charge(FramePhase.Opaque);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);

        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        DrawShadows();
        Charge(FramePhase.ShadowPass);
        foreach (var item in _list.Transparent) DrawMeshItem(item, depthWrite: false);
        EndLitDraws();
        Rlgl.DisableBackfaceCulling();
        DrawParticles();
        DrawRibbons();
        DrawTexts(view);
        Flush();
        Charge(FramePhase.TransparentAndParticles);
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.SetCullFace(1);
        Rlgl.DisableBackfaceCulling();
    }

    /// <summary>
    /// The sky's gradient (top colour at the top of the view, the background at the bottom), drawn
    /// after the opaque meshes just in front of the far plane with the depth test on, so only the
    /// pixels nothing covered are shaded: on a software rasteriser a full-view blended quad under
    /// the scene cost as much fill as the scene's ground. Opaque, so without blending.
    /// </summary>
    private void DrawSkyBehind(int vw, int vh, Color top, Color bottom, in CameraView view)
    {
        Flush();
        LoadPixelProjection(vw, vh);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        Rlgl.DisableDepthMask();
        Rlgl.EnableDepthTest();
        // glOrtho(…, −1, 1) takes z to −z in clip space: depth 0.999995, behind everything drawn.
        const float z = -0.99999f;
        var t = ToRl(top);
        var b = ToRl(bottom);
        _batched = true;
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(t.R, t.G, t.B, 255);
        Rlgl.Vertex3f(0, 0, z);
        Rlgl.Color4ub(b.R, b.G, b.B, 255);
        Rlgl.Vertex3f(0, vh, z);
        Rlgl.Vertex3f(vw, vh, z);
        Rlgl.Color4ub(t.R, t.G, t.B, 255);
        Rlgl.Vertex3f(vw, 0, z);
        Rlgl.End();
        Flush();
        Rlgl.EnableColorBlend();
        Rlgl.EnableDepthMask();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(view.GlProjection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view.GlView));
    }

    private void ClearFor(Camera cam, int vx, int vy, int vw, int vh)
    {
        switch (cam.Clear)
        {
            case CameraClear.Color:
                var bg = ToRl(cam.Background);
                Rlgl.ClearColor(bg.R, bg.G, bg.B, 255);
                Rlgl.ClearScreenBuffers();
                break;
            case CameraClear.DepthOnly:
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }
    }

    private void SetLightUniforms(in CameraView view)
    {
        Light? sun = null;
        _runtime.FindAll(_lights);
        foreach (var l in _lights)
            if (l.Enabled) { sun = l; break; }
        _lights.Clear();
        var dir = sun is null ? Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f)) : sun.Direction;
        var sunColor = sun is null ? new Vector3(0.9f) : new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity;
        var ambient = sun is null ? new Vector3(0.5f) : new Vector3(sun.Ambient.R, sun.Ambient.G, sun.Ambient.B);
        _fogColor = sun is null ? Vector3.One : new Vector3(sun.FogColor.R, sun.FogColor.G, sun.FogColor.B);
        _fogRange = sun is null ? new Vector2(1e6f, 1e6f + 1f) : new Vector2(sun.FogStart, MathF.Max(sun.FogStart + 0.01f, sun.FogEnd));
        _eye = view.Position;
        var sunGl = Vector3.Normalize(GlSpace.ToGl(dir));
        var eyeGl = GlSpace.ToGl(view.Position);
        _lit.SetLight(sunGl, sunColor, ambient, eyeGl, _fogColor, _fogRange);
        _litPlain.SetLight(sunGl, sunColor, ambient, eyeGl, _fogColor, _fogRange);
    }

    /// <summary>0 where fog has not begun, 1 where it hides everything.</summary>
    private float FogAt(Vector3 world)
    {
        float d = Vector3.Distance(world, _eye);
        return Math.Clamp((d - _fogRange.X) / MathF.Max(0.001f, _fogRange.Y - _fogRange.X), 0f, 1f);
    }

    private Color Fogged(Color c, Vector3 at, bool additive)
    {
        float f = FogAt(at);
        if (f <= 0f) return c;
        if (additive) return new Color(c.R * (1f - f), c.G * (1f - f), c.B * (1f - f), c.A);
        return new Color(c.R + (_fogColor.X - c.R) * f, c.G + (_fogColor.Y - c.G) * f, c.B + (_fogColor.Z - c.B) * f, c.A);
    }

    private void DrawMeshItem(in MeshDraw item, bool depthWrite = true)
    {
        var m = item.Material;
        var texture = TextureOf(m);
        if (!_meshes.TryGet(item.Mesh, item.SubMesh, _frame, texture is not null, !m.Transparent, out var pieces)) return;
        if (pieces.Length == 1) DrawLit(pieces[0].Mesh, item.Color, texture, item.Emission, m.Unlit, m.DoubleSided, item.World);
        else
        {
            // A big mesh in pieces: only the pieces in view are drawn.
            var w = item.World;
            float scale = MathF.Sqrt(MathF.Max(new Vector3(w.M11, w.M12, w.M13).LengthSquared(),
                MathF.Max(new Vector3(w.M21, w.M22, w.M23).LengthSquared(), new Vector3(w.M31, w.M32, w.M33).LengthSquared())));
            foreach (var piece in pieces)
            {
                if (!_list.View.SphereVisible(Vector3.Transform(piece.Center, w), piece.Radius * scale))
                {
                    _piecesCulled++;
                    continue;
                }
                DrawLit(piece.Mesh, item.Color, texture, item.Emission, m.Unlit, m.DoubleSided, w);
            }
        }
        if (!depthWrite) Rlgl.DisableDepthMask();
    }

    private int _piecesCulled;
    private int _litTriangles;

    /// <summary>The material's texture on the GPU, or null for a plain material (or a texture nobody registered).</summary>
    private Texture2D? TextureOf(Rendering.Material m) => m.Texture is null ? null : _textures.Get(m.Texture);

    /// <summary>
    /// Draws a lit mesh: with the textured program when it has a texture, else the plain one. The
    /// draws of a pass go straight to rlgl: the program, the texture and the face culling stay bound
    /// from one draw to the next and only the matrices (and a colour that changed) are sent, where
    /// raylib's own mesh drawing binds and unbinds all of it around every draw, which a software
    /// driver pays for in state checks each time. <see cref="EndLitDraws"/> hands the state back
    /// before rlgl's own batches draw.
    /// </summary>
    private void DrawLit(GpuMesh gpu, Color color, Texture2D? texture, Color emission, bool unlit, bool doubleSided, in Matrix4x4 world, bool inGlWorld = false)
    {
        var program = texture is null ? _litPlain : _lit;
        if (_boundProgram != program.Shader.Id)
        {
            Rlgl.EnableShader(program.Shader.Id);
            _boundProgram = program.Shader.Id;
        }
        if (texture is { } t && _boundTexture != t.Id)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(t.Id);
            _boundTexture = t.Id;
        }
        program.SetTint(new Vector4(color.R, color.G, color.B, color.A));
        program.SetLook(new Vector3(emission.R, emission.G, emission.B), unlit ? 1f : 0f);
        // An object mirrored by a negative scale shows its other side.
        int cull = doubleSided ? 0 : !inGlWorld && GlSpace.FlipsWinding(world) ? 1 : 2;
        if (cull != _boundCull)
        {
            if (cull == 0) Rlgl.DisableBackfaceCulling();
            else
            {
                Rlgl.EnableBackfaceCulling();
                Rlgl.SetCullFace(cull == 1 ? 0 : 1);
            }
            _boundCull = cull;
        }
        _drawCalls++;
        _litTriangles += gpu.TriangleCount;
        var model = inGlWorld ? world : GlSpace.Model(world);
        if (program.Model >= 0) Rlgl.SetUniformMatrix(program.Model, Matrix4x4.Transpose(model));
        Rlgl.SetUniformMatrix(program.Mvp, Matrix4x4.Transpose(model * _viewProjection));
        if (!Rlgl.EnableVertexArray(gpu.VaoId)) return;
        if (gpu.Indices != null) Rlgl.DrawVertexArrayElements(0, gpu.TriangleCount * 3, null);
        else Rlgl.DrawVertexArray(0, gpu.VertexCount);
    }

    /// <summary>The program, texture and culling the lit draws left bound (0 / −1: none, or not known).</summary>
    private uint _boundProgram;
    private uint _boundTexture;
    private int _boundCull = -1;
    /// <summary>The current camera's view then projection, in the GL frame.</summary>
    private Matrix4x4 _viewProjection = Matrix4x4.Identity;

    /// <summary>Unbinds what the lit draws left bound, so rlgl's batches and raylib's own calls find it as they expect.</summary>
    private void EndLitDraws()
    {
        if (_boundProgram != 0 || _boundTexture != 0)
        {
            Rlgl.DisableVertexArray();
            if (_boundTexture != 0) Rlgl.DisableTexture();
            Rlgl.DisableShader();
        }
        _boundProgram = 0;
        _boundTexture = 0;
        _boundCull = -1;
    }

    private void DrawShadows()
    {
        if (_list.Shadows.Count == 0) return;
        var settings = RenderSettings.Of(_runtime);
        var sc = settings.ShadowColor;
        Flush();
        Rlgl.SetTexture(_textures.Shadow.Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (var s in _list.Shadows)
        {
            float alpha = s.Alpha * (1f - FogAt(s.Center));
            if (alpha <= 0.003f) continue;
            Rlgl.CheckRenderBatchLimit(4);
            var c = ToRl(sc.WithAlpha(alpha));
            float y = s.Center.Y + 0.02f;
            Quad(new Vector3(s.Center.X - s.Radius, y, s.Center.Z - s.Radius), new Vector3(s.Center.X + s.Radius, y, s.Center.Z - s.Radius),
                 new Vector3(s.Center.X + s.Radius, y, s.Center.Z + s.Radius), new Vector3(s.Center.X - s.Radius, y, s.Center.Z + s.Radius), c);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Flush();
    }

    /// <summary>Four corners in the game's frame, counter-clockwise in texture space (0,0)…(1,1).</summary>
    private void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, RlColor color, float u0 = 0f, float v0 = 0f, float u1 = 1f, float v1 = 1f)
    {
        _batched = true;
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Vertex(a, u0, v0);
        Vertex(d, u0, v1);
        Vertex(c, u1, v1);
        Vertex(b, u1, v0);
    }

    private static void Vertex(Vector3 game, float u, float v)
    {
        var p = GlSpace.ToGl(game);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>Opaque sub-meshes: large ones one by one (front to back), then the small ones in one batch per material.</summary>
    private void DrawOpaque()
    {
        var items = _list.Opaque;
        if (!Batching)
        {
            foreach (var item in items) DrawMeshItem(item);
            return;
        }
        _batchedItems.Clear();
        _batchKeys.Clear();
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (!MeshBatcher.Batchable(item.Mesh, item.SubMesh))
            {
                DrawMeshItem(item);
                continue;
            }
            _batchedItems.Add(i);
            // One batch per material and per renderer look (a tinted or flashing object draws apart).
            var key = (item.Material, item.Color, item.Emission);
            if (!_batchKeys.Contains(key)) _batchKeys.Add(key);
        }
        foreach (var (m, color, emission) in _batchKeys)
        {
            var texture = TextureOf(m);
            _batcher.Begin();
            foreach (int i in _batchedItems)
            {
                var item = items[i];
                if (!ReferenceEquals(item.Material, m) || item.Color != color || item.Emission != emission) continue;
                // A mesh that changed is uploaded afresh, as a lone draw would be.
                var flat = _batcher.FlatOf(item.Mesh, item.SubMesh, _frame);
                if (_batcher.Add(flat, item.World, Color.White, out _) is { } full)
                    DrawLit(full, color, texture, emission, m.Unlit, m.DoubleSided, Matrix4x4.Identity, inGlWorld: true);
            }
            if (_batcher.Finish() is { } last)
                DrawLit(last, color, texture, emission, m.Unlit, m.DoubleSided, Matrix4x4.Identity, inGlWorld: true);
        }
    }

    private void DrawCubeParticles()
    {
        if (Batching)
        {
            _batcher.Begin();
            foreach (var p in _list.Particles)
            {
                if (p.System.RenderMode != ParticleRenderMode.Cube) continue;
                if (_batcher.Add(_cubeFlat, CubeWorld(p), p.Color.WithAlpha(1f), out _) is { } full)
                    DrawLit(full, Color.White, null, Color.Black, false, false, Matrix4x4.Identity, inGlWorld: true);
            }
            if (_batcher.Finish() is { } last)
                DrawLit(last, Color.White, null, Color.Black, false, false, Matrix4x4.Identity, inGlWorld: true);
            Rlgl.SetCullFace(1);
            return;
        }
        DrawCubeParticlesOneByOne();
    }

    private static Matrix4x4 CubeWorld(in ParticleDraw p)
    {
        var axis = Vector3.Normalize(new Vector3((p.Seed & 0xFF) - 127.5f, ((p.Seed >> 8) & 0xFF) - 127.5f, ((p.Seed >> 16) & 0xFF) - 127.5f) + new Vector3(0.01f));
        return Matrix4x4.CreateScale(p.Size) * Matrix4x4.CreateFromAxisAngle(axis, p.Rotation * MathF.PI / 180f) * Matrix4x4.CreateTranslation(p.Position);
    }

    private void DrawCubeParticlesOneByOne()
    {
        bool any = false;
        foreach (var p in _list.Particles)
        {
            if (p.System.RenderMode != ParticleRenderMode.Cube) continue;
            any = true;
            DrawLit(_cube, p.Color.WithAlpha(1f), null, Color.Black, false, false, CubeWorld(p));
        }
        if (any) Rlgl.SetCullFace(1);
    }

    private void DrawParticles()
    {
        if (_list.Particles.Count == 0) return;
        var view = _list.View;
        Flush();
        uint texture = uint.MaxValue;
        bool additive = false;
        bool open = false;
        foreach (var p in _list.Particles)
        {
            var ps = p.System;
            if (ps.RenderMode == ParticleRenderMode.Cube) continue;
            uint tex = ps.Soft ? _textures.Soft.Id : _white.Id;
            if (tex != texture || ps.Additive != additive)
            {
                if (open) Rlgl.End();
                Flush();
                Rlgl.SetBlendMode(ps.Additive ? BlendMode.Additive : BlendMode.Alpha);
                Rlgl.SetTexture(tex);
                Rlgl.Begin(DrawMode.Quads);
                open = true;
                texture = tex;
                additive = ps.Additive;
            }
            Rlgl.CheckRenderBatchLimit(4);
            float rad = p.Rotation * MathF.PI / 180f;
            float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
            float h = p.Size * 0.5f;
            var r = (view.Right * cos + view.Up * sin) * h;
            var u = (view.Up * cos - view.Right * sin) * h;
            var c = ToRl(Fogged(p.Color, p.Position, ps.Additive));
            Quad(p.Position - r + u, p.Position + r + u, p.Position + r - u, p.Position - r - u, c);
        }
        if (open) Rlgl.End();
        Rlgl.SetTexture(0);
        Flush();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    private void DrawRibbons()
    {
        if (_list.Ribbons.Count == 0) return;
        var verts = _list.RibbonVertices;
        foreach (var ribbon in _list.Ribbons)
        {
            Flush();
            Rlgl.SetBlendMode(ribbon.Additive ? BlendMode.Additive : BlendMode.Alpha);
            Rlgl.SetTexture(_textures.TrailEdge.Id);
            Rlgl.Begin(DrawMode.Quads);
            int pairs = ribbon.Count / 2;
            for (int i = 0; i + 1 < pairs; i++)
            {
                Rlgl.CheckRenderBatchLimit(4);
                var l0 = verts[ribbon.First + i * 2];
                var r0 = verts[ribbon.First + i * 2 + 1];
                var l1 = verts[ribbon.First + i * 2 + 2];
                var r1 = verts[ribbon.First + i * 2 + 3];
                RibbonVertexOut(l0, 0f, ribbon.Additive);
                RibbonVertexOut(l1, 0f, ribbon.Additive);
                RibbonVertexOut(r1, 1f, ribbon.Additive);
                RibbonVertexOut(r0, 1f, ribbon.Additive);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            Flush();
        }
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    private void RibbonVertexOut(in RibbonVertex v, float u, bool additive)
    {
        _batched = true;
        var c = ToRl(Fogged(v.Color, v.Position, additive));
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Vertex(v.Position, u, 0.5f);
    }

    private void DrawTexts(in CameraView view)
    {
        if (_list.Texts.Count == 0) return;
        const float layoutSize = TextLayoutSize;
        foreach (var t in _list.Texts)
        {
            var text = t.Text;
            var chain = text.Bold ? _fonts.Bold : _fonts.Regular;
            var run = _runs.World(chain, text.Text, layoutSize, text.Align);
            float k = t.Size / layoutSize;
            Flush();
            if (text.AlwaysOnTop) Rlgl.DisableDepthTest();
            else Rlgl.EnableDepthTest();
            _textTexture = uint.MaxValue;
            if (text.Outline is { } outline && text.OutlineWidth > 0f)
            {
                float o = text.OutlineWidth * layoutSize;
                var oc = ToRl(Fogged(outline.WithAlpha(outline.A * text.Color.A), t.Position, false));
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.PI / 4f;
                    EmitRun(run, t.Position, view.Right * k, view.Up * k, new Vector2(MathF.Cos(a) * o, MathF.Sin(a) * o), oc);
                }
            }
            EmitRun(run, t.Position, view.Right * k, view.Up * k, Vector2.Zero, ToRl(Fogged(text.Color, t.Position, false)));
            Rlgl.SetTexture(0);
            Flush();
        }
        Rlgl.EnableDepthTest();
    }

    private uint _textTexture;

    /// <summary>3D texts are laid out at this font size and scaled to their world size.</summary>
    private const float TextLayoutSize = 100f;

    /// <summary>Emits a laid-out 3D text: layout x runs along <paramref name="right"/>, layout y (down) against <paramref name="up"/>.</summary>
    private void EmitRun(GlyphRun run, Vector3 anchor, Vector3 right, Vector3 up, Vector2 shift, RlColor c)
    {
        foreach (var line in run.Lines)
        {
            var origin = line.Offset + shift;
            for (int q = line.First; q < line.First + line.Count; q++)
            {
                var g = run.Quads[q];
                var tex = g.Texture;
                if (tex.Id != _textTexture)
                {
                    if (_textTexture != uint.MaxValue) _drawCalls++;
                    _textTexture = tex.Id;
                }
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.SetTexture(tex.Id);
                Rlgl.Begin(DrawMode.Quads);
                var src = g.Source;
                var dst = g.Target;
                float u0 = src.X / tex.Width, v0 = src.Y / tex.Height;
                float u1 = (src.X + src.Width) / tex.Width, v1 = (src.Y + src.Height) / tex.Height;
                float x0 = origin.X + dst.X, y0 = origin.Y + dst.Y, x1 = x0 + dst.Width, y1 = y0 + dst.Height;
                Quad(anchor + right * x0 - up * y0, anchor + right * x1 - up * y0, anchor + right * x1 - up * y1, anchor + right * x0 - up * y1, c, u0, v0, u1, v1);
                Rlgl.End();
            }
        }
    }

    private void Capture()
    {
        if (_capturePath is null) return;
        var path = _capturePath;
        _capturePath = null;
        Flush();
        var area = _window.Area;
        int w = _window.FramebufferWidth, h = _window.FramebufferHeight;
        byte* pixels = Rlgl.ReadScreenPixels(w, h);
        var image = new Image { Data = pixels, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.ImageCrop(ref image, new Rectangle(area.X, area.Y, area.Width, area.Height));
        ScreenshotSaved = false;
        string? problem = null;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
        }
        if (problem is null)
        {
            // raylib reports a failed write on its own log as well; ours is the line that counts.
            Raylib.SetTraceLogLevel(TraceLogLevel.None);
            ScreenshotSaved = Raylib.ExportImage(image, path);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            if (!ScreenshotSaved) problem = "the file could not be written";
        }
        Raylib.UnloadImage(image);
        if (ScreenshotSaved) _runtime.Log.Info($"Screenshot saved to {path} ({area.Width}x{area.Height}).");
        else _runtime.Log.Error($"Could not save the screenshot to {path}: {problem}.");
    }

    public override string ToString() => $"renderer: {LastFrame}";

    internal static RlColor ToRl(Color c) => new(FlatMesh.ToByte(c.R), FlatMesh.ToByte(c.G), FlatMesh.ToByte(c.B), FlatMesh.ToByte(c.A));

    /// <summary>A cube of edge 1 centred on the origin (tumbling debris particles).</summary>
    private static Meshes.Mesh UnitCube()
    {
        var pos = new List<Vector3>();
        var tris = new List<int>();
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            int b = pos.Count;
            var c = n * 0.5f;
            pos.Add(c - u * 0.5f - v * 0.5f);
            pos.Add(c + u * 0.5f - v * 0.5f);
            pos.Add(c + u * 0.5f + v * 0.5f);
            pos.Add(c - u * 0.5f + v * 0.5f);
            // (b−a)×(c−a) along n for the order chosen below.
            bool along = Vector3.Dot(Vector3.Cross(u, v), n) > 0f;
            if (along) tris.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
            else tris.AddRange(new[] { b, b + 2, b + 1, b, b + 3, b + 2 });
        }
        Face(Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        Face(-Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        Face(Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX);
        Face(-Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        var mesh = new Meshes.Mesh("particle-cube");
        mesh.SetVertices(pos.ToArray());
        mesh.SetTriangles(tris.ToArray());
        return mesh;
    }

    public void Dispose()
    {
        _meshes.Dispose();
        _textures.Dispose();
        Raylib.UnloadMesh(_cube);
        _batcher.Dispose();
        _lit.Unload();
        _litPlain.Unload();
    }
}
