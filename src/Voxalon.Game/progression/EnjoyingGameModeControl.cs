using Voxalon.Engine;
using Voxalon.Game.Audio;
using Voxalon.Game.Core;
using Voxalon.Game.Services;

namespace Voxalon.Game.Progression;

/// <summary>
/// The question whether the player enjoys a game mode they have now played a few times. The answer
/// is stored and weighs the mode in later world draws: a yes makes it more frequent and forces one
/// more match of it, a no sends it away for a while (restarting at once if the coming match is in it).
/// </summary>
public sealed class EnjoyingGameModeControl : Behaviour, IStopsStart
{
    public const string ActiveBool = "Active";
    public const string EventPrefix = "Enjoying_";
    public const float YesValue = 1f, MehValue = 0f, NoValue = -1f;
    /// <summary>World draws a disliked mode is left out of.</summary>
    public const int NoSnoozeDraws = 5;

    public Animator? anim;
    public Image? gameModeImage;
    /// <summary>The mode's name under its badge.</summary>
    public Text? gameModeText;
    public ProgressionUnlock? progressionUnlock;
    public Button? yesButton;
    public Button? mehButton;
    public Button? noButton;

    private bool _answered;

    /// <summary>The popup asks about <paramref name="unlock"/>.</summary>
    public void Initialize(ProgressionUnlock unlock)
    {
        progressionUnlock = unlock;
        if (gameModeImage != null) gameModeImage.sprite = unlock.sprite;
        if (gameModeText != null) gameModeText.text = UnlockArt.Title(unlock);
    }

    /// <summary>True while the popup is up: a tap belongs to it, not to the start of a match.</summary>
    public bool IsItemStoppingStart() => anim != null && anim.GetBool(ActiveBool);

    public void OnYesPressed()
    {
        if (Answer(YesValue) is { } unlock) unlock.IncrementOverrideCount();
        RemoveMenu();
    }

    public void OnMehPressed()
    {
        Answer(MehValue);
        RemoveMenu();
    }

    public void OnNoPressed()
    {
        if (Answer(NoValue) is { } unlock)
        {
            unlock.ClearOverrideCount();
            unlock.SetSnooze(NoSnoozeDraws);
            // The coming match is in the mode just turned down: draw again, without it.
            if (GameManager.Require(this)?.level?.unlockTag == unlock.tag) SceneLoadManager.Require(this)?.RestartLevel();
        }
        RemoveMenu();
    }

    /// <summary>
    /// What every answer shares: the tick, the event and the stored answer. Returns the unlock the
    /// answer is about, or null when there is none or the question was already answered (the popup
    /// then only closes).
    /// </summary>
    private ProgressionUnlock? Answer(float value)
    {
        if (_answered) return null;
        _answered = true;
        Host.Haptics.Selection();
        var unlock = progressionUnlock;
        if (unlock == null) return null;
        AnalyticsEventManager.DesignEvent(EventPrefix + unlock.tag, value);
        PrefKeys.Multip(unlock.tag).Set(value);
        return unlock;
    }

    /// <summary>Closes the popup; it removes itself when its exit animation is over.</summary>
    public void RemoveMenu()
    {
        anim?.SetBool(ActiveBool, false);
        AudioManager.Instance?.PlayAudio(SoundTags.UIClose, AudioManager.AudioType.SFX);
    }

    /// <summary>Called by the exit animation's last frame.</summary>
    public void OnGoneAnimationCompleted() => GameObject.Destroy(gameObject);
}
