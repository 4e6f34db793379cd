using TowerBlade.Game.Core;

namespace TowerBlade.Game.Ui;

/// <summary>An on/off toggle of the settings panel: two visuals, exactly one showing, and a callback on change.</summary>
public sealed class SettingButton : Component
{
    public GameObject? onObj;
    public GameObject? offObj;
    public bool isOn;
    public ActionEvent.OneParam? action;

    /// <summary>Sets the state and its visual without calling the callback.</summary>
    public void Init(bool _ison, ActionEvent.OneParam? _action)
    {
        isOn = _ison;
        SetState(isOn);
        action = _action;
    }

    /// <summary>The toggle's click: flips it and reports the new state.</summary>
    public void Change()
    {
        isOn = !isOn;
        SetState(isOn);
        action?.Invoke(isOn);
    }

    private void SetState(bool _state)
    {
        onObj?.SetActive(_state);
        offObj?.SetActive(!_state);
    }
}
