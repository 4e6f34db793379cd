namespace TowerBlade.Game.Audio;

/// <summary>
/// A looping source and the caller that owns the loop now. Only the owner may stop the loop; the
/// latest caller to start it becomes the owner.
/// </summary>
public sealed class LoopSoundRequest
{
    public LoopSoundRequest(AudioSource source, int requester)
    {
        this.source = source;
        this.requester = requester;
    }

    /// <summary>The looping source made for the clip; it lives as long as the sound manager.</summary>
    public AudioSource source;

    /// <summary>The id of the caller that owns the loop.</summary>
    public int requester;
}
