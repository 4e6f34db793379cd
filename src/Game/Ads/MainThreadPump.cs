namespace TowerBlade.Game.Ads;

/// <summary>Runs the <see cref="MainThreadQueue"/>'s waiting work once a frame; made by the queue, lives across scene loads.</summary>
internal sealed class MainThreadPump : Component
{
    internal MainThreadQueue? Queue { get; set; }

    protected override void Update() => Queue?.Drain();
}
