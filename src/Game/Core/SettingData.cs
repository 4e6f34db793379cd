using TowerBlade.Engine;

namespace TowerBlade.Game.Core;

/// <summary>
/// The player's switches, saved as 1 (on) or 0 (off): sound, music and vibration, and two for
/// comfort: the camera's screen shake and the bright flashes of hits and explosions.
/// </summary>
public sealed class SettingData : SceneSingleton<SettingData>
{
    private bool _sound;
    private bool _music;
    private bool _vibrate;
    private bool _shake;
    private bool _flash;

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

    /// <summary>The camera shakes on explosions and impacts.</summary>
    public bool SHAKE
    {
        get => _shake;
        set { _shake = value; Store.SetInt(Const.SETTING_SHAKE, value ? 1 : 0); }
    }

    /// <summary>Hits and explosions flash.</summary>
    public bool FLASH
    {
        get => _flash;
        set { _flash = value; Store.SetInt(Const.SETTING_FLASH, value ? 1 : 0); }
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
        SHAKE = store.GetInt(Const.SETTING_SHAKE, 1) == 1;
        FLASH = store.GetInt(Const.SETTING_FLASH, 1) == 1;
    }
}
