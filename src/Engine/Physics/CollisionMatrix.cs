namespace TowerBlade.Engine.Physics;

/// <summary>
/// Which layers touch which: 32 layers (an object's <see cref="GameObject.Layer"/>), every pair
/// colliding until the game says otherwise. A pair that does not collide is dropped in the broad phase,
/// before any shape is tested, so neither contacts nor trigger overlaps happen between them and the
/// physics step does less work. Ray casts keep their own layer masks. Symmetric: (a, b) is (b, a).
/// </summary>
public sealed class CollisionMatrix
{
    private readonly uint[] _collides = new uint[32];

    public CollisionMatrix()
    {
        Array.Fill(_collides, uint.MaxValue);
    }

    /// <summary>Bumped on every change, so the world can tell its cached pairs are out of date.</summary>
    public int Version { get; private set; }

    /// <summary>Whether objects on layers <paramref name="a"/> and <paramref name="b"/> collide.</summary>
    public bool Collides(int a, int b) => (uint)a < 32 && (uint)b < 32 && (_collides[a] & (1u << b)) != 0;

    /// <summary>Makes layers <paramref name="a"/> and <paramref name="b"/> collide or not (both ways).</summary>
    public void Set(int a, int b, bool collide)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)a, 32u, nameof(a));
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)b, 32u, nameof(b));
        if (collide)
        {
            _collides[a] |= 1u << b;
            _collides[b] |= 1u << a;
        }
        else
        {
            _collides[a] &= ~(1u << b);
            _collides[b] &= ~(1u << a);
        }
        Version++;
    }

    /// <summary>Stops layers <paramref name="a"/> and <paramref name="b"/> colliding.</summary>
    public void Ignore(int a, int b) => Set(a, b, false);

    /// <summary>The layers <paramref name="layer"/> collides with, as a bit mask.</summary>
    public int MaskOf(int layer) => (uint)layer < 32 ? unchecked((int)_collides[layer]) : 0;

    /// <summary>Every pair colliding again.</summary>
    public void Reset()
    {
        Array.Fill(_collides, uint.MaxValue);
        Version++;
    }
}
