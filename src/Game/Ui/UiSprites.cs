namespace TowerBlade.Game.Ui;

/// <summary>
/// The interface's own pictures, drawn in code and registered by name for images to use: a heart
/// (white, tinted by the image's colour). Drawn large and smoothed at the rim, so they stay crisp
/// when the window is big.
/// </summary>
public static class UiSprites
{
    public const string Heart = "ui_heart";

    /// <summary>Pixels across the heart picture.</summary>
    public const int Size = 128;

    public static void Register(Runtime runtime)
    {
        var library = TextureLibrary.Of(runtime);
        if (!library.TryGet(Heart, out _)) library.Register(Heart, MakeHeart(Size));
    }

    /// <summary>The classic heart curve (x² + y² − 1)³ − x²·y³ ≤ 0, sampled 4×4 per pixel for a soft rim.</summary>
    public static TextureImage MakeHeart(int size)
    {
        var rgba = new byte[size * size * 4];
        const int sub = 4;
        for (int py = 0; py < size; py++)
        {
            for (int px = 0; px < size; px++)
            {
                int inside = 0;
                for (int sy = 0; sy < sub; sy++)
                {
                    for (int sx = 0; sx < sub; sx++)
                    {
                        // Image rows run top-down; the curve spans x in [-1.2, 1.2] and y in [-1.05, 1.35].
                        float x = ((px + (sx + 0.5f) / sub) / size - 0.5f) * 2.5f;
                        float y = (0.5f - (py + (sy + 0.5f) / sub) / size) * 2.5f + 0.12f;
                        float a = x * x + y * y - 1f;
                        if (a * a * a - x * x * y * y * y <= 0f) inside++;
                    }
                }
                int i = (py * size + px) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                rgba[i + 3] = (byte)(255 * inside / (sub * sub));
            }
        }
        return new TextureImage(size, size, rgba);
    }
}
