/*
 * Moves a value from start to end by passing each eased blend of the two to the setter. The start
 * is either given to the constructor or read from the getter in Begin.
 */
using System.Numerics;

namespace TowerBlade.Engine.Tweens;

/// <summary>A tween between two captured values of T, written through a setter.</summary>
public sealed class ValueTween<T> : Tween where T : struct
{
    private readonly Func<T>? _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private T _from;
    private readonly T _to;
    private readonly bool _fromGiven;

    internal ValueTween(Func<T>? getter, T from, bool fromGiven, T to, Action<T> setter, Func<T, T, float, T> lerp)
    {
        _getter = getter;
        _from = from;
        _fromGiven = fromGiven;
        _to = to;
        _setter = setter;
        _lerp = lerp;
    }

    public T From => _from;
    public T To => _to;

    protected override void Begin()
    {
        // Reading here, not in the constructor, starts the motion from the value held when Begin
        // runs.
        if (!_fromGiven && _getter is not null) _from = _getter();
    }

    protected override void Apply(float eased) => _setter(_lerp(_from, _to, eased));
}
