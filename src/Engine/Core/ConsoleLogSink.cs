namespace TowerBlade.Engine.Core;

/// <summary>
/// Writes warnings and errors to standard error and the rest to standard output (or to the writers
/// given, so the command line's tests can read what a player would see).
/// </summary>
public sealed class ConsoleLogSink(TextWriter? stdout = null, TextWriter? stderr = null) : ILogSink
{
    public bool Quiet { get; init; }

    public void Write(LogLevel level, string text)
    {
        if (level == LogLevel.Info)
        {
            if (!Quiet) (stdout ?? Console.Out).WriteLine(text);
        }
        else
        {
            (stderr ?? Console.Error).WriteLine(level == LogLevel.Warning ? "warning: " + text : "error: " + text);
        }
    }
}
