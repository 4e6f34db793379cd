using System.Globalization;
using System.Numerics;
using TowerBlade.Engine;
using static TowerBlade.Game.Content.ModelKit;
using static TowerBlade.Engine.Ui.UiBuild;

namespace TowerBlade.Game.Showcase;

/// <summary>Every few seconds, plays the next of a list of states (or sets the next trigger) on an animator.</summary>
public sealed class StateCycler : Component
{
    private float _t;
    private int _i = -1;

    public Animator? Target { get; set; }
    public string[] States { get; set; } = [];
    public bool AsTriggers { get; set; }
    public float Every { get; set; } = 2.5f;

    protected override void Update()
    {
        if (Target is null || States.Length == 0) return;
        _t -= Runtime.Time.DeltaTime;
        if (_t > 0f) return;
        _t = Every;
        _i = (_i + 1) % States.Length;
        if (AsTriggers) Target.SetTrigger(States[_i]);
        else Target.Play(States[_i]);
    }
}
