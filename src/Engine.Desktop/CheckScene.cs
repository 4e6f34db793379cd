/*
 * Builds a demonstration scene whose geometry comes wholly from code. Register files Build under a
 * name; when Build runs it lays out camera, light and solids, then hands the spark system to
 * BuildUi, whose button emits from it. Solid places one coloured mesh, Figure combines several
 * Solids into a jointed character, and Box, Cylinder and Cone produce the meshes through Builder.
 * After that the scene moves by itself through the walker's clip, BladeFollower and Spinner, each
 * reading its sibling components or parts by type or name. The strings drawn are repeated in
 * Texts, so a changed label has to be changed there too.
 */
using System.Numerics;
using static TowerBlade.Engine.Ui.UiBuild;

namespace TowerBlade.Engine.Desktop;

/// <summary>
/// A small scene built in code to look at the renderer: ground, a stone tower, a few low-poly
/// figures with blob shadows (one walking with an animator), trees, a looping burst of sparks and
/// debris, a blade trail that follows the pointer (or sweeps by itself when nobody drags), a
/// floating "+5", and a UI with a counter, a progress bar, a radial timer, texts in several
/// scripts and a button that bursts when clicked. Not part of the game.
/// </summary>
public static class CheckScene
{
    public const string Name = "desktop-check";

    /// <summary>Texts the scene shows, for loading the fonts.</summary>
    public static readonly string[] Texts =
    {
        "Level 7", "1 250", "PLAY", "+5", "Tiếng Việt · Русский", "中文 · 日本語 · 한국어", "Cắt quái vật! Đừng để chúng leo lên tháp.",
    };

    /// <summary>
    /// Passes Build as a delegate, so this line itself creates no objects.
    /// </summary>
    public static void Register(Runtime runtime) => runtime.Scenes.Register(Name, Build);

    private static readonly Color Stone = new(0.95f, 0.87f, 0.74f);
    private static readonly Color StoneDark = new(0.80f, 0.70f, 0.58f);
    private static readonly Color Grass = new(0.56f, 0.80f, 0.42f);

    /// <summary>
    /// The order matters at the end: the sparks must exist before BuildUi, because the button's
    /// listener captures them.
    /// </summary>
    public static void Build(Runtime rt)
    {
        var cam = rt.CreateObject("Main Camera", new Vector3(0f, 14.25f, -19.82f), Euler.ToQuaternion(10f, 0f, 0f));
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.Background = new Color(0.78f, 0.91f, 1f);
        camera.BackgroundTop = new Color(0.36f, 0.62f, 0.98f);

        var sun = rt.CreateObject("Sun", Vector3.Zero, Euler.ToQuaternion(48f, -35f, 0f));
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.95f, 0.86f);
        light.Intensity = 0.72f;
        light.Ambient = new Color(0.50f, 0.56f, 0.68f);
        // The same colour as the camera's Background, so distant ground melts into the sky; change
        // the two together. The ground's far edge is at Z 80, about 100 units from the camera at Z
        // -19.82 and so beyond FogEnd.
        light.FogColor = new Color(0.78f, 0.91f, 1f);
        light.FogStart = 28f;
        light.FogEnd = 95f;

        // A box is centred on its origin, so a height of 1 placed at -0.5 puts the top surface
        // exactly at Y 0, where the trees and the runner stand.
        Solid(rt, "Ground", Box(new Vector3(140f, 1f, 140f)), new Vector3(0f, -0.5f, 10f), Grass);
        // Its top is at Y 0.1, just above the ground, which keeps the two surfaces from lying in
        // one plane and flickering.
        Solid(rt, "Path", Box(new Vector3(5f, 0.2f, 40f)), new Vector3(0f, 0f, -24f), new Color(0.93f, 0.84f, 0.62f));

        // The tower: stacked octagonal drums with darker rings and crenels on top.
        for (int i = 0; i < 7; i++)
        {
            // Each storey is 3 high: the drum fills y to y + 2.7 and the ring y + 2.7 to y + 3, so
            // the seven storeys end at Y 21. The yaw of 22.5 degrees, half of an octagon's 45
            // degree step, turns a flat side rather than an edge towards the camera.
            float y = i * 3f;
            Solid(rt, $"Drum {i}", Cylinder(3.86f, 2.7f, 8), new Vector3(0f, y + 1.35f, 0f), Stone, yaw: 22.5f);
            Solid(rt, $"Ring {i}", Cylinder(4.02f, 0.3f, 8), new Vector3(0f, y + 2.85f, 0f), StoneDark, yaw: 22.5f);
        }
        for (int i = 0; i < 8; i++)
        {
            // The same angle is used twice, in radians for the position and as i * 45 degrees for
            // the yaw, so each block stays square to the radius it sits on. At a height of 1.1 and
            // a centre of 21.55 its foot rests on the tower's top at 21.
            float a = i * MathF.PI / 4f;
            Solid(rt, $"Crenel {i}", Box(new Vector3(1.3f, 1.1f, 0.9f)), new Vector3(MathF.Sin(a) * 3.5f, 21.55f, MathF.Cos(a) * 3.5f), Stone, yaw: i * 45f);
        }
        Solid(rt, "Roof", Cone(3.2f, 4.5f, 8), new Vector3(0f, 23.1f, 0f), new Color(0.91f, 0.42f, 0.36f), yaw: 22.5f);

        // Trees left and right of the path.
        var rnd = new GameRandom(7);
        // Every tree takes four draws in a fixed order: X distance, Z, scale, crown yaw. Adding,
        // removing or reordering a draw shifts the values of all later trees. Even indices go to
        // negative X, odd ones to positive X.
        for (int i = 0; i < 14; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            var at = new Vector3(side * rnd.Range(7f, 22f), 0f, rnd.Range(-22f, 30f));
            float s = rnd.Range(0.8f, 1.4f);
            Solid(rt, $"Trunk {i}", Cylinder(0.3f * s, 1.4f * s, 6), at + new Vector3(0f, 0.7f * s, 0f), new Color(0.62f, 0.44f, 0.30f));
            // The cone's origin is its base, so the crown starts at 1.3 * s while the trunk
            // reaches 1.4 * s; the overlap hides the joint at any scale.
            var crown = Solid(rt, $"Crown {i}", Cone(1.5f * s, 3.4f * s, 7), at + new Vector3(0f, 1.3f * s, 0f), new Color(0.30f, 0.66f, 0.40f), yaw: rnd.Range(0f, 60f));
            crown.GetComponent<MeshRenderer>()!.BlobShadow = true;
            crown.GetComponent<MeshRenderer>()!.BlobShadowRadius = 1.7f * s;
        }

        // Figures: a walker on the path with an animator, a climber on the tower's face.
        var walker = Figure(rt, "Walker", new Vector3(-1.6f, 11.2f, -4.45f), new Color(0.93f, 0.38f, 0.33f));
        // Figure puts the eyes on the negative Z side, so a half turn makes this one face the
        // tower. The runner is left unturned and faces the camera.
        walker.Transform.LocalRotation = Euler.ToQuaternion(0f, 180f, 0f);
        var animator = walker.AddComponent<Animator>();
        // One clip length is one full stride, so the poses at t 0 and 0.6 match and the loop has
        // no jump. At t 0.15 the phase is a quarter turn: the legs stand at 35 and -35 degrees and
        // the body is raised by 0.08. The absolute sine lifts the body twice per stride, once for
        // each leg.
        animator.AddState(new AnimationClip("walk", 0.6f, true, (anim, t) =>
        {
            float phase = t / 0.6f * MathF.PI * 2f;
            float swing = MathF.Sin(phase) * 35f;
            // Parts are found by the names Figure gives them; renaming one there makes this lookup
            // fail while the clip plays.
            anim.Part("Leg L")!.LocalRotation = Euler.ToQuaternion(swing, 0f, 0f);
            anim.Part("Leg R")!.LocalRotation = Euler.ToQuaternion(-swing, 0f, 0f);
            // The 1.15 repeats the body's rest height in Figure and must change with it. Head and
            // eyes are children of the body and bob along, while the legs hang from the root and
            // do not.
            anim.Part("Body")!.LocalPosition = new Vector3(0f, 1.15f + MathF.Abs(MathF.Sin(phase)) * 0.08f, 0f);
        }));
        var climber = Figure(rt, "Climber", new Vector3(1.5f, 6.2f, -4.45f), new Color(0.40f, 0.55f, 0.95f));
        climber.Transform.LocalRotation = Euler.ToQuaternion(0f, 180f, 0f);
        Figure(rt, "Runner", new Vector3(-3.3f, 0f, -5.2f), new Color(0.98f, 0.70f, 0.25f));

        var gold = rt.CreateObject("Gold text", new Vector3(-1.4f, 14.2f, -4.8f), Quaternion.Identity);
        var text = gold.AddComponent<TextMesh>();
        text.Text = "+5";
        text.Size = 0.9f;
        text.Color = new Color(1f, 0.84f, 0.2f);
        text.Outline = new Color(0.45f, 0.25f, 0.05f, 0.9f);

        var burst = rt.CreateObject("Sparks", new Vector3(1.6f, 15f, -4.7f), Quaternion.Identity);
        var sparks = burst.AddComponent<ParticleSystem>();
        sparks.Looping = true;
        sparks.Duration = 1.2f;
        sparks.AddBurst(0f, 40);
        sparks.StartSpeed = new FloatRange(3f, 7f);
        sparks.StartLifetime = new FloatRange(0.5f, 1.0f);
        sparks.StartSize = new FloatRange(0.45f, 0.8f);
        sparks.SpreadAngle = 70f;
        sparks.GravityModifier = 0.8f;
        sparks.StartColor = new Color(1f, 0.82f, 0.2f);
        sparks.StartColorAlt = new Color(1f, 0.45f, 0.2f);
        sparks.SizeOverLifeEnd = 0.2f;
        // A second system on the same object, with the same duration and burst time as the sparks
        // so that both go off together. The button does not feed this one.
        var debris = burst.AddComponent<ParticleSystem>();
        debris.Looping = true;
        debris.Duration = 1.2f;
        debris.AddBurst(0f, 12);
        debris.RenderMode = ParticleRenderMode.Cube;
        debris.StartSpeed = new FloatRange(2f, 5f);
        debris.StartLifetime = new FloatRange(0.8f, 1.2f);
        debris.StartSize = new FloatRange(0.15f, 0.3f);
        debris.AngularVelocity = new FloatRange(-360f, 360f);
        debris.SpreadAngle = 60f;
        debris.GravityModifier = 1.4f;
        debris.StartColor = new Color(0.98f, 0.70f, 0.25f);
        debris.SizeOverLifeEnd = 0.3f;
        debris.ColorOverLifeEnd = Color.White;

        var blade = rt.CreateObject("Blade", new Vector3(0f, 10f, -6f), Quaternion.Identity);
        var trail = blade.AddComponent<TrailRenderer>();
        trail.Time = 0.35f;
        trail.StartWidth = 0.7f;
        trail.EndWidth = 0.08f;
        trail.StartColor = new Color(1f, 1f, 1f, 0.95f);
        trail.EndColor = new Color(0.55f, 0.85f, 1f, 0f);
        // Must share the object with the trail, since the follower fetches the TrailRenderer from
        // its own object at each update.
        blade.AddComponent<BladeFollower>();

        rt.CreateObject("EventSystem").AddComponent<EventSystem>();
        BuildUi(rt, sparks);
    }

    private static void BuildUi(Runtime rt, ParticleSystem sparks)
    {
        var canvasObj = rt.CreateObject("Canvas");
        canvasObj.Layer = Layers.UI;
        canvasObj.AddComponent<Canvas>();

        // Top bar: level pill on the left, gold pill on the right.
        var level = Panel(rt, canvasObj, "Level", new Vector2(0f, 1f), new Vector2(60f, -60f), new Vector2(330f, 110f), new Color(0.12f, 0.16f, 0.30f, 0.55f), 55f, pivot: new Vector2(0f, 1f));
        Label(rt, level, "Level 7", 56f, Color.White, bold: true);
        var goldPill = Panel(rt, canvasObj, "Gold", new Vector2(1f, 1f), new Vector2(-60f, -60f), new Vector2(360f, 110f), new Color(0.12f, 0.16f, 0.30f, 0.55f), 55f, pivot: new Vector2(1f, 1f));
        var coin = Panel(rt, goldPill, "Coin", new Vector2(0f, 0.5f), new Vector2(58f, 0f), new Vector2(80f, 80f), new Color(1f, 0.80f, 0.18f), 40f);
        Panel(rt, coin, "Shine", new Vector2(0.5f, 0.5f), new Vector2(-10f, 10f), new Vector2(30f, 30f), new Color(1f, 0.95f, 0.7f), 15f);
        var amount = Label(rt, goldPill, "1 250", 60f, Color.White, bold: true);
        // Moves the amount right of centre to make room for the coin at the pill's left end.
        amount.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(35f, 0f);

        // Wave progress.
        var bar = Panel(rt, canvasObj, "Progress", new Vector2(0.5f, 1f), new Vector2(0f, -230f), new Vector2(760f, 52f), new Color(0.12f, 0.16f, 0.30f, 0.45f), 26f);
        // 16 units smaller than the bar in both directions, which leaves an even border of 8 all
        // round. Progress is shown through FillAmount, so the size stays as it is.
        var fill = Panel(rt, bar, "Fill", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(744f, 36f), new Color(0.45f, 0.85f, 0.35f), 18f);
        var fillImage = fill.GetComponent<UiImage>()!;
        fillImage.FillMethod = FillMethod.Horizontal;
        fillImage.FillAmount = 0.62f;

        // A round timer.
        var timer = Panel(rt, canvasObj, "Timer", new Vector2(1f, 1f), new Vector2(-110f, -330f), new Vector2(120f, 120f), new Color(0.12f, 0.16f, 0.30f, 0.45f), 60f);
        var dial = Panel(rt, timer, "Dial", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96f, 96f), new Color(1f, 0.55f, 0.3f), 48f);
        dial.GetComponent<UiImage>()!.FillMethod = FillMethod.Radial360;
        // Only a starting value: Spinner overwrites it at its first update.
        dial.GetComponent<UiImage>()!.FillAmount = 0.7f;
        dial.AddComponent<Spinner>();

        // Scripts line and a hint.
        var scripts = Label(rt, canvasObj, "Tiếng Việt · Русский", 54f, Color.White, bold: true);
        Place(scripts, new Vector2(0.5f, 1f), new Vector2(0f, -330f), new Vector2(900f, 80f));
        scripts.GetComponent<UiText>()!.Outline = new Color(0.1f, 0.2f, 0.4f, 0.7f);
        var cjk = Label(rt, canvasObj, "中文 · 日本語 · 한국어", 54f, Color.White, bold: false);
        Place(cjk, new Vector2(0.5f, 1f), new Vector2(0f, -410f), new Vector2(900f, 80f));
        cjk.GetComponent<UiText>()!.Outline = new Color(0.1f, 0.2f, 0.4f, 0.7f);

        var hint = Panel(rt, canvasObj, "Hint", new Vector2(0.5f, 0f), new Vector2(0f, 420f), new Vector2(860f, 130f), new Color(1f, 1f, 1f, 0.85f), 34f);
        Label(rt, hint, "Cắt quái vật! Đừng để chúng leo lên tháp.", 44f, new Color(0.18f, 0.22f, 0.36f), bold: false);

        // The button: a darker base under a bright face reads as a chunky mobile button.
        var shadow = Panel(rt, canvasObj, "Play shadow", new Vector2(0.5f, 0f), new Vector2(0f, 182f), new Vector2(520f, 170f), new Color(0.13f, 0.52f, 0.20f), 60f);
        // The base reaches out below the face, so it is kept out of pointer hits and only the face
        // answers.
        shadow.GetComponent<UiImage>()!.RaycastTarget = false;
        var play = Panel(rt, canvasObj, "Play", new Vector2(0.5f, 0f), new Vector2(0f, 200f), new Vector2(520f, 160f), new Color(0.30f, 0.80f, 0.35f), 60f);
        var button = play.AddComponent<UiButton>();
        button.AddListener(() =>
        {
            rt.Log.Info("Play clicked");
            sparks.Emit(60);
        });
        var label = Label(rt, play, "PLAY", 76f, Color.White, bold: true);
        label.GetComponent<UiText>()!.Outline = new Color(0.1f, 0.45f, 0.15f, 0.9f);
    }

    /// <summary>
    /// Builds a figure whose root origin lies at the feet and returns that root, so a caller can
    /// turn or animate the whole. The part names are what an animation clip looks up.
    /// </summary>
    private static GameObject Figure(Runtime rt, string name, Vector3 at, Color color)
    {
        var root = rt.CreateObject(name, at, Quaternion.Identity);
        var body = Solid(rt, "Body", Box(new Vector3(0.9f, 1.0f, 0.7f)), new Vector3(0f, 1.15f, 0f), color, parent: root.Transform);
        body.GetComponent<MeshRenderer>()!.BlobShadow = true;
        body.GetComponent<MeshRenderer>()!.BlobShadowRadius = 0.75f;
        Solid(rt, "Head", Box(new Vector3(0.7f, 0.6f, 0.6f)), new Vector3(0f, 0.82f, 0f), Color.Lerp(color, Color.White, 0.25f), parent: body.Transform);
        Solid(rt, "Eye L", Box(new Vector3(0.12f, 0.14f, 0.05f)), new Vector3(-0.16f, 0.86f, -0.31f), new Color(0.15f, 0.15f, 0.2f), parent: body.Transform);
        Solid(rt, "Eye R", Box(new Vector3(0.12f, 0.14f, 0.05f)), new Vector3(0.16f, 0.86f, -0.31f), new Color(0.15f, 0.15f, 0.2f), parent: body.Transform);
        foreach (var (leg, x) in new[] { ("Leg L", -0.24f), ("Leg R", 0.24f) })
        {
            // An empty joint at hip height, level with the underside of the body. The shin hangs
            // below it, so rotating the joint swings the leg from the hip instead of spinning it
            // about its middle.
            var pivot = rt.CreateObject(leg, root.Transform);
            pivot.Transform.LocalPosition = new Vector3(x, 0.65f, 0f);
            Solid(rt, "Shin", Box(new Vector3(0.3f, 0.65f, 0.35f)), new Vector3(0f, -0.33f, 0f), Color.Lerp(color, Color.Black, 0.3f), parent: pivot.Transform);
        }
        return root;
    }

    /// <summary>
    /// The position and yaw are local: relative to the parent if one is given, otherwise to the
    /// world. Each call makes its own material, so recolouring one object leaves the others alone.
    /// </summary>
    private static GameObject Solid(Runtime rt, string name, Meshes.Mesh mesh, Vector3 at, Color color, float yaw = 0f, Transform? parent = null)
    {
        var o = rt.CreateObject(name, parent);
        o.Transform.LocalPosition = at;
        o.Transform.LocalRotation = Euler.ToQuaternion(0f, yaw, 0f);
        o.AddComponent<MeshFilter>().Mesh = mesh;
        o.AddComponent<MeshRenderer>().Material = new Material(name, color);
        return o;
    }

    // ----- tiny mesh builders for this scene only (the game has its own) -----

    private sealed class Builder
    {
        /// <summary>
        /// Positions and normals run in parallel, one normal per position; the triangle list holds
        /// indices into both, three to a triangle.
        /// </summary>
        private readonly List<Vector3> _pos = new();
        private readonly List<Vector3> _nor = new();
        private readonly List<int> _tri = new();

        /// <summary>A flat polygon (convex, in order); its normal is turned away from <paramref name="inside"/>.</summary>
        public void Face(Vector3 inside, params Vector3[] corners)
        {
            // Needs at least three corners, the first three not on one line, or there is no
            // direction to normalise.
            var n = Vector3.Normalize(Vector3.Cross(corners[1] - corners[0], corners[2] - corners[0]));
            var center = Vector3.Zero;
            foreach (var c in corners) center += c;
            center /= corners.Length;
            // Callers may list corners in either direction. For a box's top face the cross product
            // gives (0, -1, 0) while the centre lies above the inside point, so the dot product is
            // negative and the normal becomes (0, 1, 0). An inside point lying in the face's own
            // plane gives 0 and no flip, so it must be off the plane.
            bool flip = Vector3.Dot(n, center - inside) < 0f;
            if (flip) n = -n;
            int b = _pos.Count;
            // Corners are not shared between faces, so every face keeps its own normal and looks
            // flat; a box has 24 vertices rather than 8.
            foreach (var c in corners) { _pos.Add(c); _nor.Add(n); }
            // A fan from the first corner, giving two triangles for a quad and six for an octagon.
            // A flipped normal also swaps the last two indices, so winding and normal agree.
            for (int i = 1; i + 1 < corners.Length; i++)
            {
                if (flip) _tri.AddRange(new[] { b, b + i + 1, b + i });
                else _tri.AddRange(new[] { b, b + i, b + i + 1 });
            }
        }

        public Meshes.Mesh Build(string name)
        {
            var m = new Meshes.Mesh(name);
            m.SetVertices(_pos.ToArray(), _nor.ToArray());
            m.SetTriangles(_tri.ToArray());
            return m;
        }
    }

    private static Meshes.Mesh Box(Vector3 size)
    {
        var h = size * 0.5f;
        Vector3 P(int x, int y, int z) => new(x * h.X, y * h.Y, z * h.Z);
        var b = new Builder();
        b.Face(Vector3.Zero, P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1));
        b.Face(Vector3.Zero, P(-1, -1, -1), P(-1, 1, -1), P(-1, 1, 1), P(-1, -1, 1));
        b.Face(Vector3.Zero, P(-1, 1, -1), P(1, 1, -1), P(1, 1, 1), P(-1, 1, 1));
        b.Face(Vector3.Zero, P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1));
        b.Face(Vector3.Zero, P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1));
        b.Face(Vector3.Zero, P(-1, -1, -1), P(1, -1, -1), P(1, 1, -1), P(-1, 1, -1));
        return b.Build("box");
    }

    /// <summary>
    /// Centred on its origin, with corner 0 towards positive Z. Needs at least three sides, because
    /// the caps are passed to Face as polygons.
    /// </summary>
    private static Meshes.Mesh Cylinder(float radius, float height, int sides)
    {
        var b = new Builder();
        float h = height * 0.5f;
        var top = new Vector3[sides];
        var bottom = new Vector3[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = i * MathF.PI * 2f / sides;
            top[i] = new Vector3(MathF.Sin(a) * radius, h, MathF.Cos(a) * radius);
            bottom[i] = top[i] with { Y = -h };
        }
        for (int i = 0; i < sides; i++)
        {
            // Wraps round so the last side joins the first corner: with 8 sides, i 7 gives j 0.
            int j = (i + 1) % sides;
            b.Face(Vector3.Zero, bottom[i], bottom[j], top[j], top[i]);
        }
        b.Face(Vector3.Zero, top);
        b.Face(Vector3.Zero, bottom);
        return b.Build("cylinder");
    }

    private static Meshes.Mesh Cone(float radius, float height, int sides)
    {
        var b = new Builder();
        var apex = new Vector3(0f, height, 0f);
        var ring = new Vector3[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = i * MathF.PI * 2f / sides;
            ring[i] = new Vector3(MathF.Sin(a) * radius, 0f, MathF.Cos(a) * radius);
        }
        // Raised off the origin because the base lies in the plane Y 0; an inside point there
        // could not tell Face which way is out, and the base would face up into the cone.
        var inside = new Vector3(0f, height * 0.3f, 0f);
        for (int i = 0; i < sides; i++) b.Face(inside, ring[i], ring[(i + 1) % sides], apex);
        b.Face(inside, ring);
        return b.Build("cone");
    }

    /// <summary>Moves the blade to where the pointer is on a plane before the tower, or sweeps it by itself.</summary>
    private sealed class BladeFollower : Component
    {
        /// <summary>
        /// Seconds since the pointer was last held. Holding resets it, so the sweep restarts from
        /// its beginning after release.
        /// </summary>
        private float _idle;

        protected internal override void Update()
        {
            var trail = GetComponent<TrailRenderer>()!;
            var input = Runtime.Input;
            var cam = Camera.Main(Runtime);
            if (cam is null) return;
            if (input.IsDown)
            {
                // A new press drops the old trail, so no streak joins the blade's last place to
                // the new one.
                if (input.WentDown) trail.Clear();
                _idle = 0f;
                var ray = cam.ScreenPointToRay(input.Position);
                const float planeZ = -6f;
                // A ray almost parallel to the plane would divide by nearly zero, and a negative d
                // is a hit behind the ray's origin; in both cases the blade stays where it was.
                // From an origin at Z -19.82 with a direction Z of 0.5, d is 13.82 / 0.5 = 27.64.
                if (MathF.Abs(ray.Direction.Z) > 1e-4f)
                {
                    float d = (planeZ - ray.Origin.Z) / ray.Direction.Z;
                    if (d > 0f) Transform.Position = ray.GetPoint(d);
                }
                trail.Emitting = true;
                return;
            }
            _idle += Runtime.Time.DeltaTime;
            // A sweep from upper left to lower right every 1.5 s.
            float t = _idle % 1.5f;
            // The stroke takes the first 0.5 s; for the remaining second the blade waits at the
            // end point without emitting.
            trail.Emitting = t < 0.5f;
            if (t < 0.02f) trail.Clear();
            float u = Math.Clamp(t / 0.5f, 0f, 1f);
            // Fast at first, then slowing. At t 0.25, u is 0.5 and ease 0.75, which puts the blade
            // at about X 1.8, Y 11.6; the sine term bows the path upwards and vanishes at both
            // ends.
            float ease = 1f - (1f - u) * (1f - u);
            Transform.Position = new Vector3(-3.6f + 7.2f * ease, 14.5f - 5f * ease + MathF.Sin(ease * MathF.PI) * 1.2f, -6f);
        }
    }

    /// <summary>Turns a radial fill like a countdown.</summary>
    private sealed class Spinner : Component
    {
        protected internal override void Update()
        {
            var img = GetComponent<UiImage>()!;
            // Runs from full towards empty every 5 s and then jumps back to full: 0.6 is left
            // after 2 s.
            img.FillAmount = 1f - (Runtime.Time.Time % 5f) / 5f;
        }
    }
}
