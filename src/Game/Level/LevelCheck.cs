namespace TowerBlade.Game.Level;

/// <summary>
/// The level checker behind "--check-levels [DIR]": reads every level file of a folder (the game's
/// own by default), prints every problem, one a line, and answers with an exit code.
/// </summary>
public static class LevelCheck
{
    /// <summary>
    /// Checks the level files of <paramref name="dir"/>, or of the game's assets when null. Problems
    /// and a closing count go to <paramref name="stderr"/> and the result is 1; with none, a one-line
    /// summary goes to <paramref name="stdout"/> and the result is 0.
    /// </summary>
    public static int Run(string? dir, TextWriter stdout, TextWriter stderr)
    {
        ArgumentNullException.ThrowIfNull(stdout);
        ArgumentNullException.ThrowIfNull(stderr);
        var library = dir is null ? LevelLibrary.Read(AssetLibrary.FindDefault()) : LevelLibrary.ReadDirectory(dir);
        var files = Count(library.Files.Count, "level file");
        if (library.IsValid)
        {
            stdout.WriteLine($"{files} checked: no problems");
            return 0;
        }
        foreach (var problem in library.Problems) stderr.WriteLine(problem);
        // Without a single file (no folder, no levels in it) the one problem says it all.
        if (library.Files.Count > 0) stderr.WriteLine($"{files} checked: {Count(library.Problems.Count, "problem")} in {Count(library.FilesWithProblems, "file")}");
        return 1;
    }

    private static string Count(int n, string what) => n == 1 ? $"1 {what}" : $"{n} {what}s";
}
