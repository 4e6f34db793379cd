/*
 * Reads, lists and refuses files through an asset library rooted in a temporary folder. The
 * constructor fills that folder before each test and Dispose removes it afterwards, so the tests
 * share no files inside it.
 */
using TowerBlade.Engine;

namespace TowerBlade.Engine.Tests.Core;

public sealed class AssetTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tb-assets-" + Guid.NewGuid().ToString("N"));

    public AssetTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "levels"));
        // Written before level1, so a listing in creation order would fail the order check.
        File.WriteAllText(Path.Combine(_root, "levels", "level2.txt"), "two");
        File.WriteAllText(Path.Combine(_root, "levels", "level1.txt"), "one");
        // This file really exists outside the root, so a refusal cannot be mistaken for a missing
        // file.
        File.WriteAllText(Path.Combine(Path.GetTempPath(), "tb-outside.txt"), "secret");
    }

    public void Dispose() => Directory.Delete(_root, true);

    [Fact]
    public void Text_assets_are_read_by_name_and_listed_in_order()
    {
        var assets = new AssetLibrary(_root);
        Assert.Equal("one", assets.ReadText("levels/level1.txt"));
        Assert.Equal(new[] { "levels/level1.txt", "levels/level2.txt" }, assets.List("levels"));
        var missing = Assert.Throws<FileNotFoundException>(() => assets.ReadText("levels/level9.txt"));
        Assert.Contains("levels/level9.txt", missing.Message);
    }

    [Theory]
    [InlineData("../tb-outside.txt")]
    [InlineData("levels/../../tb-outside.txt")]
    [InlineData("/etc/passwd")]
    public void Names_that_leave_the_assets_folder_are_refused(string name)
    {
        var assets = new AssetLibrary(_root);
        Assert.Throws<ArgumentException>(() => assets.ReadText(name));
        // Exists answers false for such a name, where ReadText throws.
        Assert.False(assets.Exists(name));
    }
}
