using System.Numerics;
using TowerBlade.Engine;
using static TowerBlade.Game.Content.ModelKit;

namespace TowerBlade.Game.Content;

/// <summary>
/// The effects, built from particle systems, glowing meshes and 3D text. Each factory returns an
/// object that plays when it is activated (so a pooled effect replays each time it is taken) and
/// finishes within the time the effect spawner keeps it: juice 1–1.5 s, flashes 1–2 s, explosion
/// 2.5 s, balloon burst 1 s. Fireworks and the slice light are driven by their owners instead.
/// </summary>
public static class EffectModels
{
    public const string Juice = "Effect.Juice";
    public const string Flash = "Effect.Flash";
    public const string MiniFlash = "Effect.MiniFlash";
    public const string Explosion = "Effect.Explosion";
    public const string BalloonBurst = "Effect.BalloonBurst";
    public const string Fireworks = "Effect.Fireworks";
    public const string SliceLight = "Effect.SliceLight";
    public const string FloatingText = "Effect.Text";

    /// <summary>The juice template of an enemy kind ("Effect.Juice.Grunt"...).</summary>
    public static string JuiceOf(EnemyKind kind) => Juice + "." + kind.Id;

    private static ParticleSystem System(Runtime runtime, string name, Transform? parent, Action<ParticleSystem> setup, Vector3 position = default)
    {
        var o = Node(runtime, name, parent, position);
        var ps = o.AddComponent<ParticleSystem>();
        ps.Looping = false;
        setup(ps);
        return ps;
    }

    /// <summary>A splash of juice in <paramref name="flesh"/>: chunks that tumble and fall, and a spray of drops.</summary>
    public static GameObject JuiceSplash(Runtime runtime, Color flesh)
    {
        var root = runtime.CreateObject("Juice");
        System(runtime, "Chunks", root.Transform, ps =>
        {
            ps.Duration = 0.2f;
            ps.AddBurst(0f, 14);
            ps.RenderMode = ParticleRenderMode.Cube;
            ps.StartLifetime = new FloatRange(0.6f, 1.0f);
            ps.StartSpeed = new FloatRange(3f, 6.5f);
            ps.StartSize = new FloatRange(0.12f, 0.26f);
            ps.AngularVelocity = new FloatRange(-540f, 540f);
            ps.StartColor = flesh;
            ps.StartColorAlt = Palette.Lighter(flesh, 0.3f);
            ps.GravityModifier = 1.6f;
            ps.Direction = new Vector3(0f, 1f, -0.35f);
            ps.SpreadAngle = 65f;
            ps.SizeOverLifeEnd = 0.3f;
            ps.ColorOverLifeEnd = Color.White;
        });
        System(runtime, "Drops", root.Transform, ps =>
        {
            ps.Duration = 0.2f;
            ps.AddBurst(0f, 22);
            ps.StartLifetime = new FloatRange(0.35f, 0.7f);
            ps.StartSpeed = new FloatRange(4f, 9f);
            ps.StartSize = new FloatRange(0.15f, 0.32f);
            ps.StartColor = flesh;
            ps.StartColorAlt = Palette.Lighter(flesh, 0.45f);
            ps.GravityModifier = 1.2f;
            ps.Drag = 1.5f;
            ps.SpreadAngle = 180f;
            ps.SizeOverLifeEnd = 0.2f;
        });
        System(runtime, "Splat", root.Transform, ps => Bloom(ps, 0.25f, 1.3f, Palette.Lighter(flesh, 0.2f).WithAlpha(0.85f), false, 0.4f, 1.4f));
        return root;
    }

    /// <summary>The big flash of a boss's death: a burst of light that swells and fades, with a ring of sparks.</summary>
    public static GameObject LargeFlash(Runtime runtime) => FlashOf(runtime, "Flash", 6.5f, 26, 1f);

    /// <summary>The small flash of a blade's touch.</summary>
    public static GameObject SmallFlash(Runtime runtime) => FlashOf(runtime, "MiniFlash", 2.2f, 8, 0.55f);

    private static GameObject FlashOf(Runtime runtime, string name, float size, int sparks, float scale)
    {
        var root = runtime.CreateObject(name);
        System(runtime, "Glow", root.Transform, ps => Bloom(ps, 0.3f * (0.6f + 0.4f * scale), size, Palette.Flash, true, 0.35f, 1.3f));
        System(runtime, "Core", root.Transform, ps => Bloom(ps, 0.16f, size * 0.45f, Palette.Snow, true, 1f, 0.5f));
        System(runtime, "Sparks", root.Transform, ps =>
        {
            ps.Duration = 0.1f;
            ps.AddBurst(0f, sparks);
            ps.StartLifetime = new FloatRange(0.25f, 0.5f);
            ps.StartSpeed = new FloatRange(6f * scale, 12f * scale);
            ps.StartSize = new FloatRange(0.14f * scale + 0.06f, 0.28f * scale + 0.06f);
            ps.StartColor = Palette.Spark;
            ps.StartColorAlt = Palette.Snow;
            ps.Drag = 3f;
            ps.SpreadAngle = 180f;
            ps.Additive = true;
            ps.SizeOverLifeEnd = 0.1f;
        });
        return root;
    }

    /// <summary>
    /// The bomb going off: a white flash of light that fills the view for an instant, a fireball,
    /// dark smoke that rises, and debris that falls.
    /// </summary>
    public static GameObject BombExplosion(Runtime runtime)
    {
        var root = runtime.CreateObject("Explosion");
        System(runtime, "LightFlash", root.Transform, ps => Bloom(ps, 0.22f, 14f, Palette.Flash, true, 0.6f, 1.2f));
        System(runtime, "Fireball", root.Transform, ps =>
        {
            ps.Duration = 0.15f;
            ps.AddBurst(0f, 20);
            ps.StartLifetime = new FloatRange(0.45f, 0.85f);
            ps.StartSpeed = new FloatRange(1.5f, 4.5f);
            ps.StartSize = new FloatRange(1.2f, 2.3f);
            ps.StartColor = Palette.Fire;
            ps.StartColorAlt = Palette.Yellow;
            ps.Drag = 2f;
            ps.SpreadAngle = 180f;
            ps.Radius = 0.4f;
            ps.SizeOverLifeStart = 0.5f;
            ps.SizeOverLifeEnd = 1.5f;
            ps.ColorOverLifeEnd = Palette.RedDark.WithAlpha(0f);
        });
        System(runtime, "Smoke", root.Transform, ps =>
        {
            ps.Duration = 0.3f;
            ps.AddBurst(0.08f, 12);
            ps.StartLifetime = new FloatRange(1.2f, 2.0f);
            ps.StartSpeed = new FloatRange(0.8f, 2.2f);
            ps.StartSize = new FloatRange(1.4f, 2.4f);
            ps.StartColor = Palette.Charcoal.WithAlpha(0.85f);
            ps.StartColorAlt = Palette.Slate.WithAlpha(0.8f);
            ps.GravityModifier = -0.12f;
            ps.Drag = 1.2f;
            ps.SpreadAngle = 70f;
            ps.Radius = 0.6f;
            ps.SizeOverLifeEnd = 1.8f;
        });
        System(runtime, "Debris", root.Transform, ps =>
        {
            ps.Duration = 0.1f;
            ps.AddBurst(0f, 16);
            ps.RenderMode = ParticleRenderMode.Cube;
            ps.StartLifetime = new FloatRange(0.8f, 1.4f);
            ps.StartSpeed = new FloatRange(5f, 10f);
            ps.StartSize = new FloatRange(0.12f, 0.3f);
            ps.AngularVelocity = new FloatRange(-720f, 720f);
            ps.StartColor = Palette.Ink;
            ps.StartColorAlt = Palette.Iron;
            ps.GravityModifier = 1.5f;
            ps.SpreadAngle = 100f;
            ps.ColorOverLifeEnd = Color.White;
        });
        return root;
    }

    /// <summary>A balloon popping: a puff, rubber scraps and a shower of confetti.</summary>
    public static GameObject BalloonPop(Runtime runtime)
    {
        var root = runtime.CreateObject("BalloonBurst");
        System(runtime, "Puff", root.Transform, ps => Bloom(ps, 0.2f, 2.2f, Palette.Snow.WithAlpha(0.9f), false, 0.4f, 1.2f));
        System(runtime, "Confetti", root.Transform, ps => Confetti(ps, 30, Palette.Yellow, Palette.Pink));
        System(runtime, "ConfettiCool", root.Transform, ps => Confetti(ps, 20, Palette.Sky, Palette.Lime));
        return root;
    }

    /// <summary>
    /// One soft billboard that swells (or shrinks) from <paramref name="sizeFrom"/> to <paramref name="sizeTo"/>
    /// of its size and fades over its short life: flashes, glows, puffs and splats.
    /// </summary>
    private static void Bloom(ParticleSystem ps, float lifetime, float size, Color color, bool additive, float sizeFrom, float sizeTo)
    {
        ps.Duration = 0.1f;
        ps.AddBurst(0f, 1);
        ps.StartLifetime = new FloatRange(lifetime);
        ps.StartSpeed = new FloatRange(0f);
        ps.StartSize = new FloatRange(size);
        ps.StartColor = color;
        ps.Additive = additive;
        ps.SizeOverLifeStart = sizeFrom;
        ps.SizeOverLifeEnd = sizeTo;
    }

    /// <summary>Tumbling paper squares in two colours, flung every way and drifting down.</summary>
    private static void Confetti(ParticleSystem ps, int count, Color a, Color b)
    {
        ps.Duration = 0.1f;
        ps.AddBurst(0f, count);
        ps.RenderMode = ParticleRenderMode.Cube;
        ps.StartLifetime = new FloatRange(0.6f, 1.0f);
        ps.StartSpeed = new FloatRange(3f, 7f);
        ps.StartSize = new FloatRange(0.08f, 0.16f);
        ps.AngularVelocity = new FloatRange(-900f, 900f);
        ps.StartColor = a;
        ps.StartColorAlt = b;
        ps.GravityModifier = 0.5f;
        ps.Drag = 2f;
        ps.SpreadAngle = 180f;
        ps.ColorOverLifeEnd = Color.White;
    }

    /// <summary>
    /// Fireworks for a win: five shells round the tower top, each a particle system that bursts in
    /// a ring of colour when played (they do not play by themselves; the tower manager plays them).
    /// </summary>
    public static GameObject FireworkShow(Runtime runtime)
    {
        var root = runtime.CreateObject("Fireworks");
        (Vector3 At, Color A, Color B, float Delay)[] shells =
        [
            (new(-4f, 15f, 0f), Palette.Pink, Palette.Yellow, 0f),
            (new(4f, 16f, 1f), Palette.Sky, Palette.Snow, 0.25f),
            (new(0f, 18f, 2f), Palette.Gold, Palette.Orange, 0.5f),
            (new(-2.5f, 19f, 3f), Palette.Lime, Palette.Cyan, 0.8f),
            (new(3f, 19.5f, 3f), Palette.Red, Palette.Yellow, 1.05f),
        ];
        int i = 0;
        foreach (var (at, a, b, delay) in shells)
        {
            System(runtime, "Shell" + i++, root.Transform, ps =>
            {
                ps.PlayOnAwake = false;
                ps.Duration = 1.4f;
                ps.AddBurst(delay, 60);
                ps.StartLifetime = new FloatRange(0.9f, 1.4f);
                ps.StartSpeed = new FloatRange(6f, 7.5f);
                ps.StartSize = new FloatRange(0.22f, 0.34f);
                ps.StartColor = a;
                ps.StartColorAlt = b;
                ps.GravityModifier = 0.35f;
                ps.Drag = 1.6f;
                ps.SpreadAngle = 180f;
                ps.Additive = true;
                ps.SizeOverLifeEnd = 0.25f;
            }, at);
        }
        return root;
    }

    /// <summary>Plays every shell of a firework show (what the tower manager does on a win).</summary>
    public static void Play(GameObject show)
    {
        foreach (var ps in show.GetComponentsInChildren<ParticleSystem>()) ps.Play();
    }

    private static readonly Mesh Streak = Build("Slice streak",
        P(Cube, Vector3.Zero, new Vector3(2.6f, 0.07f, 0.07f), Palette.Snow),
        P(Spike, new Vector3(1.55f, 0f, 0f), new Vector3(0.07f, 0.5f, 0.07f), Palette.Snow, new Vector3(0f, 0f, -90f)),
        P(Spike, new Vector3(-1.55f, 0f, 0f), new Vector3(0.07f, 0.5f, 0.07f), Palette.Snow, new Vector3(0f, 0f, 90f)));

    private static readonly Mesh StreakHalo = Build("Slice halo", P(Ball, Vector3.Zero, new Vector3(3.4f, 0.32f, 0.32f), Palette.Yellow.WithAlpha(0.5f)));

    /// <summary>
    /// The light that sticks to a hit boss: a glowing slash through it (the object's x axis) that
    /// pulses, shedding sparks. Parent it to the boss's "root" with the hit's angles.
    /// </summary>
    public static GameObject SliceGlow(Runtime runtime)
    {
        var root = runtime.CreateObject("SliceLight");
        MeshObject(runtime, "Streak", root.Transform, Streak, ContentMaterials.Glowing);
        MeshObject(runtime, "Halo", root.Transform, StreakHalo, ContentMaterials.GlowingClear);
        System(runtime, "Sparkles", root.Transform, ps =>
        {
            ps.Looping = true;
            ps.Duration = 1f;
            ps.RateOverTime = 18f;
            ps.StartLifetime = new FloatRange(0.3f, 0.6f);
            ps.StartSpeed = new FloatRange(0.5f, 2f);
            ps.StartSize = new FloatRange(0.1f, 0.2f);
            ps.StartColor = Palette.Spark;
            ps.StartColorAlt = Palette.Snow;
            ps.SpreadAngle = 180f;
            ps.Radius = 1f;
            ps.Additive = true;
            ps.SizeOverLifeEnd = 0f;
        });
        var anim = root.AddComponent<Animator>();
        anim.AddState(new AnimationClip("Pulse", 0.5f, true, (a, t) =>
        {
            float k = 1f + 0.12f * MathF.Sin(t / 0.5f * MathF.Tau);
            if (a.Part("Halo") is { } h) h.LocalScale = new Vector3(1f, k * 1.4f - 0.4f, k * 1.4f - 0.4f);
            if (a.Part("Streak") is { } s) s.LocalScale = new Vector3(1f, k, k);
        }));
        return root;
    }

    /// <summary>
    /// The floating text style ("+5" gold): bold gold 3D text with a dark outline that pops in from
    /// scale zero when shown (the text effect sets its scale to zero, then raises it).
    /// </summary>
    public static GameObject FloatingTextStyle(Runtime runtime)
    {
        var root = runtime.CreateObject("Text");
        var text = root.AddComponent<TextMesh>();
        text.Text = "+5";
        text.Size = 0.9f;
        text.Color = Palette.Gold;
        text.Outline = Palette.Darker(Palette.GoldDark, 0.45f);
        text.OutlineWidth = 0.09f;
        text.Bold = true;
        text.AlwaysOnTop = true;
        root.AddComponent<PopIn>();
        return root;
    }
}
