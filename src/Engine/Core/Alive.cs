using System.Collections;
using System.Reflection;

namespace TowerBlade.Engine.Core;

/// <summary>Helpers for the rule that a destroyed engine object tests as absent.</summary>
public static class Alive
{
    public static bool IsAlive(this Component? c) => c is not null && !c.Destroyed;
    public static bool IsAlive(this GameObject? o) => o is not null && !o.IsDestroyed;
    public static bool IsAlive(this Transform? t) => t is not null && !t.GameObject.IsDestroyed;
}
