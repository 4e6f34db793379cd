using TowerBlade.Engine;

namespace TowerBlade.StoreWriter;

/// <summary>
/// Test helper that behaves like a running copy of the game: takes the data folder's instance lock,
/// opens the store, writes one integer and one text, says "written" and then waits to be killed.
/// Prints "held" (exit 3) when another copy already holds the folder.
/// With the arguments "batches" and a key count instead, it writes batches for ever, batch n setting
/// each of the keys "k0", "k1", ... to n and printing n after it, until it is killed.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 3 && args[1] == "batches") return Batches(args[0], int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture));
        if (args.Length != 3) return 2;
        Directory.CreateDirectory(args[0]);
        if (InstanceLock.TryTake(args[0], out var held) == LockResult.Held)
        {
            Console.Out.WriteLine("held");
            return 3;
        }
        using var _ = held;
        var log = new Log();
        var store = SqliteStore.Open(args[0], log);
        store.SetInt(args[1], int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture));
        store.SetString(args[1] + "_text", "kept " + args[2]);
        Console.Out.WriteLine("written");
        Console.Out.Flush();
        Console.In.ReadLine(); // block until killed
        return 0;
    }

    private static int Batches(string folder, int keys)
    {
        Directory.CreateDirectory(folder);
        var store = SqliteStore.Open(folder, new Log());
        for (int n = 1; ; n++)
        {
            store.Batch(s =>
            {
                for (int i = 0; i < keys; i++) s.SetInt("k" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), n);
            });
            Console.Out.WriteLine(n);
            Console.Out.Flush();
        }
    }
}
