using System.Diagnostics;
using System.Globalization;
using Spectre.Console;
using TowerBlade.Game.Autoplay;

namespace TowerBlade.BalanceReport;

/// <summary>
/// The balance report: every level of a range played by the autoplayer, N times at each of three
/// skills (0.4, 0.7, 0.95), headless and in parallel across the machine's cores — each run on its
/// own runtime, on whichever worker thread picks it up — with a progress bar on a terminal (plain
/// lines otherwise); then DIR/balance.csv and DIR/balance.png. Each run's seed comes from the base
/// seed, the level, the skill and the run's number, so the same command gives the same report.
/// </summary>
public static class BalanceRun
{
    public static readonly float[] Skills = [0.4f, 0.7f, 0.95f];

    public static int Run(string dir, int first, int last, int runs, int seed, AssetLibrary? assets, TextWriter stdout, TextWriter stderr)
    {
        var folder = Path.GetFullPath(dir);
        Directory.CreateDirectory(folder);
        var jobs = new List<(int Level, float Skill, int Seed)>();
        for (int level = first; level <= last; level++)
            for (int s = 0; s < Skills.Length; s++)
                for (int r = 0; r < runs; r++)
                    jobs.Add((level, Skills[s], unchecked(seed * 1_000_003 + level * 7919 + s * 104_729 + r * 31)));

        var levels = assets is null ? null : TowerBlade.Game.Level.LevelLibrary.Read(assets).Levels;
        Action<Runtime>? prepare = levels is null ? null : rt => TowerBlade.Game.Tower.LevelFiles.Use(rt, levels);
        var results = new TrialResult[jobs.Count];
        var clock = Stopwatch.StartNew();
        bool terminal = ReferenceEquals(stdout, Console.Out) && !Console.IsOutputRedirected && AnsiConsole.Profile.Capabilities.Interactive;
        string what = string.Create(CultureInfo.InvariantCulture, $"levels {first}-{last}, {Skills.Length} skills, {runs} runs each: {jobs.Count} runs on {Environment.ProcessorCount} cores");

        void PlayAll(Action done)
        {
            Parallel.For(0, jobs.Count, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, i =>
            {
                var j = jobs[i];
                results[i] = LevelTrial.Run(j.Level, j.Skill, j.Seed, prepare: prepare);
                done();
            });
        }

        if (terminal)
        {
            AnsiConsole.MarkupLine($"Balance report: {Markup.Escape(what)}");
            AnsiConsole.Progress().Start(ctx =>
            {
                var task = ctx.AddTask("playing", maxValue: jobs.Count);
                var gate = new object();
                PlayAll(() => { lock (gate) task.Increment(1); });
            });
        }
        else
        {
            stdout.WriteLine($"Balance report: {what}");
            int done = 0, step = Math.Max(1, jobs.Count / 10);
            var gate = new object();
            PlayAll(() =>
            {
                int n = Interlocked.Increment(ref done);
                if (n % step == 0 || n == jobs.Count)
                    lock (gate) stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {n}/{jobs.Count} runs ({100.0 * n / jobs.Count:0}%)"));
            });
        }

        var rows = BalanceTable.Rows(results);
        var csv = Path.Combine(folder, "balance.csv");
        var png = Path.Combine(folder, "balance.png");
        try
        {
            using (var w = new StreamWriter(csv)) BalanceTable.WriteCsv(rows, w);
            BalancePlot.Save(rows, png);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"TowerBlade: --balance-report: could not write into '{folder}': {e.Message}");
            return 1;
        }
        foreach (var skill in Skills)
        {
            var mine = rows.Where(r => r.Skill == skill).ToList();
            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  skill {skill:0.##}: wins {mine.Average(r => r.WinRate) * 100:0}% on average, {mine.Count(r => r.WinRate == 0f)} levels never won, {mine.Count(r => r.WinRate == 1f)} never lost"));
        }
        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Wrote {csv} and {png} in {clock.Elapsed.TotalSeconds:0.0} s."));
        return 0;
    }
}
