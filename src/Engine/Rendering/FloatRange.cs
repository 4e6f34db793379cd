using System.Numerics;

namespace TowerBlade.Engine.Rendering;

/// <summary>A range that a value is picked from uniformly; a single value when both ends agree.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public FloatRange(float value) : this(value, value) { }

    public float Pick(GameRandom random) => Min == Max ? Min : random.Range(Min, Max);

    public static implicit operator FloatRange(float value) => new(value);
}
