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
            if (TryReadInstallDate(installText, now, culture, out var parsed, out bool roundTrip))
            {
                installDate = parsed;
                // An older save kept the date in its culture's own form; keep it from now on in the
                // round-trip form, which reads back the same whatever the culture becomes.
                if (!roundTrip) store.SetString(Const.DATE_INSTALL, WriteInstallDate(parsed));
            }
            else
            {
                // Nothing sensible can be read: count from today rather than from year one (which
                // would report some 739,000 days), and keep today in the round-trip form.
                store.SetString(Const.DATE_INSTALL, WriteInstallDate(now));
            }
        }
        else
        {
            store.SetString(Const.DATE_INSTALL, WriteInstallDate(now));
        }

        // Never negative: a clock set back, or an install date read in the future, counts as today.
        _retent = Math.Max(0, (int)(clock.LocalNow - installDate).TotalDays);

        int n = store.GetInt(Const.NUMBER_SECTION, 0);
        _section = n + 1;
        store.SetInt(Const.NUMBER_SECTION, n + 1);
    }

    /// <summary>The stored text of an install date: ISO 8601 round-trip ("O"), the same in every culture.</summary>
    internal static string WriteInstallDate(DateTime date) => date.ToString("O", CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads a stored install date: first the round-trip form, then, for saves written before it, the
    /// culture-dependent general form. That older text was written in whatever culture the device had
    /// at install, so the current culture is tried first, then the month-first, day-first-with-slashes
    /// and day-first-with-dots orders; the first reading that is not later than <paramref name="now"/>
    /// wins (a date after today cannot be the install date — it is a month and a day swapped).
    /// A text that reads as a past date in both orders ("3/2/2026") is taken in the current
    /// culture's order: nothing in the text tells them apart. Such a save is rewritten once in the
    /// round-trip form, so the guess is made only once.
    /// </summary>
    internal static bool TryReadInstallDate(string text, DateTime now, CultureInfo culture, out DateTime date, out bool roundTrip)
    {
        roundTrip = DateTime.TryParseExact(text, "O", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out date);
        if (roundTrip)
        {
            if (date.Kind == DateTimeKind.Utc) date = date.ToLocalTime();
            return true;
        }
        foreach (var c in OlderSaveCultures(culture))
        {
            if (DateTime.TryParse(text, c, DateTimeStyles.AllowWhiteSpaces, out var parsed) && parsed <= now)
            {
                date = parsed;
                return true;
            }
        }
        date = default;
        return false;
    }

    private static IEnumerable<CultureInfo> OlderSaveCultures(CultureInfo current)
    {
        yield return current;
        yield return CultureInfo.InvariantCulture; // month/day/year
        foreach (var name in new[] { "en-GB" /* day/month/year */, "de-DE" /* day.month.year */ })
        {
            CultureInfo? c = null;
            try { c = CultureInfo.GetCultureInfo(name); }
            catch (CultureNotFoundException) { } // a system without culture data
            if (c is not null) yield return c;
        }
    }
}
