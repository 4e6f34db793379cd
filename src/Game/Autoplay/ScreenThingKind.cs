namespace TowerBlade.Game.Autoplay;

/// <summary>What a thing on screen is to the autoplayer.</summary>
public enum ScreenThingKind
{
    /// <summary>Something to cut: an enemy, a boss, a gold balloon, the play object.</summary>
    Target,
    /// <summary>Something the blade must not touch: a carried bomb, a bomb balloon.</summary>
    Bomb,
    /// <summary>A button to press.</summary>
    Button,
}
