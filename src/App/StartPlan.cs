namespace TowerBlade.App;

/// <summary>What the start checks settled: the data folder and the environment's overrides, each one already found usable.</summary>
public sealed record StartPlan
{
    /// <summary>The full path of the data folder (it may not exist yet; it can be created).</summary>
    public required string DataFolder { get; init; }

    /// <summary>Whether the data folder came from --data-dir (the user's data folder otherwise).</summary>
    public bool DataFolderGiven { get; init; }

    /// <summary>The assets folder named by TOWERBLADE_ASSETS, or null to look for the shipped one.</summary>
    public string? AssetsFolder { get; init; }

    /// <summary>The gallery page named by TOWERBLADE_GALLERY_PAGE, or null.</summary>
    public int? GalleryPage { get; init; }

    /// <summary>The screenshot's full path, or null.</summary>
    public string? Screenshot { get; init; }
}
