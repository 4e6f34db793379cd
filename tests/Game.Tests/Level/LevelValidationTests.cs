/*
 * Checks how level files in JSON are read, judged and reported. Most tests write small files into
 * a temporary folder, have the folder read, and compare the reported problems word for word, so
 * changing a message in the validation means changing it here too. The same rules are reached by
 * three ways in: LevelLibrary.ReadDirectory hands back levels and problems, LevelLibrary.LoadAll
 * throws on a bad file, and LevelCheck.Run prints to two writers and answers with an exit code.
 * The tests of the shipped levels read the game's own assets instead of the folder, so editing a
 * level can fail them.
 */
using TowerBlade.Engine.Assets;
using TowerBlade.Game.Level;

namespace TowerBlade.Game.Tests.Level;

/// <summary>
/// xUnit builds a new instance for each test case, so each theory row gets a folder of its own and
/// the file names can repeat from test to test.
/// </summary>
public sealed class LevelValidationTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("towerblade-levels-");

    /// <summary>
    /// Recursive, because the tests leave files and subfolders behind and a plain delete throws on
    /// a folder that is not empty.
    /// </summary>
    public void Dispose() => _dir.Delete(recursive: true);

    /// <summary>JSON written with single quotes, so the fixtures stay readable here.</summary>
    private static string J(string text) => text.Replace('\'', '"');

    /// <summary>
    /// Doubled braces come out as single ones, and J runs last, so the enemy text may use single
    /// quotes too. OneEnemy(Grunt, level: 2) gives { "level": 2, "waves": [ { "enemies": [ { "id":
    /// 0, "path": 0.5 } ] } ] }. The level must equal the file's place in name order, or a
    /// numbering problem is added.
    /// </summary>
    private static string OneEnemy(string enemy, int level = 1) =>
        J($"{{ 'level': {level}, 'waves': [ {{ 'enemies': [ {enemy} ] }} ] }}");

    /// <summary>
    /// The smallest enemy record that passes: without id or without path a file is refused, as two
    /// rows of BrokenFiles show.
    /// </summary>
    private const string Grunt = "{ 'id': 0, 'path': 0.5 }";

    private string Write(string name, string text)
    {
        File.WriteAllText(Path.Combine(_dir.FullName, name), text);
        // Joined with a plain '/', not Path.Combine, because the result is compared with the path
        // in a reported problem, which has a '/' before the file name on every platform.
        return $"{Path.TrimEndingDirectorySeparator(_dir.FullName)}/{name}";
    }

    /// <summary>
    /// Each row is a file's text and its full list of messages in order. A '*' at the end of a
    /// message means that only the part before it is compared, which leaves the JSON parser's own
    /// wording open. In the first row the text is 14 characters long, so the error is expected
    /// where it ends, at column 15.
    /// </summary>
    public static TheoryData<string, string[]> BrokenFiles => new()
    {
        { "{ 'level': 1, ", ["not valid JSON at line 1, column 15: *"] },
        { "", ["not valid JSON at line 1, column 1: *"] },
        { "[]", ["the file must hold one level as a JSON object { … }, not a list [ … ]"] },
        { "{ 'waves': [ { 'enemies': [ " + Grunt + " ] } ] }", ["level is missing"] },
        { "{ 'level': 1 }", ["waves is missing"] },
        { "{ 'level': 1, 'waves': [] }", ["the level has no waves"] },
        { "{ 'level': 1, 'waves': { 'enemies': [] } }", ["waves must be a list [ … ], not an object { … }"] },
        { "{ 'level': 1, 'waves': [ { 'enemies': [] } ] }", ["wave 1: the wave has no enemies (a wave without enemies never ends)"] },
        { "{ 'level': 1, 'waves': [ [ " + Grunt + " ] ] }", ["wave 1: a wave must be an object { \"enemies\": [ … ] }, not a list [ … ]"] },
        { "{ 'level': 1, 'waves': [ { } ] }", ["wave 1: enemies is missing"] },
        { "{ 'level': 1, 'speed': 2, 'waves': [ { 'enemies': [ " + Grunt + " ] } ] }", ["unknown field \"speed\" (the fields are level, climbSpeed, waves)"] },
        { "{ 'level': 1, 'climbSpeed': 0, 'waves': [ { 'enemies': [ " + Grunt + " ] } ] }", ["climbSpeed 0 must be greater than 0"] },
        { "{ 'level': '1', 'waves': [ { 'enemies': [ " + Grunt + " ] } ] }", ["level must be a whole number, not the text \"1\""] },
        { "{ 'level': 2, 'waves': [ { 'enemies': [ " + Grunt + " ] } ] }", ["level 2 is file 1 in file-name order (levels play in that order: number them 1, 2, 3, … as the files are named)"] },
        { OneEnemy("{ 'path': 0.5 }"), ["wave 1, enemy 1: id is missing"] },
        { OneEnemy("{ 'id': 0 }"), ["wave 1, enemy 1: path is missing"] },
        { OneEnemy("{ 'id': '3', 'path': 0.5 }"), ["wave 1, enemy 1: id must be a whole number, not the text \"3\""] },
        { OneEnemy("{ 'id': 1.5, 'path': 0.5 }"), ["wave 1, enemy 1: id must be a whole number, not 1.5"] },
        { OneEnemy("{ 'id': 5, 'path': 0.5 }"), ["wave 1, enemy 1: id 5 names no enemy template (0–4, 100–102)"] },
        { OneEnemy("{ 'id': 103, 'path': 0.5 }"), ["wave 1, enemy 1: id 103 names no enemy template (0–4, 100–102)"] },
        { OneEnemy("{ 'id': -1, 'path': 0.5 }"), ["wave 1, enemy 1: id -1 names no enemy template (0–4, 100–102)"] },
        { OneEnemy("{ 'id': 0, 'path': '0.5' }"), ["wave 1, enemy 1: path must be a number, not the text \"0.5\""] },
        { OneEnemy("{ 'id': 0, 'path': -0.25 }"), ["wave 1, enemy 1: path -0.25 is negative"] },
        { OneEnemy("{ 'id': 0, 'path': 0.5, 'hp': -2 }"), ["wave 1, enemy 1: hp -2 is negative"] },
        { OneEnemy("{ 'id': 0, 'path': 0.5, 'nextDelay': 1e39 }"), ["wave 1, enemy 1: nextDelay 1e39 is not a finite number"] },
        { OneEnemy("{ 'id': 0, 'path': 0.5, 'climbSpeed': null }"), ["wave 1, enemy 1: climbSpeed must be a number, not null"] },
        { OneEnemy("{ 'id': 0, 'path': 0.5, 'useBomb': 'yes' }"), ["wave 1, enemy 1: useBomb must be true or false, not the text \"yes\""] },
        { OneEnemy("{ 'id': 0, 'path': 0.5, 'HP': 2 }"), ["wave 1, enemy 1: unknown field \"HP\" (did you mean \"hp\"?)"] },
        { OneEnemy("{ 'id': 0, 'path': 0.5, 'path': 0.7 }"), ["wave 1, enemy 1: path is given twice"] },
        { OneEnemy("3"), ["wave 1, enemy 1: an enemy must be an object { \"id\": …, \"path\": … }, not 3"] },
        {
            // the designer's example, and every problem of a file, in reading order
            "{ 'level': 1, 'climbSpeed': -1, 'waves': [ { 'enemies': [ " + Grunt + ", { 'id': 1 } ] }, "
                + "{ 'enemies': [ " + Grunt + ", " + Grunt + ", { 'id': 7, 'path': 0.5, 'hp': -3 } ] } ] }",
            [
                "climbSpeed -1 is negative",
                "wave 1, enemy 2: path is missing",
                "wave 2, enemy 3: id 7 names no enemy template (0–4, 100–102)",
                "wave 2, enemy 3: hp -3 is negative",
            ]
        },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_level_file_is_refused_with_every_problem_named(string text, string[] expected)
    {
        // The file is alone in its folder and therefore file 1, which is why the row with level 2
        // breaks the numbering rule.
        var file = Write("level-001.json", J(text));
        var library = LevelLibrary.ReadDirectory(_dir.FullName);

        Assert.False(library.IsValid);
        // A file with a problem yields no level at all, not even the part of it that could be
        // read.
        Assert.Empty(library.Levels);
        Assert.All(library.Problems, p => Assert.Equal(file, p.File));
        var messages = library.Problems.Select(p => p.Message).ToArray();
        // The counts are compared first because Zip stops at the shorter list and would let a
        // missing or extra message pass.
        Assert.Equal(expected.Length, messages.Length);
        foreach (var (want, got) in expected.Zip(messages))
        {
            if (want.EndsWith('*')) Assert.StartsWith(want[..^1], got);
            else Assert.Equal(want, got);
        }
    }

    [Fact]
    public void A_good_file_fills_every_field_and_leaves_defaults_where_fields_are_left_out()
    {
        Write("level-001.json", J("""
            {
              // comments and a trailing comma are fine in a hand-edited file
              "level": 1,
              "climbSpeed": 1.75,
              "waves": [
                { "enemies": [
                  { "id": 101, "path": 0.25, "nextDelay": 1.5, "useBomb": true, "hp": 12, "climbSpeed": 9 },
                  { "id": 4, "path": 1 },
                ] }
              ]
            }
            """));
        // The scan must pass over a file that is not .json, so that Single below finds just the
        // one level.
        Write("notes.txt", "not a level");

        var level = Assert.Single(LevelLibrary.ReadDirectory(_dir.FullName).Levels);

        // The fractions used here have exact binary values, so they can be compared without a
        // tolerance.
        Assert.Equal((1, 1.75f), (level.level, level.climbSpeed));
        var (full, bare) = (level.waves[0].enemies[0], level.waves[0].enemies[1]);
        Assert.Equal((101, 0.25f, 1.5f, true, 12f, 9f), (full.id, full.path, full.nextDelay, full.useBomb, full.hp, full.climbSpeed));
        // Left-out fields become nextDelay 0, useBomb false, hp 1 and climbSpeed 1. The enemy's
        // climbSpeed stays 1 although the level's is 1.75: the level's value is not copied into
        // its enemies.
        Assert.Equal((4, 1f, 0f, false, 1f, 1f), (bare.id, bare.path, bare.nextDelay, bare.useBomb, bare.hp, bare.climbSpeed));
    }

    [Fact]
    public void Levels_come_in_file_name_order_and_every_bad_file_is_reported()
    {
        // Written before level-001.json, so an order taken from creation time would show up as
        // wrong.
        Write("level-002.json", OneEnemy("{ 'id': 9, 'path': 0.5 }", level: 2));
        Write("level-001.json", OneEnemy(Grunt, level: 1));
        Write("level-003.json", OneEnemy(Grunt, level: 3));
        Write("level-004.json", "{");

        var library = LevelLibrary.ReadDirectory(_dir.FullName);

        // Files lists the bad files as well; the reading does not stop at the first of them.
        Assert.Equal(["level-001.json", "level-002.json", "level-003.json", "level-004.json"], library.Files.Select(Path.GetFileName));
        Assert.Equal(["level-002.json", "level-004.json"], library.Problems.Select(p => Path.GetFileName(p.File)));
        Assert.Equal(2, library.FilesWithProblems);

        File.Delete(Path.Combine(_dir.FullName, "level-002.json"));
        File.Delete(Path.Combine(_dir.FullName, "level-004.json"));
        // Id 1 stands only in the middle file, so the ids 0, 1, 0 below prove the order of the
        // levels. A file 2 is needed again, since without it level 3 would be second in name
        // order.
        Write("level-002.json", OneEnemy("{ 'id': 1, 'path': 0.5 }", level: 2));
        Assert.Equal([0, 1, 0], LevelLibrary.ReadDirectory(_dir.FullName).Levels.Select(l => l.waves[0].enemies[0].id));
    }

    [Fact]
    public void Loading_the_games_levels_names_files_as_the_designer_finds_them_and_refuses_a_bad_one()
    {
        var levels = Directory.CreateDirectory(Path.Combine(_dir.FullName, "assets", "levels"));
        File.WriteAllText(Path.Combine(levels.FullName, "level-001.json"), OneEnemy(Grunt));
        // One bad file among good ones is enough for LoadAll to throw instead of returning the
        // levels that passed.
        File.WriteAllText(Path.Combine(levels.FullName, "level-002.json"), OneEnemy("{ 'id': 0, 'path': 0.5, 'hp': 'lots' }", level: 2));
        var assets = new AssetLibrary(Path.Combine(_dir.FullName, "assets"));

        var e = Assert.Throws<LevelLibraryException>(() => LevelLibrary.LoadAll(assets));

        // The path starts at the assets folder, so the temporary folder's own path must not appear
        // in the message.
        Assert.Equal("assets/levels/level-002.json: wave 1, enemy 1: hp must be a number, not the text \"lots\"", e.Message);
        File.Delete(Path.Combine(levels.FullName, "level-002.json"));
        // The same AssetLibrary is used again, so the deleted file must be gone from the next load
        // without making a new library.
        Assert.Single(LevelLibrary.LoadAll(assets));
    }

    [Fact]
    public void The_checker_prints_every_problem_and_a_count_and_answers_with_an_exit_code()
    {
        Write("level-001.json", OneEnemy("{ 'id': 0 }"));
        // Two problems in one file, which makes the summary's two numbers differ: 3 problems in 2
        // files.
        Write("level-002.json", OneEnemy("{ 'id': 8, 'path': 0.5, 'useBomb': 1 }", level: 2));
        Write("level-003.json", OneEnemy(Grunt, level: 3));
        var (code, stdout, stderr) = Check(_dir.FullName);

        Assert.Equal(1, code);
        // With any problem the whole report, summary included, goes to stderr; after a clean check
        // the summary goes to stdout and stderr stays empty.
        Assert.Equal("", stdout);
        var dir = Path.TrimEndingDirectorySeparator(_dir.FullName);
        Assert.Equal(
            [
                $"{dir}/level-001.json: wave 1, enemy 1: path is missing",
                $"{dir}/level-002.json: wave 1, enemy 1: id 8 names no enemy template (0–4, 100–102)",
                $"{dir}/level-002.json: wave 1, enemy 1: useBomb must be true or false, not 1",
                "3 level files checked: 3 problems in 2 files",
            ],
            Lines(stderr));

        File.Delete(Path.Combine(_dir.FullName, "level-001.json"));
        File.Delete(Path.Combine(_dir.FullName, "level-002.json"));
        Write("level-001.json", OneEnemy(Grunt));
        Write("level-002.json", OneEnemy(Grunt, level: 2));
        Assert.Equal((0, "3 level files checked: no problems\n", ""), Check(_dir.FullName));
    }

    [Theory]
    [InlineData("missing", "no such folder")]
    [InlineData("empty", "no level files (*.json)")]
    public void The_checker_refuses_a_folder_without_levels(string name, string problem)
    {
        // The "missing" row creates nothing, so the checker meets a path that does not exist.
        if (name == "empty") _dir.CreateSubdirectory(name);
        var dir = Path.Combine(_dir.FullName, name);
        var (code, stdout, stderr) = Check(dir);

        Assert.Equal((1, ""), (code, stdout));
        // The one line names the folder, and no count of checked files follows it.
        Assert.Equal([$"{dir}: {problem}"], Lines(stderr));
    }

    [Fact]
    public void Every_shipped_level_file_loads_without_a_problem()
    {
        // With null no folder is named, and the checker picks the one to read.
        var (code, stdout, stderr) = Check(null);
        // Stderr serves as the failure message, so a failing run names the bad file and field.
        Assert.True(code == 0, stderr);
        Assert.EndsWith("level files checked: no problems\n", stdout);

        var levels = LevelLibrary.LoadAll(AssetLibrary.FindDefault());
        // A folder holding hardly any files would also be free of problems; the lower limit
        // catches that.
        Assert.True(levels.Length >= 60, $"only {levels.Length} levels");
    }

    [Fact]
    public void The_shipped_levels_teach_first_and_keep_to_the_lanes()
    {
        var levels = LevelLibrary.LoadAll(AssetLibrary.FindDefault());
        // Records are flattened over the waves: records[n - 1] holds all enemies of level n.
        var records = levels.Select(l => l.waves.SelectMany(w => w.enemies).ToArray()).ToArray();

        // The first two levels: one kind, no bombs, no bosses; no boss before level 10.
        Assert.All(records[..2].SelectMany(r => r), e => Assert.Equal((0, false), (e.id, e.useBomb)));
        // The slice covers levels 1 to 9. An id of BossIdBase or above counts as a boss.
        Assert.All(records[..9].SelectMany(r => r), e => Assert.True(e.id < LevelValidation.BossIdBase));
        // InRange includes both ends, so a path of exactly 0 or 1 is allowed.
        Assert.All(records.SelectMany(r => r), e => Assert.InRange(e.path, 0f, 1f));
        // Bonus-level slots (3, 8, 13, …) stay simple: one wave, no bombs, no bosses.
        for (int n = 3; n <= levels.Length; n += 5)
        {
            // Levels count from 1 and the array from 0, so n = 3 looks at index 2.
            Assert.Single(levels[n - 1].waves);
            Assert.All(records[n - 1], e => Assert.Equal((false, true), (e.useBomb, e.id < LevelValidation.BossIdBase)));
        }
    }

    private static (int Code, string Stdout, string Stderr) Check(string? dir)
    {
        // The line ending is fixed to "\n", so the expected texts hold on Windows as well.
        var (stdout, stderr) = (new StringWriter { NewLine = "\n" }, new StringWriter { NewLine = "\n" });
        var code = LevelCheck.Run(dir, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// Dropping empty entries removes the piece after the last line break; it would also hide a
    /// blank line within the output.
    /// </summary>
    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
}
