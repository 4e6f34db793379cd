namespace TowerBlade.Engine.Ui;

/// <summary>Where each glyph image goes in a font atlas: top-left corners of the images (padding excluded).</summary>
public sealed record AtlasLayout(int Width, int Height, (int X, int Y)[] Positions);
