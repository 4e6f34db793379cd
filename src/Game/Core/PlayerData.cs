using System.Globalization;
using TowerBlade.Engine;

namespace TowerBlade.Game.Core;

/// <summary>
/// The player's progress, mirrored from the saved-data store: gold, level, selected blade, and the
/// counters the analytics layer reports (days since install, days played, sessions, level starts).
/// Every set writes the store at once.
/// </summary>
public sealed class PlayerData : SceneSingleton<PlayerData>
{
    /// <summary>Gold of a fresh save.</summary>
    public const int DefaultGold = 83886080;

    private int _gold;
    private int _level;
    private int _blade;
    private int _retent;
    private int _days;
    private int _section;
    private int _clickPlay;

    private static IKeyValueStore Store => Runtime.Current.Store;

    public int GOLD
    {
        get => _gold;
        set
        {
            _gold = value;
            Store.SetInt(Const.GOLD, value);
            GameTowerEvent.Instance.OnGoldChange(_gold);
        }
    }

    public int LEVEL
    {
        get => _level;
        set
        {
            _level = value;
            Store.SetInt(Const.LEVEL, value);
        }
    }

    public int BLADE
    {
        get => _blade;
        set
        {
            _blade = value;
            Store.SetInt(Const.BLADE, value);
        }
    }

    /// <summary>Whole days since the first recorded launch.</summary>
    public int RETENT => _retent;

    /// <summary>Distinct days on which the game was started, not counting the first.</summary>
    public int DAYS => _days;

    /// <summary>App sessions, this one included.</summary>
    public int SECTION => _section;

    /// <summary>Level starts.</summary>
    public int CLICK_PLAY
    {
        get => _clickPlay;
        set
        {
            _clickPlay = value;
            Store.SetInt(Const.CLICK_PLAY, value);
        }
    }

    protected override void Awake()
    {
        var store = Store;
        GOLD = store.GetInt(Const.GOLD, DefaultGold);
        LEVEL = store.GetInt(Const.LEVEL, 1);
        BLADE = store.GetInt(Const.BLADE, 0);
        CaculateProperties();
        CLICK_PLAY = store.GetInt(Const.CLICK_PLAY, 0);
    }

    private void CaculateProperties()
    {
        var store = Store;
        var clock = Runtime.WallClock;
        var culture = CultureInfo.CurrentCulture;

        string? installText = store.GetString(Const.DATE_INSTALL);
        DateTime now = clock.LocalNow;
        DateTime installDate = now;

        int today = now.DayOfYear;
        _days = store.GetInt(Const.DAY_PLAYED, 0);
        if (!store.HasKey(Const.LAST_DAY_PLAY))
        {
            // First launch: remember today so that the next day counts, but do not count today
            // itself — the played-days counter leaves the first day out.
            store.SetInt(Const.LAST_DAY_PLAY, today);
            store.SetInt(Const.DAY_PLAYED, _days);
        }
        else if (store.GetInt(Const.LAST_DAY_PLAY, today) != today)
        {
            // Compared by day of the year only: a launch exactly a year later does not count.
            store.SetInt(Const.LAST_DAY_PLAY, today);
            _days++;
            store.SetInt(Const.DAY_PLAYED, _days);
        }

        if (installText is not null)
        {
            installDate = DateTime.TryParse(installText, culture, DateTimeStyles.None, out var parsed) ? parsed : DateTime.MinValue;
        }
        else
        {
            store.SetString(Const.DATE_INSTALL, now.ToString("G", culture));
        }

        _retent = (int)(clock.LocalNow - installDate).TotalDays;

        int n = store.GetInt(Const.NUMBER_SECTION, 0);
        _section = n + 1;
        store.SetInt(Const.NUMBER_SECTION, n + 1);
    }
}
