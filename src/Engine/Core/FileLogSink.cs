namespace TowerBlade.Engine.Core;

/// <summary>
/// Appends lines to a log file; the file is opened once and flushed per line. A file that has grown
/// past <see cref="DefaultMaxBytes"/> is moved to "NAME.1" (replacing the older one) when opened, so
/// the log of a long-lived install stays small.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long DefaultMaxBytes = 1 << 20;

    private readonly StreamWriter _writer;
    private readonly object _gate = new();

    public FileLogSink(string path, long maxBytes = DefaultMaxBytes)
    {
        Path = path;
        var existing = new FileInfo(path);
        if (existing.Exists && existing.Length > maxBytes) File.Move(path, path + ".1", overwrite: true);
        _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    public string Path { get; }

    public void Write(LogLevel level, string text)
    {
        lock (_gate) _writer.WriteLine(level == LogLevel.Info ? text : $"[{level}] {text}");
    }

    public void Dispose()
    {
        lock (_gate) _writer.Dispose();
    }
}
