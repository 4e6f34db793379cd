using System.Globalization;
using TowerBlade.Game.Core;
using TowerBlade.Sdk.Analytics;

namespace TowerBlade.Game.Analytics;

/// <summary>
/// The analytics hub. Game code reports what the player does by calling one operation here; the
/// hub builds the event's name and its typed parameter list and publishes the pair on
/// <see cref="GlobalEvent"/> (first value the name, a string; second value an
/// <see cref="AnalyticsParameter"/> array, or null for an event without parameters). It knows no
/// analytics service: without a subscriber every event is built and dropped.
/// <para>
/// Its life is the analytics session: "Start_Session" on its first frame, and at its destruction the
/// user properties are asked for (<see cref="UpdateProperties"/>) and then "End_Session" goes out.
/// The host makes it at boot and destroys it at a normal exit (<see cref="AnalyticsBoot"/>), so a
/// session is one run of the game. A hub destroyed before its first frame still sends
/// "Start_Session" first, so every session that ends has begun. Main thread only.
/// </para>
/// </summary>
public sealed class GlobalEventManager : SceneSingleton<GlobalEventManager>
{
    private const string Level = "Level";
    private const string Blade = "Blade";
    private const string Gold = "Gold";

    /// <summary>The event channel: (event name, parameter list or null).</summary>
    public ActionEvent.TwoParam? GlobalEvent;

    /// <summary>Asks the subscribers to push the user properties.</summary>
    public ActionEvent.NoParam? UpdateProperties;

    private bool _sessionStarted;

    private static PlayerData Data => PlayerData.Instance;

    protected override void Start()
    {
        if (!_sessionStarted) OnSessionStart();
    }

    protected override void OnDestroy()
    {
        if (!_sessionStarted) OnSessionStart();
        if (UpdateProperties != null) UpdateProperties();
        OnSessionEnd();
        GlobalEvent = null;
        base.OnDestroy();
    }

    public void OnSessionStart()
    {
        _sessionStarted = true;
        var data = Data;
        Send(FirebaseEventName.START_SESSION, [new(Blade, data.BLADE), new(Gold, data.GOLD)]);
    }

    public void OnSessionEnd()
    {
        var data = Data;
        Send(FirebaseEventName.END_SESSION,
        [
            new(Blade, data.BLADE),
            new(Gold, data.GOLD),
            new("Time", Runtime.Current.Time.RealTimeSinceStartup),
        ]);
    }

    public void OnLevelStart()
    {
        var data = Data;
        Send(FirebaseEventName.START_LEVEL, [new(Level, data.LEVEL), new(Blade, data.BLADE)]);
    }

    /// <summary>
    /// A level ended. <paramref name="result"/> is 1 for a win, 0 for a loss; <paramref name="type"/>
    /// names what decided it ("Enemy", "Bomb", "Boss"); <paramref name="time"/> is whole seconds played.
    /// A loss adds one to the level's stored count of lost attempts ("times_play_" + level); a win
    /// leaves it and reports "Times", the number of the attempt that won, and a win of a level up to
    /// 15 sends that level's check point before "End_Level".
    /// </summary>
    public void OnLevelEnd(int level, int result, string type, int time, int combo, int gold)
    {
        var store = Runtime.Current.Store;
        string key = Const.TimesPlayKey(level);
        int attempt = store.GetInt(key, 0) + 1;
        string levelText = level.ToString(CultureInfo.InvariantCulture);
        AnalyticsParameter[] list;
        if (result == 1)
        {
            list =
            [
                new(Level, levelText),
                new("Result", 1),
                new("Type", type),
                new("Time", time),
                new("Combo", combo),
                new(Gold, gold),
                new("Times", attempt),
            ];
            if (level <= 15) OnCheckPoint(level);
        }
        else
        {
            store.SetInt(key, attempt);
            list =
            [
                new(Level, levelText),
                new("Result", result),
                new("Type", type),
                new("Time", time),
                new("Combo", combo),
                new(Gold, gold),
            ];
        }
        Send(FirebaseEventName.END_LEVEL, list);
    }

    public void OnCheckPoint(int level) =>
        Send(FirebaseEventName.CHECK_POINT + level.ToString(CultureInfo.InvariantCulture), null);

    public void OnWatchInterAds() => SendLevel(FirebaseEventName.WATCH_INTER);
    public void OnFinishInterAds() => SendLevel(FirebaseEventName.WATCH_INTER_FINISH);
    public void OnClickAdsX3() => SendLevel(FirebaseEventName.CLICK_VIDEO_X3);
    public void OnShowAdsX3() => SendLevel(FirebaseEventName.SHOW_VIDEO_X3);
    public void OnFinishAdsX3() => SendLevel(FirebaseEventName.FINISH_VIDEO_X3);
    public void OnClickAdsAddGold() => SendLevel(FirebaseEventName.CLICK_VIDEO_ADDGOLD);
    public void OnShowAdsAddGold() => SendLevel(FirebaseEventName.SHOW_VIDEO_ADDGOLD);
    public void OnFinishAdsAddGold() => SendLevel(FirebaseEventName.FINISH_VIDEO_ADDGOLD);

    public void OnSpentGold(int amount, string type) =>
        Send(FirebaseEventName.ECO_SPENT_GOLD, [new(Level, Data.LEVEL), new("Amount", amount), new("Type", type)]);

    public void OnEarnGold(int amount, string source) =>
        Send(FirebaseEventName.ECO_EARN_GOLD, [new(Level, Data.LEVEL), new("Amount", amount), new("Source", source)]);

    public void OnUpdateProperties()
    {
        if (UpdateProperties != null) UpdateProperties();
    }

    private void SendLevel(string name) => Send(name, [new(Level, Data.LEVEL)]);

    private void Send(string name, AnalyticsParameter[]? list)
    {
        if (GlobalEvent != null) GlobalEvent(name, list);
    }
}
