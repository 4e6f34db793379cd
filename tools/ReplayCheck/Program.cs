using System.Diagnostics;
using System.Globalization;
using TowerBlade.Game.Autoplay;

// Plays one replay in several separate processes and says whether they all end in the same world;
// when they do not, the first frame at which their world hashes part and the objects that differ
// there: dotnet run -c Release --project tools/ReplayCheck -- FILE [PROCESSES]
// (the processes are this program again, with TraceFrames or TraceObjects as the first argument).
const string TraceFrames = "--trace-frames", TraceObjects = "--trace-objects";

if (args.Length == 3 && args[0] == TraceFrames)
{
    File.WriteAllLines(args[2], ReplayTrace.Frames(Replay.Load(args[1])));
    return 0;
}
if (args.Length == 4 && args[0] == TraceObjects)
{
    File.WriteAllLines(args[3], ReplayTrace.Objects(Replay.Load(args[1]), int.Parse(args[2], CultureInfo.InvariantCulture)));
    return 0;
}
if (args.Length is < 1 or > 2 || !File.Exists(args[0]) || (args.Length == 2 && !(int.TryParse(args[1], out int given) && given is >= 2 and <= 64)))
{
    Console.Error.WriteLine("usage: dotnet run -c Release --project tools/ReplayCheck -- REPLAY_FILE [PROCESSES: 2-64, default 6]");
    return 2;
}

var file = Path.GetFullPath(args[0]);
int processes = args.Length == 2 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 6;
var replay = Replay.Load(file);
var work = Directory.CreateTempSubdirectory("tb-replaycheck-").FullName;
try
{
    var frames = RunAll(processes, i => [TraceFrames, file, Path.Combine(work, $"frames-{i}.txt")]);
    var ends = frames.Select(f => f.Count > 0 ? f[^1].Split(' ')[1] : "(no frames)").ToArray();
    Console.WriteLine($"{file}: {replay.Samples.Count} frames, {processes} processes");
    foreach (var g in ends.GroupBy(e => e, StringComparer.Ordinal)) Console.WriteLine($"  world hash {g.Key} in {g.Count()}");

    int first = -1;
    for (int i = 1; i < processes; i++)
    {
        int d = ReplayTrace.FirstDifference(frames[0], frames[i]);
        if (d >= 0 && (first < 0 || d < first)) first = d;
    }
    if (first < 0)
    {
        Console.WriteLine("Every frame's world hash is the same in every process.");
        return 0;
    }
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"The world hashes first part after frame {first} ({replay.Samples.Take(first + 1).Sum(s => s.Delta):0.00} s)."));

    // A new set of processes, stopped at that frame; the difference comes and goes from one
    // process to the next, so compare whichever two of them disagree.
    var objects = RunAll(processes, i => [TraceObjects, file, first.ToString(CultureInfo.InvariantCulture), Path.Combine(work, $"objects-{i}.txt")]);
    var other = objects.Skip(1).FirstOrDefault(o => ReplayTrace.FirstDifference(objects[0], o) >= 0);
    if (other is null)
    {
        Console.WriteLine($"At that frame the {processes} new processes all agree: run again, or with more processes.");
        return 1;
    }
    int shown = 0;
    for (int k = 0; k < Math.Max(objects[0].Count, other.Count) && shown < 20; k++)
    {
        string a = k < objects[0].Count ? objects[0][k] : "(none)";
        string b = k < other.Count ? other[k] : "(none)";
        if (string.Equals(a, b, StringComparison.Ordinal)) continue;
        Console.WriteLine($"  {a}\n  {b}\n");
        shown++;
    }
    return 1;
}
finally
{
    Directory.Delete(work, true);
}

// Runs this program once per process at the same time, in the given mode, and reads back what each wrote.
static List<string>[] RunAll(int count, Func<int, string[]> arguments)
{
    var program = Path.ChangeExtension(Environment.ProcessPath ?? "", null);
    var entry = Path.Combine(AppContext.BaseDirectory, "TowerBlade.ReplayCheck.dll");
    bool host = Path.GetFileName(program).Equals("dotnet", StringComparison.OrdinalIgnoreCase);
    var started = new List<(Process Process, string Out)>();
    for (int i = 0; i < count; i++)
    {
        var info = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false, RedirectStandardError = true };
        if (host) info.ArgumentList.Add(entry);
        var a = arguments(i);
        foreach (var x in a) info.ArgumentList.Add(x);
        started.Add((Process.Start(info)!, a[^1]));
    }
    var results = new List<string>[count];
    for (int i = 0; i < count; i++)
    {
        var (p, output) = started[i];
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"a trace process failed ({p.ExitCode}): {err}");
        results[i] = [.. File.ReadAllLines(output)];
    }
    return results;
}
