using TowerBlade.Engine;

namespace TowerBlade.StoreWriter;

/// <summary>
/// Test helper: opens the store in a folder, writes one integer and one text, says "written" and then
/// waits to be killed. The test kills it with SIGKILL and checks that both values were kept.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 3) return 2;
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
