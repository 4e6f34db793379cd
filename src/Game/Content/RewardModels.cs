using System.Numerics;
using TowerBlade.Engine;
using static TowerBlade.Game.Content.ModelKit;

namespace TowerBlade.Game.Content;

/// <summary>Gold coins, diamonds, the dropped bomb, bonus balloons and the scratch marks left on the tower.</summary>
public static class RewardModels
{
    /// <summary>The coin's spinning state and trigger.</summary>
    public const string CoinSpin = "isRot";
    /// <summary>The coin's lying-flat state and trigger.</summary>
    public const string CoinLie = "isLet";
    public const float CoinRadius = 0.32f;
    public const float CoinThickness = 0.09f;
    public const float BombRadius = 0.38f;

    private static readonly Mesh Tube = MeshBuilder.Tube(0.5f, 0.4f, 1f, 16, "rim");
    private static readonly Mesh StarPlate = ShapeWriter.Prism(ShapeWriter.Star(0.5f, 0.24f, 5), 1f, Color.White, "star plate");

    /// <summary>
    /// The coin (and, hidden, the diamond that takes its place): the object carries an
    /// <see cref="Animator"/> with the states and triggers "isRot" (standing, spinning; default) and
    /// "isLet" (falls over and lies flat; a diamond stands on the ground and keeps turning). Children:
    /// "Spin" (the turning pivot) holding "Coin" (its renderer is the coin's look) and "Diamond"
    /// (inactive). The object is the coin's centre.
    /// </summary>
    public static GameObject Coin(Runtime runtime)
    {
        var root = runtime.CreateObject("Gold");
        var spin = Node(runtime, "Spin", root.Transform);
        MeshObject(runtime, "Coin", spin.Transform, SharedCoin.Value, shadow: true);
        var diamond = MeshObject(runtime, "Diamond", spin.Transform, SharedDiamond.Value, shadow: true);
        diamond.SetActive(false);
        var anim = root.AddComponent<Animator>();
        anim.AddState(new AnimationClip(CoinSpin, 0.9f, true, (a, t) =>
        {
            float k = t / 0.9f;
            Place(a, Rot(0f, 360f * k, 0f), 0.04f * MathF.Sin(k * MathF.Tau), Rot(0f, 360f * k, 0f), 0f);
        }), isDefault: true);
        anim.AddState(new AnimationClip(CoinLie, 0.45f, false, (a, t) =>
        {
            // Topples over with a little bounce, then rests flat on the ground under the centre.
            float k = MathF.Min(1f, t / 0.3f);
            float bounce = t > 0.3f ? 6f * MathF.Sin((t - 0.3f) / 0.15f * MathF.PI) : 0f;
            float drop = (CoinRadius - CoinThickness * 0.5f) * k * k;
            Place(a, Rot(-90f * k * k + bounce, 20f, 0f), -drop, Rot(0f, 120f * t, 0f), 0.04f * k);
        }));
        anim.AddTransition(null, CoinSpin, CoinSpin);
        anim.AddTransition(null, CoinLie, CoinLie);
        return root;

        static void Place(Animator a, Quaternion coin, float coinY, Quaternion gem, float gemY)
        {
            if (a.Part("Coin") is { } c) { c.LocalRotation = coin; c.LocalPosition = new Vector3(0f, coinY, 0f); }
            if (a.Part("Diamond") is { } d) { d.LocalRotation = gem; d.LocalPosition = new Vector3(0f, gemY, 0f); }
        }
    }

    // Every coin (and every bonus balloon's coin) draws the same two meshes: the game keeps a hundred
    // coins in its pool from the first build of its scene, and building two meshes for each was about
    // 35 ms of it (and two hundred uploads to the GPU). Nothing changes a coin's meshes; a cut or a
    // change makes new ones.
    private static readonly Lazy<Mesh> SharedCoin = new(CoinMesh);
    private static readonly Lazy<Mesh> SharedDiamond = new(DiamondMesh);

    /// <summary>A gold coin standing up, faces towards ±z: a star on each face inside a raised rim.</summary>
    public static Mesh CoinMesh()
    {
        var faceOn = new Vector3(-90f, 0f, 0f);
        float r = CoinRadius, t = CoinThickness;
        return Build("Coin",
            P(Disc, Vector3.Zero, new Vector3(2f * r * 0.86f, t * 0.8f, 2f * r * 0.86f), Palette.Gold, faceOn),
            P(Tube, Vector3.Zero, new Vector3(2f * r, t, 2f * r), Palette.GoldDark, faceOn),
            P(StarPlate, new Vector3(0f, 0f, -t * 0.4f), new Vector3(r * 1.1f, r * 1.1f, t * 0.3f), Palette.GoldLight),
            P(StarPlate, new Vector3(0f, 0f, t * 0.4f), new Vector3(r * 1.1f, r * 1.1f, t * 0.3f), Palette.GoldLight));
    }

    /// <summary>A cut gem: a table, a crown and a pointed pavilion, in cool blues.</summary>
    public static Mesh DiamondMesh()
    {
        Vector2[] crown = [new(0f, 0.02f), new(0.34f, 0.02f), new(0.22f, 0.2f), new(0f, 0.2f)];
        Vector2[] pavilion = [new(0f, -0.36f), new(0.34f, 0.02f), new(0f, 0.02f)];
        return Build("Diamond",
            P(MeshBuilder.Lathe(crown, 8, false), Vector3.Zero, Vector3.One, Palette.Cyan),
            P(MeshBuilder.Lathe(pavilion, 8, false), Vector3.Zero, Vector3.One, Palette.Sky),
            P(SmallBall, new Vector3(-0.08f, 0.16f, -0.14f), new Vector3(0.08f, 0.05f, 0.03f), Palette.Snow));
    }

    /// <summary>A diamond on its own, as the gallery and the shop's reward pictures show it.</summary>
    public static GameObject Diamond(Runtime runtime)
    {
        var root = MeshObject(runtime, "Diamond", null, DiamondMesh(), shadow: true);
        var anim = root.AddComponent<Animator>();
        anim.AddState(new AnimationClip("Idle", 2f, true, (a, t) => a.Transform.LocalRotation = Rot(0f, 180f * t, 0f)));
        return root;
    }

    /// <summary>
    /// The bomb a dying enemy drops: a round bomb with a fuse whose spark ("Spark") flickers and a
    /// body ("Ball") that jiggles, as if about to go. The object is the ball's centre.
    /// </summary>
    public static GameObject DroppedBomb(Runtime runtime)
    {
        var root = runtime.CreateObject("BombDrop");
        var ball = BombParts.Object(runtime, "Ball", root.Transform, BombRadius);
        _ = ball;
        var anim = root.AddComponent<Animator>();
        anim.AddState(new AnimationClip("Fizz", 0.3f, true, (a, t) =>
        {
            float k = t / 0.3f * MathF.Tau;
            if (a.Part("Ball") is { } b)
            {
                float squash = 1f + 0.05f * MathF.Sin(2f * k);
                b.LocalScale = new Vector3(2f - squash, squash, 2f - squash);
                b.LocalRotation = Rot(0f, 0f, 6f * MathF.Sin(k));
            }
            if (a.Part("Spark") is { } s)
            {
                float f = 0.75f + 0.35f * MathF.Abs(MathF.Sin(3f * k)) + 0.1f * MathF.Sin(7f * k);
                var at = BombParts.SparkPoint(BombRadius);
                // Scale and turn about the spark's own point, not the bomb's centre.
                var turn = Rot(0f, 0f, 40f * k);
                s.LocalScale = new Vector3(f);
                s.LocalRotation = turn;
                s.LocalPosition = at - Vector3.Transform(at * f, turn);
            }
        }));
        return root;
    }

    /// <summary>
    /// A bonus balloon: two looks of which the game shows one, "GoldLook" (a golden balloon with a
    /// star, a coin on the string) and "BombLook" (a dark balloon carrying a bomb). Both sway on an
    /// <see cref="Animator"/> ("Float"). The object is the balloon's centre; the string hangs below.
    /// </summary>
    public static GameObject Balloon(Runtime runtime)
    {
        var root = runtime.CreateObject("Balloon");
        var gold = Node(runtime, "GoldLook", root.Transform);
        MeshObject(runtime, "Balloon", gold.Transform, SharedGoldBalloon.Value);
        MeshObject(runtime, "Coin", gold.Transform, SharedCoin.Value, position: new Vector3(0f, -1.55f, 0f));
        var bomb = Node(runtime, "BombLook", root.Transform);
        MeshObject(runtime, "Balloon", bomb.Transform, SharedBombBalloon.Value);
        BombParts.Object(runtime, "Bomb", bomb.Transform, 0.3f, new Vector3(0f, -1.75f, 0f));
        bomb.SetActive(false);
        var anim = root.AddComponent<Animator>();
        anim.AddState(new AnimationClip("Float", 2.4f, true, (a, t) =>
        {
            float k = t / 2.4f * MathF.Tau;
            var sway = Rot(4f * MathF.Sin(k), 10f * MathF.Sin(k * 0.5f), 7f * MathF.Sin(k + 1f));
            if (a.Part("GoldLook") is { } g) g.LocalRotation = sway;
            if (a.Part("BombLook") is { } b) b.LocalRotation = sway;
        }));
        return root;
    }

    // Every balloon draws the same meshes, as the coins do: the pool keeps two dozen from the scene's first build.
    private static readonly Lazy<Mesh> SharedGoldBalloon = new(() => BalloonMesh(Palette.Gold, Palette.GoldLight, withStar: true));
    private static readonly Lazy<Mesh> SharedBombBalloon = new(() => BalloonMesh(Palette.Red, Palette.Lighter(Palette.Red, 0.35f), withStar: false));

    private static Mesh BalloonMesh(Color body, Color shine, bool withStar)
    {
        var parts = new List<MeshPart>
        {
            P(Ball, Vector3.Zero, new Vector3(1.0f, 1.2f, 1.0f), body),
            P(SmallBall, new Vector3(-0.2f, 0.28f, -0.36f), new Vector3(0.16f, 0.26f, 0.1f), shine, new Vector3(0f, 0f, 20f)),
            P(Spike, new Vector3(0f, -0.62f, 0f), new Vector3(0.16f, 0.12f, 0.16f), Palette.Darker(body, 0.15f)),
        };
        // The string: a few kinked segments down from the knot.
        Vector3[] knots = [new(0f, -0.66f, 0f), new(0.06f, -0.95f, 0f), new(-0.05f, -1.2f, 0.02f), new(0f, -1.42f, 0f)];
        for (int i = 0; i + 1 < knots.Length; i++)
            parts.Add(Between(Rod, knots[i], knots[i + 1], 0.014f, Palette.Cloud));
        if (withStar)
            parts.Add(P(StarPlate, new Vector3(0f, 0.02f, -0.49f), new Vector3(0.42f, 0.42f, 0.05f), Palette.GoldLight));
        return Build(withStar ? "Gold balloon" : "Bomb balloon", parts);
    }

    /// <summary>The scratch marks, flat in the xy plane facing −z (towards the camera), about 1.2 m across.</summary>
    public static IReadOnlyList<Mesh> ScratchMeshes { get; } = [ClawMarks(), Crack(), CrossSlash(), Splat()];

    /// <summary>A scratch object (tower face decal) showing the first mark; the effect picks among <see cref="ScratchMeshes"/>.</summary>
    public static GameObject Scratch(Runtime runtime) => MeshObject(runtime, "Scratch", null, ScratchMeshes[0], ContentMaterials.Scratch);

    private const float DecalDepth = 0.02f;

    private static Mesh ClawMarks()
    {
        var w = new ShapeWriter();
        for (int i = 0; i < 3; i++)
        {
            var off = new Vector2(i * 0.24f - 0.24f, (i == 1 ? 0.08f : 0f));
            w.AddPrism(ShapeWriter.Sliver(new Vector2(-0.35f, 0.5f) + off, new Vector2(0.3f, -0.5f) + off, 0.13f, 6, 0.06f), DecalDepth, Color.White, Color.White, Matrix4x4.Identity);
        }
        return w.ToMesh("Claw marks");
    }

    private static Mesh Crack()
    {
        var w = new ShapeWriter();
        Vector2[] main = [new(-0.05f, 0.62f), new(0.08f, 0.3f), new(-0.1f, 0.02f), new(0.06f, -0.3f), new(-0.04f, -0.6f)];
        for (int i = 0; i + 1 < main.Length; i++)
            w.AddPrism(ShapeWriter.Sliver(main[i] + (main[i] - main[i + 1]) * 0.12f, main[i + 1] + (main[i + 1] - main[i]) * 0.12f, 0.09f - 0.01f * i, 4), DecalDepth, Color.White, Color.White, Matrix4x4.Identity);
        (Vector2, Vector2)[] branches = [(main[1], new(0.42f, 0.42f)), (main[2], new(-0.45f, -0.12f)), (main[3], new(0.38f, -0.42f)), (new(0.25f, 0.36f), new(0.3f, 0.6f))];
        foreach (var (a, b) in branches)
            w.AddPrism(ShapeWriter.Sliver(a, b, 0.06f, 4), DecalDepth, Color.White, Color.White, Matrix4x4.CreateTranslation(0f, 0f, 0.001f));
        return w.ToMesh("Crack");
    }

    private static Mesh CrossSlash()
    {
        var w = new ShapeWriter();
        w.AddPrism(ShapeWriter.Sliver(new Vector2(-0.55f, 0.5f), new Vector2(0.55f, -0.45f), 0.16f, 6, -0.05f), DecalDepth, Color.White, Color.White, Matrix4x4.Identity);
        w.AddPrism(ShapeWriter.Sliver(new Vector2(0.5f, 0.55f), new Vector2(-0.5f, -0.5f), 0.14f, 6, 0.05f), DecalDepth, Color.White, Color.White, Matrix4x4.CreateTranslation(0f, 0f, 0.002f));
        return w.ToMesh("Cross slash");
    }

    private static Mesh Splat()
    {
        var rnd = new GameRandom(11);
        var outline = new List<Vector2>();
        const int points = 9;
        for (int i = 0; i < points * 2; i++)
        {
            float a = MathF.Tau * i / (points * 2);
            float r = i % 2 == 0 ? rnd.Range(0.38f, 0.6f) : rnd.Range(0.16f, 0.24f);
            outline.Add(new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
        }
        var w = new ShapeWriter();
        w.AddPrism(outline.ToArray(), DecalDepth, Color.White, Color.White, Matrix4x4.Identity);
        // A few flecks around it.
        for (int i = 0; i < 4; i++)
        {
            float a = MathF.Tau * (i + 0.3f) / 4f;
            var c = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.68f;
            var fleck = ShapeWriter.Circle(0.05f + 0.015f * i, 5);
            for (int k = 0; k < fleck.Length; k++) fleck[k] += c;
            w.AddPrism(fleck, DecalDepth, Color.White, Color.White, Matrix4x4.Identity);
        }
        return w.ToMesh("Splat");
    }
}
