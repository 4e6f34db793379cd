namespace TowerBlade.Sdk.Ads;

/// <summary>Ticks a stand-in network's timers once a frame; lives across scene loads.</summary>
internal sealed class AdNetworkClock : Component
{
    public AdNetworkCore? Core { get; set; }

    protected override void Update() => Core?.Tick();
}
