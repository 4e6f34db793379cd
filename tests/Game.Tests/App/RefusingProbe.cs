using TowerBlade.Engine;

namespace TowerBlade.Game.Tests.App;

/// <summary>A file system that refuses writes to the folders and files named, whatever rights the test runs with.</summary>
internal sealed class RefusingProbe(params string[] refused) : IWriteProbe
{
    private readonly HashSet<string> _refused = refused.Select(Path.GetFullPath).ToHashSet(StringComparer.Ordinal);

    public bool CanWriteFolder(string folder) => !_refused.Contains(Path.GetFullPath(folder)) && WriteProbe.Instance.CanWriteFolder(folder);

    public bool CanWriteFile(string file) => !_refused.Contains(Path.GetFullPath(file)) && WriteProbe.Instance.CanWriteFile(file);
}
