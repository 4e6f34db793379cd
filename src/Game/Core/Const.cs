namespace TowerBlade.Game.Core;

/// <summary>Keys of the saved-data store.</summary>
public static class Const
{
    public const string GOLD = "gold";
    public const string LEVEL = "level";
    public const string BLADE = "blade";
    public static readonly string SETTING_SOUND = "setting_sound";
    public static readonly string SETTING_MUSIC = "setting_music";
    public static readonly string SETTING_VIBRATE = "setting_vibrate";
    public static readonly string SETTING_SHAKE = "setting_shake";
    public static readonly string SETTING_FLASH = "setting_flash";
    public static readonly string TIMES_PLAY = "times_play";
    /// <summary>Kept for reference; a fresh save starts with <see cref="PlayerData.DefaultGold"/>.</summary>
    public static readonly int START_GOLD = 0;

    public const string DATE_INSTALL = "Date_Install";
    public const string LAST_DAY_PLAY = "Last_Day_Play";
    public const string DAY_PLAYED = "Day_Played";
    public const string NUMBER_SECTION = "Number_Section";
    public const string CLICK_PLAY = "Click_Play";
    public const string SETTING_LANG = "SETTING_LANG";

    /// <summary>The key that counts the plays of one level: "times_play_" + level.</summary>
    public static string TimesPlayKey(int level) => TIMES_PLAY + "_" + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The key that marks a blade unlocked: "blade_" + id.</summary>
    public static string BladeKey(int bladeId) => "blade_" + bladeId.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
