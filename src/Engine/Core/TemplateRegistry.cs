namespace TowerBlade.Engine.Core;

/// <summary>Named factories that build a fresh object tree: the game's prefabs.</summary>
public sealed class TemplateRegistry
{
    private readonly Dictionary<string, Func<Runtime, GameObject>> _builders = new(StringComparer.Ordinal);

    public void Register(string name, Func<Runtime, GameObject> builder) => _builders[name] = builder;

    public bool Contains(string name) => _builders.ContainsKey(name);

    internal Func<Runtime, GameObject>? Get(string name) => _builders.GetValueOrDefault(name);
}
