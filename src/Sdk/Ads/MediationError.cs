namespace TowerBlade.Sdk.Ads;

/// <summary>Why the mediation network could not do something: a code and a text for the log.</summary>
public sealed record MediationError(int Code, string Description)
{
    public const int NoFill = 509;
    public const int NoConnection = 520;
}
