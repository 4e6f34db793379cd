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
        rt = NewRuntime(store, now);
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
        Assert.Equal(83886080, store.GetInt("gold"));
        Assert.Equal(1, store.GetInt("level"));
        Assert.True(store.HasKey("blade"));
        Assert.True(store.HasKey("Click_Play"));
        Assert.Equal(40, store.GetInt("Last_Day_Play"));
        var install = store.GetString("Date_Install");
        Assert.NotNull(install);
        Assert.Equal(Day40, DateTime.Parse(install!, CultureInfo.CurrentCulture));
    }

    [Fact]
    public void Launching_on_a_new_day_counts_one_played_day()
    {
        var store = new MemoryStore();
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
        Assert.Equal(0, same.DAYS);
        Assert.Equal(2, same.SECTION);
        r2.Dispose();
        var next = Launch(store, Day40.AddDays(1), out var r3);
        Assert.Equal(1, next.DAYS);
        Assert.Equal(3, next.SECTION);
        Assert.Equal(1, next.RETENT);
        r3.Dispose();
        // A year later on the same day number does not count: days are compared by day of the year.
        var yearLater = Launch(store, Day40.AddDays(1).AddYears(1), out var r4);
        Assert.Equal(1, yearLater.DAYS);
        Assert.Equal(366, yearLater.RETENT);
        r4.Dispose();
    }

    [Theory]
    [InlineData("not a date", 739_000, 740_000)]
    [InlineData("", 739_000, 740_000)]
    public void An_unreadable_install_date_counts_from_year_one(string stored, int min, int max)
    {
        var store = new MemoryStore();
        store.SetString("Date_Install", stored);
        var p = Launch(store, Day40, out var rt);
        using var _ = rt;
        Assert.InRange(p.RETENT, min, max);
        Assert.Equal(stored, store.GetString("Date_Install"));
    }

    [Fact]
    public void Setting_gold_raises_the_change_after_the_store_holds_it()
    {
        var store = new MemoryStore();
        var p = Launch(store, Day40, out var rt);
        using var _ = rt;
        using var __ = rt.MakeCurrent();
        int? storedWhenRaised = null;
        object? raised = null;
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
        store.SetInt("setting_music", 0);
        store.SetInt("setting_vibrate", 2); // anything but 1 is off
        using var rt = NewRuntime(store, Day40);
        using var _ = rt.MakeCurrent();
        var s = SettingData.Instance;
        Assert.True(s.SOUND);
        Assert.False(s.MUSIC);
        Assert.False(s.VIBRATE);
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
        rt.Scenes.Register("Tower", r => r.CreateObject("settings").AddComponent<SettingData>());
        rt.LoadSceneNow("Tower");
        var first = SettingData.Instance;
        first.MUSIC = false;
        rt.LoadSceneNow("Tower");
        rt.Step(Runtime.FrameTime);
        Assert.True(first.IsAlive());
        Assert.Equal(1, rt.Count<SettingData>());
        Assert.Same(first, SettingData.Instance);
        Assert.False(SettingData.Instance.MUSIC);
    }
}
