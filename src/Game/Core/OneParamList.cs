namespace TowerBlade.Game.Core;

/// <summary>A <see cref="CallbackList{T}"/> of <see cref="ActionEvent.OneParam"/> handlers.</summary>
public sealed class OneParamList : CallbackList<ActionEvent.OneParam>
{
    public OneParamList() : base(0) { }

    /// <summary>A list with room for <paramref name="room"/> handlers before it grows.</summary>
    public OneParamList(int room) : base(room) { }

    private static readonly Action<ActionEvent.OneParam, object?> Call = static (h, v) => h(v);

    /// <summary>Appends <paramref name="handler"/> (made into a list when there is none yet).</summary>
    public static OneParamList operator +(OneParamList? list, ActionEvent.OneParam? handler)
    {
        list ??= new OneParamList();
        list.Add(handler);
        return list;
    }

    /// <summary>Removes the last handler equal to <paramref name="handler"/>; the list stays, empty or not.</summary>
    public static OneParamList? operator -(OneParamList? list, ActionEvent.OneParam? handler)
    {
        list?.Remove(handler);
        return list;
    }

    public void Raise(object? value) => Raise(value, Call);
}
