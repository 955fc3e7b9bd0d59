namespace Voxalon.Engine;

/// <summary>Base of colliders. A trigger reports overlaps and never pushes.</summary>
public abstract class Collider : Behaviour
{
    public bool isTrigger;
}
