namespace TowerBlade.App;

public static class Program
{
    public static int Main(string[] args)
    {
        // Trial hook on the desktop branch: the lead wires the real command line.
        if (args.Length > 0 && args[0] == "--check-scene") return Windowed.RunCheckScene(args[1..]);
        return 0;
    }
}
