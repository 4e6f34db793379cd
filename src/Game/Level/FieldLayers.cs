using TowerBlade.Engine;

namespace TowerBlade.Game.Level;

/// <summary>
/// The physics layers of the things that move on the field in front of the tower. Everything else
/// stays on the default layer and touches everything; the one rule is that enemies and coins pass
/// through each other. Coins are rewards lying on the ground until the end of the level, not
/// obstacles: an enemy dropped onto a lying coin would stand on it, never touch the ground and so
/// never start its run, and its level would wait for it for ever.
/// </summary>
public static class FieldLayers
{
    /// <summary>The playable enemies and bosses (their bodies; a carried bomb's touch volume stays on the default layer).</summary>
    public const int Enemy = 12;
    /// <summary>Gold coins and diamonds.</summary>
    public const int Coin = 13;
    /// <summary>
    /// The menu's PLAY target. It stands well in front of the tower face, so a swipe across its board
    /// meets it on a layer of its own: the pointer finds the board first and the blade is put there,
    /// not on the tower face behind it, where it would pass the board by.
    /// </summary>
    public const int PlayTarget = 14;

    /// <summary>Sets the rule on the runtime's collision matrix (it holds for every scene; setting it again changes nothing).</summary>
    public static void Apply(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Physics.LayerCollisions.Ignore(Enemy, Coin);
    }
}
