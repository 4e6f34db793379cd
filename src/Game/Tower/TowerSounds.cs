namespace TowerBlade.Game.Tower;

/// <summary>
/// The level's own clips: the win and the loss. Made once and shared (a clip is never changed
/// after it is made), so a scene reload does not synthesise them again.
/// </summary>
public static class TowerSounds
{
    private static readonly Lazy<AudioClip> _win = new(() => Named("Win", SoundSynth.Coin(0.6f)));
    private static readonly Lazy<AudioClip> _lose = new(() => Named("Lose", SoundSynth.Hit(0.5f)));

    /// <summary>Played when the last enemy of a level is dealt with.</summary>
    public static AudioClip Win => _win.Value;

    /// <summary>Played when a level is lost.</summary>
    public static AudioClip Lose => _lose.Value;

    private static AudioClip Named(string name, AudioClip clip) => new(name, clip.Samples, clip.SampleRate, clip.Channels);
}
