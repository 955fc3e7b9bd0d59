using Voxalon.Engine;

namespace Voxalon.Game.Effects;

/// <summary>A pooled particle effect: restarted with no old particles on each hand-out; its system's stop action returns it to the pool.</summary>
public class ResourceManagedParticleSystem : Behaviour, IPooledObject
{
    private ParticleSystem? ps;

    protected override void Awake() => ps = GetComponent<ParticleSystem>();

    public void OnObjectSpawn()
    {
        ps ??= GetComponent<ParticleSystem>();
        if (ps == null) return;
        ps.Clear();
        ps.Play();
    }
}
