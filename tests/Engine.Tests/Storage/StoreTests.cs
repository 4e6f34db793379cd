/*
 * Checks that stored values outlast a runtime, a killed process and a failed batch, and that a
 * damaged or impossible save location still leaves a working store. The usual path is to open a
 * SqliteStore on the test's own temporary folder, write, close it or kill its process, then open
 * the folder again and read. The kill tests run the StoreWriter program as a child process and
 * wait for its output before killing it. Batches are checked against both the SQLite and the
 * memory store.
 */
using System.Diagnostics;
using TowerBlade.Engine;

namespace TowerBlade.Engine.Tests.Storage;

public sealed class StoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tb-store-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The in-memory batch case never creates the folder; Delete then throws
        // DirectoryNotFoundException, which is an IOException and is swallowed here.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Fact]
    public void A_warm_up_alongside_the_open_leaves_the_store_whole()
    {
        SqliteStore.WarmUp();
        var log = new Log();
        using (var rt = new Runtime(new RuntimeOptions { Store = SqliteStore.Open(_dir, log) }))
            rt.Store.SetInt("gold", 42);
        // Called again between two opens of the same folder, where a save already exists; the 42
        // written before must still be there.
        SqliteStore.WarmUp();
        using (var rt = new Runtime(new RuntimeOptions { Store = SqliteStore.Open(_dir, log) }))
            Assert.Equal(42, rt.Store.GetInt("gold"));
    }

    [Fact]
    public void Values_survive_a_new_runtime()
    {
        var log = new Log();
        using (var rt = new Runtime(new RuntimeOptions { Store = SqliteStore.Open(_dir, log) }))
        {
            rt.Store.SetInt("gold", 1234);
            // A second write to the same key replaces the first, and a negative number must come
            // back with its sign.
            rt.Store.SetInt("gold", -7);
            rt.Store.SetString("SETTING_LANG", "vi");
            // The quote and semicolon would break out of a string literal in SQL put together from
            // text, so the value comes back whole only if it is passed as data.
            rt.Store.SetString("quote", "it's; DROP TABLE kv; --");
        }
        using (var rt = new Runtime(new RuntimeOptions { Store = SqliteStore.Open(_dir, log) }))
        {
            Assert.Equal(-7, rt.Store.GetInt("gold"));
            Assert.Equal("vi", rt.Store.GetString("SETTING_LANG"));
            Assert.Equal("it's; DROP TABLE kv; --", rt.Store.GetString("quote"));
            Assert.Equal(5, rt.Store.GetInt("missing", 5));
            Assert.False(rt.Store.HasKey("missing"));
            // An integer key read as text (and the other way round) gives the default.
            Assert.Null(rt.Store.GetString("gold"));
            Assert.Equal(9, rt.Store.GetInt("SETTING_LANG", 9));
        }
        // Both opens share this log, so ordinary use, missing keys and mismatched types must all
        // stay silent.
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_write_survives_the_process_being_killed_right_after_it()
    {
        var writer = typeof(TowerBlade.StoreWriter.Program).Assembly.Location;
        var psi = new ProcessStartInfo("dotnet", new[] { writer, _dir, "level", "37" })
        {
            RedirectStandardOutput = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        using var child = Process.Start(psi)!;
        // Blocks until the child says the write is done, so the kill comes after the write but
        // before any orderly close.
        var line = child.StandardOutput.ReadLine();
        Assert.Equal("written", line);
        child.Kill(entireProcessTree: true); // SIGKILL on Unix: no chance to flush or close
        child.WaitForExit();

        var store = SqliteStore.Open(_dir, new Log());
        // Read by another process than the one that wrote it, so the value cannot come from the
        // child's memory.
        Assert.Equal(37, store.GetInt("level"));
        Assert.Equal("kept 37", store.GetString("level_text"));
        ((IDisposable)store).Dispose();
    }

    [Fact]
    public void A_process_killed_while_writing_batches_leaves_whole_batches_only()
    {
        const int keys = 300;
        var writer = typeof(TowerBlade.StoreWriter.Program).Assembly.Location;
        // In this mode the last argument is the number of keys in a batch; the checks below expect
        // k0 to k299 to hold the same batch number.
        var psi = new ProcessStartInfo("dotnet", new[] { writer, _dir, "batches", keys.ToString(System.Globalization.CultureInfo.InvariantCulture) })
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        using var child = Process.Start(psi)!;
        // Let a few batches land, then kill it while it is in the middle of later ones.
        for (int i = 0; i < 5; i++) Assert.NotNull(child.StandardOutput.ReadLine());
        child.Kill(entireProcessTree: true);
        // The child must be gone before the folder is opened, or it could still hold the save.
        child.WaitForExit();

        var store = SqliteStore.Open(_dir, new Log());
        int n = store.GetInt("k0", -1);
        // At least 5, not exactly 5, because the child goes on writing between the fifth line and
        // the kill.
        Assert.True(n >= 5, $"the batches reported written are there (k0 = {n})");
        // A batch cut in half would leave different numbers, for example 8 in k0 and 7 in k299;
        // the default of -1 also exposes a missing key.
        for (int i = 1; i < keys; i++) Assert.Equal(n, store.GetInt("k" + i, -1));
        ((IDisposable)store).Dispose();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_batch_writes_all_or_nothing(bool onDisk)
    {
        // Disposer lets the memory store share one using declaration with the SQLite store; the
        // next line takes the key-value store out again.
        using var store = onDisk ? (IDisposable)SqliteStore.Open(_dir, new Log()) : new Disposer(new MemoryStore());
        var s = store is Disposer d ? d.Store : (IKeyValueStore)store;
        s.SetInt("gold", 100);
        s.Batch(b =>
        {
            b.SetInt("gold", b.GetInt("gold") - 40);
            Assert.Equal(60, b.GetInt("gold")); // the batch reads its own writes
            Assert.Equal(100, s.GetInt("gold")); // the store does not see them yet
            b.SetInt("blade_3", 1);
            // The key was never set, so deleting a missing key must not spoil the batch.
            b.DeleteKey("gone");
        });
        Assert.Equal(60, s.GetInt("gold"));
        Assert.Equal(1, s.GetInt("blade_3"));

        IKeyValueStore? leaked = null;
        // The exception must come out of Batch unchanged and the write of 0 must be dropped, so
        // gold stays at 60. The view is kept in leaked to be tried after its batch has ended.
        Assert.Throws<InvalidOperationException>(() => s.Batch(b =>
        {
            leaked = b;
            b.SetInt("gold", 0);
            throw new InvalidOperationException("stopped half-way");
        }));
        Assert.Equal(60, s.GetInt("gold"));
        // The batch's view cannot write once its batch is over.
        Assert.Throws<InvalidOperationException>(() => leaked!.SetInt("blade_4", 1));
        Assert.False(s.HasKey("blade_4"));

        if (onDisk)
        {
            // Closed early so that the reopened store reads from disk; the using declaration calls
            // Dispose once more at the end.
            store.Dispose();
            using var again = (SqliteStore)SqliteStore.Open(_dir, new Log());
            Assert.Equal(60, again.GetInt("gold"));
            Assert.Equal(1, again.GetInt("blade_3"));
        }
    }

    /// <summary>
    /// Gives a store a Dispose that does nothing, so both kinds fit the same using declaration.
    /// </summary>
    private sealed class Disposer(IKeyValueStore store) : IDisposable
    {
        public IKeyValueStore Store { get; } = store;
        public void Dispose() { }
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("truncated-header")]
    [InlineData("damaged-pages")]
    public void A_corrupt_file_is_set_aside_with_a_clear_message_and_play_goes_on(string damage)
    {
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, SqliteStore.FileName);
        using (var s = (SqliteStore)SqliteStore.Open(_dir, new Log()))
        {
            // About 60,000 characters of values, so the file reaches well past byte 8192, where
            // the page damage starts.
            for (int i = 0; i < 300; i++) s.SetString("key" + i, new string('x', 200));
        }
        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            case "garbage": bytes = System.Text.Encoding.ASCII.GetBytes("this is not a database at all, just text"); break;
            // Shorter than the 100-byte header that opens an SQLite database.
            case "truncated-header": bytes = bytes[..50]; break;
            case "damaged-pages":
                // Flips bits in every 97th byte from 8192 on and leaves the start intact, so the
                // header alone does not show the damage. XOR with a value other than zero changes
                // each byte it touches.
                for (int i = 4096 * 2; i < bytes.Length; i += 97) bytes[i] ^= 0x5A;
                break;
        }
        File.WriteAllBytes(path, bytes);

        var log = new Log();
        var store = SqliteStore.Open(_dir, log);
        // Unlike a save that cannot be written, a damaged one that can be moved gives way to a
        // fresh SQLite store, not to memory.
        Assert.IsType<SqliteStore>(store);
        store.SetInt("gold", 5);
        Assert.Equal(5, store.GetInt("gold"));
        ((IDisposable)store).Dispose();

        var aside = Path.Combine(_dir, SqliteStore.FileName + ".corrupt-1");
        Assert.True(File.Exists(aside), "the damaged file is kept");
        // The file set aside must hold the damaged bytes exactly, so nothing may repair or cut it
        // on the way.
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        var line = Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains(path, line.Text);
        Assert.Contains(aside, line.Text);
    }

    [Fact]
    public void A_folder_that_cannot_be_made_falls_back_to_memory_with_a_warning()
    {
        Directory.CreateDirectory(_dir);
        // A folder cannot be created beneath a regular file, whatever the user's rights, so this
        // fails for root too.
        var blocker = Path.Combine(_dir, "not-a-folder");
        File.WriteAllText(blocker, "a file where the data folder should be");
        var log = new Log();
        var store = SqliteStore.Open(Path.Combine(blocker, "data"), log);
        Assert.IsType<MemoryStore>(store);
        store.SetInt("gold", 3);
        Assert.Equal(3, store.GetInt("gold"));
        Assert.True(log.Contains("will not be saved", LogLevel.Warning));
    }
}
