using System.Numerics;

namespace TowerBlade.Game.Ui;

/// <summary>Breathes the element's size gently (±4 % every 1.4 s, on real time) so the menu's hint draws the eye.</summary>
public sealed class HintPulse : Component
{
    public float amount = 0.04f;
    public float period = 1.4f;

    protected override void Update()
    {
        float s = 1f + amount * MathF.Sin(Runtime.Time.UnscaledTime * MathF.Tau / period);
        Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
