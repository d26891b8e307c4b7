namespace Ironyard.Engine;

/// <summary>
/// Behaviours that take part in one phase, kept sorted by run order then scene order. Removals leave
/// a hole that is swept at the end of the frame, so a phase can be iterated while objects die.
/// </summary>
internal sealed class BehaviourList
{
    private Behaviour?[] _items = new Behaviour?[64];
    private int _count;
    private int _holes;

    public int Count => _count;

    public Behaviour? this[int index] => _items[index];

    public void Add(Behaviour b)
    {
        if (_count == _items.Length)
            Array.Resize(ref _items, _items.Length * 2);
        // Most additions land at the end (new objects are newest); walk back only as far as needed.
        var i = _count;
        while (i > 0 && (_items[i - 1] is not { } prev || Compare(prev, b) > 0))
        {
            _items[i] = _items[i - 1];
            i--;
        }
        _items[i] = b;
        _count++;
    }

    /// <summary>Room for <paramref name="capacity"/> behaviours in all, so adding up to that many grows nothing.</summary>
    public void EnsureCapacity(int capacity)
    {
        if (_items.Length < capacity)
            Array.Resize(ref _items, capacity);
    }

    public void Remove(Behaviour b)
    {
        for (var i = 0; i < _count; i++)
        {
            if (ReferenceEquals(_items[i], b))
            {
                _items[i] = null;
                _holes++;
                return;
            }
        }
    }

    public void Sweep()
    {
        if (_holes == 0)
            return;
        var w = 0;
        for (var r = 0; r < _count; r++)
        {
            if (_items[r] is { } b)
                _items[w++] = b;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }

    internal static int Compare(Behaviour a, Behaviour b) =>
        a.RunOrder != b.RunOrder ? a.RunOrder.CompareTo(b.RunOrder) : a.Sequence.CompareTo(b.Sequence);
}
