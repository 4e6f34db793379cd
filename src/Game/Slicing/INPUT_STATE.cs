namespace TowerBlade.Game.Slicing;

/// <summary>What the finger is doing: nothing, pressed without moving far yet, or dragging.</summary>
public enum INPUT_STATE
{
    FREE = 0,
    TOUCHING = 1,
    DRAG = 2,
}
