namespace TowerBlade.Engine.Core;

/// <summary>Scene builders by name. A builder creates the scene's objects in the current runtime.</summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<string, Action<Runtime>> _builders = new(StringComparer.Ordinal);

    public void Register(string name, Action<Runtime> builder) => _builders[name] = builder;

    public bool Contains(string name) => _builders.ContainsKey(name);

    public IEnumerable<string> Names => _builders.Keys;

    internal Action<Runtime>? Get(string name) => _builders.GetValueOrDefault(name);
}
