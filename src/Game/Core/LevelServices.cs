using System.Globalization;
using TowerBlade.Engine;

namespace TowerBlade.Game.Core;

/// <summary>
/// The level's calls into the services around it — sound, ads, analytics, touch input, the combo
/// counter and the end-of-level popup — in one place, so the level state and the director read as
/// the game's flow and each service is wired once. A service that is not part of this build yet is
/// skipped; the level start and end are always written to the log.
/// </summary>
public static class LevelServices
{
    /// <summary>Starts loading an interstitial for the end of the level.</summary>
    public static void LoadInterstitial() { }

    /// <summary>Reports that a level started.</summary>
    public static void ReportLevelStart() =>
        Runtime.Current.Log.Info(string.Create(CultureInfo.InvariantCulture, $"[Level] start: level {PlayerData.Instance.LEVEL}"));

    /// <summary>Reports a level's outcome: result 1 won, 0 lost; type "Enemy", "Bomb" or "Boss"; whole seconds played.</summary>
    public static void ReportLevelEnd(int level, int result, string type, int time, int gold) =>
        Runtime.Current.Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"[Level] end: level {level}, result {result}, {type}, {time} s, combo {Combo}, gold {gold}"));

    /// <summary>The combo counter's current count (0 while there is no counter).</summary>
    public static int Combo => 0;

    /// <summary>Resets the kill-combo and boss-hit counters for a new level.</summary>
    public static void ResetCombo() { }

    /// <summary>Switches the player's touches on or off.</summary>
    public static void SetInputActive(bool active) { }

    /// <summary>Plays a one-shot effect sound over any other.</summary>
    public static void PlaySfxOverride(AudioClip? clip)
    {
        if (clip is null) return;
        Runtime.Current.Log.Info($"[Level] sound: {clip.Name}");
    }

    /// <summary>Opens the end-of-level popup with the outcome and the level's gold.</summary>
    public static void ShowEndPopup(bool isWin, int gold)
    {
        var rt = Runtime.Current;
        if (rt.FindFirst<Tower.MenuStandIn>() is { } menu) menu.ShowEnd(isWin, gold);
        else Ui.InterfaceSetup.ShowEndPopup(isWin, gold);
    }
}
