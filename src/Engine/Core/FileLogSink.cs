namespace TowerBlade.Engine.Core;

/// <summary>
/// Appends lines to a log file; the file is opened once and flushed per line. A file that has grown
/// past <see cref="DefaultMaxBytes"/> is moved to "NAME.1" (replacing the older one) when opened, so
/// the log of a long-lived install stays small. The constructor throws <see cref="IOException"/> or
/// <see cref="UnauthorizedAccessException"/> when the file cannot be opened; later writes that fail
/// are dropped by the log, never thrown at the game.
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
        if (existing.Exists && existing.Length > maxBytes)
        {
            // A log that cannot be rotated is simply appended to.
            try { File.Move(path, path + ".1", overwrite: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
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
