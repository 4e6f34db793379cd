/*
 * Builds the enemy models out of simple shapes and bakes a posed enemy into one mesh for cutting.
 * Create turns an EnemyKind into a BodyPlan of proportions and colours, BuildBody lays out the
 * joints and the bare figure from that plan, and one Dress method per kind hangs hair, armour and
 * weapons on the same joints. Finish then closes the rig, after which the hidden bomb and the
 * animation clips are added. Joint meshes are kept in one static dictionary that outlives the
 * single Create call. BakeForCut works later on a living enemy and finds the bomb by the name
 * Create gave it.
 */
using System.Numerics;
using TowerBlade.Engine;
using static TowerBlade.Game.Content.ModelKit;

namespace TowerBlade.Game.Content;

/// <summary>
/// The enemies and bosses. Each is a hierarchy of named parts built upright in a design space and
/// turned by a child "rig" so that the object's own space has the height along +z and the front
/// towards −y: the rotation (−90, 0, 0) (<see cref="ModelKit.StandUp"/>) stands it on its feet at
/// the object's origin, facing +z — the way it runs, towards the tower it climbs; on top of the
/// tower the (x, 180, z) turn makes it face the camera. Parts: "rig", "hips", "body", "head",
/// "armL", "armR", "legL", "legR", "root" (the point effects attach to) and "bomb" (the carried bomb,
/// hidden until shown). An <see cref="Animator"/> on the object holds "Run" (default), "Climb" and
/// "Jump". Everything draws with <see cref="ContentMaterials.Painted"/> (bosses' eyes with
/// <see cref="ContentMaterials.Glowing"/>), so a baked enemy has one or two sub-meshes; cut faces
/// use <see cref="EnemyKind.CutMaterial"/>.
/// </summary>
public static class EnemyModels
{
    public const string Run = "Run";
    public const string Climb = "Climb";
    public const string Jump = "Jump";

    /// <summary>
    /// The Id is matched as a string in both switches of Create, so it must agree with a case
    /// there. Height drives the proportions through BodyPlan, while nothing here computes or reads
    /// Width: after changing limbs, hats or weapons, measure the model again and update it by hand.
    /// </summary>
    public static readonly EnemyKind Grunt = new("Grunt", "Grunt", false, 1.5f, 1.4f, Palette.FleshMelon, 10f);
    public static readonly EnemyKind Scout = new("Scout", "Scout", false, 1.75f, 1.85f, Palette.FleshLime, 12f);
    public static readonly EnemyKind Knight = new("Knight", "Knight", false, 1.65f, 1.65f, Palette.FleshBerry, 9f);
    public static readonly EnemyKind Viking = new("Viking", "Viking", false, 1.6f, 1.55f, Palette.FleshOrange, 9f);
    public static readonly EnemyKind Wizard = new("Wizard", "Wizard", false, 1.7f, 1.95f, Palette.FleshGrape, 10f);
    /// <summary>
    /// The boss flag does more than change the template prefix: in Create it also picks the larger
    /// bomb and is handed to the clips. The fierce face does not follow from it; that comes from
    /// Mean in the body plan.
    /// </summary>
    public static readonly EnemyKind Ogre = new("Ogre", "Ogre", true, 3.2f, 3.7f, Palette.FleshRuby, 7f);
    public static readonly EnemyKind Golem = new("Golem", "Golem", true, 3.3f, 4.3f, Palette.FleshMagma, 6f);
    public static readonly EnemyKind Warlord = new("Warlord", "Warlord", true, 3.0f, 3.1f, Palette.FleshMelon, 7f);

    /// <summary>
    /// Static initialisers run in textual order, so these lists must stay below the kinds they
    /// hold. Moved above them, they would capture nulls.
    /// </summary>
    public static IReadOnlyList<EnemyKind> Ordinary { get; } = [Grunt, Scout, Knight, Viking, Wizard];
    public static IReadOnlyList<EnemyKind> Bosses { get; } = [Ogre, Golem, Warlord];
    /// <summary>
    /// Spreads the two lists above and so has to come after them. The order is fixed: the five
    /// ordinary kinds first, then the three bosses. A new kind shows up here once it is put in one
    /// of those lists.
    /// </summary>
    public static IReadOnlyList<EnemyKind> All { get; } = [.. Ordinary, .. Bosses];

    // Every copy of a kind draws the same joint meshes: a kind's parts come from its constants alone,
    // and the game keeps fifty enemies in its pools from its first frame (merging eight meshes for
    // each was about 45 ms of it). Nothing changes them; a cut bakes the enemy into new meshes.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Mesh> SharedMeshes = new(StringComparer.Ordinal);

    /// <summary>Builds the model of <paramref name="kind"/>, lying in its own z-up space (stand it up with <see cref="ModelKit.StandUp"/>).</summary>
    public static GameObject Create(Runtime runtime, EnemyKind kind)
    {
        // The object carries the kind's display name, not its Template; BakeForCut later builds
        // the name of the cut mesh from it.
        var root = runtime.CreateObject(kind.Name);
        // Each arm sets only what differs from the BodyPlan defaults. Warlord has no case of its
        // own and is the fallback, so a new kind without an arm here gets the Warlord's
        // proportions, with no error to warn of it.
        var plan = kind.Id switch
        {
            "Grunt" => new BodyPlan(kind.Height) { Torso = TorsoShape.Barrel, Skin = Palette.Skin, Shirt = Palette.Red, Pants = Palette.WoodDark, Shoes = Palette.Charcoal },
            "Scout" => new BodyPlan(kind.Height) { Torso = TorsoShape.Slim, Skin = Palette.Skin, Shirt = Palette.Green, Pants = Palette.Wood, Shoes = Palette.Bark, LegLength = 0.48f, HeadRadius = 0.25f },
            "Knight" => new BodyPlan(kind.Height) { Torso = TorsoShape.Box, Skin = Palette.SkinTan, Shirt = Palette.Blue, Pants = Palette.SteelDark, Shoes = Palette.Iron, ArmColor = Palette.Steel },
            "Viking" => new BodyPlan(kind.Height) { Torso = TorsoShape.Barrel, Skin = Palette.Skin, Shirt = Palette.Wood, Pants = Palette.BlueDark, Shoes = Palette.Bark, TorsoWidth = 0.62f, ArmRadius = 0.1f },
            "Wizard" => new BodyPlan(kind.Height) { Torso = TorsoShape.Robe, Skin = Palette.Skin, Shirt = Palette.Purple, Pants = Palette.PurpleDark, Shoes = Palette.PurpleDark, LegLength = 0.36f },
            "Ogre" => new BodyPlan(kind.Height) { Torso = TorsoShape.Belly, Skin = Palette.OgreGreen, Shirt = Palette.OgreGreen, Pants = Palette.Bark, Shoes = Palette.OgreGreenDark, TorsoWidth = 0.75f, ArmRadius = 0.12f, ArmLength = 0.52f, LegRadius = 0.13f, HeadRadius = 0.22f, Mean = true },
            "Golem" => new BodyPlan(kind.Height) { Torso = TorsoShape.Rock, Skin = Palette.RockGrey, Shirt = Palette.RockGrey, Pants = Palette.RockDark, Shoes = Palette.RockDark, TorsoWidth = 0.78f, ArmRadius = 0.13f, ArmLength = 0.55f, LegRadius = 0.14f, HeadRadius = 0.2f, Mean = true },
            _ => new BodyPlan(kind.Height) { Torso = TorsoShape.Box, Skin = Palette.SkinTan, Shirt = Palette.RedDark, Pants = Palette.Iron, Shoes = Palette.Iron, ArmColor = Palette.Iron, TorsoWidth = 0.66f, ArmRadius = 0.11f, HeadRadius = 0.22f, Mean = true },
        };
        var rig = new RigBuilder(runtime, root);
        // Has to run before dressing: it creates the joints that the Dress methods name, and it
        // sets the bare shapes that hair, helmets and armour are sized to cover.
        BuildBody(rig, plan);
        // Mirrors the switch above and must gain a case whenever that one does. Here too an
        // unknown id falls through to the Warlord's outfit.
        switch (kind.Id)
        {
            case "Grunt": DressGrunt(rig, plan); break;
            case "Scout": DressScout(rig, plan); break;
            case "Knight": DressKnight(rig, plan); break;
            case "Viking": DressViking(rig, plan); break;
            case "Wizard": DressWizard(rig, plan); break;
            case "Ogre": DressOgre(rig, plan); break;
            case "Golem": DressGolem(rig, plan); break;
            default: DressWarlord(rig, plan); break;
        }
        // Comes after both the body and the outfit have added their parts, so that each joint is
        // finished with everything it should carry.
        rig.Finish(kind.Name, SharedMeshes);

        // The carried bomb rides on the back (−z in design space), where the camera sees it.
        float bombR = kind.IsBoss ? 0.42f : 0.24f;
        // The bomb is a separate object under the body joint, so it follows the torso's motion yet
        // can be shown or hidden alone. Its centre lies 0.75 bombR behind the back surface. For
        // the Grunt, torso depth is about 0.341, so z = -(0.171 + 0.18), or about -0.35.
        var bomb = BombParts.Object(runtime, "bomb", rig["body"].Transform, bombR,
            new Vector3(0f, plan.TorsoHeight * 0.55f, -(plan.TorsoDepth * 0.5f + bombR * 0.75f)));
        bomb.Transform.LocalRotation = Rot(0f, 0f, 15f);
        // Each enemy starts without a visible bomb. BakeForCut reads this same active flag to
        // decide whether there is anything to hide.
        bomb.SetActive(false);

        // The clips receive the same plan the body was built from, so a change to the proportions
        // reaches model and animation together.
        EnemyClips.AddTo(root.AddComponent<Animator>(), plan, kind.IsBoss);
        return root;
    }

    /// <summary>
    /// Bakes an enemy as it stands into one mesh in its own space, leaving out the carried bomb
    /// (the bomb is not cut with the body): the mesh to hand to the slicer.
    /// </summary>
    public static BakedMesh BakeForCut(GameObject enemy)
    {
        // The lookup is by name, so it depends on the name "bomb" given in Create. An enemy
        // without such a child, or with its bomb inactive, is baked directly with no renderer
        // touched.
        var bomb = enemy.Transform.FindDeep("bomb");
        bool shown = bomb is not null && bomb.GameObject.ActiveSelf;
        // Remembers only the renderers that were enabled and are switched off here. One that was
        // already disabled is left out, so the restore does not turn it on by mistake.
        var hidden = new List<MeshRenderer>();
        if (shown)
            foreach (var r in bomb!.GameObject.GetComponentsInChildren<MeshRenderer>())
                if (r.Enabled) { r.Enabled = false; hidden.Add(r); }
        try
        {
            // The bake takes the current pose. The bomb's renderers are off only for the length of
            // this call, and the finally block brings them back even when baking throws, so the
            // living enemy does not lose its bomb from view.
            return MeshBuilder.Bake(enemy, enemy.Name + " (cut)");
        }
        finally
        {
            foreach (var r in hidden) r.Enabled = true;
        }
    }

    // ----- body -----

    internal enum TorsoShape { Barrel, Slim, Box, Robe, Belly, Rock }

    /// <summary>Proportions of a humanoid, as fractions of its height (design space: y up, front +z).</summary>
    internal sealed class BodyPlan(float height)
    {
        /// <summary>
        /// The wanted height from foot to crown. The lengths below are fractions on a figure 1.6
        /// units tall and become real sizes when multiplied by S.
        /// </summary>
        public float Height { get; } = height;
        /// <summary>
        /// Scale from the 1.6-unit design figure to the wanted height: 1.5 gives 0.9375 for the
        /// Grunt, 3.2 gives 2 for the Ogre. The Dress methods use it for props that should grow
        /// with the figure.
        /// </summary>
        public float S => Height / 1.6f;
        public TorsoShape Torso { get; init; }
        public Color Skin { get; init; }
        public Color Shirt { get; init; }
        public Color Pants { get; init; }
        public Color Shoes { get; init; }
        /// <summary>
        /// When null, BuildBody colours the arms like the shirt. Knight and Warlord set it so that
        /// the sleeves look like metal.
        /// </summary>
        public Color? ArmColor { get; init; }
        public float LegLength { get; init; } = 0.42f;
        public float LegRadius { get; init; } = 0.11f;
        public float ArmLength { get; init; } = 0.46f;
        public float ArmRadius { get; init; } = 0.085f;
        public float TorsoWidth { get; init; } = 0.52f;
        public float HeadRadius { get; init; } = 0.27f;
        /// <summary>
        /// Chooses between the two faces in Face: glowing yellow eyes under slanted brows when
        /// true, white eyes with pupils and blushing cheeks when false.
        /// </summary>
        public bool Mean { get; init; }

        public float FootHeight => 0.1f * S;
        public float Leg => LegLength * S;
        /// <summary>
        /// Height of the hips joint above the ground. Legs hang down from about here and the torso
        /// grows up from here, so this is the zero level for body parts.
        /// </summary>
        public float HipY => Leg + FootHeight;
        /// <summary>
        /// The torso takes what is left after foot (0.1), leg, neck gap (0.02) and head, so that
        /// the sum is always Height. With the defaults that is 1.6 - 0.1 - 0.42 - 0.54 - 0.02 =
        /// 0.52, times S. LegLength plus twice HeadRadius must stay below 1.48, or the torso
        /// shrinks to nothing or turns negative. Longer legs or a bigger head therefore shorten the
        /// torso, not raise the figure.
        /// </summary>
        public float TorsoHeight => (1.6f - 0.1f - LegLength - 2f * HeadRadius - 0.02f) * S;
        public float TorsoW => TorsoWidth * S;
        public float TorsoDepth => 0.7f * TorsoW;
        public float Head => HeadRadius * S;
        public float Arm => ArmLength * S;
        public float ArmR => ArmRadius * S;
        public float LegR => LegRadius * S;
        /// <summary>
        /// Puts the arm's axis 0.6 of its radius outside the torso's side. The remaining 0.4 sinks
        /// into the torso, so no gap opens at the shoulder.
        /// </summary>
        public float ShoulderX => TorsoW * 0.5f + ArmR * 0.6f;
        public float ShoulderY => TorsoHeight - ArmR * 1.2f;
        /// <summary>
        /// Distance of each leg from the middle. With the default width it is about 0.125 S against
        /// a leg radius of 0.11 S, which leaves a narrow gap between the legs; thicker legs need a
        /// wider torso.
        /// </summary>
        public float HipX => TorsoW * 0.24f;
        /// <summary>
        /// The 0.02 S gap added here is the same one subtracted in TorsoHeight. Change both
        /// together, or the crown no longer ends at Height.
        /// </summary>
        public float NeckY => TorsoHeight + 0.02f * S;
    }

    /// <summary>
    /// Creates the joints first, parents before children, then fills them with torso, belt, head,
    /// arms and legs. Positions are relative to the joint a part belongs to, so a part turns with
    /// that joint.
    /// </summary>
    private static void BuildBody(RigBuilder rig, BodyPlan p)
    {
        float s = p.S;
        // The one place where design space (y up, front +z) is turned into the object's own space.
        // With everything else below this joint, the rest of the code can think of an upright
        // figure.
        rig.Joint("rig", null, Vector3.Zero, DesignToStanding);
        rig.Joint("hips", "rig", new Vector3(0f, p.HipY, 0f));
        // Sits at the same point as the hips but is a joint of its own. Legs belong to the hips
        // while head and arms belong to the body, so the upper body can lean or twist without
        // dragging the legs along.
        rig.Joint("body", "hips", Vector3.Zero);
        rig.Joint("head", "body", new Vector3(0f, p.NeckY, 0f));
        // L is the -x side and R the +x side in design space, for arms and legs alike. The joint
        // is the shoulder, so arm parts have negative y.
        rig.Joint("armL", "body", new Vector3(-p.ShoulderX, p.ShoulderY, 0f));
        rig.Joint("armR", "body", new Vector3(p.ShoulderX, p.ShoulderY, 0f));
        rig.Joint("legL", "hips", new Vector3(-p.HipX, 0.02f * s, 0f));
        rig.Joint("legR", "hips", new Vector3(p.HipX, 0.02f * s, 0f));
        // Halfway up the torso. No shapes are added to it here; it only marks a point that moves
        // with the body.
        rig.Joint("root", "body", new Vector3(0f, p.TorsoHeight * 0.5f, 0f));

        float th = p.TorsoHeight, tw = p.TorsoW, td = p.TorsoDepth;
        // Shapes fill the span from y = 0 at the hips to th at the shoulders. There is no default
        // case: a new TorsoShape without one would produce a figure with no torso, and no error.
        switch (p.Torso)
        {
            case TorsoShape.Barrel:
                // The ball is 1.12 times the torso height, so it runs 0.06 th past both ends. That
                // overlap closes the gaps a rounded shape would leave at neck and hips.
                rig.Add("body", P(Ball, new Vector3(0f, th * 0.5f, 0f), new Vector3(tw, th * 1.12f, td * 1.05f), p.Shirt));
                break;
            case TorsoShape.Slim:
                rig.Add("body", P(MeshBuilder.Cylinder(0.5f, 1f, 8, 0.82f), new Vector3(0f, th * 0.5f, 0f), new Vector3(tw, th, td), p.Shirt));
                break;
            case TorsoShape.Box:
                rig.Add("body", P(Cube, new Vector3(0f, th * 0.5f, 0f), new Vector3(tw, th, td), p.Shirt));
                break;
            case TorsoShape.Robe:
                // Lowering the centre by 0.14 s while adding 0.28 s of height keeps the top at th
                // and drops the hem to -0.28 s, over the legs. For the Wizard, s is 1.0625, so the
                // hem hangs about 0.30 below the hips, or 0.19 above the ground.
                rig.Add("body", P(MeshBuilder.Cylinder(0.5f, 1f, 8, 0.55f), new Vector3(0f, th * 0.5f - 0.14f * s, 0f), new Vector3(tw * 1.15f, th + 0.28f * s, td * 1.15f), p.Shirt));
                break;
            case TorsoShape.Belly:
                // The second, lighter ball is smaller but pushed forward. On the Ogre its front
                // reaches about 0.376 s against 0.335 s for the first, so it shows as a pale
                // belly. Both use Skin; Shirt colours only the arms of this shape.
                rig.Add("body",
                    P(Ball, new Vector3(0f, th * 0.48f, 0.02f * s), new Vector3(tw, th * 1.1f, td * 1.2f), p.Skin),
                    P(Ball, new Vector3(0f, th * 0.35f, 0.1f * s), new Vector3(tw * 0.8f, th * 0.75f, td * 1.05f), Palette.Lighter(p.Skin, 0.25f)));
                break;
            case TorsoShape.Rock:
                // Three overlapping lumps, each turned by a different angle, so the same rock mesh
                // does not read as a repeated shape.
                rig.Add("body",
                    P(Rock, new Vector3(0f, th * 0.5f, 0f), new Vector3(tw, th * 1.1f, td * 1.1f), p.Shirt, new Vector3(8f, 20f, 0f)),
                    P(Rock, new Vector3(-tw * 0.18f, th * 0.82f, -0.05f * s), new Vector3(tw * 0.6f, th * 0.5f, td * 0.8f), Palette.RockDark, new Vector3(0f, 45f, 12f)),
                    P(Rock, new Vector3(tw * 0.22f, th * 0.2f, 0.02f * s), new Vector3(tw * 0.55f, th * 0.45f, td * 0.8f), Palette.Lighter(p.Shirt, 0.15f), new Vector3(10f, 70f, 0f)));
                break;
        }
        // Belt between torso and legs (not on robes, bellies or rocks).
        if (p.Torso is TorsoShape.Barrel or TorsoShape.Slim or TorsoShape.Box)
            rig.Add("body", P(Drum, new Vector3(0f, 0.04f * s, 0f), new Vector3(tw * 0.98f, 0.1f * s, td * 1.02f), p.Pants));

        // Head with a face on the front (+z).
        float hr = p.Head;
        // Centred one radius above the neck joint: the chin rests on the joint, where the head
        // pivots, and the crown is at 2 hr. The Dress methods use this same frame, so hr * 1.0 is
        // the middle of the head.
        rig.Add("head", P(Ball, new Vector3(0f, hr, 0f), new Vector3(2f * hr), p.Skin));
        Face(rig, p, hr);

        // Arms hang from the shoulders; hands at the ends.
        var armColor = p.ArmColor ?? p.Shirt;
        // Both arms get the same parts, as these lie on the joint's own axis. The hand is centred
        // at y = -Arm, the point from which the Dress methods place weapons; a weapon added to the
        // arm joint then swings with the hand.
        foreach (var arm in new[] { "armL", "armR" })
        {
            rig.Add(arm,
                P(Limb, new Vector3(0f, -p.Arm * 0.5f, 0f), new Vector3(2f * p.ArmR, p.Arm * 0.5f, 2f * p.ArmR), armColor),
                P(SmallBall, new Vector3(0f, -p.Arm, 0.01f * s), new Vector3(2.3f * p.ArmR), p.Skin));
        }
        // Legs with shoes pointing forward.
        foreach (var leg in new[] { "legL", "legR" })
        {
            // The shoe starts where the leg ends and is shifted towards +z, which makes the toes
            // point to the front. Its size follows the leg radius, so thick legs get big feet.
            rig.Add(leg,
                P(Limb, new Vector3(0f, -p.Leg * 0.5f, 0f), new Vector3(2f * p.LegR, p.Leg * 0.55f, 2f * p.LegR), p.Pants),
                P(Cube, new Vector3(0f, -p.Leg - p.FootHeight * 0.5f + 0.005f * s, 0.05f * s), new Vector3(2.1f * p.LegR, p.FootHeight, 3.2f * p.LegR), p.Shoes));
        }
    }

    private static void Face(RigBuilder rig, BodyPlan p, float hr)
    {
        float s = p.S;
        // Measured in head radii from the neck joint: slightly above the middle of the head, 0.36
        // to either side and 0.86 forward. That point is about 0.94 radii from the centre, just
        // under the skin, so flattened balls placed there stand out only a little.
        float eyeY = hr * 1.08f, eyeX = hr * 0.36f, eyeZ = hr * 0.86f;
        foreach (float side in new[] { -1f, 1f })
        {
            if (p.Mean)
            {
                // Uses Glow instead of Add, which is what gives a boss its second material.
                // Ordinary kinds avoid this branch by leaving Mean false.
                rig.Glow("head", P(SmallBall, new Vector3(side * eyeX, eyeY, eyeZ), new Vector3(0.26f * hr, 0.2f * hr, 0.16f * hr), Palette.Yellow));
                // Angry brows slanting down to the nose.
                rig.Add("head", P(Cube, new Vector3(side * eyeX * 0.95f, eyeY + 0.2f * hr, eyeZ * 0.98f), new Vector3(0.42f * hr, 0.1f * hr, 0.12f * hr), Palette.Ink, new Vector3(0f, 0f, side * 22f)));
            }
            else
            {
                // The layers are ordered by depth: the white reaches z = 0.86 + 0.08 = 0.94 hr and
                // the pupil 0.92 + 0.04 = 0.96 hr. If the pupil moved back by more than that 0.02
                // hr it would vanish inside the white.
                rig.Add("head",
                    P(SmallBall, new Vector3(side * eyeX, eyeY, eyeZ), new Vector3(0.3f * hr, 0.34f * hr, 0.16f * hr), Palette.EyeWhite),
                    P(SmallBall, new Vector3(side * eyeX, eyeY - 0.02f * hr, eyeZ + 0.06f * hr), new Vector3(0.16f * hr, 0.2f * hr, 0.08f * hr), Palette.Ink),
                    P(SmallBall, new Vector3(side * hr * 0.6f, hr * 0.78f, hr * 0.72f), new Vector3(0.22f * hr, 0.12f * hr, 0.08f * hr), Palette.Blush));
            }
        }
        rig.Add("head", P(SmallBall, new Vector3(0f, hr * 0.9f, hr * 0.98f), new Vector3(0.2f * hr), Palette.Darker(p.Skin, 0.08f)));
        rig.Add("head", P(Cube, new Vector3(0f, hr * 0.6f, hr * 0.9f), new Vector3(0.36f * hr, 0.07f * hr, 0.1f * hr), Palette.Ink));
        _ = s;
    }

    // ----- ordinary kinds -----

    private static void DressGrunt(RigBuilder rig, BodyPlan p)
    {
        // The hair ball is wider than the head but set back, so its front ends at 0.90 hr while
        // the head reaches 1.0 hr. The hair covers crown and back and leaves the face free. The
        // two flat spikes behind are the headband's loose ends.
        float hr = p.Head, s = p.S;
        // Messy brown hair with a white headband, and a patched tunic.
        rig.Add("head",
            P(Ball, new Vector3(0f, hr * 1.25f, -hr * 0.12f), new Vector3(2.06f * hr, 1.5f * hr, 2.04f * hr), Palette.Hair),
            P(Drum, new Vector3(0f, hr * 1.35f, 0f), new Vector3(2.1f * hr, 0.2f * hr, 2.1f * hr), Palette.Cloud),
            P(Spike, new Vector3(-hr * 0.3f, hr * 1.3f, -hr * 1.0f), new Vector3(0.2f * hr, 0.5f * hr, 0.08f * hr), Palette.Cloud, new Vector3(-70f, 0f, 20f)),
            P(Spike, new Vector3(-hr * 0.1f, hr * 1.3f, -hr * 1.02f), new Vector3(0.2f * hr, 0.55f * hr, 0.08f * hr), Palette.Cloud, new Vector3(-70f, 0f, -10f)));
        // The patch sits on the back (-z), the side the camera sees. The gold buckle uses y = 0.04
        // s, the height of the belt in BuildBody; if one moves, so must the other.
        rig.Add("body",
            P(Cube, new Vector3(0.12f * s, p.TorsoHeight * 0.55f, -p.TorsoDepth * 0.5f), new Vector3(0.16f * s, 0.16f * s, 0.04f * s), Palette.Yellow, new Vector3(0f, 0f, 12f)),
            P(Cube, new Vector3(0f, 0.04f * s, p.TorsoDepth * 0.52f), new Vector3(0.12f * s, 0.1f * s, 0.04f * s), Palette.Gold));
        // A wooden club.
        rig.Add("armR", Between(Rod, new Vector3(0f, -p.Arm, 0.02f * s), new Vector3(0f, -p.Arm - 0.05f * s, 0.5f * s), 0.05f * s, Palette.Wood));
        // The thick end reaches from 0.42 s to 0.68 s forward and the handle stops at 0.5 s, so
        // the two overlap and look like one piece.
        rig.Add("armR", P(Ball, new Vector3(0f, -p.Arm - 0.06f * s, 0.55f * s), new Vector3(0.18f * s, 0.18f * s, 0.26f * s), Palette.WoodDark));
    }

    private static void DressScout(RigBuilder rig, BodyPlan p)
    {
        // The hood ball is larger than the head and would swallow it. The skin-coloured ball
        // reaches 1.05 hr forward against 0.975 hr for the hood, and so forms the opening at the
        // front.
        float hr = p.Head, s = p.S;
        // A pointed green hood, a short cape and a quiver.
        rig.Add("head",
            P(Ball, new Vector3(0f, hr * 1.08f, -hr * 0.1f), new Vector3(2.2f * hr, 2.15f * hr, 2.15f * hr), Palette.GreenDark),
            P(Cone, new Vector3(0f, hr * 2.15f, -hr * 0.45f), new Vector3(1.1f * hr, 1.3f * hr, 1.1f * hr), Palette.GreenDark, new Vector3(-35f, 0f, 0f)),
            P(Ball, new Vector3(0f, hr * 1.0f, hr * 0.55f), new Vector3(1.5f * hr, 1.55f * hr, 1.0f * hr), p.Skin));
        // Cape, quiver and arrow feathers are stacked outwards along -z. The quiver runs
        // diagonally across the back, and the feathers are placed by its upper end at +x, tilted
        // the same way.
        rig.Add("body",
            P(Cube, new Vector3(0f, p.TorsoHeight * 0.55f, -p.TorsoDepth * 0.55f), new Vector3(p.TorsoW * 1.05f, p.TorsoHeight * 1.05f, 0.05f * s), Palette.GreenDark, new Vector3(-6f, 0f, 0f)),
            Between(Drum, new Vector3(-0.12f * s, p.TorsoHeight * 0.2f, -p.TorsoDepth * 0.7f), new Vector3(0.14f * s, p.TorsoHeight * 1.1f, -p.TorsoDepth * 0.7f), 0.07f * s, Palette.Wood),
            P(Spike, new Vector3(0.17f * s, p.TorsoHeight * 1.2f, -p.TorsoDepth * 0.7f), new Vector3(0.08f * s, 0.14f * s, 0.08f * s), Palette.Red, new Vector3(0f, 0f, -25f)),
            P(Spike, new Vector3(0.1f * s, p.TorsoHeight * 1.22f, -p.TorsoDepth * 0.72f), new Vector3(0.08f * s, 0.14f * s, 0.08f * s), Palette.Red, new Vector3(0f, 0f, -25f)));
        // A bow in the left hand.
        var bow = new List<Vector2>();
        // Seven points from -60 to +60 degrees in steps of 20, on an arc of radius 0.38 s.
        for (int i = 0; i <= 6; i++)
        {
            float a = (-60f + 20f * i) * MathF.PI / 180f;
            bow.Add(new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.38f * s);
        }
        // Joins neighbouring points, so seven points give six rods. The arc's Y becomes height
        // around the hand and half its X becomes depth: the tips lie at z = 0.115 s and the middle
        // at 0.21 s, a bow that bulges forward.
        for (int i = 0; i + 1 < bow.Count; i++)
            rig.Add("armL", Between(Rod, new Vector3(0f, -p.Arm + bow[i].Y, 0.02f * s + bow[i].X * 0.5f), new Vector3(0f, -p.Arm + bow[i + 1].Y, 0.02f * s + bow[i + 1].X * 0.5f), 0.03f * s, Palette.WoodDark));
    }

    private static void DressKnight(RigBuilder rig, BodyPlan p)
    {
        // The visor parts span 1.03 to 1.13 hr, across the helmet's front at 1.1 hr; set further
        // in, they would disappear. The cross is likewise set 0.02 s behind the rear tabard so it
        // stands proud, and is put only there. On the shield, the smaller steel disc sits outside
        // the blue one, which leaves a blue rim.
        float hr = p.Head, s = p.S;
        // A bucket helmet with a visor slit and a red plume.
        rig.Add("head",
            P(Drum, new Vector3(0f, hr * 1.05f, 0f), new Vector3(2.2f * hr, 2.1f * hr, 2.2f * hr), Palette.Steel),
            P(Ball, new Vector3(0f, hr * 2.05f, 0f), new Vector3(2.2f * hr, 0.7f * hr, 2.2f * hr), Palette.SteelDark),
            P(Cube, new Vector3(0f, hr * 1.1f, hr * 1.08f), new Vector3(1.4f * hr, 0.16f * hr, 0.1f * hr), Palette.Ink),
            P(Cube, new Vector3(0f, hr * 0.8f, hr * 1.08f), new Vector3(0.14f * hr, 0.5f * hr, 0.1f * hr), Palette.Ink),
            P(Ball, new Vector3(0f, hr * 2.45f, -hr * 0.25f), new Vector3(0.45f * hr, 0.9f * hr, 1.6f * hr), Palette.Red, new Vector3(20f, 0f, 0f)));
        // Tabard with a gold cross, shoulder plates.
        rig.Add("body",
            P(Cube, new Vector3(0f, p.TorsoHeight * 0.45f, p.TorsoDepth * 0.5f), new Vector3(p.TorsoW * 0.7f, p.TorsoHeight * 1.1f, 0.03f * s), Palette.Blue),
            P(Cube, new Vector3(0f, p.TorsoHeight * 0.45f, -p.TorsoDepth * 0.5f), new Vector3(p.TorsoW * 0.7f, p.TorsoHeight * 1.1f, 0.03f * s), Palette.Blue),
            P(Cube, new Vector3(0f, p.TorsoHeight * 0.55f, -p.TorsoDepth * 0.5f - 0.02f * s), new Vector3(0.06f * s, 0.3f * s, 0.02f * s), Palette.Gold),
            P(Cube, new Vector3(0f, p.TorsoHeight * 0.62f, -p.TorsoDepth * 0.5f - 0.02f * s), new Vector3(0.2f * s, 0.06f * s, 0.02f * s), Palette.Gold));
        // Centred exactly on the shoulder joint, so the plate covers the join at whatever angle
        // the arm swings.
        foreach (var arm in new[] { "armL", "armR" })
            rig.Add(arm, P(Ball, new Vector3(0f, 0f, 0f), new Vector3(3.2f * p.ArmR, 2.4f * p.ArmR, 3.2f * p.ArmR), Palette.SteelDark));
        // A round shield on the left arm, facing out to the side.
        rig.Add("armL",
            P(Disc, new Vector3(-0.11f * s, -p.Arm * 0.6f, 0f), new Vector3(0.62f * s, 0.06f * s, 0.62f * s), Palette.Blue, new Vector3(0f, 0f, 90f)),
            P(Disc, new Vector3(-0.13f * s, -p.Arm * 0.6f, 0f), new Vector3(0.5f * s, 0.06f * s, 0.5f * s), Palette.Steel, new Vector3(0f, 0f, 90f)),
            P(SmallBall, new Vector3(-0.16f * s, -p.Arm * 0.6f, 0f), new Vector3(0.14f * s), Palette.Gold));
        // A short sword in the right hand.
        rig.Add("armR",
            P(Cube, new Vector3(0f, -p.Arm, 0.3f * s), new Vector3(0.05f * s, 0.06f * s, 0.5f * s), Palette.Steel),
            P(Cube, new Vector3(0f, -p.Arm, 0.06f * s), new Vector3(0.22f * s, 0.05f * s, 0.05f * s), Palette.Gold));
    }

    private static void DressViking(RigBuilder rig, BodyPlan p)
    {
        // The beard is a ball for the bulk plus a spike turned by 180 degrees, which makes it
        // taper downwards from the chin.
        float hr = p.Head, s = p.S;
        // Round iron helmet with horns, a big ginger beard.
        rig.Add("head",
            P(Ball, new Vector3(0f, hr * 1.3f, 0f), new Vector3(2.15f * hr, 1.5f * hr, 2.15f * hr), Palette.SteelDark),
            P(Drum, new Vector3(0f, hr * 1.15f, 0f), new Vector3(2.2f * hr, 0.2f * hr, 2.2f * hr), Palette.Bronze),
            P(Ball, new Vector3(0f, hr * 0.45f, hr * 0.55f), new Vector3(1.5f * hr, 1.3f * hr, 1.0f * hr), Palette.Ginger),
            P(Spike, new Vector3(0f, hr * 0.0f, hr * 0.75f), new Vector3(0.9f * hr, 0.8f * hr, 0.5f * hr), Palette.Ginger, new Vector3(180f, 0f, 0f)));
        // Multiplying x by side mirrors one horn into a pair. Each starts at 0.85 hr, inside the
        // helmet, so its base is hidden.
        foreach (float side in new[] { -1f, 1f })
        {
            rig.Add("head",
                Between(Spike, new Vector3(side * hr * 0.85f, hr * 1.4f, 0f), new Vector3(side * hr * 1.45f, hr * 2.2f, hr * 0.2f), 0.16f * hr, Palette.Cloud));
        }
        // Fur collar, belt buckle.
        rig.Add("body",
            P(Torus, new Vector3(0f, p.TorsoHeight * 0.92f, 0f), new Vector3(p.TorsoW * 0.8f, 0.6f * hr, p.TorsoDepth * 0.9f), Palette.Cloud),
            P(Cube, new Vector3(0f, 0.04f * s, p.TorsoDepth * 0.55f), new Vector3(0.14f * s, 0.12f * s, 0.04f * s), Palette.Gold));
        // A short axe.
        rig.Add("armR",
            Between(Rod, new Vector3(0f, -p.Arm, -0.1f * s), new Vector3(0f, -p.Arm, 0.55f * s), 0.035f * s, Palette.Wood),
            P(Cube, new Vector3(0f, -p.Arm + 0.1f * s, 0.5f * s), new Vector3(0.04f * s, 0.26f * s, 0.16f * s), Palette.Steel));
    }

    /// <summary>
    /// Made once when the class is initialised and used only for the Viking's collar. DressViking
    /// stretches it to the torso's width and depth.
    /// </summary>
    private static readonly Mesh Torus = MeshBuilder.Torus(0.5f, 0.18f, 10, 5, "collar");

    private static void DressWizard(RigBuilder rig, BodyPlan p)
    {
        // Height counts only to the crown at 2 hr. The hat cone spans roughly 1.35 to 3.85 hr
        // before its tilt, so the Wizard rises well above his nominal height; horns, plumes and
        // crowns of other kinds do so too.
        float hr = p.Head, s = p.S;
        // A tall starry hat, a long white beard.
        rig.Add("head",
            P(Disc, new Vector3(0f, hr * 1.45f, 0f), new Vector3(3.0f * hr, 0.15f * hr, 3.0f * hr), Palette.PurpleDark),
            P(MeshBuilder.Cone(0.5f, 1f, 8), new Vector3(0f, hr * 2.6f, -hr * 0.2f), new Vector3(1.9f * hr, 2.5f * hr, 1.9f * hr), Palette.Purple, new Vector3(-14f, 0f, 0f)),
            P(Ball, new Vector3(0f, hr * 0.4f, hr * 0.6f), new Vector3(1.4f * hr, 1.4f * hr, 0.8f * hr), Palette.Cloud),
            P(Spike, new Vector3(0f, -hr * 0.35f, hr * 0.72f), new Vector3(1.1f * hr, 1.2f * hr, 0.5f * hr), Palette.Cloud, new Vector3(180f, 0f, 0f)));
        // One mesh serves both stars. They share the hat's tilt of -14 degrees so they lie along
        // it, and the larger one is on the back.
        var star = ShapeWriter.Prism(ShapeWriter.Star(0.5f, 0.22f, 5), 0.3f, Color.White, "star");
        rig.Add("head", P(star, new Vector3(0f, hr * 2.4f, -hr * 0.82f), new Vector3(0.55f * hr), Palette.Yellow, new Vector3(-14f, 0f, 0f)));
        rig.Add("head", P(star, new Vector3(0f, hr * 2.4f, hr * 0.55f), new Vector3(0.45f * hr), Palette.Yellow, new Vector3(-14f, 0f, 0f)));
        // Robe trim and a gold sash.
        rig.Add("body",
            P(Drum, new Vector3(0f, -0.22f * s, 0f), new Vector3(p.TorsoW * 1.2f, 0.06f * s, p.TorsoDepth * 1.2f), Palette.Gold),
            P(Drum, new Vector3(0f, p.TorsoHeight * 0.35f, 0f), new Vector3(p.TorsoW * 0.92f, 0.06f * s, p.TorsoDepth * 0.92f), Palette.Gold));
        // A staff with a glowing orb... painted here (ordinary enemies stay one material).
        rig.Add("armR",
            Between(Rod, new Vector3(0f, -p.Arm - 0.45f * s, 0.06f * s), new Vector3(0f, -p.Arm + 0.55f * s, 0.06f * s), 0.035f * s, Palette.WoodDark),
            P(Ball, new Vector3(0f, -p.Arm + 0.62f * s, 0.06f * s), new Vector3(0.16f * s), Palette.Cyan));
    }

    // ----- bosses -----

    private static void DressOgre(RigBuilder rig, BodyPlan p)
    {
        // The tusks run from 0.45 hr up to 1.0 hr beside the mouth, while the horns start inside
        // the skull and spread outwards. The loincloth is two flaps with opposite tilts of 8
        // degrees, so that both flare away from the legs.
        float hr = p.Head, s = p.S;
        // Small head sunk in the shoulders, horns, tusks, a spiked club and a loincloth.
        rig.Add("head",
            P(Ball, new Vector3(0f, hr * 0.55f, hr * 0.55f), new Vector3(1.3f * hr, 0.8f * hr, 0.9f * hr), Palette.Lighter(p.Skin, 0.1f)),
            Between(Spike, new Vector3(-hr * 0.35f, hr * 0.45f, hr * 0.95f), new Vector3(-hr * 0.45f, hr * 1.0f, hr * 1.1f), 0.1f * hr, Palette.Cloud),
            Between(Spike, new Vector3(hr * 0.35f, hr * 0.45f, hr * 0.95f), new Vector3(hr * 0.45f, hr * 1.0f, hr * 1.1f), 0.1f * hr, Palette.Cloud),
            Between(Spike, new Vector3(-hr * 0.6f, hr * 1.6f, 0f), new Vector3(-hr * 1.1f, hr * 2.3f, -hr * 0.2f), 0.2f * hr, Palette.StoneLight),
            Between(Spike, new Vector3(hr * 0.6f, hr * 1.6f, 0f), new Vector3(hr * 1.1f, hr * 2.3f, -hr * 0.2f), 0.2f * hr, Palette.StoneLight),
            P(SmallBall, new Vector3(-hr * 1.0f, hr * 1.1f, 0f), new Vector3(0.45f * hr, 0.7f * hr, 0.3f * hr), p.Skin),
            P(SmallBall, new Vector3(hr * 1.0f, hr * 1.1f, 0f), new Vector3(0.45f * hr, 0.7f * hr, 0.3f * hr), p.Skin));
        rig.Add("body",
            P(Cube, new Vector3(0f, -0.12f * s, p.TorsoDepth * 0.42f), new Vector3(0.32f * s, 0.34f * s, 0.05f * s), Palette.Bark, new Vector3(8f, 0f, 0f)),
            P(Cube, new Vector3(0f, -0.12f * s, -p.TorsoDepth * 0.42f), new Vector3(0.36f * s, 0.34f * s, 0.05f * s), Palette.Bark, new Vector3(-8f, 0f, 0f)),
            P(Drum, new Vector3(0f, 0.12f * s, 0f), new Vector3(p.TorsoW * 1.02f, 0.06f * s, p.TorsoDepth * 1.22f), Palette.WoodDark),
            Between(Rod, new Vector3(-p.TorsoW * 0.4f, p.TorsoHeight * 0.95f, -p.TorsoDepth * 0.3f), new Vector3(p.TorsoW * 0.45f, 0.15f * s, -p.TorsoDepth * 0.45f), 0.05f * s, Palette.WoodDark));
        foreach (var arm in new[] { "armL", "armR" })
            rig.Add(arm,
                P(Ball, Vector3.Zero, new Vector3(3.4f * p.ArmR), p.Skin),
                P(Drum, new Vector3(0f, -p.Arm * 0.8f, 0f), new Vector3(2.6f * p.ArmR, 0.12f * s, 2.6f * p.ArmR), Palette.Iron));
        // The spiked club, held forward and up.
        var grip = new Vector3(0f, -p.Arm, -0.05f * s);
        // The far end of the club, 0.3 s above the hand and 0.7 s in front. The shaft, its
        // direction and the ring of spikes are all derived from grip and head, so moving either
        // carries the rest along.
        var head = new Vector3(0f, -p.Arm + 0.3f * s, 0.7f * s);
        rig.Add("armR", Between(MeshBuilder.Cylinder(0.5f, 1f, 7, 1.5f), grip, head, 0.07f * s, Palette.WoodDark));
        var along = Vector3.Normalize(head - grip);
        var side = Vector3.UnitX;
        // Completes a pair of axes across the club. Here along is about (0, 0.37, 0.93), which
        // gives up = (0, 0.93, -0.37). It has length 1 only because along has no x part; if grip
        // and head differed in x, side would no longer be square to the club and the ring would be
        // skewed.
        var up = Vector3.Cross(along, side);
        for (int i = 0; i < 5; i++)
        {
            // Five spikes, 72 degrees apart, make one full turn.
            float a = i * 72f * MathF.PI / 180f;
            var radial = side * MathF.Cos(a) + up * MathF.Sin(a);
            // Each spike starts 0.15 s from the axis and 0.1 s short of the club's end. Adding 0.2
            // of along to its direction leans it about 11 degrees towards the tip.
            var at = head - along * 0.1f * s + radial * 0.15f * s;
            rig.Add("armR", Between(Spike, at, at + (radial + along * 0.2f) * 0.16f * s, 0.05f * s, Palette.Steel));
        }
    }

    private static void DressGolem(RigBuilder rig, BodyPlan p)
    {
        // The boulder is wider and deeper than the plain head ball from BuildBody, which remains
        // underneath, and the brow ridge sits in front of it above the eyes.
        float hr = p.Head, s = p.S;
        // A boulder head with a brow ridge, rock shoulders, glowing cracks.
        rig.Add("head",
            P(Rock, new Vector3(0f, hr * 0.95f, 0f), new Vector3(2.4f * hr, 2.0f * hr, 2.2f * hr), Palette.RockGrey, new Vector3(0f, 25f, 0f)),
            P(Cube, new Vector3(0f, hr * 1.35f, hr * 0.92f), new Vector3(1.8f * hr, 0.35f * hr, 0.4f * hr), Palette.RockDark));
        // The cracks use Glow, so they join the eyes' material, not a third one. Two lie on the
        // chest and two on the back, each just off the torso's nominal surface so the rock does
        // not bury them.
        rig.Glow("body", P(Cube, new Vector3(-0.05f * s, p.TorsoHeight * 0.55f, p.TorsoDepth * 0.52f), new Vector3(0.05f * s, 0.35f * s, 0.04f * s), Palette.Cyan, new Vector3(0f, 0f, 20f)));
        rig.Glow("body", P(Cube, new Vector3(0.08f * s, p.TorsoHeight * 0.42f, p.TorsoDepth * 0.52f), new Vector3(0.05f * s, 0.25f * s, 0.04f * s), Palette.Cyan, new Vector3(0f, 0f, -35f)));
        rig.Glow("body", P(Cube, new Vector3(0.05f * s, p.TorsoHeight * 0.6f, -p.TorsoDepth * 0.55f), new Vector3(0.06f * s, 0.4f * s, 0.04f * s), Palette.Cyan, new Vector3(0f, 0f, -15f)));
        rig.Glow("body", P(Cube, new Vector3(-0.1f * s, p.TorsoHeight * 0.35f, -p.TorsoDepth * 0.55f), new Vector3(0.05f * s, 0.3f * s, 0.04f * s), Palette.Cyan, new Vector3(0f, 0f, 40f)));
        foreach (var arm in new[] { "armL", "armR" })
        {
            // The arms are mirrored by this sign, since the shoulder rock and the ice spike are
            // shifted outwards. Without it, both would lean towards +x.
            float side = arm == "armL" ? -1f : 1f;
            rig.Add(arm,
                P(Rock, new Vector3(side * 0.04f * s, 0.04f * s, 0f), new Vector3(4.2f * p.ArmR, 3.4f * p.ArmR, 3.8f * p.ArmR), Palette.RockDark, new Vector3(0f, 30f, 10f)),
                P(Rock, new Vector3(0f, -p.Arm * 1.02f, 0.02f * s), new Vector3(3.6f * p.ArmR, 3.2f * p.ArmR, 3.4f * p.ArmR), Palette.RockGrey, new Vector3(15f, 0f, 0f)));
            rig.Add(arm, P(Spike, new Vector3(side * 0.1f * s, 0.2f * s, 0f), new Vector3(0.2f * s, 0.25f * s, 0.2f * s), Palette.Ice));
        }
        // Moss on the head and crystals on the back.
        rig.Add("head", P(Ball, new Vector3(hr * 0.3f, hr * 1.8f, -hr * 0.2f), new Vector3(1.2f * hr, 0.4f * hr, 1.0f * hr), Palette.Leaf));
        // The negative x turn leans both crystals backwards, away from the head, and the differing
        // z turns spread them apart.
        rig.Add("body",
            P(Spike, new Vector3(-0.15f * s, p.TorsoHeight * 0.95f, -p.TorsoDepth * 0.4f), new Vector3(0.16f * s, 0.4f * s, 0.16f * s), Palette.Ice, new Vector3(-25f, 0f, 15f)),
            P(Spike, new Vector3(0.12f * s, p.TorsoHeight * 1.0f, -p.TorsoDepth * 0.35f), new Vector3(0.14f * s, 0.32f * s, 0.14f * s), Palette.Cyan, new Vector3(-30f, 0f, -20f)));
    }

    private static void DressWarlord(RigBuilder rig, BodyPlan p)
    {
        // The cape is centred at 0.35 of the torso height less 0.1 s and is longer than the torso
        // by 0.45 s. Before its tilt it hangs to about -0.42 s; with hips at 0.52 s, the hem stays
        // about 0.1 s clear of the ground. Longer cloth would go through the floor.
        float hr = p.Head, s = p.S;
        // A horned great helm with a crown, spiked pauldrons, a cape and a big sword.
        rig.Add("head",
            P(Drum, new Vector3(0f, hr * 1.0f, 0f), new Vector3(2.3f * hr, 2.1f * hr, 2.3f * hr), Palette.Iron),
            P(Cube, new Vector3(0f, hr * 1.1f, hr * 1.12f), new Vector3(1.5f * hr, 0.14f * hr, 0.1f * hr), Palette.Ink),
            P(Cube, new Vector3(0f, hr * 0.8f, hr * 1.12f), new Vector3(0.12f * hr, 0.45f * hr, 0.1f * hr), Palette.Ink),
            P(Drum, new Vector3(0f, hr * 2.1f, 0f), new Vector3(2.2f * hr, 0.35f * hr, 2.2f * hr), Palette.Gold));
        // Six spikes, 60 degrees apart, stand in a ring of radius 0.95 hr, inside the gold band's
        // 1.1 hr, so that they seem to grow out of it.
        for (int i = 0; i < 6; i++)
        {
            float a = i * 60f * MathF.PI / 180f;
            rig.Add("head", P(Spike, new Vector3(MathF.Cos(a) * hr * 0.95f, hr * 2.45f, MathF.Sin(a) * hr * 0.95f), new Vector3(0.35f * hr, 0.5f * hr, 0.35f * hr), Palette.Gold));
        }
        // The horns begin at 1.0 hr, inside the helm's radius of 1.15 hr, which hides their flat
        // ends.
        foreach (float side in new[] { -1f, 1f })
            rig.Add("head", Between(Spike, new Vector3(side * hr * 1.0f, hr * 1.4f, 0f), new Vector3(side * hr * 1.9f, hr * 2.2f, -hr * 0.1f), 0.22f * hr, Palette.Cloud));
        // Breastplate trim and a red cape down the back (towards the camera).
        rig.Add("body",
            P(Cube, new Vector3(0f, p.TorsoHeight * 0.75f, p.TorsoDepth * 0.5f), new Vector3(p.TorsoW * 0.9f, 0.08f * s, 0.04f * s), Palette.Gold),
            P(Cube, new Vector3(0f, p.TorsoHeight * 0.55f, p.TorsoDepth * 0.52f), new Vector3(0.08f * s, 0.3f * s, 0.04f * s), Palette.Gold),
            P(Cube, new Vector3(0f, p.TorsoHeight * 0.35f - 0.1f * s, -p.TorsoDepth * 0.58f), new Vector3(p.TorsoW * 1.1f, p.TorsoHeight + 0.45f * s, 0.05f * s), Palette.Red, new Vector3(-8f, 0f, 0f)),
            P(Cube, new Vector3(0f, p.TorsoHeight * 0.35f - 0.1f * s, -p.TorsoDepth * 0.6f), new Vector3(p.TorsoW * 0.3f, p.TorsoHeight * 0.6f, 0.05f * s), Palette.Gold, new Vector3(-8f, 0f, 0f)));
        foreach (var arm in new[] { "armL", "armR" })
        {
            // Mirrors the outward shift of the pauldron and its spike. The wrist band lies on the
            // arm's axis and needs no sign.
            float side = arm == "armL" ? -1f : 1f;
            rig.Add(arm,
                P(Ball, new Vector3(side * 0.02f * s, 0.03f * s, 0f), new Vector3(3.8f * p.ArmR, 2.8f * p.ArmR, 3.6f * p.ArmR), Palette.Iron),
                P(Spike, new Vector3(side * 0.05f * s, 0.17f * s, 0f), new Vector3(0.1f * s, 0.2f * s, 0.1f * s), Palette.Gold),
                P(Drum, new Vector3(0f, -p.Arm * 0.85f, 0f), new Vector3(2.5f * p.ArmR, 0.12f * s, 2.5f * p.ArmR), Palette.Gold));
        }
        // The great sword, point forward.
        rig.Add("armR",
            P(Cube, new Vector3(0f, -p.Arm, 0.55f * s), new Vector3(0.04f * s, 0.12f * s, 0.85f * s), Palette.Steel),
            P(Cube, new Vector3(0f, -p.Arm, 0.1f * s), new Vector3(0.3f * s, 0.06f * s, 0.06f * s), Palette.Gold),
            P(SmallBall, new Vector3(0f, -p.Arm, -0.08f * s), new Vector3(0.09f * s), Palette.Red));
    }
}
