namespace TowerBlade.Game.Content;

/// <summary>
/// The background tunes: three loops of 8 bars that differ in key, tempo, mode and instruments, so
/// the game's random pick of a track is heard. Every note ends inside its bar with its own release,
/// so each loop's last sample meets its first in silence and the seam never clicks.
/// </summary>
public static partial class SoundSynth
{
    /// <summary>
    /// A cheerful looping tune: a four-chord progression with bass, plucked chords and a simple lead,
    /// 8 bars at 112 beats per minute in C major.
    /// </summary>
    public static AudioClip MusicLoop() => new("music", MusicLoopSamples(), Rate, 1);

    /// <summary>The samples of <see cref="MusicLoop"/>: the same numbers on any thread, at any time.</summary>
    public static float[] MusicLoopSamples()
    {
        const float bpm = 112f;
        float beat = 60f / bpm;
        const int bars = 8;
        var s = new float[(int)(bars * 4 * beat * Rate)];
        // I – V – vi – IV in C major, two bars each, as MIDI roots.
        int[] roots = { 48, 43, 45, 41 };
        int[][] chords = { Major, Major, Minor, Major };
        int[] lead = { 72, 74, 76, 79, 76, 74, 72, 71, 69, 71, 72, 74, 72, 69, 67, 69,
                       72, 74, 76, 79, 81, 79, 76, 74, 72, 74, 72, 71, 69, 67, 69, 72 };
        for (int bar = 0; bar < bars; bar++)
        {
            int chord = bar / 2 % 4;
            int root = roots[chord];
            for (int b = 0; b < 4; b++)
            {
                float start = (bar * 4 + b) * beat;
                Note(s, start, beat * 0.9f, Midi(root - 12), 0.32f, Voice.Bass);
                foreach (int iv in chords[chord])
                    Note(s, start + beat * 0.5f, beat * 0.45f, Midi(root + 12 + iv), 0.09f, Voice.Pluck);
                Note(s, start, beat * 0.8f, Midi(lead[(bar * 4 + b) % lead.Length]), 0.14f, Voice.Lead);
            }
        }
        return Shape(s, 0.55f);
    }

    /// <summary>
    /// A driving tune for the fights: A minor at 128 beats per minute, i – VI – III – VII one bar each,
    /// an eighth-note bass, a sixteenth arpeggio, off-beat hats and a square-wave lead.
    /// </summary>
    public static AudioClip MusicDrive() => new("music_drive", MusicDriveSamples(), Rate, 1);

    /// <summary>The samples of <see cref="MusicDrive"/>: the same numbers on any thread, at any time.</summary>
    public static float[] MusicDriveSamples()
    {
        const float bpm = 128f;
        float beat = 60f / bpm;
        const int bars = 8;
        var s = new float[(int)(bars * 4 * beat * Rate)];
        int[] roots = { 45, 41, 48, 43 };
        int[][] chords = { Minor, Major, Major, Major };
        int[] lead = { 76, 0, 72, 74, 76, 79, 77, 76, 72, 0, 69, 72, 74, 0, 71, 67 };
        var noise = new Noise(59);
        for (int bar = 0; bar < bars; bar++)
        {
            int chord = bar % 4;
            int root = roots[chord];
            for (int e = 0; e < 8; e++)
            {
                float start = (bar * 8 + e) * beat * 0.5f;
                Note(s, start, beat * 0.42f, Midi(root - 12 + (e % 4 == 3 ? 12 : 0)), 0.26f, Voice.Bass);
                if (e % 2 == 1) Hat(s, start, beat * 0.18f, 0.05f, ref noise);
            }
            for (int x = 0; x < 16; x++)
            {
                int[] c = chords[chord];
                int iv = c[x % 3] + (x / 3 % 2) * 12;
                Note(s, (bar * 16 + x) * beat * 0.25f, beat * 0.22f, Midi(root + 12 + iv), 0.05f, Voice.Pluck);
            }
            for (int b = 0; b < 4; b++)
            {
                int note = lead[(bar % 4) * 4 + b];
                if (note > 0 && bar >= 2) Note(s, (bar * 4 + b) * beat, beat * 0.7f, Midi(note), 0.1f, Voice.Chip);
            }
        }
        return Shape(s, 0.55f);
    }

    /// <summary>
    /// A light, unhurried tune for the menus: G major at 96 beats per minute, I – vi – IV – V two bars
    /// each, a rolling arpeggio under a bell melody.
    /// </summary>
    public static AudioClip MusicBreeze() => new("music_breeze", MusicBreezeSamples(), Rate, 1);

    /// <summary>The samples of <see cref="MusicBreeze"/>: the same numbers on any thread, at any time.</summary>
    public static float[] MusicBreezeSamples()
    {
        const float bpm = 96f;
        float beat = 60f / bpm;
        const int bars = 8;
        var s = new float[(int)(bars * 4 * beat * Rate)];
        int[] roots = { 43, 40, 48, 50 };
        int[][] chords = { Major, Minor, Major, Major };
        int[] bell = { 79, 81, 83, 86, 83, 81, 79, 76, 72, 74, 76, 79, 78, 76, 74, 78 };
        for (int bar = 0; bar < bars; bar++)
        {
            int chord = bar / 2 % 4;
            int root = roots[chord];
            Note(s, bar * 4 * beat, beat * 1.9f, Midi(root - 12), 0.3f, Voice.Bass);
            Note(s, (bar * 4 + 2) * beat, beat * 1.9f, Midi(root - 12 + 7), 0.22f, Voice.Bass);
            for (int e = 0; e < 8; e++)
            {
                int[] c = chords[chord];
                int iv = e < 4 ? c[e % 3] : c[2 - e % 3];
                Note(s, (bar * 8 + e) * beat * 0.5f, beat * 0.48f, Midi(root + 12 + iv + (e == 3 ? 12 : 0)), 0.07f, Voice.Pluck);
            }
            for (int h = 0; h < 2; h++)
                Note(s, (bar * 4 + h * 2) * beat, beat * 1.8f, Midi(bell[(bar * 2 + h) % bell.Length]), 0.12f, Voice.Bell);
        }
        return Shape(s, 0.65f);
    }

    private static readonly int[] Major = { 0, 4, 7 };
    private static readonly int[] Minor = { 0, 3, 7 };

    private enum Voice { Bass, Pluck, Lead, Chip, Bell }

    private static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    /// <summary>Adds one note; its attack and release keep it from starting or stopping with a click.</summary>
    private static void Note(float[] s, float start, float length, float freq, float gain, Voice voice)
    {
        int a = (int)(start * Rate);
        int n = (int)(length * Rate);
        for (int i = 0; i < n && a + i < s.Length; i++)
        {
            float time = i / (float)Rate;
            float u = i / (float)n;
            float attack = MathF.Min(1f, time * 200f);
            float release = MathF.Min(1f, (1f - u) * 12f);
            float ph = 2f * MathF.PI * freq * time;
            float v = voice switch
            {
                Voice.Bass => (MathF.Sin(ph) + 0.3f * MathF.Sin(2f * ph)) * MathF.Exp(-time * 2.5f),
                Voice.Pluck => (MathF.Sin(ph) + 0.5f * MathF.Sin(3f * ph) * MathF.Exp(-time * 20f)) * MathF.Exp(-time * 7f),
                // A soft square: odd harmonics falling off faster than a true square's.
                Voice.Chip => MathF.Sin(ph) + 0.28f * MathF.Sin(3f * ph) + 0.12f * MathF.Sin(5f * ph) + 0.05f * MathF.Sin(7f * ph),
                // A bell: inharmonic partials, the high ones dying first.
                Voice.Bell => (MathF.Sin(ph) + 0.45f * MathF.Sin(2.76f * ph) * MathF.Exp(-time * 6f) + 0.25f * MathF.Sin(5.4f * ph) * MathF.Exp(-time * 12f)) * MathF.Exp(-time * 2.2f),
                _ => (MathF.Sin(ph) + 0.25f * MathF.Sin(2f * ph) + 0.1f * MathF.Sin(3f * ph)) * (0.8f + 0.2f * MathF.Sin(2f * MathF.PI * 5f * time)),
            };
            s[a + i] += v * gain * attack * release;
        }
    }

    /// <summary>A closed hi-hat: high-passed noise with a fast decay.</summary>
    private static void Hat(float[] s, float start, float length, float gain, ref Noise noise)
    {
        int a = (int)(start * Rate);
        int n = (int)(length * Rate);
        float prev = 0f;
        for (int i = 0; i < n && a + i < s.Length; i++)
        {
            float time = i / (float)Rate;
            float u = i / (float)n;
            float x = noise.Next();
            float high = x - prev;
            prev = x;
            float env = MathF.Min(1f, time * 2000f) * MathF.Exp(-time * 60f) * MathF.Min(1f, (1f - u) * 10f);
            s[a + i] += high * gain * env;
        }
    }
}
