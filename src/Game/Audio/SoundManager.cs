namespace TowerBlade.Game.Audio;

/// <summary>
/// The one place the game plays sound. A caller hands over a clip and picks a style by the method
/// it calls: <see cref="PlaySfxRewind"/> (always from the start), <see cref="PlaySfxNoRewind"/>
/// (unless it is playing), <see cref="PlaySfxOverride"/> (layered over copies still sounding) or
/// <see cref="PlaySfxLoop"/> (looping, owned by a caller id; only the owner may
/// <see cref="StopLoopSound"/>). Each clip gets one audio source per family (one-shot, loop), made
/// on the manager's own object the first time and reused for every later play, so a repeat play
/// is a dictionary look-up by the clip's <see cref="AudioClip.InstanceId"/> and allocates nothing.
/// <para>Everything goes through the runtime's mixer in two groups whose attenuations, in decibels,
/// are the parameters "music" and "sfx": music on is −1 dB, sound on 0 dB, either off −80 dB
/// (silent). Switching off stops nothing; what plays on silently is heard again when switched on.
/// The background music is a random pick from <see cref="gameMusics"/>, drawn from the runtime's
/// seeded random, so a replayed run picks the same tracks.</para>
/// <para>Put it in a scene with <c>runtime.Instantiate(SoundManager.Template)</c> after
/// <see cref="Register"/>: the template carries every authored clip. Its object survives scene
/// loads; a copy arriving with a reloaded scene removes itself at creation (handing over any authored
/// clip the first one lacks), so the first manager's sources live for the whole run. Main thread only. A missing clip makes a play do nothing;
/// nothing here logs.</para>
/// </summary>
public sealed class SoundManager : SceneSingleton<SoundManager>
{
    /// <summary>The name of the template that builds the manager with all the game's clips.</summary>
    public const string Template = "SoundManager";

    /// <summary>The mixer parameter (and output group) of the background music.</summary>
    public const string MusicParameter = "music";

    /// <summary>The mixer parameter (and output group) of the sound effects.</summary>
    public const string SfxParameter = "sfx";

    /// <summary>Attenuation of the music while it is on: a touch under the effects.</summary>
    public const float MusicOnDb = -1f;

    public const float SoundOnDb = 0f;

    /// <summary>Attenuation of a group switched off; the mixer treats it as silence.</summary>
    public const float OffDb = AudioMixer.SilentDb;

    /// <summary>The music source's own volume: the tunes sit under the effects.</summary>
    public const float MusicVolume = 0.5f;

    /// <summary>The source that plays the background music (looping).</summary>
    public AudioSource? music;

    /// <summary>The mixer whose "music" and "sfx" parameters switch the two groups.</summary>
    public AudioMixer? mixer;

    /// <summary>Output group of sources made for music.</summary>
    public string musicGroup = MusicParameter;

    /// <summary>Output group of sources made for effects.</summary>
    public string sfxGroup = SfxParameter;

    /// <summary>One-shot sources by clip id. Made with the manager (not on its first frame), so a
    /// sound played in the frame the manager arrives finds them.</summary>
    public readonly Dictionary<int, AudioSource> playingSound = new();

    /// <summary>Looping sources with their owners, by clip id.</summary>
    public readonly Dictionary<int, LoopSoundRequest> loopSound = new();

    /// <summary>The background tracks <see cref="PlayGameMusic"/> picks from.</summary>
    public readonly List<AudioClip> gameMusics = new();

    public AudioClip? clickSound;
    public AudioClip? failClickSound;
    public AudioClip? popupOpenSfx;
    public AudioClip? popupCloseSfx;

    /// <summary>Registers the template <see cref="Template"/>: the manager with the game's clips
    /// (<see cref="GameSounds"/>) and a looping music source.</summary>
    public static void Register(Runtime runtime) => runtime.Templates.Register(Template, Build);

    private static GameObject Build(Runtime runtime)
    {
        var sounds = GameSounds.Of(runtime);
        var holder = runtime.CreateObject(Template);
        var musicSource = AddMusicSource(holder, MusicParameter);
        var manager = holder.AddComponent<SoundManager>();
        manager.music = musicSource;
        manager.mixer = runtime.Audio.Mixer;
        manager.gameMusics.AddRange(sounds.Musics);
        manager.clickSound = sounds.Click;
        manager.failClickSound = sounds.FailClick;
        manager.popupOpenSfx = sounds.PopupOpen;
        manager.popupCloseSfx = sounds.PopupClose;
        return holder;
    }

    private static AudioSource AddMusicSource(GameObject holder, string group)
    {
        var source = holder.AddComponent<AudioSource>();
        source.OutputGroup = group;
        source.Loop = true;
        source.Volume = MusicVolume;
        return source;
    }

    protected override void Awake()
    {
        if (Runtime.Count<SoundManager>() > 1)
        {
            HandOverClips();
            Runtime.Destroy(GameObject);
            return;
        }
        GameObject.MarkSurvivesSceneLoads();
        mixer ??= Runtime.Audio.Mixer;
        if (!music.IsAlive()) music = AddMusicSource(GameObject, musicGroup);
        // The settings are read on the first frame, when every manager of the scene has woken up;
        // until then both groups are silent, so nothing sounds against a switched-off setting.
        mixer.SetFloat(MusicParameter, OffDb);
        mixer.SetFloat(SfxParameter, OffDb);
    }

    /// <summary>
    /// A copy arriving with a scene gives the manager that stays the authored clips it lacks: a
    /// manager made on demand by <c>Instance</c> before any scene placed one has none, and would
    /// otherwise stay mute for the run. Its maps and sources are left as they are.
    /// </summary>
    private void HandOverClips()
    {
        foreach (var other in Runtime.FindAll<SoundManager>())
        {
            if (ReferenceEquals(other, this)) continue;
            if (other.gameMusics.Count == 0) other.gameMusics.AddRange(gameMusics);
            other.clickSound ??= clickSound;
            other.failClickSound ??= failClickSound;
            other.popupOpenSfx ??= popupOpenSfx;
            other.popupCloseSfx ??= popupCloseSfx;
            return;
        }
    }

    protected override void Start()
    {
        var settings = SettingData.Instance;
        if (settings.MUSIC) MusicOn(); else MusicOff();
        if (settings.SOUND) SoundOn(); else SoundOff();
    }

    // ----- sources -----

    /// <summary>
    /// Adds a one-shot source for <paramref name="sfx"/> (in the effects group when
    /// <paramref name="isSFX"/>, else the music group), enters it in <see cref="playingSound"/> and
    /// returns it without starting it. A clip that already has one gets that one back.
    /// </summary>
    public AudioSource AddAudioSource(AudioClip sfx, bool isSFX)
    {
        if (playingSound.TryGetValue(sfx.InstanceId, out var existing)) return existing;
        var source = NewSource(sfx, isSFX, loop: false);
        playingSound.Add(sfx.InstanceId, source);
        return source;
    }

    /// <summary>
    /// Adds a looping source for <paramref name="sfx"/> owned by <paramref name="requesterId"/>,
    /// enters it in <see cref="loopSound"/> and returns the request without starting it. A clip
    /// that already has a loop gets that request back.
    /// </summary>
    public LoopSoundRequest AddLoopSoundRequest(AudioClip sfx, int requesterId, bool isSFX)
    {
        if (loopSound.TryGetValue(sfx.InstanceId, out var existing)) return existing;
        var request = new LoopSoundRequest(NewSource(sfx, isSFX, loop: true), requesterId);
        loopSound.Add(sfx.InstanceId, request);
        return request;
    }

    private AudioSource NewSource(AudioClip clip, bool isSFX, bool loop)
    {
        var source = GameObject.AddComponent<AudioSource>();
        source.OutputGroup = isSFX ? sfxGroup : musicGroup;
        source.Loop = loop;
        source.PlayOnAwake = loop;
        source.Clip = clip;
        return source;
    }

    // ----- the play styles -----

    /// <summary>Plays <paramref name="sfx"/> from its beginning, cutting off the copy that is playing.</summary>
    public void PlaySfxRewind(AudioClip? sfx)
    {
        if (sfx is null) return;
        if (!playingSound.TryGetValue(sfx.InstanceId, out var source))
        {
            AddAudioSource(sfx, true).Play();
            return;
        }
        source.Stop();
        source.Play();
    }

    /// <summary>Plays <paramref name="sfx"/> unless it is playing now; a copy still playing is left to finish.</summary>
    public void PlaySfxNoRewind(AudioClip? sfx)
    {
        if (sfx is null) return;
        if (!playingSound.TryGetValue(sfx.InstanceId, out var source))
        {
            AddAudioSource(sfx, true).Play();
            return;
        }
        if (!source.IsPlaying) source.Play();
    }

    /// <summary>Plays <paramref name="sfx"/> once more, layered over any copy of it still sounding.</summary>
    public void PlaySfxOverride(AudioClip? sfx)
    {
        if (sfx is null) return;
        if (!playingSound.TryGetValue(sfx.InstanceId, out var source))
        {
            AddAudioSource(sfx, true).Play();
            return;
        }
        source.PlayOneShot(sfx);
    }

    /// <summary>
    /// Loops <paramref name="sfx"/> and makes <paramref name="requesterId"/> its owner; the latest
    /// caller takes the loop over whether or not it is playing. A loop already playing goes on
    /// where it is.
    /// </summary>
    public void PlaySfxLoop(AudioClip? sfx, int requesterId)
    {
        if (sfx is null) return;
        if (loopSound.TryGetValue(sfx.InstanceId, out var request))
        {
            request.requester = requesterId;
            if (request.source.IsPlaying) return;
            request.source.Play();
            return;
        }
        AddLoopSoundRequest(sfx, requesterId, true).source.Play();
    }

    /// <summary>
    /// Stops the loop of <paramref name="sfx"/> when <paramref name="requesterId"/> owns it and says
    /// whether it did; anyone else's call leaves the loop playing. The loop keeps its source and owner.
    /// </summary>
    public bool StopLoopSound(AudioClip? sfx, int requesterId)
    {
        if (sfx is null) return false;
        if (!loopSound.TryGetValue(sfx.InstanceId, out var request)) return false;
        if (request.requester != requesterId) return false;
        request.source.Stop();
        return true;
    }

    // ----- music -----

    /// <summary>
    /// Stops the music. Nothing resumes a paused track (<see cref="PlayGameMusic"/> always starts a
    /// fresh pick from its beginning), so pausing the music is stopping its source.
    /// </summary>
    public void PauseMusic()
    {
        if (music.IsAlive()) music!.Stop();
    }

    /// <summary>
    /// Starts a track drawn uniformly from <see cref="gameMusics"/> (the one just heard may come
    /// again) on <see cref="music"/>, from its beginning. With no tracks it does nothing.
    /// </summary>
    public void PlayGameMusic()
    {
        if (!music.IsAlive() || gameMusics.Count == 0) return;
        if (music!.IsPlaying) music.Stop();
        music.Clip = gameMusics[Runtime.Random.Range(0, gameMusics.Count)];
        music.Play();
    }

    // ----- the switches -----

    public void MusicOn() => SetDb(MusicParameter, MusicOnDb);

    public void MusicOff() => SetDb(MusicParameter, OffDb);

    public void SoundOn() => SetDb(SfxParameter, SoundOnDb);

    public void SoundOff() => SetDb(SfxParameter, OffDb);

    private void SetDb(string parameter, float db) => (mixer ??= Runtime.Audio.Mixer).SetFloat(parameter, db);

    // ----- interface sounds -----

    /// <summary>A button press (a button's click sound can be this method).</summary>
    public void PlayUIButtonClick() => PlaySfxRewind(clickSound);

    /// <summary>A refused button press.</summary>
    public void PlayUIButtonFail() => PlaySfxRewind(failClickSound);

    /// <summary>A popup has started to show; the popup framework may call it from its open event.</summary>
    public void PlayPopupOpen() => PlaySfxOverride(popupOpenSfx);

    /// <summary>A popup has started to hide; for the popup framework's close event.</summary>
    public void PlayPopupClose() => PlaySfxOverride(popupCloseSfx);

    /// <summary>The click sound, with the shape of a two-value game callback (both values unused).</summary>
    public void HandleClick(object? obj, object? obj1) => PlaySfxRewind(clickSound);
}
