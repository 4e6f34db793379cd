using TowerBlade.Engine;

namespace TowerBlade.StoreWriter;

/// <summary>
/// Test helper that behaves like a running copy of the game: takes the data folder's instance lock,
/// opens the store, writes one integer and one text, says "written" and then waits to be killed.
/// Prints "held" (exit 3) when another copy already holds the folder.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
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
}
