using Voxalon.Engine;

namespace Voxalon.Game.Match;

/// <summary>
/// Makes a start-screen control that lives outside the start screen's subtree fade and stop taking
/// the pointer with it: its own canvas group follows the start screen's, and once the start screen
/// is gone (the match started) it stays hidden.
/// </summary>
public sealed class PregameGroupFollower : Behaviour
{
    public CanvasGroup? source;
    /// <summary>Optional: a panel (an <see cref="Core.IStopsStart"/>) drawn under this control; while it is open the control takes no input, so it cannot open over it.</summary>
    public Behaviour? heldBy;

    protected override void LateUpdate() => Follow();

    protected override void Start() => Follow();

    private void Follow()
    {
        var own = GetComponent<CanvasGroup>();
        if (own == null) return;
        float alpha = source != null && source.gameObject.activeInHierarchy ? source.alpha : 0f;
        own.ignoreParentGroups = true;
        own.alpha = alpha;
        bool held = heldBy is Core.IStopsStart panel && heldBy.isActiveAndEnabled && panel.IsItemStoppingStart();
        own.blocksRaycasts = alpha > 0.5f && !held;
        own.interactable = alpha > 0.5f && !held;
    }
}
