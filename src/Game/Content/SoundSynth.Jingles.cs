namespace TowerBlade.Game.Content;

/// <summary>
/// The jingles (level won, level lost, a combo) and the interface and impact sounds that go with
/// them: popups opening and closing, a refused press, a hit on a boss. Each is under a second and a
/// half and says something different: rising means good or opening, falling means bad or closing,
/// low and buzzy means no.
/// </summary>
public static partial class SoundSynth
{
    /// <summary>Level won: a quick rising C-major arpeggio in a bright square voice, landing on a held chord.</summary>
    public static AudioClip Win() => new("win", WinSamples(), Rate, 1);

    /// <summary>The samples of <see cref="Win"/>: the same numbers on any thread, at any time.</summary>
    public static float[] WinSamples()
    {
        const float step = 0.11f;
        var s = new float[(int)(1.35f * Rate)];
        int[] run = { 72, 76, 79, 84 };
        for (int i = 0; i < run.Length; i++)
            Note(s, i * step, step * 1.6f, Midi(run[i]), 0.22f, Voice.Chip);
        float hold = run.Length * step;
        foreach (int n in new[] { 72, 76, 79, 84 })
            Note(s, hold, 1.3f - hold, Midi(n), 0.12f, Voice.Bell);
        Note(s, hold, 1.3f - hold, Midi(48), 0.3f, Voice.Bass);
        return Shape(s, 0.8f);
    }

    /// <summary>Level lost: four falling notes, the last one long and bending down with a slow vibrato.</summary>
    public static AudioClip Lose() => new("lose", LoseSamples(), Rate, 1);

    /// <summary>The samples of <see cref="Lose"/>: the same numbers on any thread, at any time.</summary>
    public static float[] LoseSamples()
    {
        var s = new float[(int)(1.45f * Rate)];
        float[] notes = { Midi(67), Midi(66), Midi(65) };
        for (int i = 0; i < notes.Length; i++)
            Brass(s, i * 0.26f, 0.24f, notes[i], notes[i], 0f);
        Brass(s, 0.78f, 0.64f, Midi(64), Midi(62), 5.5f);
        return Shape(s, 0.6f);
    }

    /// <summary>A popup opening: a short rising sweep with a soft tick on top.</summary>
    public static AudioClip PopupOpen() => new("popup_open", PopupOpenSamples(), Rate, 1);

    /// <summary>The samples of <see cref="PopupOpen"/>.</summary>
    public static float[] PopupOpenSamples() => Sweep(0.18f, 420f, 980f, brightness: 0.35f);

    /// <summary>A popup closing: a shorter, darker falling sweep.</summary>
    public static AudioClip PopupClose() => new("popup_close", PopupCloseSamples(), Rate, 1);

    /// <summary>The samples of <see cref="PopupClose"/>.</summary>
    public static float[] PopupCloseSamples() => Sweep(0.15f, 760f, 300f, brightness: 0.1f);

    /// <summary>A refused press: two low buzzy blips, the second lower.</summary>
    public static AudioClip FailClick() => new("fail_click", FailClickSamples(), Rate, 1);

    /// <summary>The samples of <see cref="FailClick"/>: the same numbers on any thread, at any time.</summary>
    public static float[] FailClickSamples()
    {
        var s = new float[(int)(0.24f * Rate)];
        Buzz(s, 0f, 0.09f, 196f);
        Buzz(s, 0.12f, 0.11f, 147f);
        return Shape(s, 0.4f);
    }

    /// <summary>A combo: three quick rising notes high up (E6, G#6, B6) with a sparkle of shimmer.</summary>
    public static AudioClip Combo() => new("combo", ComboSamples(), Rate, 1);

    /// <summary>The samples of <see cref="Combo"/>: the same numbers on any thread, at any time.</summary>
    public static float[] ComboSamples()
    {
        var s = new float[(int)(0.5f * Rate)];
        int[] notes = { 88, 92, 95 };
        for (int i = 0; i < notes.Length; i++)
            Note(s, i * 0.06f, 0.44f - i * 0.06f, Midi(notes[i]), 0.2f, Voice.Bell);
        var noise = new Noise(67);
        Hat(s, 0.12f, 0.3f, 0.12f, ref noise);
        return Shape(s, 0.6f);
    }

    /// <summary>A hit on a boss: a heavy falling thump and a metallic clang of inharmonic partials.</summary>
    public static AudioClip BossHit() => new("boss_hit", BossHitSamples(), Rate, 1);

    /// <summary>The samples of <see cref="BossHit"/>: the same numbers on any thread, at any time.</summary>
    public static float[] BossHitSamples()
    {
        var s = new float[(int)(0.6f * Rate)];
        var noise = new Noise(71);
        double phase = 0;
        float low = 0f;
        float[] partials = { 523f, 1131f, 1787f, 2410f };
        for (int i = 0; i < s.Length; i++)
        {
            float time = i / (float)Rate;
            float freq = 90f * MathF.Exp(-time * 9f) + 38f;
            phase += 2 * Math.PI * freq / Rate;
            float thump = MathF.Sin((float)phase) * MathF.Exp(-time * 7f);
            float clang = 0f;
            for (int k = 0; k < partials.Length; k++)
                clang += MathF.Sin(2f * MathF.PI * partials[k] * time) * MathF.Exp(-time * (6f + 5f * k)) / (k + 1);
            low += 0.2f * (noise.Next() - low);
            float grit = low * MathF.Exp(-time * 30f);
            s[i] = thump + 0.45f * clang + 0.5f * grit;
        }
        return Shape(s, 0.95f);
    }

    /// <summary>A sine sweep from one pitch to another, with a touch of its octave for brightness.</summary>
    private static float[] Sweep(float seconds, float from, float to, float brightness)
    {
        var s = new float[(int)(seconds * Rate)];
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float u = i / (float)s.Length;
            float freq = from * MathF.Pow(to / from, u);
            phase += 2 * Math.PI * freq / Rate;
            float env = MathF.Sin(MathF.PI * MathF.Pow(u, 0.35f));
            s[i] = (MathF.Sin((float)phase) + brightness * MathF.Sin(2f * (float)phase)) * env;
        }
        return Shape(s, 0.5f);
    }

    /// <summary>A buzzy blip: a square-ish tone with a flat top and short fades.</summary>
    private static void Buzz(float[] s, float start, float length, float freq)
    {
        int a = (int)(start * Rate);
        int n = (int)(length * Rate);
        for (int i = 0; i < n && a + i < s.Length; i++)
        {
            float time = i / (float)Rate;
            float u = i / (float)n;
            float env = MathF.Min(1f, u * 20f) * MathF.Min(1f, (1f - u) * 10f);
            float ph = 2f * MathF.PI * freq * time;
            s[a + i] += MathF.Tanh(3f * MathF.Sin(ph)) * env;
        }
    }

    /// <summary>A muted brass note gliding from one pitch to another, with optional vibrato (Hz).</summary>
    private static void Brass(float[] s, float start, float length, float from, float to, float vibrato)
    {
        int a = (int)(start * Rate);
        int n = (int)(length * Rate);
        double phase = 0;
        float lp = 0f;
        for (int i = 0; i < n && a + i < s.Length; i++)
        {
            float time = i / (float)Rate;
            float u = i / (float)n;
            float freq = from + (to - from) * u * u;
            if (vibrato > 0f) freq *= 1f + 0.012f * MathF.Sin(2f * MathF.PI * vibrato * time) * u;
            phase += 2 * Math.PI * freq / Rate;
            float saw = (float)(phase / Math.PI % 2.0) - 1f;
            lp += 0.12f * (saw - lp);
            float env = MathF.Min(1f, time * 60f) * MathF.Min(1f, (1f - u) * 6f);
            s[a + i] += lp * env;
        }
    }
}
