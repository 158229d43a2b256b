namespace Flipora.Engine.Core;

/// <summary>Behaviours that get a per-frame call; removal during iteration leaves a hole that is closed after the pass.</summary>
internal sealed class BehaviourList
{
    private readonly bool _fixed;
    private Behaviour?[] _items = new Behaviour?[64];
    private int _count;
    private int _holes;

    public BehaviourList(bool isFixed) => _fixed = isFixed;

    public int Count => _count;

    public Behaviour? this[int index] => _items[index];

    public void Add(Behaviour b)
    {
        if (Slot(b) >= 0)
        {
            return;
        }
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _count * 2);
        }
        SetSlot(b, _count);
        _items[_count++] = b;
    }

    public void Remove(Behaviour b)
    {
        var slot = Slot(b);
        if (slot < 0)
        {
            return;
        }
        _items[slot] = null;
        SetSlot(b, -1);
        _holes++;
    }

    /// <summary>Closes the holes left by removals, keeping the order.</summary>
    public void Compact()
    {
        if (_holes == 0)
        {
            return;
        }
        var write = 0;
        for (var read = 0; read < _count; read++)
        {
            var b = _items[read];
            if (b is null)
            {
                continue;
            }
            SetSlot(b, write);
            _items[write++] = b;
        }
        Array.Clear(_items, write, _count - write);
        _count = write;
        _holes = 0;
    }

    public void Clear()
    {
        for (var i = 0; i < _count; i++)
        {
            if (_items[i] is { } b)
            {
                SetSlot(b, -1);
            }
        }
        Array.Clear(_items, 0, _count);
        _count = 0;
        _holes = 0;
    }

    private int Slot(Behaviour b) => _fixed ? b.FixedSlot : b.UpdateSlot;

    private void SetSlot(Behaviour b, int slot)
    {
        if (_fixed)
        {
            b.FixedSlot = slot;
        }
        else
        {
            b.UpdateSlot = slot;
        }
    }
}
