using TowerBlade.Engine;

namespace TowerBlade.App;

/// <summary>
/// What a start of the game reads from and writes to outside its options: the console, the
/// environment and the file system's answer to "can this be written". A real start uses the
/// process's own; tests hand in their own writers, variables and a probe, so they run side by side
/// without touching the process's environment.
/// </summary>
public sealed class LaunchContext
{
    public TextWriter Stdout { get; init; } = Console.Out;
    public TextWriter Stderr { get; init; } = Console.Error;

    /// <summary>Reads an environment variable (null when unset).</summary>
    public Func<string, string?> Environment { get; init; } = System.Environment.GetEnvironmentVariable;

    public IWriteProbe Probe { get; init; } = WriteProbe.Instance;

    /// <summary>Where the log goes when the data folder cannot hold it.</summary>
    public string FallbackLogFolder { get; init; } = Path.Combine(Path.GetTempPath(), "TowerBlade-" + System.Environment.UserName);

    /// <summary>The log file of this start, once it is open (named in the message of a crash).</summary>
    public string? LogPath { get; internal set; }

    /// <summary>Runs once the runtime is booted, before the first frame (tests use it to break things on purpose).</summary>
    internal Action<Runtime>? AfterBoot { get; init; }
}
