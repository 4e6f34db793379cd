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
        // Nothing is heard before the first frame, and the tunes (~0.2 s, 9.9 MB) are needed only when a
        // track plays: every clip's samples are computed on the thread pool while the game starts,
        // and taken where the clip first plays. The clips themselves are made here, in this order.
        Swoosh = Later("swoosh", () => SoundSynth.SwooshSamples());
        Hit = Later("hit", () => SoundSynth.HitSamples());
        Coin = Later("coin", () => SoundSynth.CoinSamples());
        Click = Later("click", SoundSynth.ClickSamples);
        FailClick = Later("fail_click", SoundSynth.FailClickSamples);
        PopupOpen = Later("popup_open", SoundSynth.PopupOpenSamples);
        PopupClose = Later("popup_close", SoundSynth.PopupCloseSamples);
        BalloonPop = Later("pop", SoundSynth.PopSamples);
        Explosion = Later("explosion", () => SoundSynth.ExplosionSamples());
        Win = Later("win", SoundSynth.WinSamples);
        Lose = Later("lose", SoundSynth.LoseSamples);
        Combo = Later("combo", SoundSynth.ComboSamples);
        BossHit = Later("boss_hit", SoundSynth.BossHitSamples);
        Musics = new[]
        {
            Later("music", SoundSynth.MusicLoopSamples),
            Later("music_drive", SoundSynth.MusicDriveSamples),
            Later("music_breeze", SoundSynth.MusicBreezeSamples),
        };
        BladeSounds = new[] { Swoosh, Hit };
    }

    private static AudioClip Later(string name, Func<float[]> make) => AudioClip.Computed(name, make, SoundSynth.Rate);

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

    /// <summary>The runtime's clips, synthesised on the first call (their samples on the thread pool, see the constructor) and kept for the run.</summary>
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
