using TowerBlade.Engine;

namespace TowerBlade.Game.Tower;

/// <summary>
/// The level files of this run, read once and kept on the runtime, so a scene reload between two
/// levels does not read and check sixty files again. <see cref="Reload"/> reads them afresh (the
/// designers' loop): a bad file keeps the levels already loaded and says what is wrong.
/// </summary>
public sealed class LevelFiles
{
    private LevelFiles(DataLevel[] levels) => Levels = levels;

    /// <summary>The levels in play order (empty when the files could not be read).</summary>
    public DataLevel[] Levels { get; }

    /// <summary>The levels of <paramref name="rt"/>, read on first use.</summary>
    public static DataLevel[] Current(Runtime rt)
    {
        var files = rt.Service<LevelFiles>();
        if (files is null)
        {
            var library = LevelLibrary.Read(rt.Assets);
            foreach (var problem in library.Problems) rt.Log.Error(problem.ToString());
            files = new LevelFiles(library.IsValid ? library.Levels : []);
            rt.SetService(files);
        }
        return files.Levels;
    }

    /// <summary>Uses <paramref name="levels"/> as the run's levels (a test's own small set).</summary>
    public static void Use(Runtime rt, DataLevel[] levels) => rt.SetService(new LevelFiles(levels));

    /// <summary>
    /// Reads the level files again. Returns null when they are all good (they replace the loaded
    /// ones), else every problem, one a line (the loaded levels stay).
    /// </summary>
    public static string? Reload(Runtime rt)
    {
        var library = LevelLibrary.Read(rt.Assets);
        if (!library.IsValid) return string.Join(Environment.NewLine, library.Problems);
        rt.SetService(new LevelFiles(library.Levels));
        return null;
    }
}
