namespace TowerBlade.Game.Core;

/// <summary>Callback types of the ads layer.</summary>
public static class AdsEvent
{
    public delegate void NoParamEvent();

    public delegate void BoolEvent(bool result);

    public delegate void OneParamsEvent(object? param1);
}
