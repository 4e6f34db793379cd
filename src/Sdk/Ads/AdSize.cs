namespace TowerBlade.Sdk.Ads;

/// <summary>Banner sizes: the standard 320×50 strip, or the smart banner as wide as the screen.</summary>
public enum AdSize { Banner, SmartBanner }
