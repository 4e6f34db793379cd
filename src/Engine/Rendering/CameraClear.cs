using System.Numerics;

namespace TowerBlade.Engine.Rendering;

/// <summary>What a camera clears before it draws.</summary>
public enum CameraClear { Color, DepthOnly, Nothing }
