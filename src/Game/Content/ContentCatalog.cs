/*
 * Builds one list that pairs each model's template name with its display name, group, factory and
 * a hand-set bounding box. The list holds factories, not objects: ContentScenes.Register hands
 * each one to the runtime's templates under its name. Fixed models are written out, while
 * environments, enemies and blades come from loops over their own tables, so a new enemy kind or
 * blade joins by being in its table.
 */
using System.Numerics;
using TowerBlade.Engine;

namespace TowerBlade.Game.Content;

/// <summary>Every model template of the content, by group, and their names.</summary>
public static class ContentCatalog
{
    public const string Tower = "Tower";
    public const string MenuObjects = "MenuObjects";
    public const string PlayObject = "PlayObject";
    public const string Gold = "Gold";
    public const string Diamond = "Diamond";
    public const string BombDrop = "BombDrop";
    public const string Balloon = "Balloon";
    public const string Scratch = "Scratch";

    /// <summary>
    /// Both the list and its callers must build an environment's key here, since Get matches the
    /// whole string.
    /// </summary>
    public static string Environment(EnvironmentLook look) => "Env." + look.Name;

    private static Bounds Box(float minX, float minY, float minZ, float maxX, float maxY, float maxZ) =>
        Bounds.FromMinMax(new Vector3(minX, minY, minZ), new Vector3(maxX, maxY, maxZ));

    /// <summary>
    /// Built once, when the class is first initialised; an exception in BuildModels would make the
    /// whole class unusable.
    /// </summary>
    public static IReadOnlyList<ModelEntry> Models { get; } = BuildModels();

    /// <summary>
    /// Scans in list order, so the first of two equal names wins; an unknown name throws
    /// InvalidOperationException.
    /// </summary>
    public static ModelEntry Get(string template) => Models.First(m => m.Template == template);

    private static List<ModelEntry> BuildModels()
    {
        float tw = TowerLayout.HalfWidth + 0.3f;
        var list = new List<ModelEntry>
        {
            // The pennants on the roof fly out to +x.
            new(Tower, "Stone tower", "World", TowerModels.Tower, Box(-tw, 0f, -tw, tw + 1.1f, TowerLayout.TopY + TowerLayout.ParapetHeight + 2f, tw)),
            new(MenuObjects, "Menu banners, signpost, crates", "World", MenuModels.MenuObjects, Box(-6.5f, -0.05f, -6.5f, 6.5f, 6f, -1.5f)),
            new(PlayObject, "PLAY target", "World", MenuModels.PlayTarget, Box(-1.8f, 0f, -0.5f, 1.8f, 5f, 1f)),
        };
        // Paired by index with EnvironmentModels.Looks, so both must keep the same order; a look
        // without a factory here is not listed.
        var envs = new Func<Runtime, GameObject>[] { EnvironmentModels.Meadow, EnvironmentModels.Desert, EnvironmentModels.Snow };
        for (int i = 0; i < envs.Length; i++)
            list.Add(new(Environment(EnvironmentModels.Looks[i]), EnvironmentModels.Looks[i].Name, "World", envs[i], Box(-145f, -15f, -145f, 145f, 60f, 145f)));
        foreach (var kind in EnemyModels.All)
        {
            float half = kind.Width * 0.5f;
            // Own space: height along +z, front towards −y (weapons reach forward), the carried bomb at the back (+y);
            // arms raised in a climb or a jump reach higher than the head.
            float h = kind.Height;
            // Each pass has its own kind, so the stored factory keeps the right one. A height of 2
            // gives y from -1.6 to 1.1 and z from -0.1 to 3.2.
            list.Add(new(kind.Template, kind.Name, kind.IsBoss ? "Bosses" : "Enemies", r => EnemyModels.Create(r, kind),
                Box(-half, -0.8f * h, -0.05f * h, half, 0.55f * h, 1.6f * h)));
        }
        float c = RewardModels.CoinRadius;
        list.Add(new(Gold, "Gold coin", "Rewards", RewardModels.Coin, Box(-c - 0.08f, -c - 0.08f, -c - 0.08f, c + 0.08f, c + 0.08f, c + 0.08f)));
        list.Add(new(Diamond, "Diamond", "Rewards", RewardModels.Diamond, Box(-0.4f, -0.4f, -0.4f, 0.4f, 0.25f, 0.4f)));
        // The box reaches 1.15 radii sideways and down but 2.3 up, leaving room for the fuse.
        float b = RewardModels.BombRadius * 1.15f;
        list.Add(new(BombDrop, "Dropped bomb", "Rewards", RewardModels.DroppedBomb, Box(-b, -b, -b, b, 2f * b, b)));
        list.Add(new(Balloon, "Bonus balloon", "Rewards", RewardModels.Balloon, Box(-0.8f, -2.2f, -0.8f, 0.8f, 0.8f, 0.8f)));
        list.Add(new(Scratch, "Scratch marks", "Rewards", RewardModels.Scratch, Box(-0.8f, -0.8f, -0.05f, 0.8f, 0.8f, 0.05f)));
        foreach (var blade in BladeModels.All)
            list.Add(new(blade.Template, blade.Name, "Blades", r => BladeModels.Create(r, blade), Box(-0.8f, -1.4f, -0.3f, 0.8f, 1.45f, 0.3f)));
        return list;
    }
}
