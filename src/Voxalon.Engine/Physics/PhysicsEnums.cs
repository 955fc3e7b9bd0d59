namespace Voxalon.Engine;

/// <summary>How <see cref="Rigidbody.AddForce"/> and <see cref="Rigidbody.AddTorque"/> read their vector. All four act in the coming step.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, spread over the step: velocity += F / mass * dt.</summary>
    Force = 0,
    /// <summary>An impulse, at once: velocity += F / mass.</summary>
    Impulse = 1,
    /// <summary>A change of velocity, at once and regardless of mass: velocity += F.</summary>
    VelocityChange = 2,
    /// <summary>An acceleration, spread over the step and regardless of mass: velocity += F * dt.</summary>
    Acceleration = 5,
}

/// <summary>Axes along which a body may not move or about which it may not turn (world axes).</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>Whether a fast body is swept between steps so that it cannot tunnel through thin colliders.</summary>
public enum CollisionDetectionMode
{
    Discrete = 0,
    Continuous = 1,
    /// <summary>Same as <see cref="Continuous"/> here: every continuous body is swept against everything.</summary>
    ContinuousDynamic = 2,
}

/// <summary>Whether a query reports trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Follow <see cref="PhysicsWorld.queriesHitTriggers"/>.</summary>
    UseGlobal = 0,
    Ignore = 1,
    Collide = 2,
}
