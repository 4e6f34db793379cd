/*
 * Routes the command line to the frame report or to BenchmarkDotNet.
 */
using BenchmarkDotNet.Running;

namespace TowerBlade.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        // The match is case-sensitive; args stays whole because Run reads the scene from args[1].
        if (args.Length > 0 && args[0] == "frame-report") return FrameReportRun.Run(args);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
