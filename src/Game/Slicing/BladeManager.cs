using TowerBlade.Game.Core;

namespace TowerBlade.Game.Slicing;

/// <summary>
/// The blades the shop offers, indexed by blade id, and the one the player swings. It selects the
/// stored blade on its first frame and lives for the whole run.
/// </summary>
public sealed class BladeManager : SceneSingleton<BladeManager>
{
    public List<Blade> blades = new();
    private Blade? _blade;

    /// <summary>The selected blade (none until the first frame, or when no blade is listed).</summary>
    public Blade? BLADE => _blade;

    protected override void Awake()
    {
        if (Runtime.Count<BladeManager>() >= 2)
        {
            Runtime.Destroy(GameObject);
            return;
        }
        GameObject.MarkSurvivesSceneLoads();
    }

    protected override void Start() => SelectBalde(PlayerData.Instance.BLADE);

    /// <summary>Selects blade <paramref name="id"/> (the shop calls it).</summary>
    public void ChangeBlade(int id) => SelectBalde(id);

    private void SelectBalde(int id)
    {
        foreach (var b in blades) b.GameObject.SetActive(false);
        if (blades.Count == 0) return;
        // A stored id outside the list (a save from a build with more blades, or a damaged one)
        // plays the first blade instead of failing on every start.
        if (id < 0 || id >= blades.Count)
        {
            Runtime.Log.Warning($"Blade {id} does not exist (there are {blades.Count}); playing blade 0.");
            id = 0;
        }
        PlayerData.Instance.BLADE = id;
        _blade = blades[id];
    }
}
