using System.Numerics;

namespace TowerBlade.Engine.Tweens;

/// <summary>A tween driven by a function of eased progress (punches, shakes, typewriter text).</summary>
public sealed class FunctionTween : Tween
{
    private readonly Action? _begin;
    private readonly Action<float> _apply;

    internal FunctionTween(Action? begin, Action<float> apply)
    {
        _begin = begin;
        _apply = apply;
    }

    protected override void Begin() => _begin?.Invoke();

    protected override void Apply(float eased) => _apply(eased);
}
