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

    private CharacterControl? _character;
    // One watcher per detector, started with its first window and kept: a coroutine per window
    // would be new garbage at every hop.
    private Coroutine? _watcher;
    private bool _windowOpen;
    private int _stepsLive;

    /// <summary>Raised for each tile this detector dropped.</summary>
    public event TileDroppedCallback? TileDropped;

    /// <summary>The owning character (found among the parents when the detector is created).</summary>
    public CharacterControl? Character => _character;

    /// <summary>True while a window is open.</summary>
    public bool IsLive => sphereCollider != null && sphereCollider.enabled;

    protected override void Awake() => _character = GetComponentInParent<CharacterControl>(true);

    protected virtual void OnTileDropped(WorldTileControl tile) => TileDropped?.Invoke(tile);

    /// <summary>Cancels a pending switch-off, moves the detector to <paramref name="pos"/> and opens a new window there.</summary>
    public void SetPosition(Vector3 pos)
    {
        _windowOpen = false;
        transform.position = pos;
        ActivateOneShot();
    }

    /// <summary>Switches the sphere on for the next two physics steps.</summary>
    public void ActivateOneShot()
    {
        if (sphereCollider == null) return;
        sphereCollider.enabled = true;
        _stepsLive = 0;
        if (!gameObject.activeInHierarchy) return;
        _windowOpen = true;
        _watcher ??= StartCoroutine(CloseWindows());
    }

    // Coroutines end with the object's deactivation; the next window starts a new watcher.
    protected override void OnDisable()
    {
        if (_watcher != null) StopCoroutine(_watcher);
        _watcher = null;
        _windowOpen = false;
    }

    // Counted here rather than by the waits alone: a window opened from a contact callback would
    // otherwise lose the step it was opened in.
    protected override void FixedUpdate()
    {
        if (sphereCollider != null && sphereCollider.enabled) _stepsLive++;
    }

    /// <summary>After each physics step and its callbacks: an open window that has had its steps closes.</summary>
    private IEnumerator CloseWindows()
    {
        while (true)
        {
            if (_windowOpen && _stepsLive >= LiveSteps)
            {
                _windowOpen = false;
                if (sphereCollider != null) sphereCollider.enabled = false;
            }
            yield return Wait.FixedStep;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (sphereCollider == null || !sphereCollider.enabled) return;
        var tile = other.GetComponent<WorldTileControl>() ?? other.GetComponentInParent<WorldTileControl>();
        if (tile == null) return;
        if (tile.TryDrop(_character, false, true)) OnTileDropped(tile);
    }
}
