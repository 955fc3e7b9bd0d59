namespace Voxalon.Engine;

/// <summary>
/// Base of scene objects and components. A destroyed object stays a valid reference but tests
/// as missing: <c>if (obj)</c> and <c>obj.IsAlive()</c> are false once its destruction took effect.
/// </summary>
public abstract class EngineObject
{
    private string _name = "";

    public string name { get => _name; set => _name = value ?? ""; }

    /// <summary>True once the deferred destruction of this object has taken effect (end of frame).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the call to Destroy until the object is gone.</summary>
    public bool IsDestroyPending { get; internal set; }

    public static implicit operator bool(EngineObject? o) => o is not null && !o.IsDestroyed;

    public override string ToString() => $"{_name} ({GetType().Name})";
}

public static class EngineObjectExtensions
{
    /// <summary>The "missing object" check: false for null and for destroyed objects.</summary>
    public static bool IsAlive(this EngineObject? o) => o is not null && !o.IsDestroyed;
}
