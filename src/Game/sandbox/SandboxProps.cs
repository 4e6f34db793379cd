/*
 * Builds the sandbox's ground, tower, straw dummy and blade from primitive meshes, and the
 * particle splash of a cut. Each Build method creates one tagged object, merges its parts into a
 * single mesh where it has several, adds a simple box collider and returns the object to the
 * caller. The parts' material numbers refer to positions in the renderer's Materials array, so the
 * two must be changed together. The methods do not depend on each other and can be called in any
 * order; the blade alone is returned inactive.
 */
using System.Numerics;
using TowerBlade.Engine;

namespace TowerBlade.Game;

/// <summary>The sandbox's scenery and actors, built from the mesh builders.</summary>
public static class SandboxProps
{
    /// <summary>
    /// The materials are created once for the class and used for every object built here, not made
    /// anew per call.
    /// </summary>
    public static readonly Material Grass = new("grass", new Color(0.45f, 0.74f, 0.33f));
    public static readonly Material Stone = new("stone", new Color(0.70f, 0.68f, 0.64f));
    public static readonly Material StoneDark = new("stone-dark", new Color(0.52f, 0.50f, 0.49f));
    public static readonly Material Cloth = new("dummy-cloth", new Color(0.93f, 0.80f, 0.55f));
    public static readonly Material Straw = new("dummy-straw", new Color(0.98f, 0.86f, 0.36f));
    public static readonly Material Flesh = new("dummy-flesh", new Color(0.96f, 0.42f, 0.36f));
    /// <summary>
    /// The faint emission keeps the steel from going fully dark where little light reaches it.
    /// </summary>
    public static readonly Material Steel = new("blade-steel", new Color(0.86f, 0.9f, 0.96f)) { Emission = new Color(0.15f, 0.18f, 0.22f) };
    public static readonly Material Grip = new("blade-grip", new Color(0.35f, 0.2f, 0.12f));

    public static GameObject BuildGround(Runtime rt)
    {
        var ground = rt.CreateObject("Ground");
        ground.Tag = "Ground";
        // The box is 1 unit thick and centred at −0.5, so its top surface lies at y = 0, where the
        // tower and the dummy's post begin. In depth it runs from z = −30 to 50.
        ground.Transform.Position = new Vector3(0f, -0.5f, 10f);
        ground.AddComponent<MeshFilter>().Mesh = MeshBuilder.Box(new Vector3(80f, 1f, 80f), "ground");
        ground.AddComponent<MeshRenderer>().Material = Grass;
        ground.AddComponent<BoxCollider>().Size = new Vector3(80f, 1f, 80f);
        return ground;
    }

    /// <summary>A square stone tower: its face towards the camera at z = −3.86, battlements on top.</summary>
    public static GameObject BuildTower(Runtime rt)
    {
        // Half of 7.72 is 3.86, which places the front face at z = −3.86 with the tower centred on
        // the origin.
        const float width = 7.72f, height = 11f;
        var tower = rt.CreateObject("Tower");
        tower.Tag = "Tower";
        tower.Transform.Position = new Vector3(0f, 0f, 0f);
        var parts = new List<MeshPart>
        {
            new(MeshBuilder.Box(new Vector3(width, height, width)), new Vector3(0f, height / 2f, 0f), Quaternion.Identity, Vector3.One),
            new(MeshBuilder.Box(new Vector3(width + 0.5f, 0.6f, width + 0.5f)), new Vector3(0f, height + 0.3f, 0f), Quaternion.Identity, Vector3.One, null, 1),
        };
        // Battlements: merlons along the four edges.
        for (int side = 0; side < 4; side++)
        {
            // Each pass lays out the same front row and turns it a quarter turn about the vertical
            // axis, so one set of positions serves all four edges.
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, side * MathF.PI / 2f);
            for (int i = 0; i < 5; i++)
            {
                // Five merlons spaced evenly between insets of 0.55 from each end: x = −3.31,
                // −1.655, 0, 1.655 and 3.31.
                float x = -width / 2f + 0.55f + i * (width - 1.1f) / 4f;
                // Each merlon spans y = 11.55 to 12.45, sinking 0.05 into the slab whose top is at
                // 11.6, so no gap shows. With a depth of 0.5 its outer side is flush with the
                // slab's edge at 4.11.
                var pos = Vector3.Transform(new Vector3(x, height + 1.0f, -width / 2f), rot);
                parts.Add(new MeshPart(MeshBuilder.Box(new Vector3(0.8f, 0.9f, 0.5f)), pos, rot, Vector3.One, null, 1));
            }
        }
        // Stone courses on the faces: thin darker bands.
        for (int row = 1; row < 6; row++)
            parts.Add(new MeshPart(MeshBuilder.Box(new Vector3(width + 0.06f, 0.12f, width + 0.06f)), new Vector3(0f, row * height / 6f, 0f), Quaternion.Identity, Vector3.One, null, 1));
        // Merging leaves one mesh with two material slots: Stone for the body, StoneDark for the
        // slab, merlons and bands. The bands stand out 0.03 on each side, which keeps their faces
        // from coinciding with the wall and flickering.
        tower.AddComponent<MeshFilter>().Mesh = MeshBuilder.Merge(parts.ToArray());
        tower.AddComponent<MeshRenderer>().Materials = new[] { Stone, StoneDark };
        // Covers only the body, from y = 0 to 11; the slab and the battlements above it have no
        // collision.
        var col = tower.AddComponent<BoxCollider>();
        col.Size = new Vector3(width, height, width);
        col.Center = new Vector3(0f, height / 2f, 0f);
        return tower;
    }

    /// <summary>A straw training dummy on a post: one baked mesh, so it can be cut.</summary>
    public static GameObject BuildDummy(Runtime rt, Vector3 position)
    {
        var dummy = rt.CreateObject("Dummy");
        dummy.Tag = "Enemy";
        dummy.Transform.Position = position;
        // Bottom to top: the post, the body, the head, and the arms, a capsule turned a quarter
        // turn about Z so that it lies sideways. Slot 0 is Cloth and slot 1 is Straw, so only the
        // body is cloth.
        var parts = new[]
        {
            new MeshPart(MeshBuilder.Cylinder(0.12f, 1.0f, 8), new Vector3(0f, 0.5f, 0f), Quaternion.Identity, Vector3.One, null, 1),
            new MeshPart(MeshBuilder.Capsule(0.42f, 1.5f, 10, 3), new Vector3(0f, 1.75f, 0f), Quaternion.Identity, Vector3.One, null, 0),
            new MeshPart(MeshBuilder.Sphere(0.33f, 10, 7), new Vector3(0f, 2.85f, 0f), Quaternion.Identity, Vector3.One, null, 1),
            new MeshPart(MeshBuilder.Capsule(0.13f, 1.5f, 8, 2), new Vector3(0f, 2.1f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f), Vector3.One, null, 1),
        };
        var mesh = MeshBuilder.Merge(parts);
        mesh.Name = "dummy";
        dummy.AddComponent<MeshFilter>().Mesh = mesh;
        var renderer = dummy.AddComponent<MeshRenderer>();
        renderer.Materials = new[] { Cloth, Straw };
        renderer.BlobShadow = true;
        var body = dummy.AddComponent<Rigidbody>();
        // Kinematic, so gravity and impacts do not topple the dummy while it stands.
        body.IsKinematic = true;
        var col = dummy.AddComponent<BoxCollider>();
        // One box from the ground to y = 3.2, just above the head, whose top is at 3.18. Its width
        // of 1.5 matches the length given for the arms.
        col.Center = new Vector3(0f, 1.6f, 0f);
        col.Size = new Vector3(1.5f, 3.2f, 0.9f);
        return dummy;
    }

    /// <summary>The blade: a short sword whose trigger volume cuts what it touches.</summary>
    public static GameObject BuildBlade(Runtime rt)
    {
        var blade = rt.CreateObject("Blade");
        blade.Tag = "Blade";
        // The origin lies near the bottom of the blade, not at its middle: the steel runs from y =
        // −0.2 to 1.3 with the point above it, and the guard and grip reach down to −0.68.
        // Rotating the object therefore swings it about a point just above the guard.
        var parts = new[]
        {
            new MeshPart(MeshBuilder.Box(new Vector3(0.16f, 1.5f, 0.05f)), new Vector3(0f, 0.55f, 0f), Quaternion.Identity, Vector3.One, null, 0),
            new MeshPart(MeshBuilder.Cone(0.08f, 0.3f, 4), new Vector3(0f, 1.3f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f), new Vector3(1f, 1f, 0.35f), null, 0),
            new MeshPart(MeshBuilder.Box(new Vector3(0.5f, 0.08f, 0.12f)), new Vector3(0f, -0.22f, 0f), Quaternion.Identity, Vector3.One, null, 1),
            new MeshPart(MeshBuilder.Cylinder(0.05f, 0.42f, 6), new Vector3(0f, -0.47f, 0f), Quaternion.Identity, Vector3.One, null, 1),
        };
        blade.AddComponent<MeshFilter>().Mesh = MeshBuilder.Merge(parts);
        blade.AddComponent<MeshRenderer>().Materials = new[] { Steel, Grip };
        var body = blade.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var col = blade.AddComponent<BoxCollider>();
        // As a trigger it reports overlaps without pushing anything away, so the blade can pass
        // through what it cuts.
        col.IsTrigger = true;
        col.Center = new Vector3(0f, 0.5f, 0f);
        // Far deeper than the 0.05-thick steel, so that a fast swing is less likely to skip past a
        // target between two physics steps.
        col.Size = new Vector3(0.3f, 1.8f, 0.8f);
        blade.AddComponent<SandboxBlade>();
        // The trail sits on a child object because it must follow a point high on the blade, not
        // the blade's origin.
        var tip = rt.CreateObject("Tip", blade.Transform);
        tip.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
        var trail = tip.AddComponent<TrailRenderer>();
        trail.Time = 0.22f;
        trail.StartWidth = 0.9f;
        trail.EndWidth = 0f;
        trail.StartColor = new Color(0.75f, 0.92f, 1f, 0.85f);
        trail.EndColor = new Color(0.45f, 0.7f, 1f, 0f);
        // Returned hidden, so the caller has to activate it before it can be seen or touch
        // anything.
        blade.SetActive(false);
        return blade;
    }
}

public static class SandboxEffects
{
    /// <summary>A splash of juice and straw where the dummy was cut.</summary>
    public static void Splash(Runtime rt, Vector3 at, Vector3 normal)
    {
        var go = rt.CreateObject("Splash");
        go.Transform.Position = at;
        var drops = go.AddComponent<ParticleSystem>();
        drops.Duration = 0.1f;
        drops.StartLifetime = new FloatRange(0.45f, 0.8f);
        drops.StartSpeed = new FloatRange(3f, 7f);
        drops.StartSize = new FloatRange(0.12f, 0.28f);
        drops.StartColor = new Color(0.95f, 0.32f, 0.28f);
        drops.StartColorAlt = new Color(1f, 0.6f, 0.35f);
        drops.GravityModifier = 1.6f;
        drops.SpreadAngle = 70f;
        // Adding the up vector tilts the spray upwards: a cut normal of (1, 0, 0) sends it about
        // 45° above the horizontal.
        drops.Direction = Vector3.Normalize(normal + Vector3.UnitY);
        drops.RenderMode = ParticleRenderMode.Cube;
        drops.ColorOverLifeStart = Color.White;
        drops.ColorOverLifeEnd = Color.White;
        drops.SizeOverLifeEnd = 0.3f;
        // All 28 drops come at time 0, and the longest lives 0.8 s, so the splash is over in under
        // a second.
        drops.AddBurst(0f, 28);
        // The object removes itself when its particles end; nothing is returned, so callers have
        // nothing to clean up.
        drops.StopAction = ParticleStopAction.Destroy;
    }
}
