using System.Numerics;
using TowerBlade.Engine;

namespace TowerBlade.Game.Effects;

/// <summary>
/// Shakes the camera about where it stood: each frame a random offset inside a sphere of
/// <see cref="shakeAmount"/>, while the time left runs down <see cref="decreaseFactor"/> times
/// faster than the clock (so <c>Vibrate(1.5, 0.5)</c> shakes for 0.75 s), then back in place.
/// </summary>
public sealed class CameraShake : Component
{
    [ThreadStatic] private static CameraShake? s_instance;

    /// <summary>The live shake (one per runtime thread).</summary>
    public static CameraShake? mInstance => s_instance.IsAlive() ? s_instance : null;

    public Transform? camTransform;
    public float shakeDuration;
    public float shakeAmount = 0.4f;
    public float decreaseFactor = 2f;
    public bool isShake;
    public Vector3 originalPos;

    protected override void Awake()
    {
        s_instance = this;
        camTransform ??= Transform;
    }

    public void Vibrate(float duration, float amount)
    {
        originalPos = camTransform!.LocalPosition;
        shakeDuration = duration;
        shakeAmount = amount;
        isShake = true;
    }

    public void StopVibrate()
    {
        isShake = false;
        shakeDuration = 0f;
    }

    protected override void Update()
    {
        if (!isShake) return;
        if (shakeDuration > 0f)
        {
            camTransform!.LocalPosition = originalPos + Runtime.Random.InsideUnitSphere * shakeAmount;
            shakeDuration -= Runtime.Time.DeltaTime * decreaseFactor;
        }
        else
        {
            shakeDuration = 0f;
            camTransform!.LocalPosition = originalPos;
            isShake = false;
        }
    }
}
