using Voxalon.Engine;
using Voxalon.Game.Core;

namespace Voxalon.Game.Services;

/// <summary>
/// The consent panel: the accept button works only while the checkbox is ticked; accepting stores
/// the consent, lets the game leave the consent state and removes the panel.
/// </summary>
public class GDPRManager : Behaviour
{
    public Button? acceptButton;
    /// <summary>The checkbox.</summary>
    public Toggle? t;

    protected override void Awake() => OnToggleChanged(t != null && t.isOn);

    /// <summary>The accept button is interactable exactly while the checkbox is on.</summary>
    public void OnToggleChanged(bool isOn)
    {
        if (acceptButton != null) acceptButton.interactable = isOn;
    }

    public void OnAcceptButtonPressed()
    {
        PrefKeys.GDPR.Set(1);
        PlayerPrefs.Save();
        GameManager.Require(this)?.SetGameState(GameManager.GameState.Pregame);
        GameObject.Destroy(gameObject);
    }

    /// <summary>Opens the publisher's privacy-policy page in the system browser.</summary>
    public void OnHereButtonPressed() => Host.Browser.Open(ServiceSettings.Current.PrivacyPolicyUrl);
}
