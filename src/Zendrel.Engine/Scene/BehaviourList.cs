namespace Zendrel.Engine;

/// <summary>
/// The behaviours that receive one per-frame hook. Removal only leaves a hole; holes are compacted after the next
/// pass or when the array is full, so removing many at once is linear. A pass only visits entries present when it
/// began, so hooks may add and remove behaviours freely.
/// </summary>
internal sealed class BehaviourList(Hooks hook)
{
    private Behaviour?[] _items = new Behaviour?[64];
    private int _count;
    private int _holes;
    private bool _iterating;

    public void Add(Behaviour behaviour)
    {
        if (Slot(behaviour) >= 0) return;
        if (_count == _items.Length && !_iterating && _holes > _count / 4) Compact();
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count] = behaviour;
        Slot(behaviour) = _count++;
    }

    public void Remove(Behaviour behaviour)
    {
        var index = Slot(behaviour);
        if (index < 0) return;
        _items[index] = null;
        Slot(behaviour) = -1;
        _holes++;
    }

    public void CallAll()
    {
        _iterating = true;
        try
        {
            var count = _count;
            for (var i = 0; i < count; i++) _items[i]?.Call(hook);
        }
        finally
        {
            _iterating = false;
            Compact();
        }
    }

    private void Compact()
    {
        if (_holes == 0) return;
        var write = 0;
        for (var read = 0; read < _count; read++)
        {
            var b = _items[read];
            if (b == null) continue;
            _items[write] = b;
            Slot(b) = write++;
        }
        Array.Clear(_items, write, _count - write);
        _count = write;
        _holes = 0;
    }

    private ref int Slot(Behaviour b)
    {
        switch (hook)
        {
            case Hooks.Update: return ref b.UpdateSlot;
            case Hooks.LateUpdate: return ref b.LateUpdateSlot;
            default: return ref b.FixedUpdateSlot;
        }
    }
}
