using System.Numerics;
using TowerBlade.Engine;

namespace TowerBlade.Game.Tower;

/// <summary>
/// Moves the game camera between its views: the menu view before a level, the play view (one for
/// ordinary and one for very tall screens), the bonus view, and the end view, whose arrival starts
/// the gold collection and the tower's turn back that ends in the win or the loss.
/// </summary>
/// <remarks>
/// Views are positions and Euler angles (degrees) in world space. Each move is a pair of tweens
/// started together; a new move stops the one under way, so the camera always ends in the view it
/// was last sent to. Completions arrive on tween callbacks, on the main thread.
/// </remarks>
public sealed class CameraManager : SceneSingleton<CameraManager>
{
    public const float PlayMoveTime = 0.5f;
    public const float MenuMoveTime = 1f;
    public const float EndMoveTime = 0.4f;
    public const float BonusMoveTime = 2f;
    /// <summary>Screens taller than this (height ÷ width) use the tall play view.</summary>
    public const float TallRatio = 2f;

    /// <summary>Menu view position (its rotation is <see cref="endRot"/>).</summary>
    public Vector3 preparePos = new(0f, 14.25f, -19.82f);
    /// <summary>Play view, screens up to twice as tall as wide.</summary>
    public Vector3 initPos = new(0f, 14.25f, -19.82f);
    public Vector3 initRot = new(10f, 0f, 0f);
    /// <summary>Play view, taller screens.</summary>
    public Vector3 initPos1 = new(0f, 14.25f, -19.82f);
    public Vector3 initRot1 = new(10f, 0f, 0f);
    /// <summary>End view; its rotation is also the menu view's.</summary>
    public Vector3 endPos = new(0f, 19f, -13.5f);
    public Vector3 endRot = new(19f, 0f, 0f);
    /// <summary>Bonus level view.</summary>
    public Vector3 bonusPos = Vector3.Zero;
    public Vector3 bonusRot = Vector3.Zero;

    /// <summary>Called when the camera reaches the bonus view: the bonus level starts there.</summary>
    public ActionEvent.NoParam? bonusViewReached;

    public Camera? mCam;
    public Transform mTrans = null!;
    /// <summary>Screen height ÷ width, in pixels.</summary>
    public float ratio;

    protected override void Awake()
    {
        mTrans = Transform;
        mCam = GetComponent<Camera>();
        var screen = Runtime.Screen;
        ratio = screen.Width > 0 ? (float)screen.Height / screen.Width : 0f;
    }

    protected override void Start()
    {
        var hub = GameTowerEvent.Instance;
        hub.GameStart += Init;
        hub.BonusGameStart += BonusLevelCamera;
    }

    protected override void OnDestroy()
    {
        // The hub may have gone first (both belong to the level): nothing to leave then, and no new one to make.
        var hub = GameTowerEvent.Existing;
        if (hub is null) return;
        hub.GameStart -= Init;
        hub.BonusGameStart -= BonusLevelCamera;
    }

    /// <summary>The level starts: to the play view.</summary>
    public void Init()
    {
        bool tall = ratio > TallRatio;
        Move(tall ? initPos1 : initPos, PlayMoveTime, Ease.Linear, tall ? initRot1 : initRot, PlayMoveTime);
    }

    /// <summary>Before a level: to the menu view.</summary>
    public void PrepareStart() => Move(preparePos, MenuMoveTime, Ease.OutQuad, endRot, MenuMoveTime);

    /// <summary>
    /// The level is decided: to the end view; on arrival the gold is collected and the tower turns
    /// back, and then the level is won or lost.
    /// </summary>
    public void EndGame(bool isWin)
    {
        Move(endPos, EndMoveTime, Ease.Linear, endRot, EndMoveTime).OnComplete(() =>
        {
            GameTowerEvent.Instance.OnCollectGold();
            TowerManager.Instance.EndLevel(() =>
            {
                if (isWin) GameTowerManager.Instance.WinGame();
                else GameTowerManager.Instance.LoseGame();
            });
        });
    }

    /// <summary>A bonus level starts: to the bonus view, where the bonus begins.</summary>
    public void BonusLevelCamera()
    {
        Move(bonusPos, BonusMoveTime, Ease.Linear, bonusRot, BonusMoveTime).OnComplete(() => bonusViewReached?.Invoke());
    }

    /// <summary>Starts a move (stopping the one under way) and returns its position tween.</summary>
    private Tween Move(Vector3 position, float positionTime, Ease positionEase, Vector3 euler, float rotationTime)
    {
        mTrans.DoKill();
        mTrans.DoRotate(euler, rotationTime);
        return mTrans.DoMove(position, positionTime).SetEase(positionEase);
    }
}
