namespace TowerBlade.Game;

/// <summary>
/// The game's callback types. A callback list is a C# multicast delegate: += appends, −= removes
/// the last equal (target, method) pair, and a raise runs the list as it stood when the raise began.
/// Arguments travel untyped; the receiver converts them back to the type the event documents.
/// </summary>
public static class ActionEvent
{
    public delegate void NoParam();

    public delegate void OneParam(object? obj);

    public delegate void TwoParam(object? obj, object? obj1);
}

/// <summary>Callback types of the ads layer.</summary>
public static class AdsEvent
{
    public delegate void NoParamEvent();

    public delegate void BoolEvent(bool result);

    public delegate void OneParamsEvent(object? param1);
}
