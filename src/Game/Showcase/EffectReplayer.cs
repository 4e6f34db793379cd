using System.Globalization;
using System.Numerics;
using TowerBlade.Engine;
using static TowerBlade.Game.Content.ModelKit;
using static TowerBlade.Engine.Ui.UiBuild;

namespace TowerBlade.Game.Showcase;

/// <summary>Replays an effect every few seconds by showing it afresh (as the pool does when it hands it out again).</summary>
public sealed class EffectReplayer : Component
{
    private float _t = 0.3f;

    public GameObject? Effect { get; set; }
    public float Every { get; set; } = 2.2f;

    protected override void Update()
    {
        if (Effect is null) return;
        _t -= Runtime.Time.DeltaTime;
        if (_t > 0f) return;
        _t = Every;
        Effect.SetActive(false);
        Effect.SetActive(true);
        if (Effect.GetComponentsInChildren<ParticleSystem>().Any(p => !p.PlayOnAwake)) EffectModels.Play(Effect);
    }
}
