namespace TowerBlade.BalanceReport;

/// <summary>One line of the balance report: a level at one skill, over all its runs.</summary>
public sealed record BalanceRow(
    int Level,
    float Skill,
    int Runs,
    float WinRate,
    float MeanDuration,
    float MeanHeartsLeft,
    int LostToEnemies,
    int LostToBombs,
    int LostToBosses,
    int Unfinished);
