using System.Numerics;
using TowerBlade.Engine;

namespace TowerBlade.Game.Content;

/// <summary>
/// Collects the parts of a jointed model: named pivots (joints) and, for each, the tinted shapes
/// that move with it, painted or glowing. <see cref="Finish"/> turns each joint into an object that
/// draws its painted parts, with a "…Glow" child for glowing ones (another material).
/// </summary>
public sealed class RigBuilder
{
    private readonly Runtime _runtime;
    private readonly Dictionary<string, JointParts> _joints = new(StringComparer.Ordinal);

    private sealed class JointParts(GameObject node)
    {
        public GameObject Node { get; } = node;
        public List<MeshPart> Painted { get; } = new();
        public List<MeshPart> Glowing { get; } = new();
    }

    public RigBuilder(Runtime runtime, GameObject root)
    {
        _runtime = runtime;
        Root = root;
    }

    public GameObject Root { get; }

    /// <summary>Adds a joint under <paramref name="parent"/> (a joint name, or null for the root).</summary>
    public GameObject Joint(string name, string? parent, Vector3 position, Quaternion? rotation = null)
    {
        var parentT = parent is null ? Root.Transform : _joints[parent].Node.Transform;
        var node = ModelKit.Node(_runtime, name, parentT, position, rotation);
        _joints[name] = new JointParts(node);
        return node;
    }

    public GameObject this[string joint] => _joints[joint].Node;

    public bool Has(string joint) => _joints.ContainsKey(joint);

    /// <summary>A painted shape moving with <paramref name="joint"/>, in the joint's own space.</summary>
    public void Add(string joint, MeshPart part) => _joints[joint].Painted.Add(part);

    public void Add(string joint, params ReadOnlySpan<MeshPart> parts)
    {
        foreach (var p in parts) _joints[joint].Painted.Add(p);
    }

    /// <summary>A glowing shape (drawn unlit) moving with <paramref name="joint"/>.</summary>
    public void Glow(string joint, MeshPart part) => _joints[joint].Glowing.Add(part);

    /// <summary>
    /// Gives every joint its meshes. With <paramref name="shared"/>, a mesh of that name already made
    /// is drawn again instead of merging the parts anew: for a model whose parts are the same every
    /// time it is built under that prefix.
    /// </summary>
    public void Finish(string meshPrefix, System.Collections.Concurrent.ConcurrentDictionary<string, Mesh>? shared = null)
    {
        foreach (var (name, j) in _joints)
        {
            if (j.Painted.Count > 0)
            {
                j.Node.AddComponent<MeshFilter>().Mesh = Merged($"{meshPrefix} {name}", j.Painted, shared);
                j.Node.AddComponent<MeshRenderer>().Material = ContentMaterials.Painted;
            }
            if (j.Glowing.Count > 0)
                ModelKit.MeshObject(_runtime, name + "Glow", j.Node.Transform, Merged($"{meshPrefix} {name} glow", j.Glowing, shared), ContentMaterials.Glowing);
        }
    }

    private static Mesh Merged(string name, List<MeshPart> parts, System.Collections.Concurrent.ConcurrentDictionary<string, Mesh>? shared) =>
        shared is null ? ModelKit.Build(name, parts) : shared.GetOrAdd(name, static (n, p) => ModelKit.Build(n, p), parts);
}
