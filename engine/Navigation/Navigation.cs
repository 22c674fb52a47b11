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
    private const int HashSize = 4096;
    private const int MaxFields = 6;

    private readonly List<NavAgent> _agents = new();
    private readonly int[] _heads = new int[HashSize];
    private int[] _next = new int[256];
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

    private static int HashOf(int cx, int cz) => (int)((uint)(cx * 73856093 ^ cz * 19349663) % HashSize);

    private void Separate()
    {
        int n = _agents.Count;
        if (n < 2) return;
        if (_next.Length < n) _next = new int[Math.Max(n, _next.Length * 2)];
        const float cell = 1f;
        for (int pass = 0; pass < SeparationPasses; pass++)
        {
            Array.Fill(_heads, -1);
            for (int i = 0; i < n; i++)
            {
                var p = _agents[i].SimPosition;
                int h = HashOf((int)MathF.Floor(p.X / cell), (int)MathF.Floor(p.Z / cell));
                _next[i] = _heads[h];
                _heads[h] = i;
            }
            bool moved = false;
            for (int i = 0; i < n; i++)
            {
                var a = _agents[i];
                if (!a.Separates) continue;
                var pa = a.SimPosition;
                int cx = (int)MathF.Floor(pa.X / cell), cz = (int)MathF.Floor(pa.Z / cell);
                for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    for (int j = _heads[HashOf(cx + dx, cz + dz)]; j >= 0; j = _next[j])
                    {
                        if (j <= i) continue;
                        var b = _agents[j];
                        if (!b.Separates) continue;
                        var pb = b.SimPosition;
                        float ddx = pb.X - pa.X, ddz = pb.Z - pa.Z;
                        float min = a.Radius + b.Radius;
                        float d2 = ddx * ddx + ddz * ddz;
                        if (d2 >= min * min) continue;
                        float d = MathF.Sqrt(d2);
                        Vector3 dir = d > 1e-5f ? new Vector3(ddx / d, 0, ddz / d) : new Vector3(MathF.Cos(i * 2.399f), 0, MathF.Sin(i * 2.399f));
                        float overlap = min - d;
                        // Settled agents give way less than moving ones, so a crowd packs around its goal.
                        float wa = a.Settled && !b.Settled ? 0.25f : b.Settled && !a.Settled ? 0.75f : 0.5f;
                        pa -= dir * (overlap * wa);
                        a.SimPosition = pa;
                        b.SimPosition = pb + dir * (overlap * (1f - wa));
                        moved = true;
                        if (b.Settled && !a.Settled) a.TouchedSettled(b);
                        else if (a.Settled && !b.Settled) b.TouchedSettled(a);
                    }
                }
            }
            if (!moved) break;
        }
    }
}
