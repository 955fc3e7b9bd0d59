using Voxalon.Engine;
using Voxalon.Game.Audio;
using Voxalon.Game.Core;

namespace Voxalon.Game.Gifts;

/// <summary>
/// The special offer's full-screen popup, opened from the offer's button on the start screen.
/// While it is open it takes the pointer and no match starts.
/// </summary>
public class OfferPopupControl : Behaviour, IStopsStart
{
    public const string ActiveBool = "Active";

    public Animator? anim;

    public bool IsOpen => anim != null && anim.GetBool(ActiveBool);

    public bool IsItemStoppingStart() => IsOpen;

    public void Open()
    {
        if (anim == null || IsOpen) return;
        if (GameManager.Require(this) is { } gm && gm.CurrentGameState != GameManager.GameState.Pregame) return;
        Host.Haptics.Selection();
        anim.SetBool(ActiveBool, true);
        AudioManager.Instance?.PlayAudio(SoundTags.UIOpen, AudioManager.AudioType.SFX);
    }

    public void Close()
    {
        if (!IsOpen) return;
        Host.Haptics.Selection();
        anim!.SetBool(ActiveBool, false);
        AudioManager.Instance?.PlayAudio(SoundTags.UIClose, AudioManager.AudioType.SFX);
    }
}
