using System.Runtime.CompilerServices;
using System.Numerics;

namespace Engine;

/// <summary>
/// Moves every running <see cref="NavAgent"/> once per frame, before the animators pose the characters:
/// steering toward their destinations over the level's <see cref="NavGrid"/> (straight where the way is
/// clear, down a shared distance field where it is not), then pushing overlapping agents apart so crowds
/// spread instead of stacking, and keeping everyone on walkable cells.
/// </summary>
public sealed class Navigation : EngineSystem
{
    private const int MaxFields = 6;

    private readonly List<NavAgent> _agents = new();
    private NavGrid? _grid;
    private readonly Dictionary<int, Field> _fields = new();
    private readonly PriorityQueue<int, float> _open = new();
    private long _frame;
    private int _joined;

    public static Navigation Current => Runtime.Current.System<Navigation>();

    internal static Navigation? CurrentOrNull() => Runtime.CurrentOrNull?.SystemIfCreated<Navigation>();

    /// <summary>How many times overlapping agents are pushed apart per frame.</summary>
    public int SeparationPasses { get; set; } = 4;

    /// <summary>The level's walkable grid; null lets agents walk straight on open ground at height 0.</summary>
    public NavGrid? Grid
    {
        get => _grid;
        set
        {
            _grid = value;
            _fields.Clear();
            foreach (var a in _agents) a.OnGridChanged();
        }
    }

    public int AgentCount => _agents.Count;

    protected override void OnAttach() => Hook(FramePhase.Animation, StepAll, order: -100);

    internal void Add(NavAgent agent)
    {
        if (_agents.Contains(agent)) return;
        _agents.Add(agent);
        // Agents take turns, in the order they joined, to spread their re-planning over frames; the order of
        // joining is the same in every run of the same game, unlike anything taken from object identity.
        agent.ReplanSlot = _joined++ & 7;
    }

    internal void Remove(NavAgent agent) => _agents.Remove(agent);

    private void StepAll() => Step(Clock.Delta);

    /// <summary>Runs one navigation step now (tests and tools that drive agents without frames).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Step(float dt)
    {
        if (dt <= 0f || _agents.Count == 0) return;
        _frame++;
        int n = _agents.Count;
        MakeRoom(n);
        // Each agent's separation entry is taken as soon as it has steered, and its separated position handed
        // back just before it finishes: one walk over the agents each way.
        for (int i = 0; i < n; i++)
        {
            var a = _agents[i];
            a.Steer(this, dt);
            Capture(i, a);
        }
        bool moved = n >= 2 && Separate(n);
        for (int i = 0; i < n; i++)
        {
            var a = _agents[i];
            if (moved)
            {
                ref var e = ref _entries[_at[i]];
                a.SimPosition = new Vector3(e.X, a.SimPosition.Y, e.Z);
            }
            a.Finish(this, dt);
        }
    }

    // ---------------- distance fields ----------------

    /// <summary>The walking-distance field toward a goal cell, shared by every agent heading there.</summary>
    internal float[] FieldFor(int goal)
    {
        if (_fields.TryGetValue(goal, out var f))
        {
            f.LastUsed = _frame;
            return f.Distance;
        }
        var grid = _grid!;
        float[]? buffer = null;
        if (_fields.Count >= MaxFields)
        {
            int oldest = -1;
            long age = long.MaxValue;
            foreach (var (k, v) in _fields)
                if (v.LastUsed < age)
                {
                    age = v.LastUsed;
                    oldest = k;
                }
            buffer = _fields[oldest].Distance;
            _fields.Remove(oldest);
        }
        buffer ??= new float[grid.CellCount];
        grid.DistanceField(goal, buffer, _open);
        _fields[goal] = new Field { Distance = buffer, LastUsed = _frame };
        return buffer;
    }

    private sealed class Field
    {
        public float[] Distance = [];
        public long LastUsed;
    }

    // ---------------- separation ----------------

    // Each pass sorts the agents into buckets of cells: a grid of cells wrapped onto a tile of at least four
    // buckets an agent, so neighbouring cells sit side by side and a bucket seldom holds two cells. The agents'
    // positions live in the sorted entries for the pass (agent i at _at[i]), so an agent's neighbours are read
    // from a few short runs instead of scattered over the crowd; within a bucket the entries run by falling
    // index. Pairs are taken in the same order whatever the tile: by agent, then cell by cell of its 3 x 3, then
    // by falling index in the cell.
    private struct Entry
    {
        public float X, Z, Radius;
        public int Index, Cx, Cz;
        public bool Separates, Settled;
    }

    private Entry[] _entries = new Entry[256];
    private Entry[] _sorted = new Entry[256];
    private int[] _at = new int[256];
    private int[] _starts = new int[1];
    private int _tileShift, _tileMaskX, _tileMaskZ;

    private int BucketOf(int cx, int cz) => ((cz & _tileMaskZ) << _tileShift) | (cx & _tileMaskX);

    private void MakeRoom(int n)
    {
        if (_entries.Length < n)
        {
            int size = Math.Max(n, _entries.Length * 2);
            _entries = new Entry[size];
            _sorted = new Entry[size];
            _at = new int[size];
        }
        int buckets = Math.Max(1024, _starts.Length - 1);
        while (buckets < 4 * n) buckets *= 2;
        if (buckets == _starts.Length - 1) return;
        _starts = new int[buckets + 1];
        int log = System.Numerics.BitOperations.Log2((uint)buckets);
        _tileShift = (log + 1) / 2;
        _tileMaskX = (1 << _tileShift) - 1;
        _tileMaskZ = (buckets >> _tileShift) - 1;
    }

    private void Capture(int i, NavAgent a)
    {
        var p = a.SimPosition;
        ref var e = ref _entries[i];
        e.X = p.X;
        e.Z = p.Z;
        e.Radius = a.Radius;
        e.Index = i;
        e.Separates = a.Separates;
        e.Settled = a.Settled;
        _at[i] = i;
    }

    // Pushes overlapping agents apart in up to SeparationPasses passes; true when any agent moved.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool Separate(int n)
    {
        var at = _at;
        const float cell = 1f;
        bool any = false;
        for (int pass = 0; pass < SeparationPasses; pass++)
        {
            SortIntoBuckets(n);
            var entries = _entries;
            var starts = _starts;
            bool moved = false;
            for (int i = 0; i < n; i++)
            {
                ref var a = ref entries[at[i]];
                if (!a.Separates) continue;
                // Its cell where it stands now (earlier pairs of this pass may have pushed it over an edge).
                int acx = (int)MathF.Floor(a.X / cell), acz = (int)MathF.Floor(a.Z / cell);
                for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    int cx = acx + dx, cz = acz + dz;
                    int h = BucketOf(cx, cz);
                    // A bucket runs by falling index: past this agent, the pairs were taken from the other side.
                    for (int k = starts[h], end = starts[h + 1]; k < end; k++)
                    {
                        ref var b = ref entries[k];
                        if (b.Index <= i) break;
                        if (b.Cx != cx || b.Cz != cz || !b.Separates) continue;
                        float ddx = b.X - a.X, ddz = b.Z - a.Z;
                        float min = a.Radius + b.Radius;
                        float d2 = ddx * ddx + ddz * ddz;
                        if (d2 >= min * min) continue;
                        float d = MathF.Sqrt(d2);
                        float nx, nz;
                        if (d > 1e-5f)
                        {
                            nx = ddx / d;
                            nz = ddz / d;
                        }
                        else
                        {
                            nx = MathF.Cos(i * 2.399f);
                            nz = MathF.Sin(i * 2.399f);
                        }
                        float overlap = min - d;
                        // Settled agents give way less than moving ones, so a crowd packs around its goal.
                        float wa = a.Settled && !b.Settled ? 0.25f : b.Settled && !a.Settled ? 0.75f : 0.5f;
                        float ka = overlap * wa, kb = overlap * (1f - wa);
                        a.X -= nx * ka;
                        a.Z -= nz * ka;
                        b.X += nx * kb;
                        b.Z += nz * kb;
                        moved = true;
                        if (b.Settled != a.Settled) TouchedSettled(ref a, ref b);
                    }
                }
            }
            any |= moved;
            if (!moved) break;
        }
        return any;
    }

    // A counting sort of the entries by the bucket of the cell each stands in now, each bucket by falling index.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SortIntoBuckets(int n)
    {
        var from = _entries;
        var to = _sorted;
        var at = _at;
        var starts = _starts;
        Array.Clear(starts);
        const float cell = 1f;
        for (int k = 0; k < n; k++)
        {
            ref var e = ref from[k];
            e.Cx = (int)MathF.Floor(e.X / cell);
            e.Cz = (int)MathF.Floor(e.Z / cell);
            starts[BucketOf(e.Cx, e.Cz) + 1]++;
        }
        for (int h = 1; h < starts.Length; h++) starts[h] += starts[h - 1];
        // Filled from the back of each bucket by rising index, so each bucket ends up by falling index.
        for (int i = 0; i < n; i++)
        {
            int k = at[i];
            int h = BucketOf(from[k].Cx, from[k].Cz);
            int place = starts[h + 1] - 1;
            starts[h + 1] = place;
            to[place] = from[k];
            at[i] = place;
        }
        // Each bucket's end was walked back to its start: moved down one, they are the starts again.
        for (int h = 0; h < starts.Length - 1; h++) starts[h] = starts[h + 1];
        starts[^1] = n;
        _entries = to;
        _sorted = from;
    }

    // An unsettled agent packed against a settled one may have arrived too: it is told with both where they are now.
    private void TouchedSettled(ref Entry a, ref Entry b)
    {
        NavAgent ai = _agents[a.Index], bj = _agents[b.Index];
        ai.SimPosition = new Vector3(a.X, ai.SimPosition.Y, a.Z);
        bj.SimPosition = new Vector3(b.X, bj.SimPosition.Y, b.Z);
        if (b.Settled) ai.TouchedSettled(bj);
        else bj.TouchedSettled(ai);
        a.Settled = ai.Settled;
        b.Settled = bj.Settled;
    }
}
