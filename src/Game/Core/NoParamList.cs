namespace TowerBlade.Game.Core;

/// <summary>A <see cref="CallbackList{T}"/> of <see cref="ActionEvent.NoParam"/> handlers.</summary>
public sealed class NoParamList : CallbackList<ActionEvent.NoParam>
{
    public NoParamList() : base(0) { }

    /// <summary>A list with room for <paramref name="room"/> handlers before it grows.</summary>
    public NoParamList(int room) : base(room) { }

    private static readonly Action<ActionEvent.NoParam, bool> Call = static (h, _) => h();

    /// <summary>Appends <paramref name="handler"/> (made into a list when there is none yet).</summary>
    public static NoParamList operator +(NoParamList? list, ActionEvent.NoParam? handler)
    {
        list ??= new NoParamList();
        list.Add(handler);
        return list;
    }

    /// <summary>Removes the last handler equal to <paramref name="handler"/>; the list stays, empty or not.</summary>
    public static NoParamList? operator -(NoParamList? list, ActionEvent.NoParam? handler)
    {
        list?.Remove(handler);
        return list;
    }

    public void Raise() => Raise(false, Call);
}
