using TowerBlade.Sdk.Ads;

namespace TowerBlade.Game.Ads;

/// <summary>
/// The runtime's two ad networks, made on first use from the launch settings: no network when the
/// run is offline, ads that finish by themselves when it is headless. A network (or an
/// <see cref="AdNetworkSettings"/>) already set on the runtime, as tests do, is used as it is,
/// except that an offline run is always offline.
/// </summary>
internal static class AdNetworks
{
    public static PrimaryAdNetwork Primary(Runtime rt) => rt.Service<PrimaryAdNetwork>() ?? PrimaryAdNetwork.Of(rt, Settings(rt));

    public static MediationAdNetwork Mediation(Runtime rt) => rt.Service<MediationAdNetwork>() ?? MediationAdNetwork.Of(rt, Settings(rt));

    private static AdNetworkSettings Settings(Runtime rt)
    {
        var config = rt.Service<GameConfig>() ?? GameConfig.Default;
        var settings = rt.Service<AdNetworkSettings>() ?? new AdNetworkSettings();
        return settings with { Online = settings.Online && !config.Offline, Headless = config.Headless };
    }

    /// <summary>Whether the device has any network: the launch settings say so.</summary>
    public static bool Reachable(Runtime rt) => !(rt.Service<GameConfig>() ?? GameConfig.Default).Offline;
}
