/*
 * Checks what SqliteStore.Open and a running store do when the save cannot be written, is locked
 * or is damaged, and how InstanceLock guards the folder. Tests that need a good save call MakeSave
 * first, then compare the file with the bytes it returned or reopen it to see that nothing
 * changed. A refused save is expected to give a MemoryStore, while a save locked by another
 * connection makes Open throw. xUnit builds a new instance for each test case, so each has its own
 * temporary folder, which Dispose removes.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using TowerBlade.Engine;

namespace TowerBlade.Engine.Tests.Storage;

/// <summary>Saves the game cannot write, saves another program holds, and writes that fail in play.</summary>
public sealed class BadSaveTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tb-badsave-" + Guid.NewGuid().ToString("N"));
    private string SavePath => Path.Combine(_dir, SqliteStore.FileName);

    /// <summary>
    /// The order matters: an immutable file or folder cannot be deleted, and a pooled connection
    /// can keep the save open, so flags and pools are cleared before the delete. Set returns false
    /// where chattr is missing, so the calls do no harm there.
    /// </summary>
    public void Dispose()
    {
        ImmutableFactAttribute.Set(SavePath, false);
        ImmutableFactAttribute.Set(_dir, false);
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>A real save holding gold 1234 (the game's default is far larger), closed cleanly.</summary>
    private byte[] MakeSave()
    {
        using (var s = (SqliteStore)SqliteStore.Open(_dir, new Log()))
        {
            s.SetInt("gold", 1234);
            s.SetString("name", "kept");
        }
        // Pooled connections can outlive the store, so they are closed before the file is read as
        // the reference for later comparisons.
        SqliteConnection.ClearAllPools();
        return File.ReadAllBytes(SavePath);
    }

    [Theory]
    [InlineData("file", "Saved data file")]
    [InlineData("folder", "Saved data folder")]
    public void A_save_that_cannot_be_written_is_played_from_memory_with_its_real_values(string refused, string named)
    {
        var bytes = MakeSave();
        var log = new Log();
        // The refused path is handed to Open through the probe, so the test changes no real
        // permissions and runs the same for any user.
        var store = SqliteStore.Open(_dir, log, new RefusingProbe(refused == "file" ? SavePath : _dir));

        Assert.IsType<MemoryStore>(store);
        Assert.Equal(1234, store.GetInt("gold"));
        Assert.Equal("kept", store.GetString("name"));
        // The fallback store must still take writes; the byte comparison at the end shows that
        // this one never reached the file.
        store.SetInt("gold", 1);
        Assert.Equal(1, store.GetInt("gold"));

        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.StartsWith($"{named} '{(refused == "file" ? SavePath : _dir)}' is read-only", line.Text);
        Assert.Equal(bytes, File.ReadAllBytes(SavePath));
    }

    [Fact]
    public void A_save_locked_by_another_program_is_reported_busy_and_left_alone()
    {
        var bytes = MakeSave();
        // Without pooling, Close really closes the SQLite connection and so gives up its lock.
        using var other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = SavePath, Pooling = false }.ToString());
        other.Open();
        using (var begin = other.CreateCommand())
        {
            // EXCLUSIVE takes the lock at once; a plain BEGIN would wait until the first read or
            // write.
            begin.CommandText = "BEGIN EXCLUSIVE";
            begin.ExecuteNonQuery();
        }

        // A busy save must not fall back to memory as a read-only one does: Open throws and names
        // the folder.
        var e = Assert.Throws<StoreBusyException>(() => SqliteStore.Open(_dir, new Log()));
        Assert.Equal(_dir, e.Folder);
        other.Close();
        Assert.Equal(bytes, File.ReadAllBytes(SavePath));
    }

    [Fact]
    public void A_write_that_fails_in_play_is_logged_once_and_later_writes_stay_in_memory()
    {
        MakeSave();
        var log = new Log();
        using var store = (SqliteStore)SqliteStore.Open(_dir, log);
        using var other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = SavePath, Pooling = false }.ToString());
        other.Open();
        using (var begin = other.CreateCommand())
        {
            // IMMEDIATE reserves the right to write without changing anything, so the store,
            // already open, fails at its next write.
            begin.CommandText = "BEGIN IMMEDIATE";
            begin.ExecuteNonQuery();
        }

        store.SetInt("gold", 5);
        store.SetString("name", "new");
        other.Close();
        // The lock is gone by now, but the store has given up saving: this write also stays in
        // memory, which is why Saving is false and the file keeps 1234.
        store.SetInt("gold", 6);

        Assert.False(store.Saving);
        Assert.Equal((6, "new"), (store.GetInt("gold"), store.GetString("name")));
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains(SavePath, StringComparison.Ordinal));
        // Closed here so that the save can be reopened; the using declaration disposes it again at
        // the end, so Dispose has to bear a second call.
        store.Dispose();
        var reopened = SqliteStore.Open(_dir, new Log());
        Assert.Equal(1234, reopened.GetInt("gold")); // nothing after the failed write was half-saved
        ((IDisposable)reopened).Dispose();
    }

    [Fact]
    public void The_instance_lock_is_held_until_released_and_refused_to_another_copy_meanwhile()
    {
        Directory.CreateDirectory(_dir);
        Assert.Equal(LockResult.Taken, InstanceLock.TryTake(_dir, out var first));
        // The lock is refused even to a second taker in the same process, and the out value is
        // then null.
        Assert.Equal(LockResult.Held, InstanceLock.TryTake(_dir, out var second));
        Assert.Null(second);
        first!.Dispose();
        Assert.Equal(LockResult.Taken, InstanceLock.TryTake(_dir, out var third));
        third!.Dispose();
    }

    [Fact]
    public void Another_process_holding_the_folder_keeps_the_lock_until_it_dies()
    {
        var writer = typeof(TowerBlade.StoreWriter.Program).Assembly.Location;
        var psi = new ProcessStartInfo("dotnet", new[] { writer, _dir, "level", "3" })
        {
            RedirectStandardOutput = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        using var child = Process.Start(psi)!;
        // Waiting for this line makes sure the child has the folder open before the lock is tried.
        Assert.Equal("written", child.StandardOutput.ReadLine());
        Assert.Equal(LockResult.Held, InstanceLock.TryTake(_dir, out _));

        child.Kill(entireProcessTree: true); // no chance to release anything by itself
        child.WaitForExit();
        // The child could not clean up, so the lock has to be one that the operating system drops
        // when its holder dies.
        Assert.Equal(LockResult.Taken, InstanceLock.TryTake(_dir, out var mine));
        mine!.Dispose();
    }

    [ImmutableFact]
    public void A_folder_that_refuses_even_root_gives_the_real_values_and_keeps_the_save()
    {
        var bytes = MakeSave();
        // On Linux an immutable folder still lets existing files be changed, but none can be
        // created in it, such as SQLite's journal.
        Assert.True(ImmutableFactAttribute.Set(_dir, true));
        var log = new Log();
        var store = SqliteStore.Open(_dir, log);
        ImmutableFactAttribute.Set(_dir, false);

        Assert.IsType<MemoryStore>(store);
        Assert.Equal(1234, store.GetInt("gold"));
        Assert.Contains($"Saved data folder '{_dir}' is read-only", Assert.Single(log.Lines).Text);
        Assert.Equal(bytes, File.ReadAllBytes(SavePath));
    }

    [ImmutableFact]
    public void A_damaged_save_that_cannot_be_moved_is_left_exactly_as_it_is()
    {
        Directory.CreateDirectory(_dir);
        var garbage = "not a database, and cannot be moved"u8.ToArray();
        File.WriteAllBytes(SavePath, garbage);
        // An immutable file can be neither written nor renamed, so the damaged save cannot be set
        // aside under another name.
        Assert.True(ImmutableFactAttribute.Set(SavePath, true));
        var log = new Log();
        var store = SqliteStore.Open(_dir, log);
        ImmutableFactAttribute.Set(SavePath, false);

        Assert.IsType<MemoryStore>(store);
        var line = Assert.Single(log.Lines);
        // Damage is logged as an error, whereas a sound save that is only read-only gives a
        // warning.
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("left as it is", line.Text);
        Assert.Equal(garbage, File.ReadAllBytes(SavePath));
        Assert.False(Path.Exists(SavePath + ".corrupt-1"));
    }
}
