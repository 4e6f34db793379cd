namespace TowerBlade.Engine.Meshes;

/// <summary>
/// An open-addressing hash map from three ints to an int, cleared in O(1) by bumping a generation,
/// so the slicer can reuse one across cuts without clearing or allocating. Keys are the bit patterns
/// of a position, or pairs of ids with a tag.
/// </summary>
internal sealed class TripleTable
{
    private int[] _a, _b, _c, _value, _stamp;
    private int _generation = 1;
    private int _count;
    private int _mask;

    public TripleTable(int capacity = 64)
    {
        int n = 16;
        while (n < capacity * 2) n *= 2;
        _a = new int[n];
        _b = new int[n];
        _c = new int[n];
        _value = new int[n];
        _stamp = new int[n];
        _mask = n - 1;
    }

    public int Count => _count;

    /// <summary>Slots are 0 .. Capacity − 1; use <see cref="IsUsed"/> to walk the entries.</summary>
    public int Capacity => _stamp.Length;

    public void Clear()
    {
        _count = 0;
        if (++_generation == int.MaxValue)
        {
            Array.Clear(_stamp);
            _generation = 1;
        }
    }

    /// <summary>The slot of the key, added (value 0) when missing. Valid until the next call that adds.</summary>
    public int Slot(int a, int b, int c, out bool added)
    {
        if (_count * 2 >= _stamp.Length) Grow();
        int i = Hash(a, b, c) & _mask;
        while (_stamp[i] == _generation)
        {
            if (_a[i] == a && _b[i] == b && _c[i] == c)
            {
                added = false;
                return i;
            }
            i = (i + 1) & _mask;
        }
        _stamp[i] = _generation;
        _a[i] = a;
        _b[i] = b;
        _c[i] = c;
        _value[i] = 0;
        _count++;
        added = true;
        return i;
    }

    /// <summary>The value stored under the key, without adding it.</summary>
    public bool TryFind(int a, int b, int c, out int value)
    {
        int i = Hash(a, b, c) & _mask;
        while (_stamp[i] == _generation)
        {
            if (_a[i] == a && _b[i] == b && _c[i] == c)
            {
                value = _value[i];
                return true;
            }
            i = (i + 1) & _mask;
        }
        value = 0;
        return false;
    }

    public ref int Value(int slot) => ref _value[slot];

    public bool IsUsed(int slot) => _stamp[slot] == _generation;

    public (int A, int B, int C) Key(int slot) => (_a[slot], _b[slot], _c[slot]);

    private static int Hash(int a, int b, int c)
    {
        uint h = (uint)a * 0x9E3779B1u ^ (uint)b * 0x85EBCA77u ^ (uint)c * 0xC2B2AE3Du;
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        return (int)h;
    }

    private void Grow()
    {
        var (a, b, c, value, stamp, generation) = (_a, _b, _c, _value, _stamp, _generation);
        int n = stamp.Length * 2;
        _a = new int[n];
        _b = new int[n];
        _c = new int[n];
        _value = new int[n];
        _stamp = new int[n];
        _mask = n - 1;
        _generation = 1;
        _count = 0;
        for (int i = 0; i < stamp.Length; i++)
        {
            if (stamp[i] != generation) continue;
            int s = Slot(a[i], b[i], c[i], out _);
            _value[s] = value[i];
        }
    }
}
