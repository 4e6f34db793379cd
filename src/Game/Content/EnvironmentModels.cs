/*
 * Builds the surroundings of the tower from a table of recipes, one row per environment, holding
 * its look, ground colours and two methods that add props and backdrop. The public builders pass a
 * row number to Make, which takes the meshes StartBuilding prepared for that row, or builds them
 * itself, and hangs them under a new root object. BuildMeshes runs ground, props and backdrop in
 * that order off one seeded random generator, so the layout repeats from run to run. Calling
 * StartBuilding first is optional and only saves time. The slots in Ahead are the mutable state
 * shared between threads, and they are touched through Interlocked.
 */
using System.Numerics;
using TowerBlade.Engine;
using static TowerBlade.Game.Content.ModelKit;

namespace TowerBlade.Game.Content;

/// <summary>
/// The three environments around the tower: a meadow, a desert and a snowfield. Each is one object
/// ("Meadow", "Desert", "Snow") holding the ground with a plaza round the tower's foot and a path
/// towards the camera, scattered props that keep clear of the lanes and the tower, and far hills,
/// mesas or mountains that melt into the fog; its <see cref="EnvironmentAmbience"/> sets the sky.
/// Props are merged into a few meshes, so an environment costs a handful of draws.
/// </summary>
public static class EnvironmentModels
{
    /// <summary>
    /// The looks must stay above Looks and Recipes, because static initialisers run in textual
    /// order and those two would otherwise store nulls. Fog and horizon share a colour, so distant
    /// shapes fade into the background instead of standing out against it.
    /// </summary>
    public static readonly EnvironmentLook MeadowLook = new("Meadow", Palette.MeadowSkyTop, Palette.MeadowSkyHorizon, Palette.MeadowSkyHorizon, 45f, 160f,
        new Color(0.62f, 0.66f, 0.74f), Palette.Sunlight, 1f, new Vector3(48f, -35f, 0f));
    public static readonly EnvironmentLook DesertLook = new("Desert", Palette.DesertSkyTop, Palette.DesertSkyHorizon, Palette.DesertSkyHorizon, 40f, 150f,
        new Color(0.7f, 0.64f, 0.6f), new Color(1f, 0.93f, 0.8f), 1.05f, new Vector3(55f, 25f, 0f));
    public static readonly EnvironmentLook SnowLook = new("Snow", Palette.SnowSkyTop, Palette.SnowSkyHorizon, Palette.SnowSkyHorizon, 30f, 120f,
        new Color(0.68f, 0.72f, 0.82f), new Color(0.96f, 0.97f, 1f), 0.9f, new Vector3(40f, -20f, 0f));

    public static IReadOnlyList<EnvironmentLook> Looks { get; } = [MeadowLook, DesertLook, SnowLook];

    /// <summary>
    /// Writes only the horizon colour; SkyTop is not read here.
    /// </summary>
    public static void ApplyTo(Camera camera, EnvironmentLook look) => camera.Background = look.SkyHorizon;

    /// <summary>
    /// Plain assignments with nothing accumulated, so applying the same look again, as OnEnable
    /// followed by Start does, leaves the same result.
    /// </summary>
    public static void ApplyTo(Light light, EnvironmentLook look)
    {
        light.Color = look.Sun;
        light.Intensity = look.SunIntensity;
        light.Ambient = look.Ambient;
        light.FogColor = look.Fog;
        light.FogStart = look.FogStart;
        light.FogEnd = look.FogEnd;
        // The rotation is local, so a light under a turned parent would shine in the combined
        // direction.
        light.Transform.LocalRotation = Euler.ToQuaternion(look.SunEuler);
    }

    /// <summary>
    /// The number is a row of Recipes and also a slot of Ahead, so this and the two builders below
    /// must change together with the table's order.
    /// </summary>
    public static GameObject Meadow(Runtime runtime) => Make(runtime, 0);

    public static GameObject Desert(Runtime runtime) => Make(runtime, 1);

    public static GameObject Snow(Runtime runtime) => Make(runtime, 2);

    /// <summary>All three, in the order the tower manager's list takes them.</summary>
    public static IReadOnlyList<Func<Runtime, GameObject>> All { get; } = [Meadow, Desert, Snow];

    /// <summary>What an environment is made of, in the order of <see cref="Looks"/>.</summary>
    private sealed record Recipe(EnvironmentLook Look, Color Ground, Color Plaza, Color Accent,
        Action<List<MeshPart>, GameRandom> Props, Action<List<MeshPart>, GameRandom> Backdrop);

    /// <summary>
    /// Row order is shared with Looks, All, Ahead and the numbers given to Make. A fourth row also
    /// needs a fourth slot in Ahead, or StartBuilding would index past its end.
    /// </summary>
    private static readonly Recipe[] Recipes =
    [
        new(MeadowLook, Palette.Grass, Palette.Path, Palette.GrassDark, MeadowProps, MeadowBackdrop),
        new(DesertLook, Palette.Sand, Palette.SandLight, Palette.SandDark, DesertProps, DesertBackdrop),
        new(SnowLook, Palette.SnowGround, Palette.SnowShade, Palette.Ice, SnowProps, SnowBackdrop),
    ];

    /// <summary>An environment's three merged meshes.</summary>
    private sealed record Meshes(Mesh Ground, Mesh Props, Mesh Backdrop);

    // Meshes made ahead by StartBuilding, one set per environment, each taken by the first Make of
    // its environment (a later one builds its own).
    private static readonly Lazy<Meshes>?[] Ahead = new Lazy<Meshes>?[3];

    /// <summary>
    /// Starts building the three environments' meshes on the thread pool, one work item an
    /// environment, so that the game's first scene finds them made. The meshes are the same whoever
    /// builds them: each environment scatters with a random generator of its own and reads nothing
    /// but constants. One asked for before its turn is built by the one who asks.
    /// </summary>
    public static void StartBuilding()
    {
        for (int i = 0; i < Recipes.Length; i++)
        {
            // Copied into a local of the loop body so that the lambda keeps this row; capturing i
            // would let a late work item read its value after the loop, 3, which is out of range.
            var recipe = Recipes[i];
            // With this mode one thread runs the build and others asking for the value wait for
            // it, so a Make that arrives halfway through gets the same meshes instead of starting
            // a second build.
            var ahead = new Lazy<Meshes>(() => BuildMeshes(recipe), LazyThreadSafetyMode.ExecutionAndPublication);
            // Fills the slot only when it is empty, so a repeated call queues nothing while
            // earlier meshes still wait. Once Make has emptied a slot, another call prepares a
            // fresh set for it.
            if (Interlocked.CompareExchange(ref Ahead[i], ahead, null) is not null) continue;
            ThreadPool.UnsafeQueueUserWorkItem(static a =>
            {
                // A failure is kept by the lazy value and raised again where the meshes are taken.
                try { _ = a.Value; }
                catch (Exception) { }
            }, ahead, preferLocal: false);
        }
    }

    private static GameObject Make(Runtime runtime, int index)
    {
        var recipe = Recipes[index];
        // The exchange empties the slot in one step, so two callers can't receive the same meshes;
        // the second sees null and builds. Value may build here, wait for the pool, or rethrow a
        // failed build's exception. After such a failure the slot is already empty, so the next
        // call tries afresh.
        var meshes = Interlocked.Exchange(ref Ahead[index], null)?.Value ?? BuildMeshes(recipe);
        var root = runtime.CreateObject(recipe.Look.Name);
        // Look is assigned only after AddComponent returns. Should OnEnable run inside that call,
        // Apply finds no look and returns, and the component's Start applies it later.
        root.AddComponent<EnvironmentAmbience>().Look = recipe.Look;
        MeshObject(runtime, "Ground", root.Transform, meshes.Ground);
        MeshObject(runtime, "Props", root.Transform, meshes.Props);
        MeshObject(runtime, "Backdrop", root.Transform, meshes.Backdrop);
        return root;
    }

    private static Meshes BuildMeshes(Recipe recipe)
    {
        var (look, ground, plaza, accent) = (recipe.Look, recipe.Ground, recipe.Plaza, recipe.Accent);
        // The seed comes from the name's length: Meadow and Desert both give 6 * 977 + 5 = 5867,
        // so their ground marks fall in the same places, while Snow gives 3913. Adding, removing
        // or reordering a draw anywhere below moves everything scattered after it.
        var rnd = new GameRandom(look.Name.Length * 977 + 5);

        // The slab's top lies at y = 0, where props stand. The flat layers end at different
        // heights so that their faces don't coincide and flicker: patches at 0.01, path at 0.02,
        // plaza at 0.03, with the stones slightly higher.
        var g = new List<MeshPart>
        {
            P(Cube, new Vector3(0f, -0.5f, 0f), new Vector3(260f, 1f, 260f), ground),
            // The plaza round the tower's foot and a path out towards the camera.
            P(MeshBuilder.Cylinder(0.5f, 1f, 14), new Vector3(0f, 0.015f, TowerLayout.Position.Z), new Vector3(13f, 0.03f, 13f), plaza),
            P(Cube, new Vector3(0f, 0.01f, -22f), new Vector3(7.5f, 0.02f, 36f), plaza),
        };
        // Flat stones in the plaza and along the path.
        for (int i = 0; i < 26; i++)
        {
            // Stone centres lie 4.2 to 6.2 from the tower's axis, inside the plaza's radius of
            // 6.5.
            float a = rnd.Range(0f, MathF.Tau), r = rnd.Range(4.2f, 6.2f);
            var at = new Vector3(MathF.Cos(a) * r, 0.03f, TowerLayout.Position.Z + MathF.Sin(a) * r);
            g.Add(P(Drum, at, new Vector3(rnd.Range(0.5f, 0.9f), 0.03f, rnd.Range(0.4f, 0.7f)), Palette.Darker(plaza, rnd.Range(0.05f, 0.12f)), new Vector3(0f, rnd.Range(0f, 180f), 0f)));
        }
        for (int i = 0; i < 18; i++)
        {
            // The path spans x from -3.75 to 3.75 and z from -40 to -4; these ranges keep the
            // stone centres within it.
            var at = new Vector3(rnd.Range(-3.4f, 3.4f), 0.025f, rnd.Range(-38f, -7f));
            g.Add(P(Drum, at, new Vector3(rnd.Range(0.4f, 0.8f), 0.025f, rnd.Range(0.3f, 0.6f)), Palette.Darker(plaza, rnd.Range(0.04f, 0.1f)), new Vector3(0f, rnd.Range(0f, 180f), 0f)));
        }
        // Patches of a second ground colour.
        for (int i = 0; i < 30; i++)
        {
            // The returned Y is a world z, hence at.Y in the third place below.
            var at = Scatter(rnd, 9f, 70f);
            g.Add(P(Drum, new Vector3(at.X, 0.005f, at.Y), new Vector3(rnd.Range(3f, 8f), 0.01f, rnd.Range(3f, 8f)), Color.Lerp(ground, accent, 0.6f), new Vector3(0f, rnd.Range(0f, 180f), 0f)));
        }
        var groundMesh = Build(look.Name + " ground", g);

        var p = new List<MeshPart>();
        recipe.Props(p, rnd);
        var propsMesh = Build(look.Name + " props", p);

        var b = new List<MeshPart>();
        recipe.Backdrop(b, rnd);
        return new Meshes(groundMesh, propsMesh, Build(look.Name + " backdrop", b));
    }

    /// <summary>A point on the ground between two radii from the tower, away from the lanes in front of it.</summary>
    private static Vector2 Scatter(GameRandom rnd, float minR, float maxR, bool behind = false)
    {
        // Draws points until one passes. The first 51 must pass the tests, but the 52nd is
        // returned whatever it is, so the loop ends even when the radii leave little room; callers
        // get a strong preference, not a guarantee.
        for (int tries = 0; ; tries++)
        {
            float a = rnd.Range(0f, MathF.Tau);
            // Drawing the squared radius spreads points evenly by area; a plain draw would crowd
            // them near the tower. For radii 10 to 55 the middle draw is 1562.5, giving r of about
            // 39.5 rather than 32.5.
            float r = MathF.Sqrt(rnd.Range(minR * minR, maxR * maxR));
            var p = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r + TowerLayout.Position.Z);
            bool inLanes = p.Y < 4f && MathF.Abs(p.X) < 7.5f;
            // A wedge that widens towards the camera: its half-width is 9 at z = -6 and 15 at z =
            // -30, so tall props don't stand in front of the play field.
            bool inView = p.Y < -6f && MathF.Abs(p.X) < 9f + (-p.Y - 6f) * 0.25f;
            // With behind set, the point must also lie more than 6 beyond the tower's centre.
            bool ok = !inLanes && !inView && (!behind || p.Y > TowerLayout.Position.Z + 6f);
            if (ok || tries > 50) return p;
        }
    }

    /// <summary>
    /// Lifts a ground point into the world: the 2D Y becomes z, and y is the height.
    /// </summary>
    private static Vector3 On(Vector2 p, float y = 0f) => new(p.X, y, p.Y);

    // ----- meadow -----

    private static void MeadowProps(List<MeshPart> parts, GameRandom rnd)
    {
        for (int i = 0; i < 34; i++) Tree(parts, rnd, On(Scatter(rnd, 10f, 55f)), rnd.Range(0.8f, 1.4f));
        for (int i = 0; i < 30; i++)
        {
            var at = On(Scatter(rnd, 8f, 45f));
            float s = rnd.Range(0.6f, 1.3f);
            // The ball's centre is lower than half its height, so the bush sinks 0.1 * s into the
            // ground and shows no gap beneath.
            parts.Add(P(Ball, at + new Vector3(0f, 0.35f * s, 0f), new Vector3(1.4f * s, 0.9f * s, 1.2f * s), rnd.Value < 0.5f ? Palette.Leaf : Palette.LeafLight));
            parts.Add(P(Ball, at + new Vector3(0.5f * s, 0.25f * s, 0.2f * s), new Vector3(0.9f * s, 0.6f * s, 0.8f * s), Palette.GreenDark));
        }
        for (int i = 0; i < 20; i++) Boulder(parts, rnd, On(Scatter(rnd, 8f, 50f)), rnd.Range(0.5f, 1.6f), Palette.RockGrey, null);
        Color[] petals = [Palette.Yellow, Palette.Pink, Palette.Snow, Palette.Red];
        for (int i = 0; i < 70; i++)
        {
            var at = On(Scatter(rnd, 7f, 35f));
            parts.Add(P(Rod, at + new Vector3(0f, 0.12f, 0f), new Vector3(0.03f, 0.24f, 0.03f), Palette.GreenDark));
            parts.Add(P(SmallBall, at + new Vector3(0f, 0.26f, 0f), new Vector3(0.16f, 0.1f, 0.16f), petals[rnd.Range(0, petals.Length)]));
        }
        // A wooden fence running along the sides of the field.
        foreach (float side in new[] { -1f, 1f })
            Fence(parts, new Vector3(side * 9.5f, 0f, -30f), new Vector3(side * 9.5f, 0f, -4f));
    }

    private static void Tree(List<MeshPart> parts, GameRandom rnd, Vector3 at, float s)
    {
        float trunk = 1.6f * s;
        parts.Add(P(MeshBuilder.Cylinder(0.5f, 1f, 6, 0.7f), at + new Vector3(0f, trunk * 0.5f, 0f), new Vector3(0.45f * s, trunk, 0.45f * s), Palette.Bark));
        var leaf = rnd.Value < 0.5f ? Palette.Leaf : Palette.LeafLight;
        // The main crown is centred 0.9 * s above the trunk's top but is 2.3 * s high, so it
        // swallows the top of the trunk. The two smaller clumps overlap it off centre to break the
        // outline.
        parts.Add(P(Rock, at + new Vector3(0f, trunk + 0.9f * s, 0f), new Vector3(2.6f * s, 2.3f * s, 2.6f * s), leaf, new Vector3(0f, rnd.Range(0f, 90f), 0f)));
        parts.Add(P(Rock, at + new Vector3(0.6f * s, trunk + 0.4f * s, 0.3f * s), new Vector3(1.6f * s, 1.4f * s, 1.6f * s), Palette.Darker(leaf, 0.12f), new Vector3(0f, rnd.Range(0f, 90f), 0f)));
        parts.Add(P(Rock, at + new Vector3(-0.4f * s, trunk + 1.7f * s, -0.2f * s), new Vector3(1.4f * s, 1.3f * s, 1.4f * s), Palette.Lighter(leaf, 0.12f), new Vector3(0f, rnd.Range(0f, 90f), 0f)));
    }

    private static void Boulder(List<MeshPart> parts, GameRandom rnd, Vector3 at, float s, Color color, Color? cap)
    {
        parts.Add(P(Rock, at + new Vector3(0f, 0.3f * s, 0f), new Vector3(1.4f * s, 1.0f * s, 1.2f * s), color, new Vector3(rnd.Range(-10f, 10f), rnd.Range(0f, 180f), rnd.Range(-10f, 10f))));
        parts.Add(P(Rock, at + new Vector3(0.55f * s, 0.15f * s, 0.2f * s), new Vector3(0.7f * s, 0.5f * s, 0.6f * s), Palette.Darker(color, 0.12f), new Vector3(0f, rnd.Range(0f, 180f), 0f)));
        // The cap draws no random numbers, so giving or dropping one leaves the later scatter
        // unchanged.
        if (cap is { } c) parts.Add(P(Ball, at + new Vector3(0f, 0.7f * s, 0f), new Vector3(1.1f * s, 0.3f * s, 0.95f * s), c));
    }

    private static void Fence(List<MeshPart> parts, Vector3 from, Vector3 to)
    {
        var d = to - from;
        // Rounds down, then spreads the posts evenly with one at both ends: a 26 long fence gives
        // 11 gaps, 12 posts and a spacing of 2.36. The ends must be at least 2.2 apart, since zero
        // gaps would divide by zero below.
        int posts = (int)(d.Length() / 2.2f);
        for (int i = 0; i <= posts; i++)
        {
            var at = from + d * i / posts;
            parts.Add(P(Cube, at + new Vector3(0f, 0.5f, 0f), new Vector3(0.18f, 1f, 0.18f), Palette.Wood));
        }
        foreach (float y in new[] { 0.4f, 0.8f })
        {
            var mid = (from + to) * 0.5f + new Vector3(0f, y, 0f);
            // The rail is stretched along z and not turned, so from and to must differ only in z.
            parts.Add(P(Cube, mid, new Vector3(0.08f, 0.12f, d.Length()), Palette.WoodLight));
        }
    }

    private static void MeadowBackdrop(List<MeshPart> parts, GameRandom rnd)
    {
        for (int i = 0; i < 22; i++)
        {
            // Even steps of about 0.29 radians with a jitter of at most 0.1 either way, so hills
            // look irregular yet keep their order round the ring, which is centred on the world
            // origin and not on the tower.
            float a = MathF.Tau * i / 22f + rnd.Range(-0.1f, 0.1f);
            float r = rnd.Range(80f, 110f);
            var at = new Vector3(MathF.Cos(a) * r, -2f, MathF.Sin(a) * r);
            float s = rnd.Range(22f, 40f);
            // 57.3 turns radians into degrees. The count of 22 is even, so the two colours also
            // alternate where the ring closes.
            parts.Add(P(Ball, at, new Vector3(s * 1.6f, s * 0.55f, s), i % 2 == 0 ? Palette.MeadowHill : Palette.MeadowHillFar, new Vector3(0f, a * 57.3f, 0f)));
        }
    }

    // ----- desert -----

    private static void DesertProps(List<MeshPart> parts, GameRandom rnd)
    {
        for (int i = 0; i < 30; i++) Cactus(parts, rnd, On(Scatter(rnd, 9f, 55f)), rnd.Range(0.7f, 1.3f));
        for (int i = 0; i < 22; i++) Boulder(parts, rnd, On(Scatter(rnd, 8f, 50f)), rnd.Range(0.6f, 1.8f), Palette.Mesa, null);
        for (int i = 0; i < 8; i++)
        {
            // Outcrops up to 5 high and 8 wide are kept behind the tower, where they can't hide
            // it.
            var at = On(Scatter(rnd, 20f, 55f, behind: true));
            float s = rnd.Range(2.5f, 5f);
            parts.Add(P(MeshBuilder.Cylinder(0.5f, 1f, 7, 0.8f), at + new Vector3(0f, s * 0.5f, 0f), new Vector3(s * 1.6f, s, s * 1.4f), Palette.Mesa, new Vector3(0f, rnd.Range(0f, 90f), 0f)));
            // The darker slab is 0.3 thick and centred 0.15 above the top, so it rests exactly on
            // the rock.
            parts.Add(P(MeshBuilder.Cylinder(0.5f, 1f, 7, 0.9f), at + new Vector3(0f, s + 0.15f, 0f), new Vector3(s * 1.35f, 0.3f, s * 1.15f), Palette.MesaDark, new Vector3(0f, rnd.Range(0f, 90f), 0f)));
        }
        for (int i = 0; i < 40; i++)
        {
            var at = On(Scatter(rnd, 7f, 40f));
            parts.Add(P(Rock, at + new Vector3(0f, 0.08f, 0f), new Vector3(rnd.Range(0.2f, 0.45f), 0.18f, rnd.Range(0.2f, 0.4f)), Palette.SandDark));
        }
        // Dry shrubs.
        for (int i = 0; i < 20; i++)
        {
            var at = On(Scatter(rnd, 8f, 40f));
            // Steps of 1.7 radians, about 97 degrees, fan the four twigs round the shrub without a
            // regular cross.
            for (int k = 0; k < 4; k++)
                parts.Add(Between(Rod, at, at + new Vector3(MathF.Cos(k * 1.7f) * 0.4f, 0.5f, MathF.Sin(k * 1.7f) * 0.4f), 0.03f, Palette.Bark));
        }
    }

    private static void Cactus(List<MeshPart> parts, GameRandom rnd, Vector3 at, float s)
    {
        float h = 2.6f * s;
        parts.Add(P(MeshBuilder.Capsule(0.5f, 1f, 8, 2), at + new Vector3(0f, h * 0.5f, 0f), new Vector3(0.6f * s, h, 0.6f * s), Palette.Cactus));
        foreach (float side in new[] { -1f, 1f })
        {
            // Both sides roll separately, so about 49% of cacti have two arms and 9% none. A
            // skipped arm also skips its height draw.
            if (rnd.Value < 0.3f) continue;
            float y = rnd.Range(0.35f, 0.6f) * h;
            parts.Add(P(MeshBuilder.Capsule(0.5f, 1f, 6, 2), at + new Vector3(side * 0.45f * s, y, 0f), new Vector3(0.9f * s, 0.34f * s, 0.34f * s), Palette.CactusDark, new Vector3(0f, 0f, 90f)));
            parts.Add(P(MeshBuilder.Capsule(0.5f, 1f, 6, 2), at + new Vector3(side * 0.85f * s, y + 0.45f * s, 0f), new Vector3(0.36f * s, 1.1f * s, 0.36f * s), Palette.Cactus));
        }
        if (rnd.Value < 0.5f) parts.Add(P(SmallBall, at + new Vector3(0f, h + 0.05f, 0f), new Vector3(0.3f * s), Palette.Pink));
    }

    private static void DesertBackdrop(List<MeshPart> parts, GameRandom rnd)
    {
        for (int i = 0; i < 18; i++)
        {
            float a = MathF.Tau * i / 18f + rnd.Range(-0.1f, 0.1f);
            float r = rnd.Range(90f, 120f);
            var at = new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
            float s = rnd.Range(6f, 13f);
            parts.Add(P(MeshBuilder.Cylinder(0.5f, 1f, 6, 0.75f), at + new Vector3(0f, s * 0.5f, 0f), new Vector3(s * 2.2f, s, s * 1.8f), i % 3 == 0 ? Palette.MesaDark : Palette.Mesa, new Vector3(0f, rnd.Range(0f, 60f), 0f)));
            parts.Add(P(Ball, at + new Vector3(rnd.Range(-20f, 20f), -3f, rnd.Range(-10f, 10f)), new Vector3(s * 3f, s * 0.6f, s * 2f), Palette.SandDark));
        }
    }

    // ----- snow -----

    private static void SnowProps(List<MeshPart> parts, GameRandom rnd)
    {
        // Pine takes no generator: trees differ only in place and size.
        for (int i = 0; i < 40; i++) Pine(parts, On(Scatter(rnd, 10f, 55f)), rnd.Range(0.8f, 1.5f));
        for (int i = 0; i < 18; i++) Boulder(parts, rnd, On(Scatter(rnd, 8f, 50f)), rnd.Range(0.6f, 1.6f), Palette.RockGrey, Palette.Snow);
        for (int i = 0; i < 14; i++)
        {
            var at = On(Scatter(rnd, 8f, 40f));
            // The spikes are 0.9, 1.2 and 1.5 high with centres at one height, so a taller one
            // also reaches deeper into the ground, which hides the tilted bases.
            for (int k = 0; k < 3; k++)
                parts.Add(P(MeshBuilder.Cone(0.5f, 1f, 5), at + new Vector3((k - 1) * 0.3f, 0.4f, 0f), new Vector3(0.35f, 0.9f + 0.3f * k, 0.35f), Palette.Ice, new Vector3(0f, 0f, (k - 1) * 18f)));
        }
        // Two snowmen keeping watch beside the field.
        foreach (var at in new[] { new Vector3(-11f, 0f, -12f), new Vector3(12f, 0f, -6f) })
        {
            // The fixed places were not tested by Scatter but lie outside its keep-out area: at z
            // = -12 the wedge's half-width is 10.5, and this snowman stands at x = -11. The balls
            // overlap, so no gaps show between them.
            parts.Add(P(Ball, at + new Vector3(0f, 0.7f, 0f), new Vector3(1.5f), Palette.Snow));
            parts.Add(P(Ball, at + new Vector3(0f, 1.75f, 0f), new Vector3(1.1f), Palette.Snow));
            parts.Add(P(Ball, at + new Vector3(0f, 2.55f, 0f), new Vector3(0.75f), Palette.Snow));
            parts.Add(P(Spike, at + new Vector3(0f, 2.55f, -0.55f), new Vector3(0.14f, 0.45f, 0.14f), Palette.Orange, new Vector3(-90f, 0f, 0f)));
            parts.Add(P(Drum, at + new Vector3(0f, 3.0f, 0f), new Vector3(0.6f, 0.5f, 0.6f), Palette.Ink));
            parts.Add(P(Drum, at + new Vector3(0f, 2.78f, 0f), new Vector3(0.9f, 0.06f, 0.9f), Palette.Ink));
            parts.Add(P(Torus, at + new Vector3(0f, 2.2f, 0f), new Vector3(0.85f, 0.6f, 0.85f), Palette.Red));
        }
        for (int i = 0; i < 40; i++)
        {
            var at = On(Scatter(rnd, 7f, 40f));
            // Centred on the ground, so only the upper half, about 0.17 high, shows as a drift.
            parts.Add(P(Ball, at, new Vector3(rnd.Range(0.8f, 2f), 0.35f, rnd.Range(0.8f, 1.6f)), Palette.SnowShade));
        }
    }

    private static readonly Mesh Torus = MeshBuilder.Torus(0.5f, 0.15f, 10, 5, "scarf");

    private static void Pine(List<MeshPart> parts, Vector3 at, float s)
    {
        parts.Add(P(Rod, at + new Vector3(0f, 0.5f * s, 0f), new Vector3(0.4f * s, 1f * s, 0.4f * s), Palette.Bark));
        for (int k = 0; k < 3; k++)
        {
            // For s = 1 the tiers start at 1.0, 2.1 and 3.2 with widths 2.6, 2.0 and 1.4. A cone
            // reaches from y - 0.1 to y + 1.5, so neighbouring tiers overlap by 0.5.
            float y = (1.0f + k * 1.1f) * s, w = (2.6f - k * 0.6f) * s;
            parts.Add(P(MeshBuilder.Cone(0.5f, 1f, 7), at + new Vector3(0f, y + 0.7f * s, 0f), new Vector3(w, 1.6f * s, w), k % 2 == 0 ? Palette.Pine : Palette.PineDark));
            parts.Add(P(MeshBuilder.Cone(0.5f, 1f, 7), at + new Vector3(0f, y + 1.2f * s, 0f), new Vector3(w * 0.55f, 0.75f * s, w * 0.55f), Palette.Snow));
        }
    }

    private static void SnowBackdrop(List<MeshPart> parts, GameRandom rnd)
    {
        for (int i = 0; i < 16; i++)
        {
            float a = MathF.Tau * i / 16f + rnd.Range(-0.1f, 0.1f);
            float r = rnd.Range(85f, 115f);
            var at = new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
            float s = rnd.Range(25f, 45f);
            // Drawn once and used for both cones, so the six sides of the snow cap line up with
            // the mountain's.
            var turn = new Vector3(0f, rnd.Range(0f, 60f), 0f);
            parts.Add(P(MeshBuilder.Cone(0.5f, 1f, 6), at + new Vector3(0f, s * 0.5f, 0f), new Vector3(s * 1.5f, s, s * 1.3f), Palette.Mountain, turn));
            // The cap covers the top 40% of the mountain. At its lower edge the rock is 0.6 * s by
            // 0.52 * s, and the cap's 0.62 by 0.54 keeps it just outside the rock.
            parts.Add(P(MeshBuilder.Cone(0.5f, 1f, 6), at + new Vector3(0f, s * 0.8f, 0f), new Vector3(s * 0.62f, s * 0.4f, s * 0.54f), Palette.Snow, turn));
        }
    }
}
