namespace TowerBlade.Game.Core;

/// <summary>
/// The game's callback types. A callback list is a C# multicast delegate: += appends, −= removes
/// the last equal (target, method) pair, and a raise runs the list as it stood when the raise began.
/// The hub's lists that subscribers join and leave in steady play (at every take, hit and kill) are
/// <see cref="CallbackList{T}"/>s instead, with the same rules and no allocation.
/// Arguments travel untyped (the receiver converts them back to the type the event documents),
/// except the fractions raised at every kill and boss hit, which travel as floats.
/// </summary>
public static class ActionEvent
{
    public delegate void NoParam();

    public delegate void OneParam(object? obj);

    /// <summary>A fraction or amount passed as it is, not boxed (raised at every kill and boss hit).</summary>
    public delegate void FloatParam(float value);

    public delegate void TwoParam(object? obj, object? obj1);
}
