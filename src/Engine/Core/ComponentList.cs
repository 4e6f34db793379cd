namespace TowerBlade.Engine.Core;

/// <summary>
/// A list of components that tolerates additions and removals while it is being walked:
/// removals leave a hole that is closed after the walk, additions are seen by the next walk.
/// Walking allocates nothing.
/// </summary>
internal sealed class ComponentList
{
    private Component?[] _items = new Component?[64];
    private int _count;
    private int _walking;
    private bool _holes;

    public int Count => _count;

    public void Add(Component c)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count++] = c;
    }

    public void Remove(Component c)
    {
        for (int i = 0; i < _count; i++)
        {
            if (ReferenceEquals(_items[i], c))
            {
                _items[i] = null;
                _holes = true;
                if (_walking == 0) Compact();
                return;
            }
        }
    }

    /// <summary>The number of items to walk; pair with <see cref="EndWalk"/>.</summary>
    public int BeginWalk()
    {
        _walking++;
        return _count;
    }

    public Component? this[int index] => _items[index];

    public void EndWalk()
    {
        if (--_walking == 0 && _holes) Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var c = _items[r];
            if (c is not null) _items[w++] = c;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = false;
    }
}
