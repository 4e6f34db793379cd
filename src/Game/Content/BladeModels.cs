/*
 * Holds the table of blade designs and builds their geometry in code from primitives and lofted
 * shapes. A design in All carries its builder as a delegate, so meshes are made only when Create
 * calls Meshes, which hangs the results under a new root object. Builders gather coloured parts in
 * a list, often with Hilt for the handle, and merge them with Build; tapering blades are first
 * described as stations, by Along or a local loop, and skinned by Loft. AddTrail is a separate
 * step on an existing object. The state shared between calls is the static design list and the
 * Grip mesh.
 */
using System.Numerics;
using TowerBlade.Engine;
using static TowerBlade.Game.Content.ModelKit;
using Station = TowerBlade.Game.Content.ShapeWriter.Station;

namespace TowerBlade.Game.Content;

/// <summary>
/// The twelve blades, three shop tabs of four. Each is authored standing up: its length along +y
/// with the point up, its flat towards ∓z (the camera sees the flat when the blade is over the
/// tower face; (90, 0, 0) lays it over the ground), and the origin in the middle of the cutting
/// part, where the finger is. About 2.4 m long, so it reads at the play camera's distance.
/// </summary>
public static class BladeModels
{
    /// <summary>
    /// Tab numbers in All run from 0 to TabCount - 1, so a design on a new tab needs this raised as
    /// well.
    /// </summary>
    public const int TabCount = 3;

    /// <summary>
    /// One cylinder shared by hilts, hafts and collars. It is centred and one unit across and high,
    /// so a part's scale reads directly as its width, length and depth, and its position is the
    /// middle of the part.
    /// </summary>
    private static readonly Mesh Grip = MeshBuilder.Cylinder(0.5f, 1f, 8, name: "grip");

    /// <summary>
    /// A row's first number must stay equal to its position in the list, and its second must be a
    /// valid tab. The name feeds Template and through it the shop picture's name, so renaming a
    /// blade changes both keys. The last column is a method reference: building this list builds no
    /// mesh.
    /// </summary>
    public static IReadOnlyList<BladeDesign> All { get; } =
    [
        new(0, 0, "Steel Sword", new(Palette.Cloud.WithAlpha(0.9f), Palette.Sky.WithAlpha(0f), 0.45f, 0.22f, false), Broadsword),
        new(1, 0, "Katana", new(Palette.Snow.WithAlpha(0.95f), Palette.Red.WithAlpha(0f), 0.38f, 0.25f, false), Katana),
        new(2, 0, "Cleaver", new(Palette.Steel.WithAlpha(0.9f), Palette.SteelDark.WithAlpha(0f), 0.6f, 0.2f, false), Cleaver),
        new(3, 0, "Scimitar", new(Palette.GoldLight.WithAlpha(0.9f), Palette.Orange.WithAlpha(0f), 0.5f, 0.24f, false), Scimitar),
        new(4, 1, "Battle Axe", new(Palette.Steel.WithAlpha(0.9f), Palette.Bronze.WithAlpha(0f), 0.7f, 0.2f, false), BattleAxe),
        new(5, 1, "Trident", new(Palette.Cyan.WithAlpha(0.9f), Palette.Blue.WithAlpha(0f), 0.5f, 0.26f, true), Trident),
        new(6, 1, "Sickle", new(Palette.Lime.WithAlpha(0.9f), Palette.GreenDark.WithAlpha(0f), 0.45f, 0.24f, false), Sickle),
        new(7, 1, "Saw Blade", new(Palette.Yellow.WithAlpha(0.9f), Palette.Orange.WithAlpha(0f), 0.55f, 0.2f, false), SawBlade),
        new(8, 2, "Laser Sword", new(Palette.Cyan.WithAlpha(1f), Palette.Blue.WithAlpha(0f), 0.5f, 0.3f, true), LaserSword),
        new(9, 2, "Candy Cane", new(Palette.Pink.WithAlpha(0.95f), Palette.Snow.WithAlpha(0f), 0.55f, 0.28f, false), CandyCane),
        new(10, 2, "Flame Sword", new(Palette.Yellow.WithAlpha(1f), Palette.Fire.WithAlpha(0f), 0.6f, 0.3f, true), FlameSword),
        new(11, 2, "Ice Crystal", new(Palette.Ice.WithAlpha(0.95f), Palette.Snow.WithAlpha(0f), 0.5f, 0.28f, true), IceCrystal),
    ];

    /// <summary>
    /// The filter runs lazily each time the result is enumerated, keeps the order of All, and
    /// yields an empty sequence for a tab no design uses.
    /// </summary>
    public static IEnumerable<BladeDesign> InTab(int tab) => All.Where(b => b.Tab == tab);

    /// <summary>The texture name of a blade's shop picture (see <see cref="ContentScenes.RegisterBladePictures"/>).</summary>
    public static string Sprite(BladeDesign design) => "blade/" + design.Template;

    /// <summary>Gives a blade object the trail of its design (a ribbon following its origin).</summary>
    public static TrailRenderer AddTrail(GameObject blade, TrailStyle style)
    {
        var trail = blade.AddComponent<TrailRenderer>();
        trail.StartColor = style.Head;
        trail.EndColor = style.Tail;
        trail.StartWidth = style.Width;
        // The ribbon tapers from the style's width at the blade to nothing at its old end, while
        // its colour runs from Head to Tail.
        trail.EndWidth = 0f;
        trail.Time = style.Time;
        trail.Additive = style.Additive;
        trail.MinVertexDistance = 0.04f;
        return trail;
    }

    /// <summary>
    /// A blade's object: "Blade" with children "Model" (painted), "Glow" and "Halo" where it has
    /// them. The game adds the trail, the trigger volume and the blade's behaviour.
    /// </summary>
    public static GameObject Create(Runtime runtime, BladeDesign design)
    {
        // Meshes runs the blade's builder on every call, so the result is held in a local: reading
        // it again for each child would build the geometry again.
        var meshes = design.Meshes();
        var root = runtime.CreateObject("Blade " + design.Name);
        MeshObject(runtime, "Model", root.Transform, meshes.Painted);
        // Glow and Halo are separate children because each needs its own material, which one
        // merged mesh could not have. A design without such a mesh gets no child at all, so code
        // looking the child up must expect none.
        if (meshes.Glowing is not null) MeshObject(runtime, "Glow", root.Transform, meshes.Glowing, ContentMaterials.Glowing);
        if (meshes.Halo is not null) MeshObject(runtime, "Halo", root.Transform, meshes.Halo, ContentMaterials.GlowingClear);
        return root;
    }

    // ----- hilts -----

    private static void Hilt(List<MeshPart> parts, float guardY, float gripLength, Color grip, Color guard, Color pommel, float guardWidth = 0.5f, bool round = false)
    {
        // The grip hangs from just below the guard: g0 is its top and g1 its bottom. For guardY
        // -0.5 and gripLength 0.55 they are -0.55 and -1.1, the cylinder's centre is -0.825, and
        // the four wraps sit at -0.66, -0.77, -0.88 and -0.99.
        float g0 = guardY - 0.05f, g1 = g0 - gripLength;
        parts.Add(P(Grip, new Vector3(0f, (g0 + g1) * 0.5f, 0f), new Vector3(0.1f, gripLength, 0.1f), grip));
        // Wraps on the grip.
        for (int i = 1; i < 5; i++)
            parts.Add(P(Grip, new Vector3(0f, g0 - gripLength * i / 5f, 0f), new Vector3(0.12f, 0.035f, 0.12f), Palette.Darker(grip, 0.3f)));
        // A round guard's depth follows its width, so 0.26 gives an oval 0.156 deep; the bar guard
        // keeps a depth of 0.12 whatever its width.
        if (round) parts.Add(P(Disc, new Vector3(0f, guardY, 0f), new Vector3(guardWidth, 0.06f, guardWidth * 0.6f), guard));
        else parts.Add(P(Cube, new Vector3(0f, guardY, 0f), new Vector3(guardWidth, 0.08f, 0.12f), guard));
        parts.Add(P(SmallBall, new Vector3(0f, g1 - 0.04f, 0f), new Vector3(0.15f), pommel));
    }

    /// <summary>
    /// The edge and body colours go into the mesh here, which is why callers add the result as a
    /// part with Color.White and an identity matrix. Stations must come in order along the shape,
    /// as neighbours are joined.
    /// </summary>
    private static Mesh Loft(IReadOnlyList<Station> stations, Color edge, Color body, string name)
    {
        var w = new ShapeWriter();
        w.AddBlade(stations.ToArray(), edge, body, Matrix4x4.Identity);
        return w.ToMesh(name);
    }

    /// <summary>Stations along a straight or bent spine: f gives (centre x, left, right, thickness, ridge) for t in 0..1 from y0 to y1.</summary>
    private static List<Station> Along(float y0, float y1, int steps, Func<float, (float x, float left, float right, float thick, float ridge)> f, bool tip = true)
    {
        // The spine points are all computed before any station, because a station's direction
        // needs the point after it as well as the one before. Here only x is taken from f; y is
        // spaced evenly. steps must be at least 1, since it is a divisor.
        var list = new List<Station>();
        var pts = new Vector2[steps + 1];
        for (int i = 0; i <= steps; i++) pts[i] = new Vector2(f((float)i / steps).x, y0 + (y1 - y0) * i / steps);
        for (int i = 0; i <= steps; i++)
        {
            float t = (float)i / steps;
            var (_, left, right, thick, ridge) = f(t);
            // With tip set, the last station has no width or thickness, so the blade closes to a
            // point and whatever widths f gives for t = 1 are ignored. Without it the blade ends
            // square at full width.
            if (tip && i == steps) { list.Add(new Station(pts[i], Vector2.UnitX, 0f, 0f, 0f)); break; }
            // The direction comes from both neighbours, clamped at the ends to the one that
            // exists. On a straight blade d is (0, positive), across is (-1, 0) and the station
            // receives (1, 0), the same direction the tip uses. On a bent spine the widths turn
            // with the curve instead of staying horizontal.
            var d = pts[Math.Min(i + 1, steps)] - pts[Math.Max(i - 1, 0)];
            var across = Vector2.Normalize(new Vector2(-d.Y, d.X)); // to the left of the way up: −x for a straight blade
            list.Add(new Station(pts[i], -across, left, right, thick, ridge));
        }
        return list;
    }

    // ----- tab 0 -----

    private static BladeMeshes Broadsword()
    {
        var parts = new List<MeshPart>();
        // Half-widths taper from 0.12 at the guard to about 0.095 at the last full station, t =
        // 5/6 and y = 0.925; from there the blade narrows straight to the point at 1.2.
        var blade = Along(-0.45f, 1.2f, 6, t => (0f, 0.12f * (1f - 0.25f * t), 0.12f * (1f - 0.25f * t), 0.035f, 0f));
        parts.Add(new MeshPart(Loft(blade, Palette.Steel, Palette.SteelDark, "sword blade"), Matrix4x4.Identity, Color.White));
        // This dark strip down the middle is deeper than the blade is thick, so it shows on the
        // flats; a thinner one would vanish inside the steel.
        parts.Add(P(Cube, new Vector3(0f, 0.1f, 0f), new Vector3(0.05f, 0.9f, 0.076f), Palette.SteelDark));
        Hilt(parts, -0.5f, 0.55f, Palette.Blue, Palette.Gold, Palette.Gold, 0.62f);
        parts.Add(P(SmallBall, new Vector3(0f, -0.5f, -0.06f), new Vector3(0.11f), Palette.Red));
        return new BladeMeshes(Build("Steel Sword", parts));
    }

    private static BladeMeshes Katana()
    {
        var parts = new List<MeshPart>();
        // A gentle curve back; the edge on the left, the spine narrow on the right.
        var blade = Along(-0.42f, 1.25f, 8, t => (-0.16f * t * t, 0.075f + 0.015f * (1f - t), 0.012f, 0.03f, 0.02f));
        parts.Add(new MeshPart(Loft(blade, Palette.Snow, Palette.SteelDark, "katana blade"), Matrix4x4.Identity, Color.White));
        // Hamon line along the edge.
        Hilt(parts, -0.47f, 0.7f, Palette.Ink, Palette.Gold, Palette.Gold, 0.26f, round: true);
        // Turned 45 degrees, each red block reaches about 0.074 from the axis at its corners,
        // beyond the grip's 0.05 and the wraps' 0.06, so the corners show as diamonds.
        for (int i = 0; i < 5; i++)
            parts.Add(P(Cube, new Vector3(0f, -0.6f - i * 0.12f, 0f), new Vector3(0.105f, 0.05f, 0.105f), Palette.Red, new Vector3(0f, 45f, 0f)));
        return new BladeMeshes(Build("Katana", parts));
    }

    private static BladeMeshes Cleaver()
    {
        var parts = new List<MeshPart>();
        // The profile is constant and has no tip, which gives the square end. The wide side is the
        // cutting edge at x = -0.3 and the back lies at x = 0.12.
        var blade = Along(-0.35f, 0.95f, 3, t => (0f, 0.3f, 0.12f, 0.045f, -0.08f), tip: false);
        parts.Add(new MeshPart(Loft(blade, Palette.Steel, Palette.SteelDark, "cleaver blade"), Matrix4x4.Identity, Color.White));
        // The hole is only painted: a dark disc turned to face z and made deeper than the blade,
        // so that it shows on both flats.
        parts.Add(P(Disc, new Vector3(0.02f, 0.78f, 0f), new Vector3(0.13f, 0.1f, 0.13f), Palette.Ink, new Vector3(90f, 0f, 0f)));
        // The bar covers y from -0.35 to 0.95 and x up to 0.12, exactly the blade's length and
        // back edge; change it together with the stations above.
        parts.Add(P(Cube, new Vector3(0.09f, 0.3f, 0f), new Vector3(0.06f, 1.3f, 0.1f), Palette.Iron));
        parts.Add(P(Cube, new Vector3(0.02f, -0.72f, 0f), new Vector3(0.16f, 0.75f, 0.12f), Palette.WoodDark));
        foreach (float y in new[] { -0.5f, -0.9f })
            parts.Add(P(SmallBall, new Vector3(0.02f, y, -0.06f), new Vector3(0.05f), Palette.Steel));
        parts.Add(P(Cube, new Vector3(0.02f, -0.36f, 0f), new Vector3(0.2f, 0.05f, 0.14f), Palette.Iron));
        return new BladeMeshes(Build("Cleaver", parts));
    }

    private static BladeMeshes Scimitar()
    {
        var parts = new List<MeshPart>();
        // Widens towards the point, sweeping back, then a sharp clipped tip.
        var blade = Along(-0.45f, 1.15f, 8, t => (-0.22f * t * t, 0.07f + 0.13f * MathF.Sin(MathF.PI * MathF.Min(1f, t * 0.85f)), 0.018f, 0.035f, -0.03f));
        // The edge side swells from 0.07 to 0.2 near t = 0.59 and is still about 0.16 at the last
        // full station, t = 7/8, so the final step down to zero width makes the clipped tip.
        parts.Add(new MeshPart(Loft(blade, Palette.Steel, Palette.SteelDark, "scimitar blade"), Matrix4x4.Identity, Color.White));
        Hilt(parts, -0.5f, 0.5f, Palette.Red, Palette.Gold, Palette.Gold, 0.42f);
        // The knuckle bar starts near the right end of the guard, whose half-width is 0.21, and
        // runs down almost to the grip's end at -1.05.
        parts.Add(Between(Rod, new Vector3(0.2f, -0.5f, 0f), new Vector3(0.18f, -1.02f, 0f), 0.02f, Palette.Gold));
        return new BladeMeshes(Build("Scimitar", parts));
    }

    // ----- tab 1 -----

    private static BladeMeshes BattleAxe()
    {
        var parts = new List<MeshPart>
        {
            P(Grip, new Vector3(0f, -0.1f, 0f), new Vector3(0.1f, 2.2f, 0.1f), Palette.Wood),
            P(Spike, new Vector3(0f, 1.1f, 0f), new Vector3(0.12f, 0.25f, 0.12f), Palette.Steel),
            P(Grip, new Vector3(0f, -0.85f, 0f), new Vector3(0.12f, 0.4f, 0.12f), Palette.Bark),
            P(SmallBall, new Vector3(0f, -1.22f, 0f), new Vector3(0.14f), Palette.Iron),
        };
        // A double-bit head lofted across the haft: narrow at the eye, wide crescents at both edges.
        var head = new List<Station>();
        // An even count puts a station exactly at t = 0, the narrow eye of the head.
        const int n = 8;
        for (int i = 0; i <= n; i++)
        {
            // This loft runs along x with its widths along y, so it cannot use Along, which climbs
            // in y. At the eye the half-height is 0.12 and the thickness 0.078; at t = 0.5 they
            // are 0.195 and 0.043; at the edges 0.42 and 0.008. Both ends stay tall but thin,
            // which makes the two cutting edges.
            float t = (float)i / n * 2f - 1f; // −1..1 across
            float a = MathF.Abs(t);
            float half = 0.12f + 0.3f * a * a;
            float thick = 0.07f * (1f - a) + 0.008f;
            head.Add(new Station(new Vector2(0.58f * t, 0.72f + 0.05f * a), Vector2.UnitY, half, half, thick));
        }
        parts.Add(new MeshPart(Loft(head, Palette.Steel, Palette.SteelDark, "axe head"), Matrix4x4.Identity, Color.White));
        parts.Add(P(Drum, new Vector3(0f, 0.72f, 0f), new Vector3(0.2f, 0.34f, 0.2f), Palette.Iron));
        return new BladeMeshes(Build("Battle Axe", parts));
    }

    private static BladeMeshes Trident()
    {
        var parts = new List<MeshPart>
        {
            P(Grip, new Vector3(0f, -0.35f, 0f), new Vector3(0.08f, 1.8f, 0.08f), Palette.GoldDark),
            P(Cube, new Vector3(0f, 0.58f, 0f), new Vector3(0.62f, 0.08f, 0.1f), Palette.Gold),
            P(SmallBall, new Vector3(0f, 0.58f, -0.05f), new Vector3(0.12f), Palette.Cyan),
            P(SmallBall, new Vector3(0f, -1.27f, 0f), new Vector3(0.14f), Palette.Gold),
        };
        foreach (var (x, y1) in new[] { (-0.27f, 1.05f), (0f, 1.25f), (0.27f, 1.05f) })
        {
            // The stem fills the space from the crossbar at 0.58 to y1 - 0.3, a length of 0.17 for
            // the outer prongs and 0.37 for the middle one. y1 must stay above 0.88 or that length
            // turns negative. The point starts at y1 - 0.32, so it overlaps the stem by 0.02 and
            // leaves no gap.
            parts.Add(P(Grip, new Vector3(x, 0.58f + (y1 - 0.3f - 0.58f) * 0.5f, 0f), new Vector3(0.06f, y1 - 0.3f - 0.58f, 0.06f), Palette.Gold));
            var prong = Along(y1 - 0.32f, y1, 3, t => (x, 0.06f * (1f - t) + 0.02f, 0.06f * (1f - t) + 0.02f, 0.03f, 0f));
            parts.Add(new MeshPart(Loft(prong, Palette.GoldLight, Palette.Gold, "prong"), Matrix4x4.Identity, Color.White));
        }
        return new BladeMeshes(Build("Trident", parts));
    }

    private static BladeMeshes Sickle()
    {
        var parts = new List<MeshPart>();
        // A crescent on an arc from the top of the handle round to a point.
        var arc = new List<Station>();
        const int n = 9;
        var centre = new Vector2(0.28f, 0.38f);
        for (int i = 0; i <= n; i++)
        {
            float t = (float)i / n;
            // The angle falls from 200 to -15 degrees, so the arc starts at the lower left, passes
            // over the top and comes down on the right. Along could not make this, as its y only
            // moves one way.
            float a = (200f - 215f * t) * MathF.PI / 180f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // dir places the station on the circle of radius 0.5 and also serves as its cross
            // direction, so the widths are measured along the radius all the way round.
            var c = centre + dir * 0.5f;
            // The last station is collapsed to a point as in Along; the one before it is still
            // about 0.029 wide on its broad side.
            if (i == n) { arc.Add(new Station(c, dir, 0f, 0f, 0f)); break; }
            float w = 0.1f * (1f - t * 0.8f);
            arc.Add(new Station(c, dir, 0.02f, w, 0.03f, -0.01f));
        }
        parts.Add(new MeshPart(Loft(arc, Palette.SteelDark, Palette.Steel, "sickle blade"), Matrix4x4.Identity, Color.White));
        parts.Add(P(Grip, new Vector3(-0.2f, -0.45f, 0f), new Vector3(0.11f, 1.0f, 0.11f), Palette.Green));
        parts.Add(P(Drum, new Vector3(-0.2f, 0.05f, 0f), new Vector3(0.14f, 0.1f, 0.14f), Palette.Iron));
        parts.Add(P(SmallBall, new Vector3(-0.2f, -0.98f, 0f), new Vector3(0.14f), Palette.Iron));
        return new BladeMeshes(Build("Sickle", parts));
    }

    private static BladeMeshes SawBlade()
    {
        var parts = new List<MeshPart>();
        // A straight blade with hooked teeth down its left edge.
        var outline = new List<Vector2> { new(0.1f, -0.45f), new(0.1f, 1.05f), new(-0.02f, 1.22f) };
        // Nine is the most that fits these numbers: the last tooth ends at y = -0.438, just above
        // the closing corner at -0.45. With ten it would end at -0.455 and the outline would fold
        // back on itself.
        const int teeth = 9;
        for (int i = 0; i < teeth; i++)
        {
            // Teeth start every 0.172 and each takes 0.14, leaving a short flat between them. The
            // points go down the left side, continuing the outline's counter-clockwise path up the
            // right side and over the top; keep that order when adding points.
            float y = 1.1f - (1.55f * i / teeth);
            outline.Add(new Vector2(-0.12f, y - 0.02f));
            outline.Add(new Vector2(-0.22f, y - 0.1f));
            outline.Add(new Vector2(-0.12f, y - 0.16f));
        }
        outline.Add(new Vector2(-0.12f, -0.45f));
        var w = new ShapeWriter();
        w.AddPrism(outline.ToArray(), 0.05f, Palette.Steel, Palette.SteelDark, Matrix4x4.Identity);
        parts.Add(new MeshPart(w.ToMesh("saw"), Matrix4x4.Identity, Color.White));
        parts.Add(P(Cube, new Vector3(0.06f, 0.3f, 0f), new Vector3(0.08f, 1.4f, 0.07f), Palette.Orange));
        Hilt(parts, -0.5f, 0.55f, Palette.Orange, Palette.Charcoal, Palette.Charcoal, 0.4f);
        return new BladeMeshes(Build("Saw Blade", parts));
    }

    // ----- tab 2 -----

    private static BladeMeshes LaserSword()
    {
        var parts = new List<MeshPart>
        {
            P(Grip, new Vector3(0f, -0.8f, 0f), new Vector3(0.13f, 0.7f, 0.13f), Palette.SteelDark),
            P(Grip, new Vector3(0f, -0.42f, 0f), new Vector3(0.17f, 0.12f, 0.17f), Palette.Steel),
            P(Grip, new Vector3(0f, -1.18f, 0f), new Vector3(0.15f, 0.08f, 0.15f), Palette.Steel),
            P(Cube, new Vector3(0f, -0.7f, -0.07f), new Vector3(0.05f, 0.14f, 0.03f), Palette.Red),
        };
        for (int i = 0; i < 4; i++)
            parts.Add(P(Grip, new Vector3(0f, -0.95f + i * 0.08f, 0f), new Vector3(0.145f, 0.03f, 0.145f), Palette.Ink));
        // Core and halo are built apart from the hilt because Create gives each its own material.
        // They share a centre, and the halo is larger on each axis, so it wraps the core.
        var core = Build("laser core", P(MeshBuilder.Capsule(0.5f, 1f, 8, 2), new Vector3(0f, 0.4f, 0f), new Vector3(0.1f, 1.65f, 0.1f), Palette.Snow));
        var halo = Build("laser halo", P(MeshBuilder.Capsule(0.5f, 1f, 10, 3), new Vector3(0f, 0.4f, 0f), new Vector3(0.22f, 1.78f, 0.22f), Palette.Cyan.WithAlpha(0.6f)));
        return new BladeMeshes(Build("Laser Sword hilt", parts), core, halo);
    }

    private static BladeMeshes CandyCane()
    {
        var parts = new List<MeshPart>();
        var path = new List<Vector3>();
        // Nine points climb the stick from -1.2 to 0.8 in steps of 0.25. The hook then adds seven
        // on a half circle of radius 0.3, starting at i = 1 because i = 0 would repeat the stick's
        // top and make a segment of no length.
        for (int i = 0; i <= 8; i++) path.Add(new Vector3(0f, -1.2f + 2.0f * i / 8f, 0f));
        for (int i = 1; i <= 7; i++)
        {
            float a = MathF.PI * i / 7f;
            path.Add(new Vector3(-0.3f + 0.3f * MathF.Cos(a), 0.8f + 0.3f * MathF.Sin(a), 0f));
        }
        for (int i = 0; i + 1 < path.Count; i++)
        {
            // Sixteen points give fifteen segments, alternating red and white. The ball at each
            // segment's upper end takes that segment's colour and fills the wedge left where two
            // straight cylinders meet at an angle.
            var c = i % 2 == 0 ? Palette.Red : Palette.Snow;
            parts.Add(Between(Grip, path[i], path[i + 1], 0.085f, c));
            parts.Add(P(SmallBall, path[i + 1], new Vector3(0.17f), c));
        }
        // The loop puts balls only at segment ends, so the foot needs its own, red to match
        // segment 0.
        parts.Add(P(SmallBall, path[0], new Vector3(0.17f), Palette.Red));
        // A green bow tied on.
        parts.Add(P(SmallBall, new Vector3(0.12f, -0.3f, -0.06f), new Vector3(0.2f, 0.12f, 0.08f), Palette.Green, new Vector3(0f, 0f, 30f)));
        parts.Add(P(SmallBall, new Vector3(-0.12f, -0.3f, -0.06f), new Vector3(0.2f, 0.12f, 0.08f), Palette.Green, new Vector3(0f, 0f, -30f)));
        return new BladeMeshes(Build("Candy Cane", parts));
    }

    private static BladeMeshes FlameSword()
    {
        var parts = new List<MeshPart>();
        Hilt(parts, -0.5f, 0.55f, Palette.Charcoal, Palette.RedDark, Palette.Orange, 0.55f);
        // The spikes on the guard are mirrored: the one on the left turns by a positive angle and
        // the one on the right by a negative one, so both lean outward.
        parts.Add(P(Spike, new Vector3(-0.3f, -0.45f, 0f), new Vector3(0.1f, 0.22f, 0.1f), Palette.Orange, new Vector3(0f, 0f, 50f)));
        parts.Add(P(Spike, new Vector3(0.3f, -0.45f, 0f), new Vector3(0.1f, 0.22f, 0.1f), Palette.Orange, new Vector3(0f, 0f, -50f)));
        // A wavy blade that glows like fire: yellow edges, orange heart.
        var blade = Along(-0.45f, 1.25f, 12, t => (0.05f * MathF.Sin(t * 14f), 0.13f * (1f - 0.4f * t), 0.13f * (1f - 0.4f * t), 0.04f, 0f));
        // The spine sways 0.05 to either side through a little over two waves, with about five
        // stations to a wave, so fewer steps would flatten it. The loft is returned as the glowing
        // mesh rather than added to parts, which keeps it out of the painted hilt.
        var glow = Loft(blade, Palette.Yellow, Palette.Fire, "flame blade");
        var halo = Build("flame halo", P(MeshBuilder.Cone(0.5f, 1f, 8), new Vector3(0f, 0.45f, 0f), new Vector3(0.42f, 1.9f, 0.12f), Palette.Orange.WithAlpha(0.45f)));
        return new BladeMeshes(Build("Flame Sword hilt", parts), glow, halo);
    }

    private static BladeMeshes IceCrystal()
    {
        var parts = new List<MeshPart>();
        Hilt(parts, -0.5f, 0.55f, Palette.BlueDark, Palette.Ice, Palette.Ice, 0.3f);
        // The half-width bulges from 0.1 at the guard to about 0.157 at the two middle stations,
        // then shrinks again towards the point.
        var blade = Along(-0.45f, 1.25f, 5, t => (0f, 0.1f + 0.06f * MathF.Sin(MathF.PI * t), 0.1f + 0.06f * MathF.Sin(MathF.PI * t), 0.06f, 0f));
        parts.Add(new MeshPart(Loft(blade, Palette.Snow, Palette.Ice, "crystal blade"), Matrix4x4.Identity, Color.White));
        // Shards come in mirrored pairs, with the angle's sign opposite to that of x so that they
        // lean outward. Four-sided cones keep them faceted.
        foreach (var (x, y, a) in new[] { (-0.2f, -0.42f, 40f), (0.2f, -0.42f, -40f), (-0.12f, -0.3f, 20f), (0.12f, -0.3f, -20f) })
            parts.Add(P(MeshBuilder.Cone(0.5f, 1f, 4), new Vector3(x, y, 0f), new Vector3(0.1f, 0.3f, 0.1f), Palette.Ice, new Vector3(0f, 0f, a)));
        var shine = Build("crystal shine", P(MeshBuilder.Cone(0.5f, 1f, 4), new Vector3(0f, 0.45f, 0f), new Vector3(0.34f, 1.85f, 0.14f), Palette.Snow.WithAlpha(0.35f)));
        // The blade itself is painted, so there is no glowing mesh; Halo has to be named, or the
        // shine would land in the Glowing position.
        return new BladeMeshes(Build("Ice Crystal", parts), Halo: shine);
    }
}
