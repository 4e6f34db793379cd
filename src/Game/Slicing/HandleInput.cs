using System.Numerics;

namespace TowerBlade.Game.Slicing;

/// <summary>
/// Turns each dragging position into a point on the tower face ("HitArea") or the ground in front
/// of it ("BotHitArea") and drives the selected blade: shown at the first point of a drag that
/// lands on a hit area, moved with every later one, hidden when the drag ends or input is switched off.
/// </summary>
public sealed class HandleInput : Component
{
    public const string HitAreaLayer = "HitArea";
    public const string TopTag = "HitArea";
    public const string BottomTag = "BotHitArea";

    public bool isActive;
    private int _mask;
    public bool drag;

    public void Active() => isActive = true;

    public void Deactive()
    {
        isActive = false;
        if (drag)
        {
            BladeManager.Instance.BLADE?.Deactive();
            drag = false;
        }
    }

    protected override void Start()
    {
        _mask = Layers.Mask(HitAreaLayer);
        var input = InputManager.Instance;
        input.OnTouch += HandleTouch;
        input.OnStartDrag += HandleStartDrag;
        input.OnDraging += HandleDraging;
        input.OnFinishDrag += HandleFinishDrag;
        input.OnTap += HandleTap;
        isActive = true;
    }

    protected override void OnDestroy()
    {
        var input = Runtime.FindFirst<InputManager>();
        if (input is null) return;
        input.OnTouch -= HandleTouch;
        input.OnStartDrag -= HandleStartDrag;
        input.OnDraging -= HandleDraging;
        input.OnFinishDrag -= HandleFinishDrag;
        input.OnTap -= HandleTap;
    }

    private void HandleTouch(Vector3 pos) { }

    private void HandleStartDrag() { }

    private void HandleTap(Vector3 pos) { }

    private void HandleDraging(Vector3 pos)
    {
        if (!isActive) return;
        var camera = Camera.Main(Runtime);
        if (camera is null) return;
        if (!Runtime.Physics.Raycast(camera, new Vector2(pos.X, pos.Y), float.PositiveInfinity, _mask, out var hit)) return;
        bool isTop;
        if (hit.Collider.GameObject.CompareTag(TopTag)) isTop = true;
        else if (hit.Collider.GameObject.CompareTag(BottomTag)) isTop = false;
        else return;
        var blade = BladeManager.Instance.BLADE;
        if (blade is null) return;
        if (!drag)
        {
            drag = true;
            blade.Active(hit.Point, isTop);
        }
        else
        {
            blade.Move(hit.Point, isTop);
        }
    }

    private void HandleFinishDrag(Vector3 pos)
    {
        if (isActive && drag)
        {
            BladeManager.Instance.BLADE?.Deactive();
            drag = false;
        }
    }
}
