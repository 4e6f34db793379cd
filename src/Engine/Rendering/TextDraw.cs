using System.Numerics;

namespace TowerBlade.Engine.Rendering;

/// <summary>A 3D text to draw facing the camera.</summary>
public struct TextDraw
{
    public TextMesh Text;
    public Vector3 Position;
    public float Size;
    public float Depth;
}
