using System.Numerics;

namespace TowerBlade.Game.Content;

/// <summary>
/// Where the game camera stands for each moment of a level, and how wide it sees. The views are
/// the game's own; the field of view is chosen so that, from the play view, the ground in front of
/// the tower is on screen (at 60° the lowest ray meets the ground behind the tower's face, and the
/// enemies would only appear once climbing; at 75° the ground shows from about 3 m before the face).
/// </summary>
public static class CameraViews
{
    /// <summary>Vertical field of view in degrees, for a portrait screen.</summary>
    public const float FieldOfView = 75f;

    public static readonly Vector3 PlayPosition = new(0f, 14.25f, -19.82f);
    public static readonly Vector3 PlayEuler = new(10f, 0f, 0f);
    public static readonly Vector3 MenuPosition = new(0f, 14.25f, -19.82f);
    public static readonly Vector3 MenuEuler = new(19f, 0f, 0f);
    public static readonly Vector3 EndPosition = new(0f, 19f, -13.5f);
    public static readonly Vector3 EndEuler = new(19f, 0f, 0f);
}
