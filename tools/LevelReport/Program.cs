using TowerBlade.Engine.Assets;
using TowerBlade.Game.Level;
using TowerBlade.LevelReport;

// Writes the level table into OUT/levels.md and the curve into OUT/levels.png, from the game's own
// level files (or those of LEVELS): dotnet run --project tools/LevelReport -- OUT [LEVELS]
if (args.Length is < 1 or > 2)
{
    Console.Error.WriteLine("usage: dotnet run --project tools/LevelReport -- OUT_DIR [LEVELS_DIR]");
    return 2;
}
var library = args.Length == 2 ? LevelLibrary.ReadDirectory(args[1]) : LevelLibrary.Read(AssetLibrary.FindDefault());
if (!library.IsValid)
{
    foreach (var problem in library.Problems) Console.Error.WriteLine(problem);
    return 1;
}
var stats = library.Levels.Select((data, i) => LevelStats.Of(i + 1, data)).ToArray();
Directory.CreateDirectory(args[0]);
var md = Path.Combine(args[0], "levels.md");
var png = Path.Combine(args[0], "levels.png");
LevelTable.WriteInto(md, stats);
LevelPlot.Save(png, stats);
Console.WriteLine($"{stats.Length} levels: wrote {md} and {png}");
return 0;
