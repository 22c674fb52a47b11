namespace Engine;

/// <summary>
/// A list of running components that one per-frame step is called on. Removal during a pass blanks the slot
/// (compacted after the pass); components added during a pass are first called in the next one.
/// </summary>
internal sealed class ComponentCallList(int kind, Action<Component> call)
{
    private Component?[] _items = new Component?[64];
    private int _count;
    private int _holes;
    private bool _running;

    public int Count => _count - _holes;

    public void Add(Component c)
    {
        ref int slot = ref c.Slots.Index[kind];
        if (slot >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        slot = _count;
        _items[_count++] = c;
    }

    public void Remove(Component c)
    {
        ref int slot = ref c.Slots.Index[kind];
        if (slot < 0) return;
        _items[slot] = null;
        _holes++;
        slot = -1;
        if (!_running && _holes > 32 && _holes > _count / 4) Compact();
    }

    public void Run()
    {
        int n = _count;
        _running = true;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var c = _items[i];
                if (c == null || !c.Started || !c.Running) continue;
                try { call(c); }
                catch (Exception ex) { Log.Exception(ex, c); }
            }
        }
        finally
        {
            _running = false;
        }
        if (_holes > 0) Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var c = _items[r];
            if (c == null) continue;
            if (w != r)
            {
                _items[w] = c;
                c.Slots.Index[kind] = w;
            }
            w++;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }

    public void Clear()
    {
        Array.Clear(_items, 0, _count);
        _count = 0;
        _holes = 0;
    }
}
