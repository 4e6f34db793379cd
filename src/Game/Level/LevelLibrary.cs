namespace TowerBlade.Game.Level;

/// <summary>
/// The game's levels as read from their files: one JSON file per level in the assets folder
/// "levels", played in file-name order (level-001.json, level-002.json, …). Every file is checked
/// by <see cref="LevelValidation"/>, and on top of that each level's own <c>level</c> number must be
/// its place in that order, so a missing, doubled or misnamed file cannot silently shift the levels
/// after it.
/// </summary>
/// <remarks>
/// Reading never throws for bad data: every problem of every file is collected in
/// <see cref="Problems"/>. <see cref="LoadAll"/> is the strict form the game starts with. Each read
/// builds fresh records, so reloading after an edit never sees records changed by play.
/// </remarks>
public sealed class LevelLibrary
{
    /// <summary>The assets folder the levels live in.</summary>
    public const string Folder = "levels";

    /// <summary>Which files of the folder are levels.</summary>
    public const string Pattern = "*.json";

    private LevelLibrary(IReadOnlyList<string> files, DataLevel[] levels, IReadOnlyList<LevelProblem> problems)
    {
        Files = files;
        Levels = levels;
        Problems = problems;
    }

    /// <summary>The level files read, in play order, named as in the problems.</summary>
    public IReadOnlyList<string> Files { get; }

    /// <summary>The levels in file order; empty when any file has a problem.</summary>
    public DataLevel[] Levels { get; }

    /// <summary>Everything wrong, file by file in file order.</summary>
    public IReadOnlyList<LevelProblem> Problems { get; }

    public bool IsValid => Problems.Count == 0;

    /// <summary>How many of the files read have at least one problem.</summary>
    public int FilesWithProblems => Problems.Select(p => p.File).Where(Files.Contains).Distinct(StringComparer.Ordinal).Count();

    /// <summary>
    /// The game's levels, in file order; throws <see cref="LevelLibraryException"/> listing every
    /// problem when any file is bad (or there are none).
    /// </summary>
    public static DataLevel[] LoadAll(AssetLibrary assets)
    {
        var library = Read(assets);
        if (!library.IsValid) throw new LevelLibraryException(library.Problems);
        return library.Levels;
    }

    /// <summary>Reads and checks every level file of the assets' "levels" folder.</summary>
    public static LevelLibrary Read(AssetLibrary assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        if (assets.Root is null)
            return Failed(new LevelProblem(Folder, "no assets folder was found, so there are no levels"));
        // Named as a designer finds them: "assets/levels/level-001.json".
        var shown = Path.GetFileName(Path.TrimEndingDirectorySeparator(assets.Root));
        var display = $"{shown}/{Folder}";
        if (!Directory.Exists(assets.PathOf(Folder)))
            return Failed(new LevelProblem(display, "no such folder"));
        var names = assets.List(Folder, Pattern);
        return ReadFiles(display, names.Select(n => ($"{shown}/{n}", (Func<string>)(() => assets.ReadText(n)))));
    }

    /// <summary>Reads and checks every level file of a folder (for example one a designer is working on).</summary>
    public static LevelLibrary ReadDirectory(string dir)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dir);
        var display = Path.TrimEndingDirectorySeparator(dir);
        if (!Directory.Exists(dir)) return Failed(new LevelProblem(display, "no such folder"));
        var files = Directory.GetFiles(dir, Pattern)
            .Select(Path.GetFileName)
            .OfType<string>()
            .Order(StringComparer.Ordinal);
        return ReadFiles(display, files.Select(name =>
            ($"{display}/{name}", (Func<string>)(() => File.ReadAllText(Path.Combine(dir, name))))));
    }

    private static LevelLibrary ReadFiles(string folder, IEnumerable<(string Name, Func<string> Text)> files)
    {
        var names = new List<string>();
        var levels = new List<DataLevel>();
        var problems = new List<LevelProblem>();
        foreach (var (name, text) in files)
        {
            names.Add(name);
            string json;
            try
            {
                json = text();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problems.Add(new LevelProblem(name, $"cannot be read: {e.Message}"));
                continue;
            }
            var level = LevelValidation.Read(name, json, problems);
            if (level is null) continue;
            if (level.level != names.Count)
                problems.Add(new LevelProblem(name,
                    $"level {level.level} is file {names.Count} in file-name order (levels play in that order: number them 1, 2, 3, … as the files are named)"));
            levels.Add(level);
        }
        if (names.Count == 0) problems.Add(new LevelProblem(folder, $"no level files ({Pattern})"));
        return new LevelLibrary(names, problems.Count == 0 ? [.. levels] : [], problems);
    }

    private static LevelLibrary Failed(LevelProblem problem) => new([], [], [problem]);
}
