using Voxalon.Engine;

namespace Voxalon.Game.Effects;

/// <summary>
/// Sets up a particle system's modules in the groups an effect is thought of in: how it plays,
/// what each particle starts as, where it comes from, how it changes over its life and how it is
/// drawn. Each call sets only the fields it names; the rest keep the engine's defaults.
/// </summary>
public readonly struct EffectBuilder(ParticleSystem system)
{
    /// <summary>One cycle of <paramref name="duration"/> seconds, then the system stops.</summary>
    public EffectBuilder OneShot(float duration = 0.1f, bool playOnAwake = true)
    {
        system.main.loop = false;
        system.main.duration = duration;
        system.main.playOnAwake = playOnAwake;
        return this;
    }

    /// <summary>Emits <paramref name="rate"/> particles a second for as long as it plays.</summary>
    public EffectBuilder Looping(float rate, float? duration = null, bool playOnAwake = true)
    {
        system.main.loop = true;
        if (duration is { } d) system.main.duration = d;
        system.main.playOnAwake = playOnAwake;
        return Rate(rate);
    }

    /// <summary>Particles stay where they were emitted when the emitter moves on.</summary>
    public EffectBuilder World()
    {
        system.main.simulationSpace = ParticleSimulationSpace.World;
        return this;
    }

    public EffectBuilder Delay(float seconds)
    {
        system.main.startDelay = seconds;
        return this;
    }

    public EffectBuilder Start(MinMax lifetime, MinMax speed, MinMax size, ColorRange color, MinMax? rotation = null)
    {
        system.main.startLifetime = lifetime;
        system.main.startSpeed = speed;
        system.main.startSize = size;
        if (rotation is { } r) system.main.startRotation = r;
        system.main.startColor = color;
        return this;
    }

    public EffectBuilder Motion(float gravity = 0f, float drag = 0f)
    {
        system.main.gravityModifier = gravity;
        system.main.drag = drag;
        return this;
    }

    public EffectBuilder Max(int particles)
    {
        system.main.maxParticles = particles;
        return this;
    }

    /// <summary>Switches its own object off once the last particle is gone (pooled effects).</summary>
    public EffectBuilder DisableWhenDone()
    {
        system.main.stopAction = ParticleStopAction.Disable;
        return this;
    }

    public EffectBuilder Rate(float perSecond)
    {
        system.emission.rateOverTime = perSecond;
        return this;
    }

    /// <summary>All at once at the start of the cycle, nothing over time.</summary>
    public EffectBuilder Burst(int count) => Burst(count, count);

    public EffectBuilder Burst(int minCount, int maxCount)
    {
        system.emission.rateOverTime = 0f;
        system.emission.bursts = [new Burst(0f, minCount, maxCount)];
        return this;
    }

    public EffectBuilder Sphere(float radius, float? thickness = null) => Shape(ParticleShapeType.Sphere, radius, thickness);
    public EffectBuilder Hemisphere(float radius) => Shape(ParticleShapeType.Hemisphere, radius, null);
    public EffectBuilder Circle(float radius, float thickness) => Shape(ParticleShapeType.Circle, radius, thickness);

    public EffectBuilder Cone(float angle, float radius)
    {
        system.shape.angle = angle;
        return Shape(ParticleShapeType.Cone, radius, null);
    }

    /// <summary>Every particle from the emitter's centre, going up.</summary>
    public EffectBuilder NoShape()
    {
        system.shape.enabled = false;
        return this;
    }

    private EffectBuilder Shape(ParticleShapeType type, float radius, float? thickness)
    {
        system.shape.shapeType = type;
        system.shape.radius = radius;
        if (thickness is { } t) system.shape.radiusThickness = t;
        return this;
    }

    public EffectBuilder SizeOverLife(AnimationCurve size)
    {
        system.sizeOverLifetime.enabled = true;
        system.sizeOverLifetime.size = size;
        return this;
    }

    public EffectBuilder ColorOverLife(Gradient color)
    {
        system.colorOverLifetime.enabled = true;
        system.colorOverLifetime.color = color;
        return this;
    }

    public EffectBuilder FadeOut() => ColorOverLife(Gradient.FadeOut());

    /// <summary>Glowing particles (sparks, flames), of the material's texture when there is one.</summary>
    public EffectBuilder Additive(Material? material = null)
    {
        if (material != null) system.render.material = material;
        system.render.blend = ParticleBlend.Additive;
        return this;
    }

    /// <summary>Particles that take the scene's light (dust, smoke, water).</summary>
    public EffectBuilder Lit()
    {
        system.render.lit = true;
        return this;
    }
}
