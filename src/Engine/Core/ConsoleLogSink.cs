namespace TowerBlade.Engine.Core;

/// <summary>Writes warnings and errors to standard error and the rest to standard output.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public bool Quiet { get; init; }

    public void Write(LogLevel level, string text)
    {
        if (level == LogLevel.Info)
        {
            if (!Quiet) Console.Out.WriteLine(text);
        }
        else
        {
            Console.Error.WriteLine(level == LogLevel.Warning ? "warning: " + text : "error: " + text);
        }
    }
}
