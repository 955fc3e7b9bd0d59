using Voxalon.Engine;
using Voxalon.Game.Core;
using Voxalon.Game.Services;

namespace Voxalon.Game.Profile;

/// <summary>
/// The one-time popup asking the player to rate the game. Its animation shows it when it is
/// created; either answer hides it, and it destroys itself when its exit animation ends.
/// </summary>
public class RateAndroidControl : Behaviour, IStopsStart
{
    public const string ActiveBool = "Active";

    public Animator? anim;

    /// <summary>The rate button: the store listing, then away.</summary>
    public void ActivateRate()
    {
        if (!IsShown) return;
        Host.Haptics.Selection();
        Host.Browser.Open(ServiceSettings.Current.StoreListingUrl);
        anim?.SetBool(ActiveBool, false);
    }

    /// <summary>The later button.</summary>
    public void DeactivateRate()
    {
        if (!IsShown) return;
        Host.Haptics.Selection();
        anim?.SetBool(ActiveBool, false);
    }

    /// <summary>Called by the animation at the end of the exit.</summary>
    public void OnAnimationCompletedCallback() => GameObject.Destroy(gameObject);

    public bool IsShown => anim != null && anim.GetBool(ActiveBool);

    public bool IsItemStoppingStart() => IsShown;
}
