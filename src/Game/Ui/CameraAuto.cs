namespace TowerBlade.Game.Ui;

/// <summary>
/// Keeps the game camera's picture in the designed proportions on screens taller than 2:1
/// (width ÷ height below 0.5) by narrowing its viewport to a centred band of the reference aspect.
/// </summary>
public sealed class CameraAuto : Component
{
    public Camera? cameraGameplay;
    public float referHeight = 1024f;
    public float referWidth = 512f;
    public float ratio = 0.5f;
    public float ratio1 = 0.5f;

    protected override void Awake()
    {
        cameraGameplay ??= GameObject.GetComponent<Camera>();
        ratio = referWidth / referHeight;
        ratio1 = (float)Runtime.Screen.Width / Runtime.Screen.Height;
        if (ratio1 < 0.5f && cameraGameplay is not null)
        {
            float h = ratio1 / ratio;
            cameraGameplay.Viewport = new Rect(0f, (1f - h) * 0.5f, 1f, h);
        }
    }
}
