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
        for (int i = 0; i < _agents.Count; i++) _agents[i].Steer(this, dt);
        Separate();
        for (int i = 0; i < _agents.Count; i++) _agents[i].Finish(this, dt);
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

    // The agents' positions and cells in flat arrays for the passes, and a hash of cells sized to the crowd (at
    // least four buckets an agent, so a chain seldom holds agents of other cells), each bucket a chain of agents
    // by falling index.
    private struct Slot
    {
        public float X, Y, Z, Radius;
        public int Cx, Cz, Next;
        public bool Separates, Settled;
    }

    private Slot[] _slots = new Slot[256];
    private int[] _heads = new int[1024];

    private static int HashOf(int cx, int cz, int mask) => (cx * 73856093 ^ cz * 19349663) & mask;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Separate()
    {
        int n = _agents.Count;
        if (n < 2) return;
        if (_slots.Length < n) _slots = new Slot[Math.Max(n, _slots.Length * 2)];
        int buckets = _heads.Length;
        while (buckets < 4 * n) buckets *= 2;
        if (buckets != _heads.Length) _heads = new int[buckets];
        int mask = buckets - 1;
        var slots = _slots;
        for (int i = 0; i < n; i++)
        {
            var a = _agents[i];
            var p = a.SimPosition;
            ref var s = ref slots[i];
            s.X = p.X;
            s.Y = p.Y;
            s.Z = p.Z;
            s.Radius = a.Radius;
            s.Separates = a.Separates;
            s.Settled = a.Settled;
        }
        const float cell = 1f;
        bool any = false;
        for (int pass = 0; pass < SeparationPasses; pass++)
        {
            Array.Fill(_heads, -1);
            for (int i = 0; i < n; i++)
            {
                ref var s = ref slots[i];
                s.Cx = (int)MathF.Floor(s.X / cell);
                s.Cz = (int)MathF.Floor(s.Z / cell);
                int h = HashOf(s.Cx, s.Cz, mask);
                s.Next = _heads[h];
                _heads[h] = i;
            }
            bool moved = false;
            for (int i = 0; i < n; i++)
            {
                ref var a = ref slots[i];
                if (!a.Separates) continue;
                // Its cell where it stands now (earlier pairs of this pass may have pushed it over an edge).
                int acx = (int)MathF.Floor(a.X / cell), acz = (int)MathF.Floor(a.Z / cell);
                for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    int cx = acx + dx, cz = acz + dz;
                    // A chain runs by falling index: past this agent, the pairs were taken from the other side.
                    for (int j = _heads[HashOf(cx, cz, mask)]; j > i; j = slots[j].Next)
                    {
                        ref var b = ref slots[j];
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
                        if (b.Settled != a.Settled) TouchedSettled(i, j);
                    }
                }
            }
            any |= moved;
            if (!moved) break;
        }
        if (!any) return;
        for (int i = 0; i < n; i++)
        {
            ref var s = ref slots[i];
            _agents[i].SimPosition = new Vector3(s.X, s.Y, s.Z);
        }
    }

    // An unsettled agent packed against a settled one may have arrived too: it is told with both where they are now.
    private void TouchedSettled(int i, int j)
    {
        ref var a = ref _slots[i];
        ref var b = ref _slots[j];
        NavAgent ai = _agents[i], bj = _agents[j];
        ai.SimPosition = new Vector3(a.X, a.Y, a.Z);
        bj.SimPosition = new Vector3(b.X, b.Y, b.Z);
        if (b.Settled) ai.TouchedSettled(bj);
        else bj.TouchedSettled(ai);
        a.Settled = ai.Settled;
        b.Settled = bj.Settled;
    }
}
