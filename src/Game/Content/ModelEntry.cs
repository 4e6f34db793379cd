using System.Numerics;
using TowerBlade.Engine;

namespace TowerBlade.Game.Content;

/// <summary>
/// One model the content offers: its template name, what it is, its factory, and the box its baked
/// mesh stays inside (in the object's own space, over every pose its clips reach). The gallery shows
/// these and the tests check them.
/// </summary>
public sealed record ModelEntry(string Template, string Label, string Group, Func<Runtime, GameObject> Create, Bounds Fits)
{
    public override string ToString() => Template;
}
