namespace TowerBlade.Game.Audio;

/// <summary>
/// The ways the sound manager can play an effect. A style is picked by calling its operation
/// (<see cref="SoundManager.PlaySfxRewind"/>, <see cref="SoundManager.PlaySfxNoRewind"/>,
/// <see cref="SoundManager.PlaySfxOverride"/>); nothing takes the enumeration as an argument.
/// </summary>
public enum SFX_PLAY_STYLE
{
    /// <summary>Always start the clip again from its beginning, cutting off the copy that plays.</summary>
    REWIND = 0,
    /// <summary>Start the clip unless it is playing already.</summary>
    DONT_REWIND = 1,
    /// <summary>Play the clip once more, layered over any copy still sounding.</summary>
    OVERRIDE = 2,
    NONE = 3,
}
