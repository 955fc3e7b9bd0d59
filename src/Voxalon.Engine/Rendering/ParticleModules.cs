namespace Voxalon.Engine;

public enum ParticleSimulationSpace
{
    /// <summary>Particles move with the emitter.</summary>
    Local,
    /// <summary>Particles stay where they were emitted; the emitter leaves them behind (trails).</summary>
    World,
}

public enum ParticleStopAction
{
    None,
    /// <summary>Deactivates the object once the system stopped and its last particle died (pooled effects).</summary>
    Disable,
    /// <summary>Destroys the object once the system stopped and its last particle died.</summary>
    Destroy,
}

public enum ParticleStopBehavior { StopEmitting, StopEmittingAndClear }

/// <summary>
/// Where new particles start and which way they go, in the emitter's space. The shapes are
/// upright: the hemisphere and the cone open around the emitter's up axis (+Y), the circle lies
/// flat in its XZ plane and throws particles outwards.
/// </summary>
public enum ParticleShapeType { Point, Sphere, Hemisphere, Cone, Circle }

/// <summary>A timed emission of a number of particles, repeated <see cref="cycles"/> times (0 = for ever).</summary>
public struct Burst
{
    public float time;
    public int minCount;
    public int maxCount;
    public int cycles;
    public float interval;

    public Burst(float time, int count) : this(time, count, count) { }

    public Burst(float time, int minCount, int maxCount, int cycles = 1, float interval = 0.01f)
    {
        this.time = time; this.minCount = minCount; this.maxCount = maxCount; this.cycles = cycles; this.interval = interval;
    }
}

/// <summary>Duration, looping and the start values of each particle.</summary>
public sealed class ParticleMainModule
{
    /// <summary>Length of one emission cycle in seconds.</summary>
    public float duration = 5f;
    public bool loop = true;
    /// <summary>Seconds between Play and the first emission.</summary>
    public float startDelay;
    public MinMax startLifetime = 1f;
    public MinMax startSpeed = 5f;
    /// <summary>Diameter in world units.</summary>
    public MinMax startSize = 0.5f;
    /// <summary>Degrees about the view axis.</summary>
    public MinMax startRotation = 0f;
    public ColorRange startColor = Color.white;
    /// <summary>Multiple of the physics world's gravity.</summary>
    public float gravityModifier;
    /// <summary>Fraction of the speed lost per second (air drag).</summary>
    public float drag;
    public ParticleSimulationSpace simulationSpace = ParticleSimulationSpace.Local;
    /// <summary>Particles alive at once; emission beyond it is dropped.</summary>
    public int maxParticles = 1000;
    /// <summary>Play whenever the object becomes active.</summary>
    public bool playOnAwake = true;
    public ParticleStopAction stopAction = ParticleStopAction.None;
    /// <summary>Run on real time, not the game clock (effects that play while the game is paused).</summary>
    public bool useUnscaledTime;

    internal ParticleMainModule Clone() => (ParticleMainModule)MemberwiseClone();
}

public sealed class ParticleEmissionModule
{
    public bool enabled = true;
    /// <summary>Particles per second while emitting.</summary>
    public float rateOverTime = 10f;
    public Burst[] bursts = [];

    internal ParticleEmissionModule Clone()
    {
        var c = (ParticleEmissionModule)MemberwiseClone();
        c.bursts = (Burst[])bursts.Clone();
        return c;
    }
}

public sealed class ParticleShapeModule
{
    public bool enabled = true;
    public ParticleShapeType shapeType = ParticleShapeType.Cone;
    public float radius = 0.5f;
    /// <summary>Cone: opening half-angle in degrees.</summary>
    public float angle = 25f;
    /// <summary>0 emits from the surface (or rim) only, 1 from the whole volume.</summary>
    public float radiusThickness = 1f;
    /// <summary>0 keeps the shape's directions, 1 sends every particle in a random direction.</summary>
    public float randomizeDirection;

    internal ParticleShapeModule Clone() => (ParticleShapeModule)MemberwiseClone();
}

public sealed class ParticleSizeOverLifetimeModule
{
    public bool enabled;
    /// <summary>Multiplier of the start size over the normalised age 0..1.</summary>
    public AnimationCurve size = ParticleCurves.Linear(1f, 0f);

    internal ParticleSizeOverLifetimeModule Clone() => (ParticleSizeOverLifetimeModule)MemberwiseClone();
}

public sealed class ParticleColorOverLifetimeModule
{
    public bool enabled;
    /// <summary>Multiplier of the start colour over the normalised age 0..1.</summary>
    public Gradient color = Gradient.FadeOut();

    internal ParticleColorOverLifetimeModule Clone() => (ParticleColorOverLifetimeModule)MemberwiseClone();
}

public enum ParticleBlend { Alpha, Additive }

/// <summary>How the particles are drawn: camera-facing quads of a soft round dot or of the material's texture.</summary>
public sealed class ParticleRenderModule
{
    /// <summary>Its texture replaces the soft dot and its colour tints the particles; null = a soft white dot.</summary>
    public Material? material;
    public ParticleBlend blend = ParticleBlend.Alpha;
    /// <summary>Lit particles take the key light's colour and the ambient light; unlit ones keep their colour (sparks, flames).</summary>
    public bool lit;

    internal ParticleRenderModule Clone() => (ParticleRenderModule)MemberwiseClone();
}
