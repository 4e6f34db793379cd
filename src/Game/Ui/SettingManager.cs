using TowerBlade.Game.Audio;
using TowerBlade.Game.Core;

namespace TowerBlade.Game.Ui;

/// <summary>
/// The settings panel that slides in from the side: sound, music and vibration toggles (stored,
/// and for sound and music switched in the mixer at once), the comfort switches for screen shake
/// and flashes, and the language choice. It starts hidden on every load of its scene.
/// </summary>
public sealed class SettingManager : SceneSingleton<SettingManager>
{
    /// <summary>How long a slide takes.</summary>
    public const float SlideTime = 0.5f;

    public UiButton? btnSetting;
    public Color sColor = Color.White;
    public Color hColor = Color.White;
    public float xShow;
    public float xHide;
    public RectTransform? mPanel;
    public SettingButton? btnMusic;
    public SettingButton? btnSound;
    public SettingButton? btnVibrate;
    public SettingButton? btnShake;
    public SettingButton? btnFlash;
    public bool isShow;

    protected override void Start()
    {
        var settings = SettingData.Instance;
        btnSound?.Init(settings.SOUND, HandleChangeSoundSetting);
        btnMusic?.Init(settings.MUSIC, HandleChangeMusicSetting);
        btnVibrate?.Init(settings.VIBRATE, HandleChangeVibrateSetting);
        btnShake?.Init(settings.SHAKE, v => SettingData.Instance.SHAKE = v is true);
        btnFlash?.Init(settings.FLASH, v => SettingData.Instance.FLASH = v is true);
        isShow = false;
        ShowSettingPanel(false);
    }

    /// <summary>The settings button's click: shows or hides the panel.</summary>
    public void ChangeSate()
    {
        isShow = !isShow;
        ShowSettingPanel(isShow);
    }

    private void ShowSettingPanel(bool _isShow)
    {
        mPanel?.DoAnchorPosX(_isShow ? xShow : xHide, SlideTime);
        var image = btnSetting?.GameObject.GetComponent<UiImage>();
        if (image is not null) image.Color = _isShow ? sColor : hColor;
    }

    private void HandleChangeSoundSetting(object? _isOn)
    {
        var settings = SettingData.Instance;
        settings.SOUND = _isOn is true;
        if (settings.SOUND) SoundManager.Instance.SoundOn();
        else SoundManager.Instance.SoundOff();
    }

    private void HandleChangeMusicSetting(object? _isOn)
    {
        var settings = SettingData.Instance;
        settings.MUSIC = _isOn is true;
        if (settings.MUSIC) SoundManager.Instance.MusicOn();
        else SoundManager.Instance.MusicOff();
    }

    private void HandleChangeVibrateSetting(object? _isOn) => SettingData.Instance.VIBRATE = _isOn is true;
}
