namespace TowerBlade.Game.Tests.Rendering;

/// <summary>The process has one game window at a time: tests that open it run one after another.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Game window";
}
