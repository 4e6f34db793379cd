using System.Numerics;
using TowerBlade.Engine;
using static TowerBlade.Game.Content.ModelKit;

namespace TowerBlade.Game.Content;

/// <summary>The stone tower, its top and the gold chest.</summary>
public static class TowerModels
{
    public const string ChestOpenTrigger = "isOpend";
    public const string ChestCloseTrigger = "isClose";

    /// <summary>
    /// The tower: a stone keep of four faces with block courses, corner quoins, arrow slits, a door on
    /// face 0 and battlements. Children: "Body" (the mesh), "Top" (tagged "Top", the rim of the roof;
    /// its collider size is <see cref="TowerLayout.TopSize"/>), "Chest" (the gold box, with its
    /// animator) and two pennants. The object is at the foot's centre; place it at
    /// <see cref="TowerLayout.Position"/>.
    /// </summary>
    public static GameObject Tower(Runtime runtime)
    {
        var tower = Node(runtime, "Tower", null);
        MeshObject(runtime, "Body", tower.Transform, TowerMesh());
        var top = Node(runtime, "Top", tower.Transform, TowerLayout.TopLocal);
        top.Tag = "Top";
        var chest = Chest(runtime);
        chest.Transform.SetParent(tower.Transform, false);
        chest.Transform.LocalPosition = TowerLayout.ChestLocal;
        float h = TowerLayout.HalfWidth;
        foreach (var (x, z, c) in new[] { (-h + 0.3f, -h + 0.3f, Palette.Red), (h - 0.3f, -h + 0.3f, Palette.Blue), (-h + 0.3f, h - 0.3f, Palette.Blue), (h - 0.3f, h - 0.3f, Palette.Red) })
        {
            var pennant = MeshObject(runtime, "Pennant", tower.Transform, PennantMesh(c), ContentMaterials.PaintedTwoSided,
                new Vector3(x, TowerLayout.TopY + TowerLayout.ParapetHeight, z));
            var anim = pennant.AddComponent<Animator>();
            float phase = (x + z) * 0.7f;
            anim.AddState(new AnimationClip("Wave", 1.6f, true, (a, t) =>
                a.Transform.LocalRotation = Rot(0f, 8f * MathF.Sin((t / 1.6f) * MathF.Tau + phase), 0f)));
        }
        return tower;
    }

    /// <summary>The tower's stonework as one mesh (about 5k triangles; it is never cut).</summary>
    public static Mesh TowerMesh()
    {
        const float h = TowerLayout.HalfWidth;
        const float top = TowerLayout.WallHeight;
        var rnd = new GameRandom(7);
        var parts = new List<MeshPart>
        {
            // The core shows as mortar between the stones.
            P(Cube, new Vector3(0f, top * 0.5f, 0f), new Vector3(2f * h, top, 2f * h), Palette.Mortar),
        };
        Color[] stones = [Palette.StoneLight, Palette.Stone, Palette.Stone, Palette.StoneDark];
        const float course = 0.62f, gap = 0.07f;
        int rows = (int)MathF.Floor((top - 0.5f) / course);
        for (int face = 0; face < 4; face++)
        {
            var turn = Euler.ToQuaternion(0f, 90f * face, 0f);
            for (int row = 0; row < rows; row++)
            {
                float y0 = row * course + gap * 0.5f, y1 = (row + 1) * course - gap * 0.5f;
                // Leave the quoins' width at each corner; stagger the joints row by row.
                float x = -h + 0.55f + gap;
                float end = h - 0.55f - gap;
                bool first = true;
                while (x < end - 0.2f)
                {
                    float w = first && row % 2 == 1 ? rnd.Range(0.45f, 0.8f) : rnd.Range(0.9f, 1.7f);
                    first = false;
                    float x1 = MathF.Min(x + w, end);
                    if (end - x1 < 0.45f) x1 = end;
                    float relief = rnd.Range(0.025f, TowerLayout.StoneRelief);
                    var centre = new Vector3((x + x1) * 0.5f, (y0 + y1) * 0.5f, -h - relief * 0.5f + 0.01f);
                    var size = new Vector3(x1 - x, y1 - y0, relief + 0.02f);
                    var c = stones[rnd.Range(0, stones.Length)];
                    parts.Add(new MeshPart(Cube, MeshBuilder.Trs(Vector3.Transform(centre, turn), turn, size), c));
                    x = x1 + gap;
                }
                // Quoin: long and short stones alternating round the corner.
                bool longOnThisFace = (row + face) % 2 == 0;
                float qw = longOnThisFace ? 0.55f : 0.4f;
                var q = new Vector3(-h + qw * 0.5f - 0.01f, (y0 + y1) * 0.5f, -h - TowerLayout.StoneRelief * 0.5f + 0.01f);
                parts.Add(new MeshPart(Cube, MeshBuilder.Trs(Vector3.Transform(q, turn), turn, new Vector3(qw + 0.02f, y1 - y0, TowerLayout.StoneRelief + 0.02f)), Palette.StoneLight));
            }
            // Arrow slits with a light frame, a different pattern on each face.
            var slits = face switch
            {
                0 => new[] { new Vector2(-1.8f, 6.4f), new Vector2(1.8f, 6.4f), new Vector2(0f, 8.9f) },
                1 => new[] { new Vector2(0f, 4.2f), new Vector2(-1.9f, 8.2f), new Vector2(1.9f, 8.2f) },
                2 => new[] { new Vector2(-1.2f, 3.4f), new Vector2(1.2f, 6.6f), new Vector2(0f, 9.2f) },
                _ => new[] { new Vector2(1.6f, 3.0f), new Vector2(-1.6f, 5.6f), new Vector2(0f, 8.4f) },
            };
            foreach (var s in slits)
            {
                // Everything on the face stays within the stones' relief, behind the blade's plane.
                var frame = new Vector3(s.X, s.Y, -h - 0.015f);
                parts.Add(new MeshPart(Cube, MeshBuilder.Trs(Vector3.Transform(frame, turn), turn, new Vector3(0.7f, 1.35f, 0.04f)), Palette.StoneLight));
                var hole = new Vector3(s.X, s.Y - 0.05f, -h - 0.04f);
                parts.Add(new MeshPart(Cube, MeshBuilder.Trs(Vector3.Transform(hole, turn), turn, new Vector3(0.26f, 0.95f, 0.01f)), Palette.Ink));
                var cap = new Vector3(s.X, s.Y + 0.5f, -h - 0.04f);
                parts.Add(new MeshPart(Spike, MeshBuilder.Trs(Vector3.Transform(cap, turn), turn, new Vector3(0.26f, 0.2f, 0.01f)), Palette.Ink));
            }
            // Cornice band under the battlements.
            // It stands just proud of the stones but stays behind the blade's plane, so a swing along the
            // face never passes through it; its ends meet the next face's band without poking past the corner.
            var band = new Vector3(0f, top - 0.35f, -h - 0.01f);
            parts.Add(new MeshPart(Cube, MeshBuilder.Trs(Vector3.Transform(band, turn), turn, new Vector3(2f * h + 0.09f, 0.32f, 0.08f)), Palette.StoneDark));
            // Battlements: a parapet and merlons.
            var parapet = new Vector3(0f, top + 0.25f, -h + 0.25f);
            parts.Add(new MeshPart(Cube, MeshBuilder.Trs(Vector3.Transform(parapet, turn), turn, new Vector3(2f * h, 0.5f, 0.5f)), Palette.Stone));
            const int merlons = 5;
            for (int m = 0; m < merlons; m++)
            {
                float mx = -h + 0.45f + m * (2f * h - 0.9f) / (merlons - 1);
                var mc = new Vector3(mx, top + 0.5f + (TowerLayout.ParapetHeight - 0.5f) * 0.5f, -h + 0.27f);
                parts.Add(new MeshPart(Cube, MeshBuilder.Trs(Vector3.Transform(mc, turn), turn, new Vector3(0.9f, TowerLayout.ParapetHeight - 0.5f, 0.56f)), m % 2 == 0 ? Palette.StoneLight : Palette.Stone));
            }
        }
        // Roof floor.
        parts.Add(P(Cube, new Vector3(0f, top - 0.1f, 0f), new Vector3(2f * h - 0.4f, 0.24f, 2f * h - 0.4f), Palette.StoneDark));
        // Door on face 0: a wooden door with iron bands under a stone arch.
        // The arch and door stand out no further than the stones.
        parts.Add(P(Cube, new Vector3(0f, 1.45f, -h - 0.015f), new Vector3(2.3f, 2.9f, 0.04f), Palette.StoneLight));
        parts.Add(P(Drum, new Vector3(0f, 2.9f, -h - 0.015f), new Vector3(2.3f, 0.04f, 2.3f), Palette.StoneLight, new Vector3(-90f, 0f, 0f)));
        parts.Add(P(Cube, new Vector3(0f, 1.3f, -h - 0.03f), new Vector3(1.7f, 2.6f, 0.02f), Palette.Wood));
        parts.Add(P(Drum, new Vector3(0f, 2.6f, -h - 0.03f), new Vector3(1.7f, 0.02f, 1.7f), Palette.Wood, new Vector3(-90f, 0f, 0f)));
        foreach (float px in new[] { -0.43f, 0f, 0.43f })
            parts.Add(P(Cube, new Vector3(px, 1.55f, -h - 0.04f), new Vector3(0.05f, 2.9f, 0.005f), Palette.WoodDark));
        foreach (float by in new[] { 0.6f, 1.9f })
            parts.Add(P(Cube, new Vector3(0f, by, -h - 0.04f), new Vector3(1.72f, 0.16f, 0.01f), Palette.Iron));
        parts.Add(P(SmallBall, new Vector3(0.55f, 1.3f, -h - 0.04f), new Vector3(0.16f, 0.16f, 0.01f), Palette.Gold));
        return Build("Tower", parts);
    }

    private static Mesh PennantMesh(Color color)
    {
        var w = new ShapeWriter();
        Vector2[] flag = [new(0.05f, 1.6f), new(1.3f, 1.35f), new(0.05f, 1.1f)];
        w.AddPrism(flag, 0.04f, color, Palette.Darker(color, 0.2f), Matrix4x4.Identity);
        var mesh = w.ToMesh("pennant cloth");
        return Build("Pennant",
            P(Rod, new Vector3(0f, 0.85f, 0f), new Vector3(0.08f, 1.7f, 0.08f), Palette.WoodDark),
            P(SmallBall, new Vector3(0f, 1.74f, 0f), new Vector3(0.16f), Palette.Gold),
            new MeshPart(mesh, Matrix4x4.Identity, Color.White));
    }

    /// <summary>
    /// The gold chest. Its object is the chest's mouth (<see cref="TowerLayout.ChestAnchorHeight"/>
    /// above the floor it stands on); the lid ("Lid") opens on the trigger "isOpend" and closes on
    /// "isClose". States: "Closed", "Open" (holds open), "Close" (then "Closed").
    /// </summary>
    public static GameObject Chest(Runtime runtime)
    {
        const float y0 = -TowerLayout.ChestAnchorHeight, bodyTop = 0.2f, w = 2.0f, d = 1.3f;
        var chest = Node(runtime, "Chest", null);
        var body = new List<MeshPart>
        {
            P(Cube, new Vector3(0f, (y0 + bodyTop) * 0.5f, 0f), new Vector3(w, bodyTop - y0, d), Palette.Wood),
            // Gold bands and corners.
            P(Cube, new Vector3(0f, y0 + 0.12f, 0f), new Vector3(w + 0.06f, 0.14f, d + 0.06f), Palette.GoldDark),
            P(Cube, new Vector3(0f, bodyTop - 0.08f, 0f), new Vector3(w + 0.06f, 0.14f, d + 0.06f), Palette.Gold),
            P(Cube, new Vector3(-w * 0.3f, (y0 + bodyTop) * 0.5f, 0f), new Vector3(0.16f, bodyTop - y0 + 0.02f, d + 0.06f), Palette.Gold),
            P(Cube, new Vector3(w * 0.3f, (y0 + bodyTop) * 0.5f, 0f), new Vector3(0.16f, bodyTop - y0 + 0.02f, d + 0.06f), Palette.Gold),
            // A heap of gold inside, seen when the lid is up.
            P(Ball, new Vector3(0f, bodyTop - 0.05f, 0f), new Vector3(w - 0.3f, 0.35f, d - 0.3f), Palette.GoldLight),
            P(Ball, new Vector3(-0.45f, bodyTop + 0.02f, 0.1f), new Vector3(0.6f, 0.3f, 0.6f), Palette.Gold),
            P(Ball, new Vector3(0.4f, bodyTop + 0.04f, -0.1f), new Vector3(0.5f, 0.3f, 0.5f), Palette.Gold),
        };
        MeshObject(runtime, "Base", chest.Transform, Build("Chest base", body), shadow: true);
        var hinge = Node(runtime, "Lid", chest.Transform, new Vector3(0f, bodyTop, d * 0.5f));
        var lid = new List<MeshPart>
        {
            // A rounded lid over the chest, built on its hinge at the back edge.
            P(Cube, new Vector3(0f, 0.125f, -d * 0.5f), new Vector3(w, 0.25f, d), Palette.Wood),
            P(Drum, new Vector3(0f, 0.25f, -d * 0.5f), new Vector3(0.5f, w, d), Palette.Wood, new Vector3(0f, 0f, 90f)),
            P(Cube, new Vector3(-w * 0.3f, 0.125f, -d * 0.5f), new Vector3(0.16f, 0.27f, d + 0.04f), Palette.Gold),
            P(Cube, new Vector3(w * 0.3f, 0.125f, -d * 0.5f), new Vector3(0.16f, 0.27f, d + 0.04f), Palette.Gold),
            P(Drum, new Vector3(-w * 0.3f, 0.25f, -d * 0.5f), new Vector3(0.54f, 0.16f, d + 0.04f), Palette.Gold, new Vector3(0f, 0f, 90f)),
            P(Drum, new Vector3(w * 0.3f, 0.25f, -d * 0.5f), new Vector3(0.54f, 0.16f, d + 0.04f), Palette.Gold, new Vector3(0f, 0f, 90f)),
            // Lock plate on the front.
            P(Cube, new Vector3(0f, 0.1f, -d - 0.03f), new Vector3(0.36f, 0.4f, 0.08f), Palette.GoldDark),
            P(SmallBall, new Vector3(0f, 0.08f, -d - 0.075f), new Vector3(0.12f), Palette.Ink),
        };
        MeshObject(runtime, "LidMesh", hinge.Transform, Build("Chest lid", lid));

        var anim = chest.AddComponent<Animator>();
        const float open = 105f;
        anim.AddState(new AnimationClip("Closed", 1f, true, (a, _) => PoseLid(a, 0f)), isDefault: true);
        anim.AddState(new AnimationClip("Open", 0.6f, false, (a, t) =>
        {
            float k = t / 0.6f;
            // Out-back: overshoots a little and settles, like a heavy lid thrown open.
            float s = 1.70158f;
            float e = 1f + (s + 1f) * MathF.Pow(k - 1f, 3) + s * MathF.Pow(k - 1f, 2);
            PoseLid(a, open * e);
        }));
        anim.AddState(new AnimationClip("Close", 0.35f, false, (a, t) =>
        {
            float k = t / 0.35f;
            PoseLid(a, open * (1f - k * k));
        }) { Next = "Closed" });
        anim.AddTransition(null, ChestOpenTrigger, "Open");
        anim.AddTransition(null, ChestCloseTrigger, "Close");
        return chest;

        static void PoseLid(Animator a, float degrees)
        {
            if (a.Part("Lid") is { } lidT) lidT.LocalRotation = Rot(degrees, 0f, 0f);
        }
    }
}
