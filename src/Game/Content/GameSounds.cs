namespace TowerBlade.Game.Content;

/// <summary>
/// Every clip the game plays, made once per runtime (<see cref="Of"/>) and shared by whatever plays
/// them: the sound manager's own clips (clicks, popups, music) and the clips that the blade, bombs,
/// coins, balloons and the level's end hand to it. One set per runtime, never a static: a clip is
/// mutable sample data that the audio device also tags with its own handle.
/// </summary>
public sealed class GameSounds
{
    private GameSounds()
    {
        Swoosh = SoundSynth.Swoosh();
        Hit = SoundSynth.Hit();
        Coin = SoundSynth.Coin();
        Click = SoundSynth.Click();
        FailClick = SoundSynth.FailClick();
        PopupOpen = SoundSynth.PopupOpen();
        PopupClose = SoundSynth.PopupClose();
        BalloonPop = SoundSynth.Pop();
        Explosion = SoundSynth.Explosion();
        Win = SoundSynth.Win();
        Lose = SoundSynth.Lose();
        Combo = SoundSynth.Combo();
        BossHit = SoundSynth.BossHit();
        // The tunes are most of the work (~0.2 s, 9.9 MB) and no menu plays one at once: they are
        // computed on the thread pool while the game starts, and taken when a track first plays.
        Musics = new[]
        {
            AudioClip.Computed("music", SoundSynth.MusicLoopSamples, SoundSynth.Rate),
            AudioClip.Computed("music_drive", SoundSynth.MusicDriveSamples, SoundSynth.Rate),
            AudioClip.Computed("music_breeze", SoundSynth.MusicBreezeSamples, SoundSynth.Rate),
        };
        BladeSounds = new[] { Swoosh, Hit };
    }

    /// <summary>The blade cutting the air.</summary>
    public AudioClip Swoosh { get; }
    /// <summary>The blade landing on a body.</summary>
    public AudioClip Hit { get; }
    /// <summary>A gold coin landing or collected; a gold balloon's gold.</summary>
    public AudioClip Coin { get; }
    /// <summary>A button press.</summary>
    public AudioClip Click { get; }
    /// <summary>A refused button press.</summary>
    public AudioClip FailClick { get; }
    public AudioClip PopupOpen { get; }
    public AudioClip PopupClose { get; }
    /// <summary>A bonus balloon bursting.</summary>
    public AudioClip BalloonPop { get; }
    /// <summary>A bomb going off.</summary>
    public AudioClip Explosion { get; }
    /// <summary>The level is won.</summary>
    public AudioClip Win { get; }
    /// <summary>The level is lost.</summary>
    public AudioClip Lose { get; }
    /// <summary>A combo of cuts.</summary>
    public AudioClip Combo { get; }
    /// <summary>A blade hit on a boss that does not yet cut it.</summary>
    public AudioClip BossHit { get; }
    /// <summary>The background tracks the sound manager picks from; all loop cleanly.</summary>
    public IReadOnlyList<AudioClip> Musics { get; }
    /// <summary>A blade's hit sounds, one picked at random per hit.</summary>
    public IReadOnlyList<AudioClip> BladeSounds { get; }

    /// <summary>The runtime's clips, synthesised on the first call (a few tens of milliseconds; the music on the thread pool) and kept for the run.</summary>
    public static GameSounds Of(Runtime runtime)
    {
        var sounds = runtime.Service<GameSounds>();
        if (sounds is null)
        {
            sounds = new GameSounds();
            runtime.SetService(sounds);
        }
        return sounds;
    }
}
