/*
 * Checks what the saved player progress and the saved settings read, work out and write back when
 * the game starts. The progress tests go through Launch, which builds a new runtime over a given
 * MemoryStore with a fixed clock and creates the player data on demand. The store is the only
 * thing that passes from one launch to the next, so a test plays several sessions by launching
 * repeatedly on the same store. Install date tests also switch the thread's culture around a
 * launch. The settings tests hold the runtime current themselves, because they go on using
 * singletons after creation.
 */
using System.Globalization;
using TowerBlade.Engine;
using TowerBlade.Game;

namespace TowerBlade.Game.Tests.Core;

public class PlayerDataTests
{
    private static readonly DateTime Day40 = new(2026, 2, 9, 10, 30, 0); // the 40th day of the year

    private static Runtime NewRuntime(MemoryStore store, DateTime now) =>
        new(new RuntimeOptions { Store = store, WallClock = new FixedWallClock(now) });

    /// <summary>One app session: a fresh runtime creating the player data on demand.</summary>
    private static PlayerData Launch(MemoryStore store, DateTime now, out Runtime rt)
    {
        // The caller owns this runtime and has to dispose it; nothing here does so.
        rt = NewRuntime(store, now);
        // The runtime is current only until this method returns. A test that reaches another
        // singleton afterwards has to call MakeCurrent again.
        using var _ = rt.MakeCurrent();
        return PlayerData.Instance;
    }

    [Fact]
    public void A_fresh_install_starts_with_the_default_progress_and_records_the_launch()
    {
        var store = new MemoryStore();
        var p = Launch(store, Day40, out var rt);
        using var _ = rt;
        Assert.Equal(83886080, p.GOLD);
        Assert.Equal(1, p.LEVEL);
        Assert.Equal(0, p.BLADE);
        Assert.Equal(0, p.RETENT);
        Assert.Equal(0, p.DAYS);
        Assert.Equal(1, p.SECTION);
        Assert.Equal(0, p.CLICK_PLAY);
        // Reading the store directly shows that the defaults were written during the launch, and
        // are not just values held in memory.
        Assert.Equal(83886080, store.GetInt("gold"));
        Assert.Equal(1, store.GetInt("level"));
        Assert.True(store.HasKey("blade"));
        Assert.True(store.HasKey("Click_Play"));
        Assert.Equal(40, store.GetInt("Last_Day_Play"));
        // The round-trip form, which reads back the same in every culture.
        Assert.Equal("2026-02-09T10:30:00.0000000", store.GetString("Date_Install"));
    }

    [Fact]
    public void Launching_on_a_new_day_counts_one_played_day()
    {
        var store = new MemoryStore();
        // The stored day 39 differs from today's 40, so the launch raises Day_Played from 5 to 6
        // and moves Last_Day_Play on to 40.
        store.SetInt("Last_Day_Play", 39);
        store.SetInt("Day_Played", 5);
        var p = Launch(store, Day40, out var rt);
        using var _ = rt;
        Assert.Equal(6, p.DAYS);
        Assert.Equal(40, store.GetInt("Last_Day_Play"));
        Assert.Equal(6, store.GetInt("Day_Played"));
    }

    [Fact]
    public void The_first_day_is_remembered_so_the_next_day_counts()
    {
        var store = new MemoryStore();
        _ = Launch(store, Day40, out var r1);
        r1.Dispose();
        var same = Launch(store, Day40.AddHours(3), out var r2);
        // Three hours later it is still day 40, so DAYS stays at 0, while SECTION goes from 1 to 2
        // because it counts launches and not days.
        Assert.Equal(0, same.DAYS);
        Assert.Equal(2, same.SECTION);
        r2.Dispose();
        var next = Launch(store, Day40.AddDays(1), out var r3);
        // Day 41 against the stored 40 counts one played day. RETENT is also 1, but it comes from
        // the time since the install date, here exactly 24 hours.
        Assert.Equal(1, next.DAYS);
        Assert.Equal(3, next.SECTION);
        Assert.Equal(1, next.RETENT);
        r3.Dispose();
        // A year later on the same day number does not count: days are compared by day of the year.
        var yearLater = Launch(store, Day40.AddDays(1).AddYears(1), out var r4);
        Assert.Equal(1, yearLater.DAYS);
        // RETENT uses full dates, so the year counts: 1 day plus 365 gives 366, although DAYS saw
        // 41 against 41 and did not move.
        Assert.Equal(366, yearLater.RETENT);
        r4.Dispose();
    }

    /// <summary>One launch with the device in <paramref name="culture"/>.</summary>
    private static PlayerData LaunchIn(string culture, MemoryStore store, DateTime now, out Runtime rt)
    {
        // The current culture belongs to the thread, so it is put back in a finally block.
        // Otherwise a failing launch would leave later tests on this thread running in the wrong
        // culture.
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try { return Launch(store, now, out rt); }
        finally { CultureInfo.CurrentCulture = before; }
    }

    [Theory]
    // installed under, the stored text (null: written by this game), opened under, days later, RETENT
    [InlineData("en-US", null, "de-DE", 3, 3)]
    [InlineData("de-DE", null, "en-US", 3, 3)]
    [InlineData("en-US", "G", "de-DE", 3, 3)]  // an older save in en-US's own form ("2/9/2026 10:30:00 AM")
    [InlineData("de-DE", "G", "en-US", 3, 3)]  // ... in de-DE's ("09.02.2026 10:30:00")
    [InlineData("vi-VN", "G", "en-US", 3, 3)]
    [InlineData("ru-RU", "G", "zh-CN", 40, 40)]
    [InlineData("en-US", "G", "en-US", 0, 0)]
    public void The_install_date_reads_back_after_the_culture_changes(string installCulture, string? oldForm, string openCulture, int daysLater, int retent)
    {
        var store = new MemoryStore();
        // With no old form, a real first launch writes the date. Otherwise only the date text is
        // seeded, as an older save would hold it. Day order is the risk: 09.02.2026 read month
        // first is 2 September, which lies after the opening day and would give 0 instead of 3.
        if (oldForm is null)
        {
            LaunchIn(installCulture, store, Day40, out var first);
            first.Dispose();
        }
        else store.SetString("Date_Install", Day40.ToString(oldForm, CultureInfo.GetCultureInfo(installCulture)));

        // The extra minute puts the launch just past a whole number of days, so 3 days and 1
        // minute must count as 3.
        var p = LaunchIn(openCulture, store, Day40.AddDays(daysLater).AddMinutes(1), out var rt);
        using var _ = rt;

        Assert.Equal(retent, p.RETENT);
        // From then on the date is kept in the round-trip form.
        Assert.Equal("2026-02-09T10:30:00.0000000", store.GetString("Date_Install"));
    }

    [Theory]
    [InlineData("not a date")]
    [InlineData("")]
    [InlineData("31/31/2026 99:00")]
    public void An_unreadable_install_date_counts_from_today(string stored)
    {
        // Nothing can be read: RETENT is 0 (not the 739,000 days since year one) and today is kept
        // as the install date, so later launches count from it.
        var store = new MemoryStore();
        store.SetString("Date_Install", stored);
        // This launch has to replace the bad text with its own time. The launch two days later can
        // reach 2 only if that replacement was stored.
        var p = Launch(store, Day40, out var rt);
        rt.Dispose();
        Assert.Equal(0, p.RETENT);
        Assert.Equal("2026-02-09T10:30:00.0000000", store.GetString("Date_Install"));
        var later = Launch(store, Day40.AddDays(2), out var rt2);
        rt2.Dispose();
        Assert.Equal(2, later.RETENT);
    }

    [Fact]
    public void An_install_date_after_today_gives_zero_days_not_a_negative_count()
    {
        // The device clock was set back after the install.
        var store = new MemoryStore();
        // This is almost 20 days after Day40, so a plain difference would be negative. The text is
        // readable, so unlike an unreadable date it is kept, and the count starts once the clock
        // has passed it.
        store.SetString("Date_Install", "2026-03-01T08:00:00.0000000");
        var p = Launch(store, Day40, out var rt);
        using var _ = rt;
        Assert.Equal(0, p.RETENT);
        Assert.Equal("2026-03-01T08:00:00.0000000", store.GetString("Date_Install"));
    }

    [Fact]
    public void Setting_gold_raises_the_change_after_the_store_holds_it()
    {
        var store = new MemoryStore();
        var p = Launch(store, Day40, out var rt);
        using var _ = rt;
        // Launch has already ended its own scope, and GameTowerEvent.Instance below needs a
        // current runtime.
        using var __ = rt.MakeCurrent();
        int? storedWhenRaised = null;
        object? raised = null;
        // The handler copies the store's value at the moment of the raise. It sees -25 only if the
        // setter writes the store first; with the order reversed it would still see 83886080.
        GameTowerEvent.Instance.GoldChange += v => { raised = v; storedWhenRaised = store.GetInt("gold"); };
        p.GOLD = -25;
        Assert.Equal(-25, raised);
        Assert.Equal(-25, storedWhenRaised);
        p.LEVEL = 7;
        p.BLADE = 3;
        p.CLICK_PLAY = 9;
        Assert.Equal((7, 3, 9), (store.GetInt("level"), store.GetInt("blade"), store.GetInt("Click_Play")));
    }

    [Fact]
    public void Settings_read_one_as_on_and_write_every_key_back()
    {
        var store = new MemoryStore();
        // The sound key is left out on purpose, so the three settings cover a missing key, a 0 and
        // a value that is neither 0 nor 1.
        store.SetInt("setting_music", 0);
        store.SetInt("setting_vibrate", 2); // anything but 1 is off
        using var rt = NewRuntime(store, Day40);
        using var _ = rt.MakeCurrent();
        var s = SettingData.Instance;
        Assert.True(s.SOUND);
        Assert.False(s.MUSIC);
        Assert.False(s.VIBRATE);
        // Loading writes plain values back: the missing sound key becomes 1, music stays 0 and the
        // stored 2 for vibrate becomes 0.
        Assert.Equal((1, 0, 0), (store.GetInt("setting_sound"), store.GetInt("setting_music"), store.GetInt("setting_vibrate")));
        s.VIBRATE = true;
        Assert.Equal(1, store.GetInt("setting_vibrate"));
    }

    [Fact]
    public void A_second_settings_copy_arriving_with_a_scene_destroys_itself()
    {
        var store = new MemoryStore();
        using var rt = NewRuntime(store, Day40);
        using var _ = rt.MakeCurrent();
        // The builder runs on both loads, so the second load brings another SettingData while the
        // first one is still alive.
        rt.Scenes.Register("Tower", r => r.CreateObject("settings").AddComponent<SettingData>());
        rt.LoadSceneNow("Tower");
        var first = SettingData.Instance;
        first.MUSIC = false;
        rt.LoadSceneNow("Tower");
        // The duplicate's destruction has to go through before the copies are counted, hence one
        // frame.
        rt.Step(Runtime.FrameTime);
        Assert.True(first.IsAlive());
        Assert.Equal(1, rt.Count<SettingData>());
        Assert.Same(first, SettingData.Instance);
        Assert.False(SettingData.Instance.MUSIC);
    }
}
