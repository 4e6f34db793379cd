using System.Globalization;
using TowerBlade.Engine;
using TowerBlade.Game.Ads;
using TowerBlade.Game.Analytics;
using TowerBlade.Game.Audio;
using TowerBlade.Game.Slicing;

namespace TowerBlade.Game.Core;

/// <summary>
/// The level's calls into the services around it — sound, ads, analytics, touch input, the combo
/// counter and the end-of-level popup — in one place, so the level state and the director read as
/// the game's flow and each service is wired once. The level's start, end and sounds are also
/// written to the log ("[Level] …"), which is what a headless run shows of a level.
/// </summary>
public static class LevelServices
{
    /// <summary>Starts loading an interstitial for the end of the level; no result is used.</summary>
    public static void LoadInterstitial() => AdsManager.Instance.LoadInter();

    /// <summary>Reports that a level started (the log names the level played, pinned or stored).</summary>
    public static void ReportLevelStart()
    {
        Runtime.Current.Log.Info(string.Create(CultureInfo.InvariantCulture, $"[Level] start: level {Level.EnemyManager.CurrentLevelNumber()}"));
        GlobalEventManager.Instance.OnLevelStart();
    }

    /// <summary>Reports a level's outcome: result 1 won, 0 lost; type "Enemy", "Bomb" or "Boss"; whole seconds played.</summary>
    public static void ReportLevelEnd(int level, int result, string type, int time, int gold)
    {
        int combo = Combo;
        Runtime.Current.Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"[Level] end: level {level}, result {result}, {type}, {time} s, combo {combo}, gold {gold}"));
        GlobalEventManager.Instance.OnLevelEnd(level, result, type, time, combo, gold);
    }

    /// <summary>The kills of the level that were part of combos.</summary>
    public static int Combo => ComboCounter.Instance.COMBO;

    /// <summary>Clears the level's combo total for a new level.</summary>
    public static void ResetCombo() => ComboCounter.Instance.HandleGameStart();

    /// <summary>Switches the player's touches on or off (nothing to switch where no touch input is set up).</summary>
    public static void SetInputActive(bool active)
    {
        if (InputManager.Existing?.input is not { } input) return;
        if (active) input.Active();
        else input.Deactive();
    }

    /// <summary>Plays a one-shot effect sound over any other.</summary>
    public static void PlaySfxOverride(AudioClip? clip)
    {
        if (clip is null) return;
        Runtime.Current.Log.Info($"[Level] sound: {clip.Name}");
        SoundManager.Instance.PlaySfxOverride(clip);
    }

    /// <summary>Opens the end-of-level popup with the outcome and the level's gold.</summary>
    public static void ShowEndPopup(bool isWin, int gold) => Ui.InterfaceSetup.ShowEndPopup(isWin, gold);
}
