using TowerBlade.Engine;

namespace TowerBlade.Game.Tower;

/// <summary>
/// The tower and what stands around it: turns the tower a quarter turn to show a fresh face for each
/// wave and back, face by face, at the end of the level; opens the gold chest; shows the menu
/// objects and one environment before a level; plays the fireworks of a win; and holds the anchors
/// where coins, scratches and enemies on top are placed.
/// </summary>
/// <remarks>
/// The tower survives scene loads with everything it holds: the copy that arrives with a reloaded
/// scene removes itself at creation, so the first keeps its face, references and environment.
/// All motion is tweens of the tower's rotation; completions arrive on tween callbacks.
/// </remarks>
public sealed class TowerManager : SceneSingleton<TowerManager>
{
    /// <summary>Seconds of the quarter turn to a new wave's face.</summary>
    public const float WaveTurnTime = 0.4f;
    /// <summary>Seconds of each quarter of the turn back at the end of a level.</summary>
    public const float RollbackStepTime = 0.3f;
    /// <summary>Degrees between one wave's face and the next.</summary>
    public const float DegreesPerWave = 90f;

    /// <summary>The gold chest: enemies on top and flying coins aim at it.</summary>
    public Transform? goldBox;
    /// <summary>Parent of the coins lying in the field.</summary>
    public Transform? goldParent;
    /// <summary>Parent of the scratch marks.</summary>
    public Transform? paintParent;
    /// <summary>The chest's animator ("isOpend" opens it, "isClose" closes it).</summary>
    public Animator? chestAnim;
    /// <summary>The menu objects shown around the tower before a level.</summary>
    public GameObject? uiObject;
    /// <summary>The object the player cuts to start a level.</summary>
    public GameObject? playObject;
    /// <summary>The fireworks of a win.</summary>
    public ParticleSystem[] effects = [];
    /// <summary>The environments, one shown at a time.</summary>
    public GameObject[] envirs = [];

    /// <summary>The tower's transform, turned about its vertical axis.</summary>
    public Transform mTrans = null!;
    /// <summary>The 0-based wave whose face the tower shows.</summary>
    public int cWave;

    protected override void Awake()
    {
        if (Runtime.Count<TowerManager>() > 1)
        {
            Runtime.Destroy(GameObject);
            return;
        }
        GameObject.MarkSurvivesSceneLoads();
        mTrans = Transform;
        cWave = 0;
    }

    /// <summary>Turns the tower to the face of <paramref name="wave"/> (0-based), then calls back.</summary>
    public void ChangeWave(int wave, ActionEvent.NoParam? callback)
    {
        mTrans.DoRotate(FaceOf(wave), WaveTurnTime).OnComplete(() =>
        {
            cWave = wave;
            callback?.Invoke();
        });
    }

    /// <summary>Opens the chest and turns the tower back to its first face a quarter at a time, then calls back.</summary>
    public void EndLevel(ActionEvent.NoParam? callback)
    {
        chestAnim?.SetTrigger(TowerModels.ChestOpenTrigger);
        RollbackCamera(cWave, callback);
    }

    /// <summary>
    /// One quarter of the turn back: aims at the face of <paramref name="wave"/>, then goes on with
    /// the face before it, down to face 0. The first step re-aims at the current face, so the whole
    /// roll-back takes 0.3 s × (faces shown + 1).
    /// </summary>
    private void RollbackCamera(int wave, ActionEvent.NoParam? callback)
    {
        mTrans.DoRotate(FaceOf(wave), RollbackStepTime).SetEase(Ease.Linear).OnComplete(() =>
        {
            if (wave > 0)
            {
                RollbackCamera(wave - 1, callback);
                return;
            }
            cWave = 0;
            callback?.Invoke();
        });
    }

    /// <summary>Before a level: one environment, the play object and the menu objects on show, the camera at the menu view.</summary>
    public void ShowUIObject()
    {
        RandomEnvironment();
        playObject?.SetActive(true);
        uiObject?.SetActive(true);
        CameraManager.Instance.PrepareStart();
    }

    /// <summary>The play object was cut: the menu objects go.</summary>
    public void HideUIObject() => uiObject?.SetActive(false);

    /// <summary>Plays every firework of the win.</summary>
    public void ShowFirework()
    {
        foreach (var fx in effects) fx?.Play();
    }

    private void RandomEnvironment()
    {
        if (envirs.Length == 0) return;
        int r = Runtime.Random.Range(0, envirs.Length);
        for (int i = 0; i < envirs.Length; i++) envirs[i]?.SetActive(i == r);
    }

    /// <summary>The tower's turn (Euler degrees) that shows the face of <paramref name="wave"/>.</summary>
    public static System.Numerics.Vector3 FaceOf(int wave) => new(0f, DegreesPerWave * wave, 0f);
}
