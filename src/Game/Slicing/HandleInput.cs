using System.Numerics;

namespace TowerBlade.Game.Slicing;

/// <summary>
/// Turns each dragging position into a point on the tower face ("HitArea") or the ground in front
/// of it ("BotHitArea") and drives the selected blade: shown at the first point of a drag that
/// lands on a hit area, moved with every later one, hidden when the drag ends or input is switched off.
/// In the menu the PLAY target stands in front of the face: where the pointer is over it, the blade
/// is put on the target itself, upright as on the face, so a swipe across its board cuts it.
/// </summary>
public sealed class HandleInput : Component
{
    public const string HitAreaLayer = "HitArea";
    public const string TopTag = "HitArea";
    public const string BottomTag = "BotHitArea";

    public bool isActive;
    private int _mask;
    private int _playMask;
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
        _playMask = 1 << Level.FieldLayers.PlayTarget;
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
        var screen = new Vector2(pos.X, pos.Y);
        if (!Runtime.Physics.Raycast(camera, screen, float.PositiveInfinity, _mask, out var hit)) return;
        bool isTop;
        if (hit.Collider.GameObject.CompareTag(TopTag)) isTop = true;
        else if (hit.Collider.GameObject.CompareTag(BottomTag)) isTop = false;
        else return;
        float planeZ = Blade.FaceZ;
        if (Runtime.Physics.Raycast(camera, screen, hit.Distance, _playMask, out var play)
            && play.Collider.GameObject.CompareTag(Blade.PlayObjectTag))
        {
            // Upright through the target's own middle, so the blade's volume is inside its board.
            hit = play;
            isTop = true;
            planeZ = play.Collider.GameObject.Transform.Position.Z;
        }
        var blade = BladeManager.Instance.BLADE;
        if (blade is null) return;
        if (!drag)
        {
            drag = true;
            blade.Active(hit.Point, isTop, planeZ);
        }
        else
        {
            blade.Move(hit.Point, isTop, planeZ);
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
