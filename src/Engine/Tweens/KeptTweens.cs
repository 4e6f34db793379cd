using System.Numerics;

namespace TowerBlade.Engine.Tweens;

/// <summary>
/// Fills a UI image from where it stands to a new amount. Its owner can keep one and run it again
/// for each new amount (a health bar answering every hit): a run again starts as a new tween would,
/// at the end of the manager's list, and makes nothing.
/// </summary>
public sealed class FillAmountTween : Tween
{
    private UiImage? _image;
    private float _from, _to;

    /// <summary>Resets this tween and runs it on <paramref name="image"/> to <paramref name="to"/>; a run still going is killed first, uncompleted.</summary>
    public FillAmountTween Run(UiImage image, float to, float duration)
    {
        Kill();
        ResetForRun();
        _image = image;
        _from = 0f;
        _to = to;
        image.Runtime.Tweens.AddAgain(this, duration);
        SetTarget(image);
        return this;
    }

    public float To => _to;

    protected override void Begin() => _from = _image!.FillAmount;

    protected override void Apply(float eased) => _image!.FillAmount = _from + (_to - _from) * eased;
}

/// <summary>
/// Shakes a transform's scale randomly around where it was, fading out in <c>vibrato</c> steps and
/// ending exactly at the start scale. Kept by its owner and run again for each shake (a caption
/// shaken at every hit), it makes nothing.
/// </summary>
public sealed class ShakeScaleTween : Tween
{
    private Transform? _transform;
    private GameRandom? _random;
    private Vector3 _strength, _start, _current, _next;
    private int _steps, _segment = -1;

    /// <summary>Resets this tween and runs it on <paramref name="transform"/>; a run still going is killed first, uncompleted.</summary>
    public ShakeScaleTween Run(Transform transform, float duration, Vector3 strength, int vibrato = 10)
    {
        Kill();
        ResetForRun();
        _transform = transform;
        _random = transform.GameObject.Runtime.Random;
        _strength = strength;
        _steps = Math.Max(1, vibrato);
        _start = default;
        _current = default;
        _next = default;
        _segment = -1;
        transform.GameObject.Runtime.Tweens.AddAgain(this, duration);
        SetEase(Ease.Linear);
        SetTarget(transform);
        return this;
    }

    protected override void Begin()
    {
        _start = _transform!.LocalScale;
        _segment = -1;
        _current = Vector3.Zero;
        _next = Vector3.Zero;
    }

    protected override void Apply(float p)
    {
        var t = _transform!;
        if (p >= 1f) { t.LocalScale = _start; return; }
        int s = (int)(p * _steps);
        if (s != _segment)
        {
            _segment = s;
            _current = _next;
            float fade = 1f - (float)(s + 1) / _steps;
            _next = s + 1 >= _steps ? Vector3.Zero : _random!.InsideUnitSphere * _strength * fade;
        }
        float local = p * _steps - s;
        t.LocalScale = _start + Vector3.Lerp(_current, _next, local);
    }
}
