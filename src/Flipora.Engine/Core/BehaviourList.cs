/*
 * Keeps the behaviours due one kind of per-frame call in the order they were added; each behaviour
 * stores its own index, so lookup and removal need no search. Add appends, Remove only empties the
 * entry, and Compact later closes the gaps and rewrites the stored indexes. Whoever walks the list
 * must therefore skip null entries and leave Compact until the walk is over.
 */
namespace Flipora.Engine.Core;

/// <summary>Behaviours that get a per-frame call; removal during iteration leaves a hole that is closed after the pass.</summary>
internal sealed class BehaviourList
{
    /// <summary>Which per-frame call the list is for; each has its own slot on the behaviour.</summary>
    public enum Hook
    {
        Update,
        FixedUpdate,
        ReadInput,
        LateUpdate,
    }

    private readonly Hook _hook;
    private Behaviour?[] _items = new Behaviour?[64];
    /// <summary>
    /// Entries in use with holes included, so it is the next free index and not the number of
    /// behaviours present.
    /// </summary>
    private int _count;
    private int _holes;

    public BehaviourList(Hook hook) => _hook = hook;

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
        // Shifting the later entries here would make a running pass skip one, so the entry is
        // emptied and _count stays as it is.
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
            // With [A, null, C], C moves to index 1 and its slot changes from 2 to 1. The write
            // index never passes the read index, so no unread entry is overwritten.
            SetSlot(b, write);
            _items[write++] = b;
        }
        // Drops the leftover references behind the last kept entry, which would otherwise keep
        // those behaviours reachable.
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

    private int Slot(Behaviour b) => _hook switch
    {
        Hook.FixedUpdate => b.FixedSlot,
        Hook.ReadInput => b.InputSlot,
        Hook.LateUpdate => b.LateSlot,
        _ => b.UpdateSlot,
    };

    private void SetSlot(Behaviour b, int slot)
    {
        switch (_hook)
        {
            case Hook.FixedUpdate:
                b.FixedSlot = slot;
                break;
            case Hook.ReadInput:
                b.InputSlot = slot;
                break;
            case Hook.LateUpdate:
                b.LateSlot = slot;
                break;
            default:
                b.UpdateSlot = slot;
                break;
        }
    }
}
