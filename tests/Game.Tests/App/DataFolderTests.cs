/*
 * Stages a data folder for each row of Cases, runs the program on it through RunGame, and compares
 * exit code, message count and saved bytes. The switch in the theory picks the staging by the
 * case's name, so a new row needs a branch with the same text. Read-only files and folders are
 * simulated by naming them to RefusingProbe, while damaged files and locks are real. Order matters
 * around SQLite: a store is closed and its pooled connections cleared before its file is read, and
 * locks are released before the results are examined.
 */
using Microsoft.Data.Sqlite;
using TowerBlade.App;
using TowerBlade.Engine;

namespace TowerBlade.Game.Tests.App;

/// <summary>
/// Bad data folders, the way a player meets them: the whole program runs headless on each and must
/// exit as it should, say what happened in exactly one line (once on the console, once in the log),
/// keep the damaged or unwritable save byte for byte, and never write a default over a real value.
/// </summary>
public sealed class DataFolderTests : IDisposable
{
    /// <summary>
    /// Both values must differ from those of a fresh save, or a default written over them would go
    /// unnoticed.
    /// </summary>
    private const int RealGold = 1234; // the game's default gold is far larger
    private const int RealLevel = 7;

    /// <summary>
    /// The fallback log folder lies here beside the data folder, so refusing writes to the data
    /// folder does not touch it.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tb-data-" + Guid.NewGuid().ToString("N"));
    private string Data => Path.Combine(_root, "data");
    private string Save => Path.Combine(Data, SqliteStore.FileName);

    public void Dispose()
    {
        // Pooled connections keep the database file open after they are disposed, and on Windows
        // an open file cannot be deleted.
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(_root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// RealSave chooses the starting bytes: a working store holding the two real values, or plain
    /// text that SQLite rejects. It also decides whether those values are read back at the end.
    /// </summary>
    public sealed record Case(string Name, int ExitCode, string Message, string KeptAt, bool RealSave)
    {
        /// <summary>
        /// The test runner shows this text for each row, so a failure is listed by its name and not
        /// by the record's whole contents.
        /// </summary>
        public override string ToString() => Name;
    }

    // Message and KeptAt may name {data} and {save}; KeptAt is where the original bytes must be afterwards.
    public static TheoryData<Case> Cases => new()
    {
        new("garbage save", 0, "error: Saved data file '{save}' is damaged (SQLite Error 26: 'file is not a database'.); it was moved to '{save}.corrupt-1' and a fresh save was started.", "{save}.corrupt-1", false),
        new("damaged save in a read-only folder", 0, "error: Saved data file '{save}' is damaged (SQLite Error 26: 'file is not a database'.) and cannot be set aside: the folder '{data}' is read-only. It was left as it is; progress will not be saved this session.", "{save}", false),
        new("read-only file", 0, "warning: Saved data file '{save}' is read-only; your saved progress was loaded, but nothing will be saved this session.", "{save}", true),
        new("read-only folder", 0, "warning: Saved data folder '{data}' is read-only; your saved progress was loaded, but nothing will be saved this session.", "{save}", true),
        new("corrupt-1 is a folder already", 0, "error: Saved data file '{save}' is damaged (SQLite Error 26: 'file is not a database'.); it was moved to '{save}.corrupt-2' and a fresh save was started.", "{save}.corrupt-2", false),
        new("save.db is a folder", 0, "error: Saved data file '{save}' is a folder, not a save; it was moved to '{save}.corrupt-1' and a fresh save was started.", "{save}.corrupt-1/inside", false),
        new("second copy holds the folder", 1, "Tower Blade is already running with the data folder '{data}'.", "{save}", true),
        new("another program locks save.db", 1, "Tower Blade is already running with the data folder '{data}' (its save.db is locked by another program).", "{save}", true),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_bad_data_folder_gives_one_clear_line_and_loses_nothing(Case c)
    {
        Directory.CreateDirectory(Data);
        // Cases is static while the folder differs for each test instance, so the paths can be
        // filled in only here.
        string Fill(string s) => s.Replace("{save}", Save, StringComparison.Ordinal).Replace("{data}", Data, StringComparison.Ordinal);
        // MakeRealSave also leaves the file in place, whereas the garbage is just bytes in memory
        // that each branch writes where it needs them.
        byte[] original = c.RealSave ? MakeRealSave() : "this is not a save at all"u8.ToArray();
        var refused = new List<string>();
        var holders = new List<IDisposable>();
        switch (c.Name)
        {
            case "garbage save":
                File.WriteAllBytes(Save, original);
                break;
            case "damaged save in a read-only folder":
                File.WriteAllBytes(Save, original);
                refused.Add(Data);
                break;
            case "read-only file":
                // The file alone is refused and its folder stays writable; the next case does the
                // reverse.
                refused.Add(Save);
                break;
            case "read-only folder":
                refused.Add(Data);
                break;
            case "corrupt-1 is a folder already":
                File.WriteAllBytes(Save, original);
                // Takes the first backup name, so the damaged save has to move on to .corrupt-2
                // without disturbing this folder.
                Directory.CreateDirectory(Save + ".corrupt-1");
                File.WriteAllText(Path.Combine(Save + ".corrupt-1", "note"), "someone's folder");
                break;
            case "save.db is a folder":
                Directory.CreateDirectory(Save);
                // The folder is moved as a whole, so these bytes are expected at
                // .corrupt-1/inside.
                File.WriteAllBytes(Path.Combine(Save, "inside"), original);
                break;
            case "second copy holds the folder":
                // Held by this process until the run has returned, so the program finds the folder
                // taken.
                Assert.Equal(LockResult.Taken, InstanceLock.TryTake(Data, out var held));
                holders.Add(held!);
                break;
            case "another program locks save.db":
                // Without pooling, Dispose really closes the connection and lets go of the file.
                var other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Save, Pooling = false }.ToString());
                other.Open();
                using (var begin = other.CreateCommand())
                {
                    // EXCLUSIVE takes the lock at once; a plain BEGIN would wait for the first
                    // read or write. The transaction stays open until the connection is disposed.
                    begin.CommandText = "BEGIN EXCLUSIVE";
                    begin.ExecuteNonQuery();
                }
                holders.Add(other);
                break;
        }

        var (rc, stdout, stderr, context) = RunGame(new RefusingProbe(refused.ToArray()));
        // The locks must go before the save is read and reopened below.
        foreach (var h in holders) h.Dispose();

        Assert.Equal(c.ExitCode, rc);
        var message = Fill(c.Message);
        // Both streams are searched together, so a message repeated on the other one fails as
        // well.
        Assert.Equal(1, Occurrences(stderr + stdout, message));
        if (c.ExitCode == 0)
        {
            Assert.NotNull(context.LogPath);
            // Cuts after the first space: "warning: Saved data file" becomes "Saved data file".
            var logged = message[(message.IndexOf(' ') + 1)..]; // the log has no console prefix
            Assert.Equal(1, Occurrences(File.ReadAllText(context.LogPath!), logged));
        }
        else
        {
            Assert.Equal(message, stderr.Trim()); // the whole of what a second copy says
        }
        // Comparing bytes catches a rewrite that would still leave the same values readable.
        Assert.Equal(original, File.ReadAllBytes(Fill(c.KeptAt)));
        if (c.Name == "corrupt-1 is a folder already")
            Assert.Equal("someone's folder", File.ReadAllText(Path.Combine(Save + ".corrupt-1", "note")));
        if (c.RealSave)
        {
            SqliteConnection.ClearAllPools();
            var store = SqliteStore.Open(Data, new Log());
            Assert.Equal((RealGold, RealLevel), (store.GetInt(Const.GOLD), store.GetInt(Const.LEVEL)));
            ((IDisposable)store).Dispose();
        }
    }

    [Fact]
    public void A_memory_only_run_still_writes_its_log_when_the_folder_refuses_it()
    {
        Directory.CreateDirectory(Data);
        // The refused folder holds no save here, so the run has nothing to load and nowhere to
        // store progress.
        var (rc, _, _, context) = RunGame(new RefusingProbe(Data));
        Assert.Equal(Program.ExitOk, rc);
        Assert.Equal(Path.Combine(_root, "fallback-log", Boot.LogFileName), context.LogPath);
        var log = File.ReadAllText(context.LogPath!);
        Assert.Contains($"Saved data folder '{Data}' is read-only", log);
        Assert.Contains("Tower Blade starting", log);
        Assert.False(File.Exists(Path.Combine(Data, Boot.LogFileName)));
    }

    private byte[] MakeRealSave()
    {
        using (var s = (SqliteStore)SqliteStore.Open(Data, new Log()))
        {
            s.SetInt(Const.GOLD, RealGold);
            s.SetInt(Const.LEVEL, RealLevel);
        }
        // The file is read only after the store is closed and the pools are cleared, so the bytes
        // are the finished save with no connection still holding it.
        SqliteConnection.ClearAllPools();
        return File.ReadAllBytes(Save);
    }

    /// <summary>
    /// Returns the context too, because the program records the log's path on it during the run.
    /// </summary>
    private (int Rc, string Stdout, string Stderr, LaunchContext Context) RunGame(IWriteProbe probe)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var context = new LaunchContext
        {
            Stdout = stdout,
            Stderr = stderr,
            Environment = _ => null,
            Probe = probe,
            FallbackLogFolder = Path.Combine(_root, "fallback-log"),
        };
        int rc = Program.Run(new[] { "--headless", "--frames", "3", "--scene", "Empty", "--data-dir", Data }, context);
        return (rc, stdout.ToString(), stderr.ToString(), context);
    }

    /// <summary>
    /// Counts matches that do not overlap: "aa" occurs twice in "aaaa". The fragment must not be
    /// empty, since the search would then never move forward.
    /// </summary>
    private static int Occurrences(string text, string fragment)
    {
        int n = 0;
        for (int i = text.IndexOf(fragment, StringComparison.Ordinal); i >= 0; i = text.IndexOf(fragment, i + fragment.Length, StringComparison.Ordinal)) n++;
        return n;
    }
}
