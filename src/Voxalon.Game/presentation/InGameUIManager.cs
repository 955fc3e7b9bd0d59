using Voxalon.Engine;

namespace Voxalon.Game;

/// <summary>The in-match UI: HUD, popups and the screens shown over the match.</summary>
public partial class InGameUIManager : Behaviour
{
    public static InGameUIManager? Instance => Singleton.Get<InGameUIManager>();

    /// <summary>True once the rating prompt was asked for in this scene.</summary>
    public bool ratingPromptRequested { get; private set; }

    protected override void Awake() => Singleton.TryRegister(this, Singleton.Duplicate.Error);
    protected override void OnDestroy() => Singleton.Release(this);

    /// <summary>Shows the rating prompt.</summary>
    public void ActivateAndroidPopup() => ratingPromptRequested = true;
}
