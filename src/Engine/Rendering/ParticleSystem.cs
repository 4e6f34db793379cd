using System.Numerics;

namespace TowerBlade.Engine.Rendering;

/// <summary>
/// Emits and simulates particles in world space: bursts and a steady rate, a cone of directions
/// around the object's up axis, gravity, drag, and size and colour that change over each particle's
/// life. The simulation runs on the engine side every frame (scaled time unless
/// <see cref="UseUnscaledTime"/>), so it behaves the same with or without a window; the renderer
/// only draws what is here.
/// </summary>
public sealed class ParticleSystem : Component
{
    private Particle[] _particles = new Particle[64];
    private int _count;
    private float _cycleTime;
    private float _emitDebt;
    private int _nextBurst;
    private bool _playing;
    private GameRandom? _random;
    private readonly List<ParticleBurst> _bursts = new();

    // ----- main -----
    /// <summary>Length of one emission cycle in seconds.</summary>
    public float Duration { get; set; } = 1f;
    public bool Looping { get; set; }
    public bool PlayOnAwake { get; set; } = true;
    public FloatRange StartLifetime { get; set; } = new(1f);
    /// <summary>Speed in units per second along the emission direction.</summary>
    public FloatRange StartSpeed { get; set; } = new(4f);
    /// <summary>Size (edge length) in world units.</summary>
    public FloatRange StartSize { get; set; } = new(0.3f);
    /// <summary>Initial rotation in degrees (billboards spin in the view plane).</summary>
    public FloatRange StartRotation { get; set; } = new(0f);
    /// <summary>Spin in degrees per second.</summary>
    public FloatRange AngularVelocity { get; set; } = new(0f);
    /// <summary>A particle's colour is picked between these two.</summary>
    public Color StartColor { get; set; } = Color.White;
    public Color StartColorAlt { get; set; } = Color.White;
    /// <summary>Multiplies world gravity (0, −9.81, 0).</summary>
    public float GravityModifier { get; set; }
    /// <summary>Fraction of velocity lost per second (0 = none).</summary>
    public float Drag { get; set; }
    public int MaxParticles { get; set; } = 1000;
    public bool UseUnscaledTime { get; set; }
    public ParticleStopAction StopAction { get; set; }

    // ----- emission -----
    /// <summary>Particles per second while playing.</summary>
    public float RateOverTime { get; set; }
    public IReadOnlyList<ParticleBurst> Bursts => _bursts;

    public ParticleSystem AddBurst(float time, int count)
    {
        _bursts.Add(new ParticleBurst(time, count));
        _bursts.Sort((a, b) => a.Time.CompareTo(b.Time));
        return this;
    }

    public void ClearBursts() => _bursts.Clear();

    // ----- shape -----
    /// <summary>Emission direction in the object's local space.</summary>
    public Vector3 Direction { get; set; } = Vector3.UnitY;
    /// <summary>Half-angle of the emission cone in degrees (180 = every direction).</summary>
    public float SpreadAngle { get; set; } = 25f;
    /// <summary>Particles start anywhere inside a sphere of this radius around the object.</summary>
    public float Radius { get; set; }

    // ----- over life -----
    /// <summary>Size multiplier at birth and at death (linear in between).</summary>
    public float SizeOverLifeStart { get; set; } = 1f;
    public float SizeOverLifeEnd { get; set; } = 1f;
    /// <summary>Colour multiplier at birth and at death; the default fades the alpha out.</summary>
    public Color ColorOverLifeStart { get; set; } = Color.White;
    public Color ColorOverLifeEnd { get; set; } = Color.White.WithAlpha(0f);

    // ----- look -----
    public ParticleRenderMode RenderMode { get; set; } = ParticleRenderMode.Billboard;
    /// <summary>Adds light instead of covering what is behind (sparks, glows).</summary>
    public bool Additive { get; set; }
    /// <summary>Round soft sprites when true, flat squares when false.</summary>
    public bool Soft { get; set; } = true;

    // ----- state -----
    public bool IsPlaying => _playing;
    /// <summary>Playing, or still has live particles.</summary>
    public bool IsAlive => _playing || _count > 0;
    public int ParticleCount => _count;
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);
    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _cycleTime;

    private GameRandom Random => _random ??= new GameRandom(unchecked(Runtime.Random.Seed * 7919 + GameObject.Id * 104729 + 17));

    /// <summary>Registers for drawing and, with <see cref="PlayOnAwake"/>, plays; so a pooled effect replays each time it is taken.</summary>
    protected internal override void OnEnable()
    {
        RenderRegistry.Add(RenderRegistry.Of(Runtime).ParticleSystems, this);
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable()
    {
        RenderRegistry.Of(Runtime).ParticleSystems.Remove(this);
        _playing = false;
        Clear();
    }

    protected internal override void Update()
    {
        var t = Runtime.Time;
        Simulate(UseUnscaledTime ? t.UnscaledDeltaTime : t.DeltaTime);
    }

    /// <summary>Starts (or restarts) the emission cycle; bursts due at time 0 come out with the next step.</summary>
    public void Play()
    {
        _playing = true;
        _cycleTime = 0f;
        _emitDebt = 0f;
        _nextBurst = 0;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        if (clear) Clear();
    }

    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, whether playing or not.</summary>
    public void Emit(int count)
    {
        if (count <= 0) return;
        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        var axis = Direction.LengthSquared() < 1e-12f ? Vector3.UnitY : Vector3.Normalize(Direction);
        for (int i = 0; i < count; i++)
        {
            if (_count >= MaxParticles) return;
            if (_count == _particles.Length) Array.Resize(ref _particles, Math.Min(MaxParticles, _particles.Length * 2));
            var rnd = Random;
            var dir = Vector3.Transform(ConeDirection(axis, SpreadAngle, rnd), rotation);
            var start = origin;
            if (Radius > 0f) start += rnd.InsideUnitSphere * Radius;
            ref var p = ref _particles[_count++];
            p.Position = start;
            p.Velocity = dir * StartSpeed.Pick(rnd);
            p.Age = 0f;
            p.Lifetime = MathF.Max(1e-3f, StartLifetime.Pick(rnd));
            p.StartSize = StartSize.Pick(rnd);
            p.Rotation = StartRotation.Pick(rnd);
            p.AngularVelocity = AngularVelocity.Pick(rnd);
            p.StartColor = StartColor == StartColorAlt ? StartColor : Color.Lerp(StartColor, StartColorAlt, rnd.Value);
        }
    }

    /// <summary>Advances the simulation by <paramref name="dt"/> seconds (the per-frame step calls it).</summary>
    public void Simulate(float dt)
    {
        if (dt < 0f || float.IsNaN(dt)) dt = 0f;
        var gravity = new Vector3(0f, -9.81f * GravityModifier, 0f);
        float keep = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        for (int i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity = (p.Velocity + gravity * dt) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            i++;
        }

        if (_playing) EmitDueBursts();
        if (_playing && dt > 0f)
        {
            float duration = MathF.Max(1e-3f, Duration);
            float remaining = dt;
            while (remaining > 0f && _playing)
            {
                float step = MathF.Min(remaining, duration - _cycleTime);
                if (step <= 0f) step = remaining;
                _cycleTime += step;
                remaining -= step;
                if (RateOverTime > 0f)
                {
                    _emitDebt += RateOverTime * step;
                    // A hair of slack so 20 per second over one second is 20, not 19 and a rounding error.
                    int n = (int)(_emitDebt + 1e-4f);
                    _emitDebt = MathF.Max(0f, _emitDebt - n);
                    Emit(n);
                }
                EmitDueBursts();
                if (_cycleTime >= duration - 1e-6f)
                {
                    if (Looping)
                    {
                        _cycleTime = 0f;
                        _nextBurst = 0;
                        EmitDueBursts();
                    }
                    else
                    {
                        _playing = false;
                    }
                }
            }
        }

        if (!_playing && _count == 0 && StopAction != ParticleStopAction.None && Awoken)
        {
            var action = StopAction;
            StopAction = ParticleStopAction.None;
            if (action == ParticleStopAction.Destroy) Runtime.Destroy(GameObject);
            else GameObject.SetActive(false);
        }
    }

    private void EmitDueBursts()
    {
        while (_nextBurst < _bursts.Count && _bursts[_nextBurst].Time <= _cycleTime + 1e-6f)
        {
            Emit(_bursts[_nextBurst].Count);
            _nextBurst++;
        }
    }

    /// <summary>Size of a particle now, after the size-over-life multiplier.</summary>
    public float SizeOf(in Particle p)
    {
        float t = p.Life01;
        return p.StartSize * (SizeOverLifeStart + (SizeOverLifeEnd - SizeOverLifeStart) * t);
    }

    /// <summary>Colour of a particle now, after the colour-over-life multiplier.</summary>
    public Color ColorOf(in Particle p) => p.StartColor * Color.Lerp(ColorOverLifeStart, ColorOverLifeEnd, p.Life01);

    /// <summary>A unit direction at most <paramref name="spreadDegrees"/> from <paramref name="axis"/>, spread evenly over the cap.</summary>
    internal static Vector3 ConeDirection(Vector3 axis, float spreadDegrees, GameRandom random)
    {
        float spread = Math.Clamp(spreadDegrees, 0f, 180f) * MathF.PI / 180f;
        // Uniform over the spherical cap: cos(theta) uniform in [cos(spread), 1].
        float cosMin = MathF.Cos(spread);
        float cosT = 1f - random.Value * (1f - cosMin);
        float sinT = MathF.Sqrt(MathF.Max(0f, 1f - cosT * cosT));
        float phi = random.Value * MathF.PI * 2f;
        var helper = MathF.Abs(axis.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(helper, axis));
        var v = Vector3.Cross(axis, u);
        return axis * cosT + (u * MathF.Cos(phi) + v * MathF.Sin(phi)) * sinT;
    }
}
