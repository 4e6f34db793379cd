namespace TowerBlade.Game.Level;

/// <summary>The level files are not fit to play: every problem found, one per line in <see cref="Exception.Message"/>.</summary>
public sealed class LevelLibraryException : Exception
{
    public LevelLibraryException(IReadOnlyList<LevelProblem> problems)
        : base(string.Join(Environment.NewLine, problems))
    {
        Problems = problems;
    }

    /// <summary>Everything wrong, file by file.</summary>
    public IReadOnlyList<LevelProblem> Problems { get; }
}
