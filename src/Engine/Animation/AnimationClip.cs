namespace TowerBlade.Engine.Animation;

/// <summary>
/// One animation: a function that poses the animator's rig at a time in seconds. Procedural clips
/// stand in for authored keyframes; a clip knows its length and whether it loops.
/// </summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, bool loop, Action<Animator, float> pose)
    {
        if (length <= 0f || !float.IsFinite(length)) throw new ArgumentOutOfRangeException(nameof(length), $"clip '{name}' needs a positive length");
        Name = name;
        Length = length;
        Loop = loop;
        Pose = pose;
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }
    public Action<Animator, float> Pose { get; }

    /// <summary>A state to move to when a non-looping clip ends (null: hold the last pose).</summary>
    public string? Next { get; init; }
}
