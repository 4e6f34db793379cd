/*
 * Follows events from GlobalEventManager through the FirebaseManager sink to the analytics
 * service, whose records the tests read back. AnalyticsRun supplies a private runtime with
 * in-memory saved data; `Boot` starts analytics and runs one frame, after which Start_Session is
 * already out and `EventsAfterStart` leaves it aside. Tests about the session itself or about the
 * number of sinks skip `Boot` and control the start on their own. Names, parameter order and value
 * kinds are compared exactly, so a change to any of them in the game has to be matched here.
 */
using TowerBlade.Game.Analytics;
using TowerBlade.Sdk.Analytics;

namespace TowerBlade.Game.Tests.Analytics;

public class AnalyticsHubTests
{
    /// <summary>
    /// The order matters, since the names are compared as a sequence; "Times" is appended only for
    /// a won level.
    /// </summary>
    private static readonly string[] EndLevelNames = ["Level", "Result", "Type", "Time", "Combo", "Gold"];

    [Theory]
    // level, lost attempts before, result, type, check point expected, "Times" expected, stored counter after
    [InlineData(7, 2, 1, "Enemy", true, 3, 2)]    // third attempt wins: check point first, counter untouched
    [InlineData(15, 0, 1, "Enemy", true, 1, 0)]   // the last level with a check point
    [InlineData(16, 0, 1, "Enemy", false, 1, 0)]  // no check point past 15
    [InlineData(7, 0, 0, "Bomb", false, null, 1)] // a first loss is counted
    [InlineData(7, 0, 0, "Enemy", false, null, 1)]
    [InlineData(9, 4, 0, "Boss", false, null, 5)]
    public void Level_end_reports_the_attempt_and_counts_only_lost_attempts(
        int level, int lostBefore, int result, string type, bool checkPoint, int? times, int storedAfter)
    {
        using var run = new AnalyticsRun().Boot();
        // Lost attempts are stored per level under this key. With 4 stored for level 9, another
        // loss sends no "Times" and stores 5; with 2 stored for level 7, a win sends 2 + 1 = 3 and
        // leaves the 2 in place.
        if (lostBefore > 0) run.Store.SetInt("times_play_" + level, lostBefore);

        run.Hub.OnLevelEnd(level, result, type, 59, 4, 120);

        var events = run.EventsAfterStart();
        var expectedNames = checkPoint ? new[] { "Check_Point_" + level, "End_Level" } : new[] { "End_Level" };
        Assert.Equal(expectedNames, events.Select(e => e.Name));
        // A check point carries no parameter list at all, which is null and not an empty list.
        if (checkPoint) Assert.Null(events[0].Parameters);

        var end = events[^1];
        var names = times is null ? EndLevelNames : [.. EndLevelNames, "Times"];
        Assert.Equal(names, end.Parameters!.Select(p => p.Name));
        // End_Level sends the level as text, unlike Start_Level, which sends it as an integer.
        Assert.Equal(AnalyticsValueKind.Text, end.Parameters![0].Kind);
        Assert.All(end.Parameters!.Where(p => p.Name != "Level" && p.Name != "Type"), p => Assert.Equal(AnalyticsValueKind.Integer, p.Kind));
        Assert.Equal(level.ToString(System.Globalization.CultureInfo.InvariantCulture), end["Level"]);
        Assert.Equal((long)result, end["Result"]);
        Assert.Equal(type, end["Type"]);
        Assert.Equal((59L, 4L, 120L), (end["Time"], end["Combo"], end["Gold"]));
        // The number is boxed as a long because integer values come back as boxed longs, and a
        // boxed int would not equal one. A missing parameter reads as null.
        Assert.Equal(times is null ? null : (object)(long)times.Value, end["Times"]);
        Assert.Equal(storedAfter, run.Store.GetInt("times_play_" + level, 0));
    }

    [Fact]
    public void Without_a_sink_events_are_dropped_but_a_loss_is_still_counted()
    {
        // `Boot` is left out on purpose: the hub exists, but no FirebaseManager has subscribed to
        // it. The loss counter must still go from 0 to 1, so counting cannot depend on an event
        // being delivered.
        using var run = new AnalyticsRun();
        var hub = run.Hub; // no sink subscribed
        hub.OnLevelEnd(3, 0, "Boss", 12, 0, 5);
        hub.OnLevelStart();
        Assert.Equal(1, run.Store.GetInt("times_play_3", 0));
        Assert.Empty(run.Service.Records);
    }

    [Theory]
    [InlineData(nameof(GlobalEventManager.OnWatchInterAds), "Watch_Inter")]
    [InlineData(nameof(GlobalEventManager.OnFinishInterAds), "Watch_Inter_Finish")]
    [InlineData(nameof(GlobalEventManager.OnClickAdsX3), "Click_Video_X3")]
    [InlineData(nameof(GlobalEventManager.OnShowAdsX3), "Show_Video_X3")]
    [InlineData(nameof(GlobalEventManager.OnFinishAdsX3), "Finish_Video_X3")]
    [InlineData(nameof(GlobalEventManager.OnClickAdsAddGold), "Click_Video_AddGold")]
    [InlineData(nameof(GlobalEventManager.OnShowAdsAddGold), "Show_Video_AddGold")]
    [InlineData(nameof(GlobalEventManager.OnFinishAdsAddGold), "Finish_Video_AddGold")]
    public void Ad_events_carry_the_level_as_it_is_when_they_are_sent(string operation, string eventName)
    {
        using var run = new AnalyticsRun().Boot();
        // Set after the boot, so an 8 in the event shows that the level is read at sending time
        // and not cached when the hub starts.
        PlayerData.Instance.LEVEL = 8; // a won level 7 has already moved the player on
        // Reflection lets one body serve all the rows. It needs a public method without
        // parameters, and `nameof` in the rows makes a rename fail at compile time.
        typeof(GlobalEventManager).GetMethod(operation)!.Invoke(run.Hub, null);

        var e = Assert.Single(run.EventsAfterStart());
        Assert.Equal(eventName, e.Name);
        var p = Assert.Single(e.Parameters!);
        Assert.Equal(new AnalyticsParameter("Level", 8), p);
    }

    [Fact]
    public void Level_start_and_the_gold_events_send_their_parameters_in_order()
    {
        using var run = new AnalyticsRun().Boot();
        var data = PlayerData.Instance;
        data.LEVEL = 4;
        data.BLADE = 2;
        run.Hub.OnLevelStart();
        run.Hub.OnSpentGold(300, "Blade");
        run.Hub.OnEarnGold(25, "Video");

        var events = run.EventsAfterStart();
        Assert.Equal(["Start_Level", "Eco_Spent_Gold", "Eco_Earn_Gold"], events.Select(e => e.Name));
        // Sequence equality checks names, values and order together. Note that the last parameter
        // is "Type" for spent gold but "Source" for earned gold.
        Assert.Equal([new("Level", 4), new("Blade", 2)], events[0].Parameters!);
        Assert.Equal([new("Level", 4), new("Amount", 300), new AnalyticsParameter("Type", "Blade")], events[1].Parameters!);
        Assert.Equal([new("Level", 4), new("Amount", 25), new AnalyticsParameter("Source", "Video")], events[2].Parameters!);
    }

    [Theory]
    [InlineData(0, 0.0)]         // the run ends before its first frame: the session still begins before it ends
    [InlineData(3249, 812.25)]   // frames of 0.25 s of real time
    public void A_run_is_one_session_and_its_end_pushes_the_user_properties_first(int frames, double seconds)
    {
        using var run = new AnalyticsRun();
        // Start alone does not open the session; that happens on the first frame, or in Stop if no
        // frame was run. BLADE is set in between, and the expected Blade of 3 in Start_Session
        // shows that the values are read only then.
        AnalyticsBoot.Start(run.Runtime);
        PlayerData.Instance.BLADE = 3;
        for (int i = 0; i < frames; i++)
        {
            // 3249 frames of 0.25 s make 812.25 s. A quarter has an exact binary form, so the sum
            // has no rounding error and can be compared for equality.
            run.Runtime.Step(0.25f);
            if (i == 10 || i == 20) run.Runtime.LoadSceneNow("Tower"); // scene reloads do not start sessions
        }
        // Changed after the last frame, so the "4" expected for Click_Play shows that user
        // properties are read when the run stops.
        PlayerData.Instance.CLICK_PLAY = 4;

        AnalyticsBoot.Stop(run.Runtime);
        AnalyticsBoot.Stop(run.Runtime); // a second call changes nothing

        var records = run.Service.Records;
        // The user properties must come before End_Session, and each name appears once although
        // Stop is called twice.
        Assert.Equal(
            ["Start_Session", "Retent", "Days_Play", "Click_Play", "Session_Total", "End_Session"],
            records.Select(r => r.Name));
        Assert.Equal(
            [AnalyticsRecordKind.Event, .. Enumerable.Repeat(AnalyticsRecordKind.UserProperty, 4), AnalyticsRecordKind.Event],
            records.Select(r => r.Kind));
        // In the order of the names above: Retent 0, Days_Play 0, Click_Play 4 and Session_Total
        // 1. They are stored as text.
        Assert.Equal(["0", "0", "4", "1"], records.Skip(1).Take(4).Select(r => r.Value));
        Assert.Equal([new("Blade", 3), new AnalyticsParameter("Gold", PlayerData.DefaultGold)], records[0].Parameters!);
        var end = records[^1];
        Assert.Equal([new("Blade", 3), new("Gold", PlayerData.DefaultGold), new AnalyticsParameter("Time", seconds)], end.Parameters!);
        // Inactive objects are counted too, so a hub that was merely switched off would fail.
        // Reading `run.Hub` here would create a new one and spoil the count.
        Assert.Equal(0, run.Runtime.Count<GlobalEventManager>(includeInactive: true));
    }

    [Theory]
    [InlineData(DependencyStatus.Available)]
    [InlineData(DependencyStatus.UnavailableMissing)]
    [InlineData(DependencyStatus.UnavailableUpdateRequired)]
    public async Task A_failed_dependency_check_is_logged_once_and_events_still_go_out(DependencyStatus status)
    {
        using var run = new AnalyticsRun(dependencies: status).Boot();
        var sink = FirebaseManager.Instance;
        await sink.DependencyCheck!;
        // The runtime has to be made current again on the thread that continues after the await.
        // Being declared later, this scope is disposed before the run itself.
        using var back = run.Runtime.MakeCurrent(); // the test may go on on another thread
        run.Runtime.RunFrames(30);
        run.Hub.OnLevelStart();

        string line = "Could not resolve all Firebase dependencies: " + status;
        bool ok = status == DependencyStatus.Available;
        // Counts the message without its status, over 30 frames, so a repeated line is noticed
        // whatever status it names.
        Assert.Equal(ok ? 0 : 1, run.Runtime.Log.Count("Could not resolve all Firebase dependencies"));
        if (!ok) Assert.True(run.Runtime.Log.Contains(line, LogLevel.Error));
        Assert.Equal(ok, sink.app is not null);
        // The event is expected for all three statuses, so sending must not wait for a successful
        // check.
        Assert.Equal(1, run.Count("Start_Level"));
    }

    [Theory]
    [InlineData(true)]  // two sinks arrive together with a scene
    [InlineData(false)] // the boot's sink, then another one in a scene
    public void With_two_sinks_each_event_is_sent_once(bool bothInTheScene)
    {
        using var run = new AnalyticsRun();
        run.Runtime.Scenes.Register("TwoSinks", r =>
        {
            // Adding the components directly puts two sinks in the runtime without going through
            // `Instance`, which would hand back the existing one.
            r.CreateObject("sink A").AddComponent<FirebaseManager>();
            if (bothInTheScene) r.CreateObject("sink B").AddComponent<FirebaseManager>();
        });
        if (!bothInTheScene) AnalyticsBoot.Start(run.Runtime);
        run.Runtime.LoadSceneNow("TwoSinks");
        run.Runtime.RunFrames(2);

        run.Hub.OnLevelStart();

        // One sink has to withdraw without opening a session or staying subscribed; otherwise the
        // counts below would be 2.
        Assert.Equal(1, run.Runtime.Count<FirebaseManager>());
        Assert.Equal(1, run.Count("Start_Session"));
        Assert.Equal(1, run.Count("Start_Level"));
    }

    [Fact]
    public void A_hub_that_outlives_its_sink_sends_each_event_once_to_the_next_one()
    {
        using var run = new AnalyticsRun().Boot();
        // Removes the sink at once while the hub stays alive. Reading `Instance` next creates a
        // new sink, which must subscribe to the same hub. A count of 0 would mean it did not, and
        // 2 that the old subscription was left behind.
        run.Runtime.DestroyImmediate(FirebaseManager.Instance.GameObject);
        _ = FirebaseManager.Instance;
        run.Hub.OnLevelStart();
        Assert.Equal(1, run.Count("Start_Level"));
    }
}
