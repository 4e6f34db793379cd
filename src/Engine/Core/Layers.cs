/*
 * Maps layer names to indices 0 to 31 and back, and folds names into bit masks, all from one
 * 32-slot table built at type initialization.
 */
namespace TowerBlade.Engine.Core;

/// <summary>Named layers, for ray casts and collision filtering.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int UI = 5;
    public const int HitArea = 8;

    private static readonly string[] Names = BuildNames();

    private static string[] BuildNames()
    {
        var n = new string[32];
        n[Default] = "Default";
        n[IgnoreRaycast] = "Ignore Raycast";
        n[UI] = "UI";
        n[HitArea] = "HitArea";
        return n;
    }

    public static int NameToLayer(string name)
    {
        for (int i = 0; i < Names.Length; i++)
            if (Names[i] == name) return i;
        return -1;
    }

    public static string? LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] : null;

    /// <summary>A bit mask of the named layers.</summary>
    public static int Mask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            // An unknown name gives -1 and is skipped, because shifting by -1 would wrap round and
            // set bit 31. "UI" and "HitArea" give 32 | 256 = 288.
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    public const int All = ~0;
}
