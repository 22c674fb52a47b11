using R3;

namespace Engine;

/// <summary>
/// A reactive frame provider run by the frame loop at one point of the frame (update, fixed step or late
/// update). Work items registered while it runs start on the next run.
/// </summary>
public sealed class LoopFrameProvider : FrameProvider
{
    private readonly List<IFrameRunnerWorkItem> _items = new();
    private readonly List<IFrameRunnerWorkItem> _added = new();
    private bool _running;
    private long _frame;

    public string Name { get; }

    public LoopFrameProvider(string name) => Name = name;

    public int Count => _items.Count + _added.Count;

    public override long GetFrameCount() => _frame;

    public override void Register(IFrameRunnerWorkItem callback)
    {
        if (_running) _added.Add(callback);
        else _items.Add(callback);
    }

    /// <summary>Runs every registered item once, dropping those that report they are done.</summary>
    public void Run(long frameCount)
    {
        _frame = frameCount;
        _running = true;
        try
        {
            int write = 0;
            for (int i = 0; i < _items.Count; i++)
            {
                var item = _items[i];
                bool keep;
                try { keep = item.MoveNext(frameCount); }
                catch (Exception ex) { Log.Exception(ex); keep = false; }
                if (keep) _items[write++] = item;
            }
            _items.RemoveRange(write, _items.Count - write);
        }
        finally
        {
            _running = false;
        }
        if (_added.Count > 0)
        {
            _items.AddRange(_added);
            _added.Clear();
        }
    }

    internal void Clear()
    {
        _items.Clear();
        _added.Clear();
    }
}
