using TowerBlade.Game.Core;
using TowerBlade.Sdk.Haptics;

namespace TowerBlade.Game.Haptics;

/// <summary>
/// The game's haptic calls. Each plays its pattern only while the player's vibration setting
/// (<see cref="SettingData.VIBRATE"/>) is on, on the current runtime's <see cref="HapticsService"/>;
/// when the host set none, one is made that jolts the camera only in a run with a window.
/// Main thread only.
/// </summary>
public static class GameHaptics
{
    public static void LightImpact() => Play(HapticPattern.LightImpact);

    public static void MediumImpact() => Play(HapticPattern.MediumImpact);

    public static void Failure() => Play(HapticPattern.Failure);

    public static void Play(HapticPattern pattern)
    {
        if (!SettingData.Instance.VIBRATE) return;
        var runtime = Runtime.Current;
        var service = runtime.Service<HapticsService>();
        if (service is null)
        {
            service = new HapticsService { JoltCamera = !GameConfig.Current.Headless };
            runtime.SetService(service);
        }
        service.Play(runtime, pattern);
    }
}
