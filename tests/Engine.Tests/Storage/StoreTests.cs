using System.Diagnostics;
using TowerBlade.Engine;

namespace TowerBlade.Engine.Tests.Storage;

public sealed class StoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tb-store-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Fact]
    public void Values_survive_a_new_runtime()
    {
        var log = new Log();
        using (var rt = new Runtime(new RuntimeOptions { Store = SqliteStore.Open(_dir, log) }))
        {
            rt.Store.SetInt("gold", 1234);
            rt.Store.SetInt("gold", -7);
            rt.Store.SetString("SETTING_LANG", "vi");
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
        var line = child.StandardOutput.ReadLine();
        Assert.Equal("written", line);
        child.Kill(entireProcessTree: true); // SIGKILL on Unix: no chance to flush or close
        child.WaitForExit();

        var store = SqliteStore.Open(_dir, new Log());
        Assert.Equal(37, store.GetInt("level"));
        Assert.Equal("kept 37", store.GetString("level_text"));
        ((IDisposable)store).Dispose();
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
            for (int i = 0; i < 300; i++) s.SetString("key" + i, new string('x', 200));
        }
        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            case "garbage": bytes = System.Text.Encoding.ASCII.GetBytes("this is not a database at all, just text"); break;
            case "truncated-header": bytes = bytes[..50]; break;
            case "damaged-pages":
                for (int i = 4096 * 2; i < bytes.Length; i += 97) bytes[i] ^= 0x5A;
                break;
        }
        File.WriteAllBytes(path, bytes);

        var log = new Log();
        var store = SqliteStore.Open(_dir, log);
        Assert.IsType<SqliteStore>(store);
        store.SetInt("gold", 5);
        Assert.Equal(5, store.GetInt("gold"));
        ((IDisposable)store).Dispose();

        var aside = Path.Combine(_dir, SqliteStore.FileName + ".corrupt-1");
        Assert.True(File.Exists(aside), "the damaged file is kept");
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        var line = Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains(path, line.Text);
        Assert.Contains(aside, line.Text);
    }

    [Fact]
    public void A_folder_that_cannot_be_made_falls_back_to_memory_with_a_warning()
    {
        Directory.CreateDirectory(_dir);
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
