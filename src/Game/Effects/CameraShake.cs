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

    /// <summary>
    /// The live shake of the current runtime. The one last woken on this thread is kept, and looked
    /// for in the runtime when it is gone or another runtime's (a scene may be built on another
    /// thread than the one that plays it, as the window's first scene is).
    /// </summary>
    public static CameraShake? mInstance
    {
        get
        {
            var runtime = Runtime.CurrentOrNull;
            if (runtime is null) return null;
            if (!s_instance.IsAlive() || !ReferenceEquals(s_instance!.Runtime, runtime))
                s_instance = runtime.FindFirst<CameraShake>(includeInactive: true);
            return s_instance;
        }
    }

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
