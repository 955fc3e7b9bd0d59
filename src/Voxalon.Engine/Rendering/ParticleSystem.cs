using System.Numerics;

namespace Voxalon.Engine;

/// <summary>One live particle. Positions and velocities are in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float startSize;
    /// <summary>Degrees about the view axis.</summary>
    public float rotation;
    public Color startColor;
    public float age;
    public float lifetime;

    public readonly float normalizedAge => lifetime <= 0f ? 1f : Mathv.Clamp01(age / lifetime);
}

/// <summary>
/// CPU particles simulated in the frame (after the updates, with the game clock): emission over
/// time and in bursts from a shape, start values drawn from ranges, size and colour over the life,
/// gravity and drag, in local or world space. Play, Stop, Clear and Emit act on the children's
/// systems too unless told otherwise. Storage is made once, so steady play allocates nothing.
/// </summary>
public sealed class ParticleSystem : Behaviour, IRenderListItem
{
    public ParticleMainModule main = new();
    public ParticleEmissionModule emission = new();
    public ParticleShapeModule shape = new();
    public ParticleSizeOverLifetimeModule sizeOverLifetime = new();
    public ParticleColorOverLifetimeModule colorOverLifetime = new();
    public ParticleRenderModule render = new();

    private Particle[] _particles = [];
    private int _count;
    private bool _playing;
    private bool _emitting;
    private float _time;
    private float _delayLeft;
    private double _rateAccumulator;
    private int[] _burstCyclesDone = [];
    private bool _stopActionPending;

    int IRenderListItem.RenderListIndex { get; set; } = -1;

    /// <summary>From Play until emission has ended and the last particle died.</summary>
    public bool isPlaying => _playing;
    /// <summary>True while new particles are being made.</summary>
    public bool isEmitting => _playing && _emitting;
    public bool isStopped => !_playing && _count == 0;
    public int particleCount => _count;
    /// <summary>Seconds into the current emission cycle.</summary>
    public float time => _time;

    /// <summary>The live particles (valid until the next simulation step).</summary>
    public ReadOnlySpan<Particle> particles => _particles.AsSpan(0, _count);

    protected internal override void OnCopiedFrom(Component original, ObjectCopier copier)
    {
        // The modules are objects: give the copy its own, or editing one would edit both.
        main = main.Clone();
        emission = emission.Clone();
        shape = shape.Clone();
        sizeOverLifetime = sizeOverLifetime.Clone();
        colorOverLifetime = colorOverLifetime.Clone();
        render = render.Clone();
        // Copies are made when a scene fills its pools; their first burst in play then finds its
        // buffers ready instead of allocating them.
        int max = Math.Clamp(main.maxParticles, 0, MaxParticlesLimit);
        if (_particles.Length < max) _particles = new Particle[max];
        if (_burstCyclesDone.Length != emission.bursts.Length) _burstCyclesDone = new int[emission.bursts.Length];
    }

    private const int MaxParticlesLimit = 100_000;

    protected internal override void OnEnable()
    {
        Host.Rendering().particleSystems.Add(this);
        if (main.playOnAwake) PlaySelf();
    }

    protected internal override void OnDisable()
    {
        Host.Rendering().particleSystems.Remove(this);
        _playing = false;
        _emitting = false;
        _count = 0;
        _stopActionPending = false;
    }

    protected internal override void LateUpdate()
    {
        var t = Host.Time;
        Simulate(main.useUnscaledTime ? t.unscaledDeltaTime : t.deltaTime);
    }

    /// <summary>Starts (or restarts after a stop) emitting from the beginning of the cycle.</summary>
    public void Play(bool withChildren = true)
    {
        if (withChildren) ApplyToTree(gameObject, TreeOp.Play, default);
        else PlaySelf();
    }

    private void PlaySelf()
    {
        if (_playing && _emitting) return;
        _playing = true;
        _emitting = true;
        _time = 0f;
        _delayLeft = main.startDelay;
        _rateAccumulator = 0;
        _stopActionPending = false;
        ResetBursts();
    }

    /// <summary>Stops emitting; the particles alive fade out as usual unless cleared.</summary>
    public void Stop(bool withChildren = true, ParticleStopBehavior behavior = ParticleStopBehavior.StopEmitting)
    {
        if (withChildren) ApplyToTree(gameObject, TreeOp.Stop, behavior);
        else StopSelf(behavior);
    }

    private void StopSelf(ParticleStopBehavior behavior)
    {
        if (_playing) _emitting = false;
        if (behavior == ParticleStopBehavior.StopEmittingAndClear) _count = 0;
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear(bool withChildren = true)
    {
        if (withChildren) ApplyToTree(gameObject, TreeOp.Clear, default);
        else _count = 0;
    }

    private enum TreeOp { Play, Stop, Clear }

    // Pooled effects play, stop and clear on every spawn: walk the tree (inactive parts included,
    // parents before children) instead of collecting it into a new array each time.
    private static void ApplyToTree(GameObject node, TreeOp op, ParticleStopBehavior behavior)
    {
        var components = node.components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not ParticleSystem ps || ps.IsDestroyed) continue;
            switch (op)
            {
                case TreeOp.Play: ps.PlaySelf(); break;
                case TreeOp.Stop: ps.StopSelf(behavior); break;
                default: ps._count = 0; break;
            }
        }
        var children = node.transform.children;
        for (int i = 0; i < children.Count; i++) ApplyToTree(children[i].gameObject, op, behavior);
    }

    /// <summary>Emits <paramref name="count"/> particles now, whether the system plays or not.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++) EmitOne();
    }

    /// <summary>True while playing or while particles are alive.</summary>
    public bool IsAlive() => _playing || _count > 0;

    /// <summary>Advances the system by <paramref name="dt"/> seconds: ages and moves particles, then emits.</summary>
    public void Simulate(float dt)
    {
        if (dt < 0f) dt = 0f;
        if (_count > 0) Advance(dt);
        if (_playing && _emitting) RunEmission(dt);
        if (_playing && !_emitting && _count == 0)
        {
            _playing = false;
            _stopActionPending = true;
        }
        if (_stopActionPending) RunStopAction();
    }

    private void Advance(float dt)
    {
        var g = Host.Physics.gravity * main.gravityModifier;
        if (main.simulationSpace == ParticleSimulationSpace.Local && g != Vector3.Zero)
            g = transform.InverseTransformDirection(g);
        float damp = main.drag > 0f ? MathF.Max(0f, 1f - main.drag * dt) : 1f;
        var ps = _particles;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref ps[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                ps[i] = ps[_count - 1];
                _count--;
                i--;
                continue;
            }
            p.velocity = (p.velocity + g * dt) * damp;
            p.position += p.velocity * dt;
        }
    }

    private void RunEmission(float dt)
    {
        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f) return;
            dt = -_delayLeft;
            _delayLeft = 0f;
        }
        _time += dt;
        if (emission.enabled)
        {
            _rateAccumulator += emission.rateOverTime * (double)dt;
            int n = (int)_rateAccumulator;
            if (n > 0)
            {
                _rateAccumulator -= n;
                for (int i = 0; i < n; i++) EmitOne();
            }
            RunBursts(Math.Min(_time, main.duration));
        }
        if (_time >= main.duration)
        {
            if (main.loop && main.duration > 0f)
            {
                _time -= main.duration;
                ResetBursts();
                if (emission.enabled) RunBursts(_time);
            }
            else _emitting = false;
        }
    }

    private void ResetBursts()
    {
        if (_burstCyclesDone.Length != emission.bursts.Length) _burstCyclesDone = new int[emission.bursts.Length];
        else Array.Clear(_burstCyclesDone);
    }

    /// <summary>Fires the bursts whose next cycle falls at or before <paramref name="now"/>.</summary>
    private void RunBursts(float now)
    {
        var bursts = emission.bursts;
        if (bursts.Length == 0) return;
        if (_burstCyclesDone.Length != bursts.Length) ResetBursts();
        for (int i = 0; i < bursts.Length; i++)
        {
            ref readonly var b = ref bursts[i];
            while (b.cycles <= 0 || _burstCyclesDone[i] < b.cycles)
            {
                float at = b.time + _burstCyclesDone[i] * MathF.Max(1e-4f, b.interval);
                if (at > now) break;
                _burstCyclesDone[i]++;
                int count = b.minCount >= b.maxCount ? b.minCount : Host.Random.Range(b.minCount, b.maxCount + 1);
                for (int k = 0; k < count; k++) EmitOne();
                if (b.cycles <= 0 && b.interval <= 0f) break;
            }
        }
    }

    private void EmitOne()
    {
        int max = Math.Clamp(main.maxParticles, 0, MaxParticlesLimit);
        if (_particles.Length < max) Array.Resize(ref _particles, max);
        if (_count >= max) return;
        var r = Host.Random;
        SampleShape(r, out var pos, out var dir);
        float speed = main.startSpeed.Pick(r);
        if (main.simulationSpace == ParticleSimulationSpace.World)
        {
            pos = transform.TransformPoint(pos);
            dir = transform.TransformDirection(dir);
        }
        ref var p = ref _particles[_count++];
        p.position = pos;
        p.velocity = dir * speed;
        p.startSize = main.startSize.Pick(r);
        p.rotation = main.startRotation.Pick(r);
        p.startColor = main.startColor.Pick(r);
        p.age = 0f;
        p.lifetime = MathF.Max(1e-3f, main.startLifetime.Pick(r));
    }

    private void SampleShape(RandomSource r, out Vector3 pos, out Vector3 dir)
    {
        var s = shape;
        if (!s.enabled) { pos = Vector3.Zero; dir = Vector3.UnitY; return; }
        float rad = MathF.Max(0f, s.radius);
        // Radius fraction between the rim (thickness 0) and the whole volume (thickness 1).
        float inner = 1f - Mathv.Clamp01(s.radiusThickness);
        switch (s.shapeType)
        {
            case ParticleShapeType.Sphere:
            case ParticleShapeType.Hemisphere:
            {
                var d = r.onUnitSphere;
                if (s.shapeType == ParticleShapeType.Hemisphere) d.Y = MathF.Abs(d.Y);
                float f = inner + (1f - inner) * MathF.Cbrt(r.value);
                pos = d * rad * f;
                dir = d;
                break;
            }
            case ParticleShapeType.Cone:
            {
                float th = r.Range(0f, MathF.PI * 2f);
                float frac = inner + (1f - inner) * MathF.Sqrt(r.value);
                var radial = new Vector3(MathF.Cos(th), 0, MathF.Sin(th));
                pos = radial * rad * frac;
                float tilt = Math.Clamp(s.angle, 0f, 90f) * Mathv.Deg2Rad * (rad > 0f ? frac : r.value);
                dir = radial * MathF.Sin(tilt) + Vector3.UnitY * MathF.Cos(tilt);
                break;
            }
            case ParticleShapeType.Circle:
            {
                float th = r.Range(0f, MathF.PI * 2f);
                float frac = inner + (1f - inner) * MathF.Sqrt(r.value);
                var radial = new Vector3(MathF.Cos(th), 0, MathF.Sin(th));
                pos = radial * rad * frac;
                dir = radial;
                break;
            }
            default:
                pos = Vector3.Zero;
                dir = Vector3.UnitY;
                break;
        }
        if (s.randomizeDirection > 0f)
            dir = Mathv.NormalizedOrZero(Vector3.Lerp(dir, r.onUnitSphere, Mathv.Clamp01(s.randomizeDirection)));
        if (dir == Vector3.Zero) dir = Vector3.UnitY;
    }

    private void RunStopAction()
    {
        _stopActionPending = false;
        switch (main.stopAction)
        {
            case ParticleStopAction.Disable: gameObject.SetActive(false); break;
            case ParticleStopAction.Destroy: GameObject.Destroy(gameObject); break;
        }
    }

    /// <summary>Diameter of a particle now, after size over lifetime.</summary>
    public float CurrentSize(in Particle p) => sizeOverLifetime.enabled ? p.startSize * sizeOverLifetime.size.Evaluate(p.normalizedAge) : p.startSize;

    /// <summary>Colour of a particle now, after colour over lifetime.</summary>
    public Color CurrentColor(in Particle p) => colorOverLifetime.enabled ? p.startColor * colorOverLifetime.color.Evaluate(p.normalizedAge) : p.startColor;

    /// <summary>Position of a particle in the world.</summary>
    public Vector3 WorldPosition(in Particle p) => main.simulationSpace == ParticleSimulationSpace.World ? p.position : transform.TransformPoint(p.position);
}
