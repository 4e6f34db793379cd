namespace TowerBlade.App;

/// <summary>The game cannot start for a reason the player can act on; the message is the one line they see.</summary>
public sealed class StartupException(string message, int exitCode) : Exception(message)
{
    public int ExitCode { get; } = exitCode;
}
