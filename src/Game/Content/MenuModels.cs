using System.Numerics;
using TowerBlade.Engine;
using static TowerBlade.Game.Content.ModelKit;

namespace TowerBlade.Game.Content;

/// <summary>
/// What stands round the tower before a level: banners, a signpost, crates and barrels (the menu
/// objects), and the target the player cuts to start (the play object).
/// </summary>
public static class MenuModels
{
    /// <summary>Where the play target stands in the world by default (its foot).</summary>
    public static readonly Vector3 PlayObjectPosition = new(0f, 0f, -6.6f);

    /// <summary>
    /// The play object: a wooden archery target on a post with a "PLAY" board across it, one mesh
    /// on the object itself, tagged "PlayObject". The level starts when it is cut, and the cut faces
    /// take the renderer's own material; so that material is the light wood of a fresh cut and the
    /// vertex colours are painted to give the target its colours under it.
    /// </summary>
    public static GameObject PlayTarget(Runtime runtime)
    {
        var o = MeshObject(runtime, "PlayObject", null, PlayTargetMesh(), PlayTargetMaterial, shadow: true);
        o.Tag = "PlayObject";
        return o;
    }

    /// <summary>The play target's material: light wood, the colour of its cut faces.</summary>
    public static readonly Material PlayTargetMaterial = new("Play target", Palette.CutWood);

    public static Mesh PlayTargetMesh()
    {
        var wood = Palette.CutWood;
        Color Under(Color want) => new(MathF.Min(1f, want.R / wood.R), MathF.Min(1f, want.G / wood.G), MathF.Min(1f, want.B / wood.B));
        const float centreY = 3.3f;
        var faceOn = new Vector3(-90f, 0f, 0f);
        var parts = new List<MeshPart>
        {
            // Post and feet.
            P(Cube, new Vector3(0f, 1.25f, 0.25f), new Vector3(0.36f, 2.5f, 0.3f), Under(Palette.Wood)),
            P(Cube, new Vector3(0f, 0.12f, 0.25f), new Vector3(1.6f, 0.24f, 0.4f), Under(Palette.WoodDark)),
            P(Cube, new Vector3(0f, 0.12f, 0.25f), new Vector3(0.4f, 0.24f, 1.4f), Under(Palette.WoodDark)),
            // Target rings, each standing a little proud of the last.
            P(Disc, new Vector3(0f, centreY, 0.1f), new Vector3(3.3f, 0.22f, 3.3f), Under(Palette.WoodDark), faceOn),
            P(Disc, new Vector3(0f, centreY, 0.0f), new Vector3(3.0f, 0.06f, 3.0f), Under(Palette.Red), faceOn),
            P(Disc, new Vector3(0f, centreY, -0.04f), new Vector3(2.35f, 0.06f, 2.35f), Under(Palette.Snow), faceOn),
            P(Disc, new Vector3(0f, centreY, -0.08f), new Vector3(1.7f, 0.06f, 1.7f), Under(Palette.Red), faceOn),
            P(Disc, new Vector3(0f, centreY, -0.12f), new Vector3(1.05f, 0.06f, 1.05f), Under(Palette.Snow), faceOn),
            P(Disc, new Vector3(0f, centreY, -0.16f), new Vector3(0.45f, 0.06f, 0.45f), Under(Palette.Gold), faceOn),
            // The board across the middle.
            P(Cube, new Vector3(0f, centreY - 0.05f, -0.25f), new Vector3(3.1f, 1.05f, 0.12f), Under(Palette.WoodLight)),
            P(Cube, new Vector3(0f, centreY + 0.5f, -0.32f), new Vector3(3.2f, 0.1f, 0.06f), Under(Palette.WoodDark)),
            P(Cube, new Vector3(0f, centreY - 0.6f, -0.32f), new Vector3(3.2f, 0.1f, 0.06f), Under(Palette.WoodDark)),
        };
        BlockText(parts, "PLAY", new Vector3(0f, centreY - 0.05f, -0.34f), 0.15f, Under(Palette.Ink));
        return Build("Play target", parts);
    }

    // A 3×5 block font for the few words the world spells.
    private static readonly Dictionary<char, string[]> Glyphs = new()
    {
        ['P'] = ["##.", "#.#", "##.", "#..", "#.."],
        ['L'] = ["#..", "#..", "#..", "#..", "###"],
        ['A'] = [".#.", "#.#", "###", "#.#", "#.#"],
        ['Y'] = ["#.#", "#.#", ".#.", ".#.", ".#."],
        ['G'] = [".##", "#..", "#.#", "#.#", ".##"],
        ['O'] = [".#.", "#.#", "#.#", "#.#", ".#."],
    };

    /// <summary>Raised block letters centred on <paramref name="centre"/>, facing −z; each row's runs are single blocks.</summary>
    public static void BlockText(List<MeshPart> parts, string text, Vector3 centre, float cell, Color color, float depth = 0.08f)
    {
        float width = text.Length * 3 * cell + (text.Length - 1) * cell;
        float x0 = centre.X - width * 0.5f;
        for (int c = 0; c < text.Length; c++)
        {
            var g = Glyphs[text[c]];
            float lx = x0 + c * 4 * cell;
            for (int row = 0; row < 5; row++)
            {
                float y = centre.Y + (2 - row) * cell;
                int col = 0;
                while (col < 3)
                {
                    if (g[row][col] != '#') { col++; continue; }
                    int start = col;
                    while (col < 3 && g[row][col] == '#') col++;
                    float xa = lx + start * cell, xb = lx + col * cell;
                    parts.Add(P(Cube, new Vector3((xa + xb) * 0.5f, y, centre.Z), new Vector3(xb - xa, cell, depth), color));
                }
            }
        }
    }

    /// <summary>
    /// The menu objects: "BannerL" and "BannerR" on tall poles either side of the field (their
    /// cloth "ClothL"/"ClothR" waves on the object's <see cref="Animator"/>), a signpost, a stack of
    /// crates and barrels. The object sits at the world origin; the parts stand in front of the
    /// tower, clear of the lanes.
    /// </summary>
    public static GameObject MenuObjects(Runtime runtime)
    {
        var root = runtime.CreateObject("MenuObjects");
        foreach (var (name, x, color) in new[] { ("L", -4.3f, Palette.Red), ("R", 4.3f, Palette.Blue) })
        {
            var pole = MeshObject(runtime, "Banner" + name, root.Transform, Build("Banner pole",
                P(Rod, new Vector3(0f, 2.6f, 0f), new Vector3(0.16f, 5.2f, 0.16f), Palette.WoodDark),
                P(SmallBall, new Vector3(0f, 5.3f, 0f), new Vector3(0.3f), Palette.Gold),
                P(Rod, new Vector3(0f, 5.0f, 0f), new Vector3(0.07f, 1.5f, 0.07f), Palette.Wood, new Vector3(0f, 0f, 90f)),
                P(Cube, new Vector3(0f, 0.15f, 0f), new Vector3(0.6f, 0.3f, 0.6f), Palette.StoneDark)),
                position: new Vector3(x, 0f, -5.0f), shadow: true);
            MeshObject(runtime, "Cloth" + name, pole.Transform, BannerCloth(color), ContentMaterials.PaintedTwoSided, new Vector3(0f, 5.0f, 0f));
        }
        MeshObject(runtime, "Signpost", root.Transform, Signpost(), position: new Vector3(-4.7f, 0f, -3.4f), rotation: Rot(0f, 18f, 0f), shadow: true);
        MeshObject(runtime, "Crates", root.Transform, Crates(), position: new Vector3(4.5f, 0f, -3.1f), rotation: Rot(0f, -12f, 0f), shadow: true);
        var anim = root.AddComponent<Animator>();
        anim.AddState(new AnimationClip("Wave", 2f, true, (a, t) =>
        {
            float k = t / 2f * MathF.Tau;
            if (a.Part("ClothL") is { } l) l.LocalRotation = Rot(0f, 10f * MathF.Sin(k), 2f * MathF.Sin(2f * k));
            if (a.Part("ClothR") is { } r) r.LocalRotation = Rot(0f, 10f * MathF.Sin(k + 1.3f), 2f * MathF.Sin(2f * k + 1f));
        }));
        return root;
    }

    private static Mesh BannerCloth(Color color)
    {
        // A long banner with a swallow-tail, hanging from the crossbar, a gold stripe and an emblem.
        Vector2[] outline = [new(-0.7f, 0f), new(0.7f, 0f), new(0.7f, -2.3f), new(0f, -1.85f), new(-0.7f, -2.3f)];
        var w = new ShapeWriter();
        w.AddPrism(outline, 0.05f, color, Palette.Darker(color, 0.2f), Matrix4x4.Identity);
        Vector2[] stripe = [new(-0.7f, -0.12f), new(0.7f, -0.12f), new(0.7f, -0.28f), new(-0.7f, -0.28f)];
        w.AddPrism(stripe, 0.07f, Palette.Gold, Palette.GoldDark, Matrix4x4.Identity);
        w.AddPrism(ShapeWriter.Star(0.38f, 0.17f, 5), 0.07f, Palette.Gold, Palette.GoldDark, Matrix4x4.CreateTranslation(0f, -0.95f, 0f));
        return w.ToMesh("Banner");
    }

    private static Mesh Signpost()
    {
        var parts = new List<MeshPart>
        {
            P(Cube, new Vector3(0f, 1.3f, 0f), new Vector3(0.2f, 2.6f, 0.2f), Palette.Wood),
            P(SmallBall, new Vector3(0f, 2.65f, 0f), new Vector3(0.28f), Palette.WoodDark),
        };
        // Arrow boards pointing different ways.
        foreach (var (y, yaw, c) in new[] { (2.2f, 0f, Palette.Yellow), (1.65f, 160f, Palette.Orange), (1.1f, 25f, Palette.Lime) })
        {
            var w = new ShapeWriter();
            Vector2[] arrow = [new(0f, 0.2f), new(1.1f, 0.2f), new(1.4f, 0f), new(1.1f, -0.2f), new(0f, -0.2f)];
            w.AddPrism(arrow, 0.08f, c, Palette.WoodDark, Matrix4x4.Identity);
            parts.Add(new MeshPart(w.ToMesh("arrow"), MeshBuilder.Trs(new Vector3(0f, y, -0.12f), Euler.ToQuaternion(0f, yaw, 0f), Vector3.One), Color.White));
        }
        return Build("Signpost", parts);
    }

    private static Mesh Crates()
    {
        var parts = new List<MeshPart>();
        void Crate(Vector3 at, float s, float yaw)
        {
            var q = new Vector3(0f, yaw, 0f);
            parts.Add(P(Cube, at + new Vector3(0f, s * 0.5f, 0f), new Vector3(s), Palette.WoodLight, q));
            // Dark edge boards on the front and back, and a diagonal brace.
            foreach (float z in new[] { -0.51f, 0.51f })
            {
                var turn = Euler.ToQuaternion(q);
                foreach (var (dx, dy, sx, sy) in new[] { (0f, 0.45f, 1.02f, 0.12f), (0f, -0.45f, 1.02f, 0.12f), (0.45f, 0f, 0.12f, 1.02f), (-0.45f, 0f, 0.12f, 1.02f) })
                    parts.Add(new MeshPart(Cube, MeshBuilder.Trs(at + Vector3.Transform(new Vector3(dx * s, (0.5f + dy) * s, z * s), turn), turn, new Vector3(sx * s, sy * s, 0.04f * s)), Palette.Wood));
                parts.Add(new MeshPart(Cube, MeshBuilder.Trs(at + Vector3.Transform(new Vector3(0f, 0.5f * s, z * s), turn), turn * Euler.ToQuaternion(0f, 0f, 45f), new Vector3(1.2f * s, 0.1f * s, 0.03f * s)), Palette.Wood));
            }
        }
        Crate(new Vector3(0f, 0f, 0f), 1.1f, 8f);
        Crate(new Vector3(1.05f, 0f, 0.3f), 0.9f, -15f);
        Crate(new Vector3(0.3f, 1.1f, 0.1f), 0.8f, 25f);
        foreach (var at in new[] { new Vector3(-1.1f, 0f, -0.2f), new Vector3(-1.5f, 0f, 0.7f) })
        {
            parts.Add(P(MeshBuilder.Lathe([new(0f, 0f), new(0.38f, 0f), new(0.46f, 0.55f), new(0.38f, 1.1f), new(0f, 1.1f)], 10, false), at, Vector3.One, Palette.Wood));
            foreach (float y in new[] { 0.18f, 0.92f })
                parts.Add(P(MeshBuilder.Cylinder(0.5f, 1f, 10, 0.5f), at + new Vector3(0f, y, 0f), new Vector3(0.85f + (y > 0.5f ? 0f : 0.02f), 0.08f, 0.85f), Palette.Iron));
        }
        return Build("Crates", parts);
    }
}
