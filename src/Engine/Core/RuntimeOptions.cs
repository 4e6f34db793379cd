using System.Numerics;

namespace TowerBlade.Engine.Core;

/// <summary>What a runtime is built with. Everything has a headless default.</summary>
public sealed class RuntimeOptions
{
    public int Seed { get; init; } = 1;
    public IKeyValueStore? Store { get; init; }
    public IWallClock? WallClock { get; init; }
    public AssetLibrary? Assets { get; init; }
    public int ScreenWidth { get; init; } = 540;
    public int ScreenHeight { get; init; } = 960;
}
