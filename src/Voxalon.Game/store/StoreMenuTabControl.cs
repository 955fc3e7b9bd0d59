using Voxalon.Engine;

namespace Voxalon.Game.Store;

/// <summary>One menu tab of the store (skins, hats): raises its press and shows whether it is the active one.</summary>
public class StoreMenuTabControl : Behaviour
{
    public delegate void TabPressedCallback(StoreMenuTabControl tab);

    public const string ActiveBool = "Active";
    public const string ActiveState = "Active";
    public const string IdleState = "Idle";

    public Animator? anim;
    public string menuTag = "";
    [NotCopied] public bool isActive;

    public event TabPressedCallback? TabPressed;

    /// <summary>The tab's button.</summary>
    public void OnTabPressed() => TabPressed?.Invoke(this);

    public void SetTabActivationStatus(bool status, bool instant)
    {
        isActive = status;
        if (instant) anim?.Play(status ? ActiveState : IdleState, 0, 1f);
        else Host.Haptics.Selection();
        anim?.SetBool(ActiveBool, status);
    }
}
