namespace Flipora.Engine.Signals;

/// <summary>
/// An ordered set of delegates that can be changed while it is being walked. Removal during a walk leaves a gap
/// that is closed once the outermost walk ends, so indices stay stable and a walk never sees a shifted list.
/// </summary>
internal sealed class ListenerList<TDelegate>
    where TDelegate : Delegate
{
    private TDelegate?[] _items = [];
    private int _length;
    private int _live;
    private int _walkDepth;
    private bool _hasGaps;

    public int Count => _live;

    /// <summary>Number of slots to walk; slots added later are outside the walk.</summary>
    public int BeginWalk()
    {
        _walkDepth++;
        return _length;
    }

    public void EndWalk()
    {
        _walkDepth--;
        if (_walkDepth == 0 && _hasGaps)
        {
            Compact();
        }
    }

    public TDelegate? this[int index] => _items[index];

    /// <summary>Empties a slot and returns what it held; used for one-shot listeners so re-entry cannot call them twice.</summary>
    public TDelegate? Take(int index)
    {
        TDelegate? item = _items[index];
        if (item != null)
        {
            ClearSlot(index);
        }

        return item;
    }

    public bool Add(TDelegate item)
    {
        if (IndexOf(item) >= 0)
        {
            return false;
        }

        if (_length == _items.Length)
        {
            Array.Resize(ref _items, Math.Max(4, _items.Length * 2));
        }

        _items[_length++] = item;
        _live++;
        return true;
    }

    public bool Remove(TDelegate item)
    {
        int index = IndexOf(item);
        if (index < 0)
        {
            return false;
        }

        ClearSlot(index);
        return true;
    }

    public void Clear()
    {
        for (int i = 0; i < _length; i++)
        {
            if (_items[i] != null)
            {
                ClearSlot(i);
            }
        }
    }

    private void ClearSlot(int index)
    {
        _live--;
        if (_walkDepth > 0)
        {
            _items[index] = null;
            _hasGaps = true;
            return;
        }

        _length--;
        Array.Copy(_items, index + 1, _items, index, _length - index);
        _items[_length] = null;
    }

    private int IndexOf(TDelegate item)
    {
        for (int i = 0; i < _length; i++)
        {
            TDelegate? held = _items[i];
            if (held != null && held.Equals(item))
            {
                return i;
            }
        }

        return -1;
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < _length; read++)
        {
            TDelegate? item = _items[read];
            if (item != null)
            {
                _items[write++] = item;
            }
        }

        Array.Clear(_items, write, _length - write);
        _length = write;
        _hasGaps = false;
    }
}
