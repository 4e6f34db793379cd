using System.Numerics;
using TowerBlade.Engine;
using TowerBlade.Game.Audio;
using TowerBlade.Game.Haptics;
using TowerBlade.Game.Slicing;

namespace TowerBlade.Game.Effects;

/// <summary>
/// Puts the effects and rewards into the world: scratches where an enemy was cut, coins and
/// diamonds, flashes, explosions with a camera shake, the dropped bomb, the light stuck on a hit
/// boss, floating texts and the flight of a bonus item. Everything comes from the object pool and
/// goes back to it, after a fixed time or when the effect itself decides, so once the pools are
/// warm play creates and destroys nothing. Lives for the whole run, its pools with it.
/// </summary>
/// <remarks>
/// The fields name the templates (the pool keeps copies by template name); the scene sets them.
/// Timed returns run on the scheduler's slow update, so an effect may stay up to one slow-update
/// period (0.1 s) past its time. Main thread only.
/// </remarks>
public sealed class EffectManager : SceneSingleton<EffectManager>
{
    /// <summary>How many coins, scratches and cut pieces are built before play.</summary>
    public const int PreloadGold = 100, PreloadScratch = 10, PreloadPathBody = 20;

    public string? scratch;
    public string? gold;
    public string? textEff;
    public string? bombEff;
    public string? bombDrop;
    public string? sliceLight;
    public string? flashEffect;
    public string? miniFlashEffect;
    public string? ballonEffect;
    public string? pathBody;
    public AudioClip? bombClip;

    private bool _preloaded;

    protected override void Awake()
    {
        if (Runtime.Count<EffectManager>() > 1)
        {
            Runtime.Destroy(GameObject);
            return;
        }
        GameObject.MarkSurvivesSceneLoads();
        Preload();
    }

    /// <summary>Builds the pools' first copies (the scene calls it again once it has set the templates).</summary>
    public void Preload()
    {
        if (_preloaded || gold is null) return;
        _preloaded = true;
        Runtime.Pool.Preload(gold, PreloadGold);
        if (scratch is not null) Runtime.Pool.Preload(scratch, PreloadScratch);
        if (pathBody is not null) Runtime.Pool.Preload(pathBody, PreloadPathBody);
    }

    private GameObject? Take(string? template, Vector3 pos, Quaternion rotation)
    {
        if (template is null) return null;
        if (!Runtime.Templates.Contains(template))
        {
            // An effect that cannot be shown is skipped; play goes on.
            Runtime.Log.Warning($"[EffectManager] no template '{template}'");
            return null;
        }
        return Runtime.Pool.Take(template, pos, rotation);
    }

    /// <summary>A scratch on the tower where an enemy was cut; it goes after 2 s.</summary>
    public void SpawnScratchEffect(Vector3 pos)
    {
        var o = Take(scratch, Vector3.Zero, Quaternion.Identity);
        var s = o?.GetComponent<ScratchEffect>();
        if (s is null) return;
        s.Init(pos, 2f, s.DespawnSelf);
    }

    /// <summary><paramref name="number"/> coins (or diamonds) scattered within half a unit of <paramref name="pos"/>.</summary>
    public void SpawnGoldEffect(Vector3 pos, int number, bool isGold)
    {
        var random = Runtime.Random;
        for (int i = 0; i < number; i++)
        {
            float dx = random.Range(-0.5f, 0.5f);
            float dy = random.Range(-0.5f, 0.5f);
            var o = Take(gold, Vector3.Zero, Quaternion.Identity);
            o?.GetComponent<GoldEffect>()?.Init(new Vector3(pos.X + dx, pos.Y + dy, pos.Z), isGold);
        }
    }

    /// <summary>The combo text and its coins.</summary>
    public void SpawnComboEffect(Vector3 pos, int combo)
    {
        SpawnText(pos, "COMBO x" + combo.ToString(System.Globalization.CultureInfo.InvariantCulture));
        SpawnGoldEffect(pos, combo, true);
    }

    /// <summary>A floating text rising from <paramref name="pos"/>, back to the pool when it has risen.</summary>
    public void SpawnText(Vector3 pos, string text)
    {
        var o = Take(textEff, Vector3.Zero, Quaternion.Identity);
        var t = o?.GetComponent<TextEffect>();
        if (t is null) return;
        t.Init(pos, text, () => Despawn(o!));
    }

    public void SpawFlashEffect(Vector3 pos) => SpawnEffect(pos + new Vector3(0f, 2f, -2.5f), flashEffect, 2f);

    public void SpawMiniFlashEffect(Vector3 pos) => SpawnEffect(pos + new Vector3(0f, 1f, -0.5f), miniFlashEffect, 1f);

    /// <summary>Shows <paramref name="eff"/> at <paramref name="pos"/> for <paramref name="timeExpire"/> seconds.</summary>
    public void SpawnEffect(Vector3 pos, string? eff, float timeExpire)
    {
        var o = Take(eff, pos, Quaternion.Identity);
        if (o is null) return;
        Runtime.Scheduler.After(timeExpire, Despawner, o, RoutineSegment.SlowUpdate);
    }

    /// <summary>A bomb goes off: sound, explosion, camera shake and the failure pattern.</summary>
    public void SpawnBombExplode(Vector3 pos)
    {
        SoundManager.Instance.PlaySfxNoRewind(bombClip);
        var o = Take(bombEff, pos + new Vector3(0f, 0f, -1f), Quaternion.Identity);
        CameraShake.mInstance?.Vibrate(1.5f, 0.5f);
        GameHaptics.Failure();
        if (o is not null) Runtime.Scheduler.After(2.5f, Despawner, o, RoutineSegment.SlowUpdate);
    }

    /// <summary>The bomb a dying enemy carried, dropped 1.5 units above it.</summary>
    public void DropBomb(Vector3 pos)
    {
        var o = Take(bombDrop, pos + new Vector3(0f, 1.5f, 0f), Quaternion.Identity);
        o?.GetComponent<Bomb>()?.Active();
    }

    /// <summary>A light stuck on a hit boss under <paramref name="parent"/>, turned by <paramref name="rot"/> (Euler degrees).</summary>
    public void SpawnSliceLight(Transform? parent, Vector3 rot)
    {
        if (!parent.IsAlive()) return;
        var o = Take(sliceLight, parent!.Position, Quaternion.Identity);
        o?.GetComponent<SliceLight>()?.Init(parent, rot);
    }

    /// <summary>A bonus item flies from <paramref name="start"/> to <paramref name="end"/> in 0.5 s, then goes back to the pool.</summary>
    public void CollectItems(string obj, Vector3 start, Vector3 end, Action? callback)
    {
        SpawnEffect(start, ballonEffect, 1f);
        var o = Runtime.Pool.Take(obj, start, Euler.ToQuaternion(0f, 90f, 0f));
        o.Transform.DoMove(end, 0.5f).OnComplete(() =>
        {
            callback?.Invoke();
            Despawn(o);
        });
    }

    // The timed return of an effect: made once, so scheduling one allocates nothing.
    private static readonly Action<GameObject> Despawner = Despawn;

    /// <summary>Deactivates a copy and returns it, once: a copy already back (or gone with its scene) is left alone.</summary>
    public static void Despawn(GameObject go)
    {
        if (go.IsDestroyed) return;
        var pool = go.Runtime.Pool;
        if (!pool.IsTaken(go)) return;
        go.SetActive(false);
        pool.Return(go);
    }
}
