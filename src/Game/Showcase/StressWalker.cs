using System.Numerics;
using TowerBlade.Engine;

namespace TowerBlade.Game.Showcase;

/// <summary>
/// Moves a stress-scene enemy along its lane for ever: a climber goes up the tower face and starts
/// again at the foot; a runner crosses the meadow to the wall and starts again at the far side. The
/// kinematic body follows, so the collider is where the enemy is drawn.
/// </summary>
public sealed class StressWalker : Component
{
    private const float RunFromZ = -15f;
    private const float RunToZ = -5f;

    public bool Climbing { get; set; }
    /// <summary>x of the lane.</summary>
    public float Lane { get; set; }
    /// <summary>Where along the lane the enemy starts, in seconds.</summary>
    public float Phase { get; set; }
    /// <summary>World units per second.</summary>
    public float Speed { get; set; } = 1f;

    private Rigidbody? _body;

    protected override void Start()
    {
        _body = GetComponent<Rigidbody>();
        Transform.Rotation = ModelKit.StandUp;
        Place();
    }

    protected override void Update() => Place();

    private void Place()
    {
        float travelled = (Runtime.Time.Time + Phase) * Speed;
        Vector3 at;
        if (Climbing)
        {
            float span = TowerLayout.TopY - 0.5f;
            at = new Vector3(Lane, travelled % span, TowerLayout.BladePlaneZ - 0.3f);
        }
        else
        {
            float span = RunToZ - RunFromZ;
            at = new Vector3(Lane, 0f, RunFromZ + travelled % span);
        }
        Transform.Position = at;
        _body?.MovePosition(at);
    }
}
