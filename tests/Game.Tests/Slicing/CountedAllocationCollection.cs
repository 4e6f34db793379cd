namespace TowerBlade.Game.Tests.Slicing;

/// <summary>
/// Tests that count the bytes one thread allocates run with no other test beside them: with the
/// whole suite running at once on a busy machine, a counted kill now and then showed a stray 150 B
/// to 8 KB that the same test run on its own never shows.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class CountedAllocationCollection
{
    public const string Name = "Counted allocations";
}
