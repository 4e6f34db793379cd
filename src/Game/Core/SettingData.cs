using TowerBlade.Engine;

namespace TowerBlade.Game.Core;

/// <summary>The player's sound, music and vibration switches, saved as 1 (on) or 0 (off).</summary>
public sealed class SettingData : SceneSingleton<SettingData>
{
    private bool _sound;
    private bool _music;
    private bool _vibrate;

    private static IKeyValueStore Store => Runtime.Current.Store;

    public bool SOUND
    {
        get => _sound;
        set { _sound = value; Store.SetInt(Const.SETTING_SOUND, value ? 1 : 0); }
    }

    public bool MUSIC
    {
        get => _music;
        set { _music = value; Store.SetInt(Const.SETTING_MUSIC, value ? 1 : 0); }
    }

    public bool VIBRATE
    {
        get => _vibrate;
        set { _vibrate = value; Store.SetInt(Const.SETTING_VIBRATE, value ? 1 : 0); }
    }

    protected override void Awake()
    {
        if (Runtime.Count<SettingData>() > 1)
        {
            Runtime.Destroy(GameObject);
            return;
        }
        GameObject.MarkSurvivesSceneLoads();
        var store = Store;
        SOUND = store.GetInt(Const.SETTING_SOUND, 1) == 1;
        MUSIC = store.GetInt(Const.SETTING_MUSIC, 1) == 1;
        VIBRATE = store.GetInt(Const.SETTING_VIBRATE, 1) == 1;
    }
}
