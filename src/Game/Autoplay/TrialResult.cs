namespace TowerBlade.Game.Autoplay;

/// <summary>
/// How one autoplayed level went: won or not, the seconds of game time from its start to its end,
/// the hearts left, and what lost it ("Enemy": the last heart, "Bomb", "Boss"; null when won; for a
/// bonus level, which is always passed, "Bomb" when a bomb balloon cut it short). A level that had
/// not ended within the time allowed is not <see cref="Finished"/>.
/// </summary>
public sealed record TrialResult(int Level, float Skill, int Seed, bool Finished, bool Won, float Duration, int HeartsLeft, string? LossType);
