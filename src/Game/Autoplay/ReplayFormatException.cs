namespace TowerBlade.Game.Autoplay;

/// <summary>A replay file that cannot be played; the message names the file, the line and what is wrong with it.</summary>
public sealed class ReplayFormatException(string message) : Exception(message);
