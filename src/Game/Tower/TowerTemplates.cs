using TowerBlade.Engine;

namespace TowerBlade.Game.Tower;

/// <summary>
/// The templates the scene "Tower" plays with: the content's models and effects, and the level's
/// enemies — the playable enemies of <see cref="EnemyTemplates"/>, registered again as
/// "Tower." + the model's template ("Tower.Enemy.Grunt") with one difference: their copies survive
/// scene loads. The pool keeps them from one level to the next, so the reload between two levels
/// does not build fifty enemies again (the director puts back any still out when its level goes).
/// </summary>
public static class TowerTemplates
{
    /// <summary>The level's template of an enemy kind.</summary>
    public static string EnemyOf(EnemyKind kind) => "Tower." + kind.Template;

    public static void Register(Runtime runtime)
    {
        ContentScenes.Register(runtime);
        EnemyTemplates.Register(runtime);
        foreach (var kind in EnemyModels.All)
        {
            var k = kind;
            runtime.Templates.Register(EnemyOf(k), r =>
            {
                var o = EnemyTemplates.Create(r, k);
                o.MarkSurvivesSceneLoads();
                return o;
            });
        }
    }
}
