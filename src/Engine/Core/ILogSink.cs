namespace TowerBlade.Engine.Core;

/// <summary>Where log lines go besides the in-memory capture (console, a file).</summary>
public interface ILogSink
{
    void Write(LogLevel level, string text);
}
