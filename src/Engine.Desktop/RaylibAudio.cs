using Raylib_cs;

namespace TowerBlade.Engine.Desktop;

/// <summary>
/// Plays the game's clips on raylib's audio device. A clip becomes one sound (its PCM floats copied
/// into the device's format) and each voice is an alias of it, so a source plays the same clip as
/// others without stealing their playback. One-shots take a voice from a small per-clip pool and
/// layer; a looping source plays through a stream that is refilled each frame, so the loop has no
/// gap. Volumes are set by the engine every frame (source volume × mixer group gain); one-shots
/// follow their source's volume times the scale they were started with.
/// <para>Without a device (no sound card, a server) nothing plays and that is logged once; every
/// raylib call is guarded because raylib crashes on aliases of sounds that failed to load.</para>
/// </summary>
public sealed unsafe class RaylibAudio : IAudioBackend
{
    private const int MaxOneShotVoices = 8;
    private const int StreamFrames = 4096;

    private sealed class ClipSound
    {
        public Sound Sound;
        public bool Valid;
        public readonly List<Sound> Voices = new();
        public int Next;
    }

    private sealed class SourceVoice
    {
        public AudioClip? Clip;
        public Sound Alias;
        public bool HasAlias;
        public LoopStream? Loop;
        public float Volume = 1f;
        public readonly List<OneShot> OneShots = new();
    }

    /// <summary>A layered copy and its scale of the source's volume, which it follows while it sounds.</summary>
    private readonly record struct OneShot(Sound Sound, float Scale);

    private sealed class LoopStream
    {
        public AudioStream Stream;
        public AudioClip Clip = null!;
        public int Cursor; // next frame of the clip to queue
        public float[] Chunk = Array.Empty<float>();
    }

    private readonly Log _log;
    private readonly Dictionary<AudioClip, ClipSound> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, SourceVoice> _voices = new(ReferenceEqualityComparer.Instance);
    private bool _paused;
    private bool _disposed;

    public RaylibAudio(Log log)
    {
        _log = log;
        SilenceAlsa();
        try
        {
            // Without a device raylib adds its own warning to ours below; one clear line is enough.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.InitAudioDevice();
            Available = Raylib.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Available = false;
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        if (Available) Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
        else log.Warning("No audio device is available: the game runs silently.");
    }

    public bool Available { get; private set; }

    /// <summary>
    /// The ALSA library prints a few dozen "ALSA lib ..." lines to stderr while the audio device
    /// looks for a sound card that is not there. Its error handler is process-wide, so a no-op
    /// handler set here, before raylib opens the device, keeps them off the console; the game's own
    /// one-line warning says what matters. raylib's audio backend opens the same libasound.so.2, so
    /// it sees the same handler. Nothing happens where there is no ALSA (Windows, macOS, no library).
    /// </summary>
    private static void SilenceAlsa()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        if (!System.Runtime.InteropServices.NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        // The library stays loaded for the life of the process, so the handler stays in place.
        if (!System.Runtime.InteropServices.NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler)) return;
        var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void>, int>)setHandler;
        set(&IgnoreAlsaMessage);
    }

    /// <summary>
    /// ALSA's handler is variadic (a printf format and its arguments follow); the fixed arguments
    /// arrive in the same registers either way on the platforms that have ALSA, and the rest are
    /// never read, so a plain five-argument function is a safe stand-in.
    /// </summary>
    [System.Runtime.InteropServices.UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    private static void IgnoreAlsaMessage(byte* file, int line, byte* function, int error, byte* format) { }

    /// <summary>Live voices (for diagnostics).</summary>
    public int VoiceCount => _clips.Values.Sum(c => c.Voices.Count) + _voices.Values.Count(v => v.HasAlias);

    private ClipSound? SoundOf(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var cs)) return cs.Valid ? cs : null;
        cs = new ClipSound();
        _clips[clip] = cs;
        if (clip.Samples.Length < clip.Channels || clip.Channels is < 1 or > 2 || clip.SampleRate <= 0)
        {
            _log.Error($"Audio clip '{clip.Name}' is empty or malformed; it stays silent.");
            return null;
        }
        fixed (float* data = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)(clip.Samples.Length / clip.Channels),
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            cs.Sound = Raylib.LoadSoundFromWave(wave);
        }
        cs.Valid = Raylib.IsSoundValid(cs.Sound);
        if (!cs.Valid) _log.Error($"Audio clip '{clip.Name}' could not be loaded; it stays silent.");
        clip.DeviceHandle = cs;
        return cs.Valid ? cs : null;
    }

    private SourceVoice VoiceOf(AudioSource source)
    {
        if (!_voices.TryGetValue(source, out var v)) _voices[source] = v = new SourceVoice();
        return v;
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volume, float volumeScale)
    {
        if (!Available || _disposed) return;
        var cs = SoundOf(clip);
        if (cs is null) return;
        var voice = VoiceOf(source);
        var s = FreeOneShotVoice(cs);
        if (s is not { } sound) return;
        ForgetOneShot(sound);
        voice.Volume = Math.Clamp(volume, 0f, 1f);
        Raylib.SetSoundVolume(sound, Math.Clamp(volume * volumeScale, 0f, 1f));
        Raylib.PlaySound(sound);
        voice.OneShots.Add(new OneShot(sound, volumeScale));
    }

    public void Play(AudioSource source, AudioClip clip, bool oneShot, float volume)
    {
        if (oneShot)
        {
            PlayOneShot(source, clip, volume, 1f);
            return;
        }
        if (!Available || _disposed) return;
        var cs = SoundOf(clip);
        if (cs is null) return;
        var voice = VoiceOf(source);

        StopMain(voice);
        voice.Volume = Math.Clamp(volume, 0f, 1f);
        if (source.Loop)
        {
            voice.Loop = OpenLoop(clip);
            if (voice.Loop is { } loop)
            {
                Raylib.SetAudioStreamVolume(loop.Stream, voice.Volume);
                Raylib.PlayAudioStream(loop.Stream);
            }
            return;
        }
        if (!voice.HasAlias || !ReferenceEquals(voice.Clip, clip))
        {
            if (voice.HasAlias) Raylib.UnloadSoundAlias(voice.Alias);
            voice.HasAlias = false;
            var alias = Raylib.LoadSoundAlias(cs.Sound);
            if (!Raylib.IsSoundValid(alias)) return;
            voice.Alias = alias;
            voice.HasAlias = true;
            voice.Clip = clip;
        }
        Raylib.SetSoundVolume(voice.Alias, voice.Volume);
        Raylib.PlaySound(voice.Alias);
    }

    /// <summary>A pooled voice taken for a new copy stops following the source it sounded for before.</summary>
    private void ForgetOneShot(Sound sound)
    {
        foreach (var voice in _voices.Values)
        {
            var list = voice.OneShots;
            for (int i = list.Count - 1; i >= 0; i--)
                if (list[i].Sound.Stream.Buffer == sound.Stream.Buffer) list.RemoveAt(i);
        }
    }

    /// <summary>A voice of the clip that is not playing, a new one while the pool is small, else the oldest.</summary>
    private Sound? FreeOneShotVoice(ClipSound cs)
    {
        foreach (var v in cs.Voices)
            if (!Raylib.IsSoundPlaying(v)) return v;
        if (cs.Voices.Count < MaxOneShotVoices)
        {
            var alias = Raylib.LoadSoundAlias(cs.Sound);
            if (!Raylib.IsSoundValid(alias)) return null;
            cs.Voices.Add(alias);
            return alias;
        }
        var oldest = cs.Voices[cs.Next];
        cs.Next = (cs.Next + 1) % cs.Voices.Count;
        Raylib.StopSound(oldest);
        return oldest;
    }

    private LoopStream? OpenLoop(AudioClip clip)
    {
        if (clip.Samples.Length < clip.Channels) return null;
        var stream = Raylib.LoadAudioStream((uint)clip.SampleRate, 32, (uint)clip.Channels);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            _log.Error($"Could not open a stream to loop '{clip.Name}'.");
            return null;
        }
        var loop = new LoopStream { Stream = stream, Clip = clip, Chunk = new float[StreamFrames * clip.Channels] };
        Refill(loop);
        return loop;
    }

    /// <summary>Queues the next stretch of the clip into every buffer the device has finished with.</summary>
    private static void Refill(LoopStream loop)
    {
        var samples = loop.Clip.Samples;
        int ch = loop.Clip.Channels;
        int frames = samples.Length / ch;
        int guard = 0;
        while (Raylib.IsAudioStreamProcessed(loop.Stream) && guard++ < 4)
        {
            for (int f = 0; f < StreamFrames; f++)
            {
                int src = (loop.Cursor + f) % frames;
                for (int c = 0; c < ch; c++) loop.Chunk[f * ch + c] = samples[src * ch + c];
            }
            loop.Cursor = (loop.Cursor + StreamFrames) % frames;
            fixed (float* p = loop.Chunk) Raylib.UpdateAudioStream(loop.Stream, p, StreamFrames);
        }
    }

    private static void StopMain(SourceVoice voice)
    {
        if (voice.HasAlias) Raylib.StopSound(voice.Alias);
        if (voice.Loop is { } loop)
        {
            Raylib.StopAudioStream(loop.Stream);
            Raylib.UnloadAudioStream(loop.Stream);
            voice.Loop = null;
        }
    }

    public void Stop(AudioSource source)
    {
        if (!Available || _disposed || !_voices.TryGetValue(source, out var voice)) return;
        StopMain(voice);
        foreach (var s in voice.OneShots) Raylib.StopSound(s.Sound);
        voice.OneShots.Clear();
    }

    public bool IsPlaying(AudioSource source)
    {
        if (!Available || _disposed || !_voices.TryGetValue(source, out var voice)) return false;
        if (voice.Loop is not null) return true;
        return voice.HasAlias && (Raylib.IsSoundPlaying(voice.Alias) || _paused);
    }

    public void SetVolume(AudioSource source, float volume)
    {
        if (!Available || _disposed || !_voices.TryGetValue(source, out var voice)) return;
        volume = Math.Clamp(volume, 0f, 1f);
        if (MathF.Abs(volume - voice.Volume) < 1e-4f) return;
        voice.Volume = volume;
        if (voice.HasAlias) Raylib.SetSoundVolume(voice.Alias, volume);
        if (voice.Loop is { } loop) Raylib.SetAudioStreamVolume(loop.Stream, volume);
        // Copies still sounding follow too: a group switched on mid-clip is heard for the rest of it.
        foreach (var s in voice.OneShots) Raylib.SetSoundVolume(s.Sound, Math.Clamp(volume * s.Scale, 0f, 1f));
    }

    public void Update()
    {
        if (!Available || _disposed) return;
        List<AudioSource>? gone = null;
        foreach (var (source, voice) in _voices)
        {
            if (source.IsDestroyed)
            {
                (gone ??= new()).Add(source);
                continue;
            }
            if (voice.Loop is { } loop && !_paused) Refill(loop);
            if (!_paused) voice.OneShots.RemoveAll(static s => !Raylib.IsSoundPlaying(s.Sound));
        }
        if (gone is null) return;
        foreach (var s in gone)
        {
            var v = _voices[s];
            StopMain(v);
            if (v.HasAlias) Raylib.UnloadSoundAlias(v.Alias);
            _voices.Remove(s);
        }
    }

    /// <summary>Pauses everything (the window was minimised) or resumes it.</summary>
    public void SetPaused(bool paused)
    {
        if (!Available || _disposed || paused == _paused) return;
        _paused = paused;
        foreach (var voice in _voices.Values)
        {
            if (voice.HasAlias) { if (paused) Raylib.PauseSound(voice.Alias); else Raylib.ResumeSound(voice.Alias); }
            if (voice.Loop is { } loop) { if (paused) Raylib.PauseAudioStream(loop.Stream); else Raylib.ResumeAudioStream(loop.Stream); }
            foreach (var s in voice.OneShots) { if (paused) Raylib.PauseSound(s.Sound); else Raylib.ResumeSound(s.Sound); }
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!Available) return;
        foreach (var voice in _voices.Values)
        {
            StopMain(voice);
            if (voice.HasAlias) Raylib.UnloadSoundAlias(voice.Alias);
        }
        _voices.Clear();
        foreach (var (clip, cs) in _clips)
        {
            foreach (var v in cs.Voices) Raylib.UnloadSoundAlias(v);
            if (cs.Valid) Raylib.UnloadSound(cs.Sound);
            clip.DeviceHandle = null;
        }
        _clips.Clear();
        Raylib.CloseAudioDevice();
        Available = false;
    }
}
