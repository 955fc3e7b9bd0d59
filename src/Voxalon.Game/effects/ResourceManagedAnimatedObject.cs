using Voxalon.Engine;

namespace Voxalon.Game.Effects;

/// <summary>A pooled effect played by an animation: restarted from its base state on each hand-out, it deactivates itself at the end.</summary>
public class ResourceManagedAnimatedObject : Behaviour, IPooledObject
{
    public Animator? anim;
    public string BaseAnimationStateName = "";

    public void OnObjectSpawn()
    {
        gameObject.SetActive(true);
        anim?.Play(BaseAnimationStateName, 0, 0f);
    }

    /// <summary>Called by an event at the end of the effect's animation: back to the pool.</summary>
    public void OnAnimationCompleted() => gameObject.SetActive(false);
}
