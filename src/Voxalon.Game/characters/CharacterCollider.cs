using System.Collections;
using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.Arena;

namespace Voxalon.Game.Characters;

/// <summary>
/// A character's tile detector: a spherical trigger, switched on for two physics steps wherever it
/// is put. Every tile it touches in that window is asked to drop; those that do are reported
/// through <see cref="TileDropped"/>. It lives on its own object with a kinematic body (a trigger
/// without a body never sees the static tiles); the movement handler detaches it from the
/// character at the start of play so that it stays where it is put.
/// </summary>
[ExecutionOrder(100)] // after the movement handler, so a window opened in its physics step counts that step
public class CharacterCollider : Behaviour
{
    public delegate void TileDroppedCallback(WorldTileControl tile);

    /// <summary>Physics steps the sphere stays live after each activation.</summary>
    public const int LiveSteps = 2;

    public SphereCollider? sphereCollider;

    private CharacterControl? character;
    private Coroutine? pendingDeactivation;
    private int stepsLive;

    /// <summary>Raised for each tile this detector dropped.</summary>
    public event TileDroppedCallback? TileDropped;

    /// <summary>The owning character (found among the parents when the detector is created).</summary>
    public CharacterControl? Character => character;

    /// <summary>True while a window is open.</summary>
    public bool IsLive => sphereCollider != null && sphereCollider.enabled;

    protected override void Awake() => character = GetComponentInParent<CharacterControl>(true);

    protected virtual void OnTileDropped(WorldTileControl tile) => TileDropped?.Invoke(tile);

    /// <summary>Cancels a pending switch-off, moves the detector to <paramref name="pos"/> and opens a new window there.</summary>
    public void SetPosition(Vector3 pos)
    {
        if (pendingDeactivation != null)
        {
            StopCoroutine(pendingDeactivation);
            pendingDeactivation = null;
        }
        transform.position = pos;
        ActivateOneShot();
    }

    /// <summary>Switches the sphere on for the next two physics steps.</summary>
    public void ActivateOneShot()
    {
        if (sphereCollider == null) return;
        sphereCollider.enabled = true;
        stepsLive = 0;
        if (!gameObject.activeInHierarchy) return;
        pendingDeactivation = StartCoroutine(DeactivateAfterWindow());
    }

    // Counted here rather than by the waits alone: a window opened from a contact callback would
    // otherwise lose the step it was opened in.
    protected override void FixedUpdate()
    {
        if (sphereCollider != null && sphereCollider.enabled) stepsLive++;
    }

    private IEnumerator DeactivateAfterWindow()
    {
        while (stepsLive < LiveSteps) yield return Wait.FixedStep;
        if (sphereCollider != null) sphereCollider.enabled = false;
        pendingDeactivation = null;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (sphereCollider == null || !sphereCollider.enabled) return;
        var tile = other.GetComponent<WorldTileControl>() ?? other.GetComponentInParent<WorldTileControl>();
        if (tile == null) return;
        if (tile.TryDrop(character, false, true)) OnTileDropped(tile);
    }
}
