using System.Numerics;
using TowerBlade.Engine;
using static TowerBlade.Game.Content.ModelKit;

namespace TowerBlade.Game.Content;

/// <summary>
/// Where the tower stands and how big it is. The tower turns about its own vertical axis, so all
/// four faces come to the same plane in turn: the outermost stone of the face towards the camera is
/// a hair behind the blade's plane at z = −3.86, and lanes x −3..3 fit well inside a face.
/// </summary>
public static class TowerLayout
{
    /// <summary>The plane the blade moves in when it is over the tower face.</summary>
    public const float BladePlaneZ = -3.86f;
    /// <summary>Half the width of the wall core (the mortar between the stones).</summary>
    public const float HalfWidth = 3.5f;
    /// <summary>How far the stones stand out of the core.</summary>
    public const float StoneRelief = 0.045f;
    /// <summary>Height of the walls; the top floor is at this height.</summary>
    public const float WallHeight = 11f;
    /// <summary>Height of the battlements above the top floor.</summary>
    public const float ParapetHeight = 1.1f;
    /// <summary>The height of the floor enemies stand on when they reach the top.</summary>
    public const float TopY = WallHeight;
    /// <summary>The chest's object sits this far above the floor (its mouth), so "gold box y − 0.8" is the floor.</summary>
    public const float ChestAnchorHeight = 0.8f;

    /// <summary>World position of the tower's object (the centre of its foot).</summary>
    public static readonly Vector3 Position = new(0f, 0f, BladePlaneZ + 0.015f + HalfWidth + StoneRelief);

    /// <summary>The front face's outermost z in world space (just behind the blade plane).</summary>
    public static float FaceZ => Position.Z - HalfWidth - StoneRelief;

    /// <summary>The chest's place on the top, in the tower's space.</summary>
    public static readonly Vector3 ChestLocal = new(0f, TopY + ChestAnchorHeight, 1.1f);

    /// <summary>Centre and size of the "Top" volume, in the tower's space: it rims all four walls' tops.</summary>
    public static readonly Vector3 TopLocal = new(0f, TopY + 0.5f, 0f);
    public static readonly Vector3 TopSize = new(2f * HalfWidth + 1.4f, 1.2f, 2f * HalfWidth + 1.4f);
}
