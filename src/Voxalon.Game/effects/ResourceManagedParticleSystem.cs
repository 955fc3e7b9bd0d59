using Voxalon.Engine;

namespace Voxalon.Game.Effects;

/// <summary>A pooled particle effect: restarted with no old particles on each hand-out; its system's stop action returns it to the pool.</summary>
public class ResourceManagedParticleSystem : Behaviour, IPooledObject
{
    private ParticleSystem? _ps;

    protected override void Awake() => _ps = GetComponent<ParticleSystem>();

    public void OnObjectSpawn()
    {
        _ps ??= GetComponent<ParticleSystem>();
        if (_ps == null) return;
        _ps.Clear();
        _ps.Play();
    }
}
