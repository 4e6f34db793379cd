namespace TowerBlade.Game.Autoplay;

/// <summary>
/// Every key the game saves, as a list, so a replay can carry the saved values it started from and
/// the world hash can cover what was saved: the player's progress and settings, the plays of each
/// level and the unlocked blades.
/// </summary>
public static class SavedKeys
{
    /// <summary>Levels whose play counters are covered (the game ships far fewer).</summary>
    public const int Levels = 200;
    /// <summary>Blade ids whose unlock marks are covered (the shop offers far fewer).</summary>
    public const int Blades = 64;

    public static readonly IReadOnlyList<string> Texts = [Const.DATE_INSTALL, Const.SETTING_LANG];

    public static IEnumerable<string> Ints()
    {
        yield return Const.GOLD;
        yield return Const.LEVEL;
        yield return Const.BLADE;
        yield return Const.LAST_DAY_PLAY;
        yield return Const.DAY_PLAYED;
        yield return Const.NUMBER_SECTION;
        yield return Const.CLICK_PLAY;
        yield return Const.SETTING_SOUND;
        yield return Const.SETTING_MUSIC;
        yield return Const.SETTING_VIBRATE;
        yield return Const.SETTING_SHAKE;
        yield return Const.SETTING_FLASH;
        for (int i = 1; i <= Levels; i++) yield return Const.TimesPlayKey(i);
        for (int i = 0; i < Blades; i++) yield return Const.BladeKey(i);
    }

    /// <summary>Copies the saved values that exist in <paramref name="store"/> into the replay's start.</summary>
    public static void Capture(IKeyValueStore store, Replay into)
    {
        into.Ints.Clear();
        into.Texts.Clear();
        foreach (var k in Ints())
            if (store.HasKey(k)) into.Ints[k] = store.GetInt(k);
        foreach (var k in Texts)
            if (store.HasKey(k) && store.GetString(k) is { } v) into.Texts[k] = v;
    }

    /// <summary>A fresh in-memory store holding the replay's starting values.</summary>
    public static MemoryStore Restore(Replay from)
    {
        var store = new MemoryStore();
        foreach (var (k, v) in from.Ints) store.SetInt(k, v);
        foreach (var (k, v) in from.Texts) store.SetString(k, v);
        return store;
    }
}
