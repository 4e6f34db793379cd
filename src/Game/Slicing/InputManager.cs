using System.Numerics;
using TowerBlade.Game.Core;
using TowerBlade.Game.Ui;

namespace TowerBlade.Game.Slicing;

/// <summary>
/// Reads the pointer once a frame and tells what the finger does: a touch, a tap, the start of a
/// drag, each dragging position and the end of the drag. It lives for the whole run.
///
/// The drag threshold is authored in pixels of the phone screen the game was designed on
/// (1080 pixels wide); the live threshold is scaled by the game area's width against that
/// reference, so a drag needs the same share of the screen in a 540×960 window and full-screen on a
/// 4K monitor (<see cref="ThresholdScale"/>).
/// </summary>
public sealed class InputManager : SceneSingleton<InputManager>
{
    public delegate void InputEvent();
    public delegate void InputEvent2(Vector3 pos);

    /// <summary>Width in pixels of the screen the threshold was tuned on.</summary>
    public const float ReferenceWidth = 1080f;

    public HandleInput? input;
    public INPUT_STATE inputState = INPUT_STATE.FREE;
    public InputEvent? OnStartDrag;
    public InputEvent2? OnTouch;
    public InputEvent2? OnTap;
    public InputEvent2? OnDraging;
    public InputEvent2? OnFinishDrag;

    /// <summary>Pixels (on the reference screen) the finger must move from the press before a drag begins.</summary>
    public float dragThreshold = 20f;
    public float dragThresholdSqr;
    public Vector3 touchPos;

    /// <summary>Live pixels per reference pixel: the game area's width over <see cref="ReferenceWidth"/>.</summary>
    public float ThresholdScale => Runtime.Screen.Width / ReferenceWidth;

    protected override void Awake()
    {
        if (Runtime.Count<InputManager>() > 1)
        {
            Runtime.Destroy(GameObject);
            return;
        }
        GameObject.MarkSurvivesSceneLoads();
        dragThresholdSqr = dragThreshold * dragThreshold;
    }

    protected override void OnDestroy()
    {
        OnStartDrag = null;
        OnTouch = OnTap = OnDraging = OnFinishDrag = null;
    }

    protected override void Update()
    {
        var pointer = Runtime.Input;
        var pos = new Vector3(pointer.Position, 0f);
        bool afterPress = false;
        if (GlobalSetting.Instance.isShowPopup)
        {
            if (inputState == INPUT_STATE.DRAG) OnFinishDrag?.Invoke(pos);
            else if (inputState == INPUT_STATE.TOUCHING) OnTap?.Invoke(pos);
            inputState = INPUT_STATE.FREE;
        }
        else if (inputState == INPUT_STATE.DRAG)
        {
            OnDraging?.Invoke(pos);
            afterPress = true;
        }
        else if (inputState == INPUT_STATE.TOUCHING)
        {
            float scale = ThresholdScale;
            if ((pos - touchPos).LengthSquared() > dragThresholdSqr * scale * scale)
            {
                inputState = INPUT_STATE.DRAG;
                OnStartDrag?.Invoke();
            }
            afterPress = true;
        }

        // A press that lands on the interface (a button, a popup) belongs to it, not to the blade.
        if (!afterPress && pointer.WentDown && !UiEventSystem.Of(Runtime).PressBeganOverUi)
        {
            touchPos = pos;
            inputState = INPUT_STATE.TOUCHING;
            OnTouch?.Invoke(pos);
        }

        if (pointer.WentUp)
        {
            if (inputState == INPUT_STATE.DRAG) OnFinishDrag?.Invoke(pos);
            else if (inputState == INPUT_STATE.TOUCHING) OnTap?.Invoke(pos);
            inputState = INPUT_STATE.FREE;
        }
    }
}
