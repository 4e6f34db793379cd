namespace TowerBlade.Game.Level;

/// <summary>One thing wrong with a level file: the file as the reader should look for it, and what is wrong and where inside it.</summary>
public sealed record LevelProblem(string File, string Message)
{
    /// <summary>The line printed for a designer, for example "assets/levels/level-012.json: wave 2, enemy 3: id is missing".</summary>
    public override string ToString() => $"{File}: {Message}";
}
