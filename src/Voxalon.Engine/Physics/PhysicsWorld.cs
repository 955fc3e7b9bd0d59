namespace Voxalon.Engine;

/// <summary>The host's physics world; stepped once per fixed step, contacts dispatched after the step.</summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly GameHost _host;

    internal PhysicsWorld(GameHost host) { _host = host; }

    /// <summary>World gravity in units per second squared.</summary>
    public System.Numerics.Vector3 gravity { get; set; } = new(0f, -9.81f, 0f);

    internal void Step(float dt) { _ = _host; _ = dt; }

    internal void DispatchContacts() { }

    public void Dispose() { }
}
