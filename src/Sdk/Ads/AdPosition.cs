namespace TowerBlade.Sdk.Ads;

/// <summary>Where a banner sits: along the top or the bottom edge of the game area.</summary>
public enum AdPosition { Top, Bottom }
