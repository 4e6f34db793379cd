namespace TowerBlade.Sdk.Ads;

/// <summary>What a load asks the primary network for. The game sends it empty (no targeting).</summary>
public sealed class AdRequest
{
    public IReadOnlyList<string> Keywords { get; init; } = Array.Empty<string>();
}
