/*
 * Stores a corner and a size, and derives the far corner, centre and single coordinates from them
 * on each read.
 */
using System.Numerics;

namespace TowerBlade.Engine.Ui;

/// <summary>An axis-aligned rectangle: minimum corner and size.</summary>
public readonly record struct Rect(Vector2 Min, Vector2 Size)
{
    public Rect(float x, float y, float w, float h) : this(new Vector2(x, y), new Vector2(w, h)) { }

    public Vector2 Max => Min + Size;
    public Vector2 Center => Min + Size * 0.5f;
    public float X => Min.X;
    public float Y => Min.Y;
    public float Width => Size.X;
    public float Height => Size.Y;

    /// <summary>
    /// All four edges count as inside, so neighbours sharing an edge both contain its points.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= Min.X && p.Y >= Min.Y && p.X <= Min.X + Size.X && p.Y <= Min.Y + Size.Y;
}
