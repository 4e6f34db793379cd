using TowerBlade.Engine;

namespace TowerBlade.Game.Content;

/// <summary>
/// The game's sounds, made in code: short effects shaped from noise and tones (this file), the
/// jingles and interface sounds (SoundSynth.Jingles.cs) and the looping background tunes
/// (SoundSynth.Music.cs). Everything is deterministic (its own noise generator), mono, 44.1 kHz,
/// peak-normalised, and every clip fades in over 2 ms and out over 10 ms, so neither end clicks.
/// </summary>
public static partial class SoundSynth
{
    public const int Rate = 44100;

    /// <summary>A blade cutting the air: band-passed noise that sweeps up and fades.</summary>
    public static AudioClip Swoosh(float seconds = 0.28f) => new("swoosh", SwooshSamples(seconds), Rate, 1);

    /// <summary>The samples of <see cref="Swoosh"/>: the same numbers on any thread, at any time.</summary>
    public static float[] SwooshSamples(float seconds = 0.28f)
    {
        var s = new float[(int)(seconds * Rate)];
        var noise = new Noise(11);
        float low = 0f, band = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)s.Length;
            float cutoff = 0.02f + 0.25f * t;           // rising pitch of the air
            float q = 0.35f;
            float x = noise.Next();
            // State-variable filter: band-pass output.
            low += cutoff * band;
            float high = x - low - q * band;
            band += cutoff * high;
            float env = MathF.Sin(MathF.PI * MathF.Pow(t, 0.6f)) * (1f - t * 0.3f);
            s[i] = band * env;
        }
        return Shape(s, 0.8f);
    }

    /// <summary>A meaty cut: a falling thump under a short crunch of noise.</summary>
    public static AudioClip Hit(float seconds = 0.22f) => new("hit", HitSamples(seconds), Rate, 1);

    /// <summary>The samples of <see cref="Hit"/>: the same numbers on any thread, at any time.</summary>
    public static float[] HitSamples(float seconds = 0.22f)
    {
        var s = new float[(int)(seconds * Rate)];
        var noise = new Noise(23);
        double phase = 0;
        float low = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float time = i / (float)Rate;
            float t = i / (float)s.Length;
            float freq = 160f * MathF.Exp(-time * 18f) + 55f;
            phase += 2 * Math.PI * freq / Rate;
            float thump = MathF.Sin((float)phase) * MathF.Exp(-time * 22f);
            low += 0.3f * (noise.Next() - low);
            float crunch = low * MathF.Exp(-time * 45f);
            s[i] = thump * 0.9f + crunch * 0.7f * (1f - t);
        }
        return Shape(s, 0.9f);
    }

    /// <summary>A bright two-note coin chime.</summary>
    public static AudioClip Coin(float seconds = 0.35f) => new("coin", CoinSamples(seconds), Rate, 1);

    /// <summary>The samples of <see cref="Coin"/>: the same numbers on any thread, at any time.</summary>
    public static float[] CoinSamples(float seconds = 0.35f)
    {
        var s = new float[(int)(seconds * Rate)];
        for (int i = 0; i < s.Length; i++)
        {
            float time = i / (float)Rate;
            float f = time < 0.07f ? 987.77f : 1318.51f; // B5 then E6
            float local = time < 0.07f ? time : time - 0.07f;
            float env = MathF.Exp(-local * 9f) * MathF.Min(1f, local * 400f);
            float tone = MathF.Sin(2f * MathF.PI * f * time) + 0.35f * MathF.Sin(2f * MathF.PI * f * 2f * time);
            s[i] = tone * env;
        }
        return Shape(s, 0.6f);
    }

    /// <summary>A soft UI click.</summary>
    public static AudioClip Click() => new("click", ClickSamples(), Rate, 1);

    /// <summary>The samples of <see cref="Click"/>: the same numbers on any thread, at any time.</summary>
    public static float[] ClickSamples()
    {
        var s = new float[(int)(0.05f * Rate)];
        for (int i = 0; i < s.Length; i++)
        {
            float time = i / (float)Rate;
            s[i] = MathF.Sin(2f * MathF.PI * 1800f * time) * MathF.Exp(-time * 120f);
        }
        return Shape(s, 0.5f);
    }

    /// <summary>A balloon pop: a very short burst of bright noise.</summary>
    public static AudioClip Pop() => new("pop", PopSamples(), Rate, 1);

    /// <summary>The samples of <see cref="Pop"/>: the same numbers on any thread, at any time.</summary>
    public static float[] PopSamples()
    {
        var s = new float[(int)(0.12f * Rate)];
        var noise = new Noise(31);
        float prev = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float time = i / (float)Rate;
            float x = noise.Next();
            float high = x - prev;
            prev = x;
            s[i] = high * MathF.Exp(-time * 60f);
        }
        return Shape(s, 0.7f);
    }

    /// <summary>An explosion: low rumbling noise with a sharp start and a long tail.</summary>
    public static AudioClip Explosion(float seconds = 1.1f) => new("explosion", ExplosionSamples(seconds), Rate, 1);

    /// <summary>The samples of <see cref="Explosion"/>: the same numbers on any thread, at any time.</summary>
    public static float[] ExplosionSamples(float seconds = 1.1f)
    {
        var s = new float[(int)(seconds * Rate)];
        var noise = new Noise(47);
        float low = 0f, lower = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float time = i / (float)Rate;
            float x = noise.Next();
            low += 0.08f * (x - low);
            lower += 0.02f * (low - lower);
            float env = MathF.Exp(-time * 3.2f) * MathF.Min(1f, time * 300f);
            s[i] = (lower * 3f + low * 0.6f) * env + MathF.Sin(2f * MathF.PI * 48f * time) * MathF.Exp(-time * 6f) * 0.5f;
        }
        return Shape(s, 0.95f);
    }

    private const int FadeInSamples = Rate * 2 / 1000;
    private const int FadeOutSamples = Rate * 10 / 1000;

    /// <summary>Fades both ends of <paramref name="s"/> and scales it to <paramref name="peak"/>, in place; returns it.</summary>
    private static float[] Shape(float[] s, float peak)
    {
        // Raised-cosine fades at both ends: a clip that starts or stops on a non-zero sample clicks.
        int fadeIn = Math.Min(FadeInSamples, s.Length / 2);
        for (int i = 0; i < fadeIn; i++) s[i] *= Fade(i / (float)fadeIn);
        int fadeOut = Math.Min(FadeOutSamples, s.Length / 2);
        for (int i = 0; i < fadeOut; i++) s[s.Length - 1 - i] *= Fade(i / (float)fadeOut);
        float max = 0f;
        foreach (var x in s) max = MathF.Max(max, MathF.Abs(x));
        if (max > 1e-6f)
        {
            float k = peak / max;
            for (int i = 0; i < s.Length; i++) s[i] *= k;
        }
        return s;
    }

    /// <summary>0 at u = 0 rising smoothly to 1 at u = 1.</summary>
    private static float Fade(float u) => 0.5f - 0.5f * MathF.Cos(MathF.PI * u);

    /// <summary>White noise in −1..1 from a small xorshift generator.</summary>
    private struct Noise(uint seed)
    {
        private uint _state = seed == 0 ? 1u : seed;

        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return (_state / (float)uint.MaxValue) * 2f - 1f;
        }
    }
}
