/*
 * Fixed strings that GlobalEventManager publishes as the first value of its event channel and
 * FirebaseManager passes unchanged to the analytics service, so editing a value changes the logged
 * event name.
 */
namespace TowerBlade.Game.Analytics;

/// <summary>The names of the analytics events the game sends.</summary>
public static class FirebaseEventName
{
    public const string START_SESSION = "Start_Session";
    public const string END_SESSION = "End_Session";
    public const string START_LEVEL = "Start_Level";
    public const string END_LEVEL = "End_Level";
    /// <summary>
    /// From here to FINISH_VIDEO_ADDGOLD, the hub sends the names through SendLevel, with the
    /// player's current level as the sole parameter.
    /// </summary>
    public const string WATCH_INTER = "Watch_Inter";
    public const string WATCH_INTER_FINISH = "Watch_Inter_Finish";
    public const string CLICK_VIDEO_X3 = "Click_Video_X3";
    public const string SHOW_VIDEO_X3 = "Show_Video_X3";
    public const string FINISH_VIDEO_X3 = "Finish_Video_X3";
    public const string CLICK_VIDEO_ADDGOLD = "Click_Video_AddGold";
    public const string SHOW_VIDEO_ADDGOLD = "Show_Video_AddGold";
    public const string FINISH_VIDEO_ADDGOLD = "Finish_Video_AddGold";
    public const string ECO_EARN_GOLD = "Eco_Earn_Gold";
    /// <summary>
    /// Carries its reason under "Type", while ECO_EARN_GOLD uses "Source"; both add "Level" and
    /// "Amount".
    /// </summary>
    public const string ECO_SPENT_GOLD = "Eco_Spent_Gold";
    /// <summary>A prefix: the level number follows ("Check_Point_7").</summary>
    public const string CHECK_POINT = "Check_Point_";
}
