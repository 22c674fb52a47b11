using System.Numerics;

namespace Engine;

/// <summary>
/// A CPU particle effect: it plays for <see cref="Duration"/> seconds of game time (again and again when
/// <see cref="Looping"/>), emitting at a rate and in bursts; each particle flies from the emitter's shape
/// with a start speed, size and colour, falls with gravity and fades toward <see cref="EndAlpha"/> and
/// <see cref="EndSize"/> over its life. It plays by itself when activated (<see cref="PlayOnEnable"/>),
/// stops and clears when deactivated, and when it has finished it can deactivate or destroy its object.
/// </summary>
public class ParticleEmitter : Component
{
    private static int s_seed = 1;

    public float Duration = 1f;
    public bool Looping;
    /// <summary>Starts playing whenever the component starts running (activation of its object included).</summary>
    public bool PlayOnEnable = true;
    public float StartDelay;
    public FloatRange StartLifetime = new(0.6f, 1f);
    public FloatRange StartSpeed = new(2f, 4f);
    public FloatRange StartSize = new(0.15f, 0.3f);
    /// <summary>Colour of new particles (the colour scheme writes it on the paint effects).</summary>
    public Color StartColor = Color.White;
    /// <summary>Multiplier of the downward pull of 9.81 units/s².</summary>
    public float Gravity;
    /// <summary>Share of its speed a particle loses per second.</summary>
    public float Drag;
    /// <summary>Particles per second while playing.</summary>
    public float EmissionRate = 10f;
    public List<ParticleBurst> Bursts = new();
    public EmitterShape Shape = EmitterShape.Sphere;
    public float ShapeRadius = 0.25f;
    public float ConeAngle = 25f;
    /// <summary>Particles stay where they were born (true) or move with the emitter (false).</summary>
    public bool WorldSpace = true;
    public int MaxParticles = 256;
    /// <summary>Size at the end of a particle's life, as a share of its start size.</summary>
    public float EndSize = 1f;
    /// <summary>Alpha at the end of a particle's life, as a share of its start alpha.</summary>
    public float EndAlpha;
    public ParticleStopAction StopAction;
    /// <summary>The look ("Particle" or "Additive" family); a soft white disc when none.</summary>
    public Material? Material;
    /// <summary>Size, spread and speed follow the scale of the emitter's object (a scaled-up effect is bigger).</summary>
    public bool ScaleWithTransform = true;

    [NonSerialized] internal Particle[] Items = [];
    [NonSerialized] internal int ItemCount;
    [NonSerialized] private Random _random = new(s_seed++);
    [NonSerialized] private float _time;
    [NonSerialized] private float _emitCarry;
    [NonSerialized] private int _nextBurst;
    [NonSerialized] private bool _emitting;
    [NonSerialized] private bool _started;

    /// <summary>Raised once each time the effect has stopped and its last particle has died.</summary>
    public event Action<ParticleEmitter>? Finished;

    public int ParticleCount => ItemCount;

    /// <summary>True while it emits (its cycle runs).</summary>
    public bool IsPlaying => _emitting;

    public bool IsEmitting => _emitting;

    /// <summary>Read-only view of the live particles.</summary>
    public ReadOnlySpan<Particle> Particles => Items.AsSpan(0, ItemCount);

    /// <summary>True while this emitter (and, when asked, any below it) still emits or shows particles.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (SelfAlive) return true;
        if (!withChildren) return false;
        foreach (var e in GetComponentsInChildren<ParticleEmitter>())
            if (e.SelfAlive) return true;
        return false;
    }

    private bool SelfAlive => _emitting || ItemCount > 0;

    /// <summary>Starts the cycle from its beginning (a running cycle carries on).</summary>
    public void Play(bool withChildren = true)
    {
        foreach (var e in Targets(withChildren)) e.PlaySelf();
    }

    /// <summary>Stops emitting; the live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        foreach (var e in Targets(withChildren))
        {
            e._emitting = false;
            if (clear) e.ItemCount = 0;
        }
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear(bool withChildren = true)
    {
        foreach (var e in Targets(withChildren)) e.ItemCount = 0;
    }

    /// <summary>Emits particles at once, whether or not it is playing.</summary>
    public void Emit(int count)
    {
        if (count <= 0) return;
        _started = true;
        EnsureCapacity();
        float scale = ScaleWithTransform ? MeanScale() : 1f;
        for (int i = 0; i < count && ItemCount < MaxParticles; i++) Items[ItemCount++] = NewParticle(scale);
    }

    private IEnumerable<ParticleEmitter> Targets(bool withChildren) =>
        withChildren ? GetComponentsInChildren<ParticleEmitter>(includeInactive: true) : [this];

    private void PlaySelf()
    {
        if (_emitting) return;
        _emitting = true;
        _started = true;
        _time = 0f;
        _emitCarry = 0f;
        _nextBurst = 0;
    }

    // A copy takes its particle store when it is made (a pool's copies while the pool fills), so its first
    // burst in play allocates nothing.
    protected override void OnCloned(CloneMap map) => EnsureCapacity();

    protected override void OnEnable()
    {
        RenderRegistry.Emitters.Add(this);
        if (PlayOnEnable) PlaySelf();
    }

    protected override void OnDisable()
    {
        RenderRegistry.Emitters.Remove(this);
        _emitting = false;
        _started = false;
        ItemCount = 0;
    }

    protected override void OnUpdate() => Simulate(Clock.Delta);

    /// <summary>Advances the effect by <paramref name="dt"/> seconds.</summary>
    internal void Simulate(float dt)
    {
        if (dt <= 0f) return;
        Age(dt);
        if (_emitting) RunCycle(dt);
        if (_started && !_emitting && ItemCount == 0)
        {
            _started = false;
            Finish();
        }
    }

    private void Age(float dt)
    {
        var g = new Vector3(0, -9.81f * Gravity, 0);
        if (!WorldSpace && g != Vector3.Zero) g = Transform.InverseTransformDirection(g);
        float keep = MathF.Max(0f, 1f - Drag * dt);
        for (int i = 0; i < ItemCount; i++)
        {
            ref var p = ref Items[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                Items[i] = Items[--ItemCount];
                i--;
                continue;
            }
            p.Velocity = (p.Velocity + g * dt) * keep;
            p.Position += p.Velocity * dt;
        }
    }

    private void RunCycle(float dt)
    {
        _time += dt;
        float t = _time - StartDelay;
        if (t < 0f) return;
        while (_nextBurst < Bursts.Count && Bursts[_nextBurst].Time <= t) Emit(Bursts[_nextBurst++].Count);
        _emitCarry += EmissionRate * MathF.Min(dt, t);
        int n = (int)_emitCarry;
        _emitCarry -= n;
        Emit(n);
        if (t >= Duration)
        {
            if (Looping)
            {
                _time -= Duration;
                _nextBurst = 0;
            }
            else _emitting = false;
        }
    }

    private void Finish()
    {
        try { Finished?.Invoke(this); }
        catch (Exception ex) { Log.Exception(ex, this); }
        switch (StopAction)
        {
            case ParticleStopAction.Disable:
                SceneObject.SetActive(false);
                break;
            case ParticleStopAction.Destroy:
                SceneObject.Destroy(SceneObject);
                break;
        }
    }

    private void EnsureCapacity()
    {
        int want = Math.Max(1, MaxParticles);
        if (Items.Length < want) Array.Resize(ref Items, want);
    }

    private float MeanScale()
    {
        var s = Transform.LossyScale;
        return MathF.Abs(s.X + s.Y + s.Z) / 3f;
    }

    private Particle NewParticle(float scale)
    {
        Vector3 pos, dir;
        switch (Shape)
        {
            case EmitterShape.Point:
                pos = Vector3.Zero;
                dir = RandomDirection();
                break;
            case EmitterShape.Hemisphere:
                dir = RandomDirection();
                dir.Y = MathF.Abs(dir.Y);
                pos = dir * ShapeRadius * MathF.Cbrt(_random.NextSingle());
                break;
            case EmitterShape.Cone:
            {
                float a = _random.NextSingle() * MathF.Tau, r = MathF.Sqrt(_random.NextSingle());
                var disc = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
                pos = new Vector3(disc.X, disc.Y, 0) * ShapeRadius;
                float spread = MathF.Tan(ConeAngle * Maths.Deg2Rad);
                dir = Vector3.Normalize(new Vector3(disc.X * spread, disc.Y * spread, 1f));
                break;
            }
            default:
                dir = RandomDirection();
                pos = dir * ShapeRadius * MathF.Cbrt(_random.NextSingle());
                break;
        }
        var vel = dir * StartSpeed.Pick(_random);
        if (WorldSpace)
        {
            pos = Transform.TransformPoint(pos);
            vel = Transform.TransformDirection(vel) * scale;
        }
        return new Particle
        {
            Position = pos,
            Velocity = vel,
            Lifetime = MathF.Max(1e-3f, StartLifetime.Pick(_random)),
            StartSize = StartSize.Pick(_random) * scale,
            StartColor = StartColor,
            Rotation = _random.NextSingle() * 360f,
        };
    }

    private Vector3 RandomDirection()
    {
        float z = _random.NextSingle() * 2f - 1f, a = _random.NextSingle() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }
}
