namespace TowerBlade.Game.Autoplay;

/// <summary>
/// How well the autoplayer plays, from one number: 0 a clumsy beginner, 1 a quick, precise player.
/// Distances are in pixels of a 540-pixel-wide screen (scaled to the real screen's width), times in
/// seconds. The values are those of a person on a phone: a reaction time from about 0.9 s down to
/// 0.16 s, swipes from 500 to 1500 pixels a second, an aim that strays by up to 45 pixels, and a
/// beginner's moments of looking away.
/// </summary>
public sealed record AutoplaySkill
{
    public const float DefaultSkill = 0.7f;

    public AutoplaySkill(float skill)
    {
        Skill = Math.Clamp(float.IsNaN(skill) ? DefaultSkill : skill, 0f, 1f);
        float s = Skill;
        ReactionTime = Lerp(0.90f, 0.16f, s);
        AimError = Lerp(45f, 3f, s);
        SwipeSpeed = Lerp(500f, 1500f, s);
        SwipeLength = Lerp(150f, 230f, s);
        Rest = Lerp(0.80f, 0.06f, s);
        Distraction = Lerp(0.25f, 0f, s);
        BombMargin = Lerp(10f, 24f, s);
        Lead = Lerp(0.2f, 1f, s);
    }

    public float Skill { get; }
    /// <summary>Seconds from something appearing on screen to the first move at it.</summary>
    public float ReactionTime { get; }
    /// <summary>Spread (one standard deviation) of where a swipe crosses, around where it was meant to.</summary>
    public float AimError { get; }
    /// <summary>Pixels a second along a swipe.</summary>
    public float SwipeSpeed { get; }
    public float SwipeLength { get; }
    /// <summary>Seconds between the end of one swipe and the next decision.</summary>
    public float Rest { get; }
    /// <summary>The chance, at each decision, of looking away for half a second to a second and a half.</summary>
    public float Distraction { get; }
    /// <summary>How far a swipe keeps from a carried bomb.</summary>
    public float BombMargin { get; }
    /// <summary>How much of a target's motion the swipe allows for (0: aims where it was seen, 1: where it will be).</summary>
    public float Lead { get; }
    /// <summary>
    /// Passes of one swipe, back and forth without lifting: a beginner swipes once, a practised
    /// player twice, a sharp one three times, and once more at a boss (up to four).
    /// </summary>
    public int Passes(bool boss) => Math.Min(4, 1 + (Skill >= 0.5f ? 1 : 0) + (Skill >= 0.85f ? 1 : 0) + (boss ? 1 : 0));

    /// <summary>How often the end popup's double-for-video offer is taken.</summary>
    public float DoubleChance => 0.3f;

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
