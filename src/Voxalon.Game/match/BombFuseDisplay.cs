using System.Globalization;
using Voxalon.Engine;
using Voxalon.Game.BombTag;

namespace Voxalon.Game.Match;

/// <summary>
/// While the player holds the bomb, a ring under the top of the HUD burns down with the fuse and
/// counts the seconds left; it turns red for the last three and reads "!" while the bomb goes off.
/// </summary>
public sealed class BombFuseDisplay : Behaviour
{
    public const float WarningSeconds = 3f;
    public static readonly Color CalmColor = Color.FromHex("#FFC83D");
    public static readonly Color WarningColor = Color.FromHex("#FF4D4D");

    public CanvasGroup? group;
    public Image? ring;
    public Text? secondsText;

    private int _shownSeconds = -1;
    private bool _shownExploding;

    /// <summary>What the display reads now; empty while hidden.</summary>
    public string Reading => group != null && group.alpha > 0f ? secondsText?.text ?? "" : "";

    /// <summary>Whole seconds a fuse shows: 9.2 s left reads 10, the number a person counts down from.</summary>
    public static int SecondsShown(float secondsLeft) => Math.Max(1, (int)MathF.Ceiling(secondsLeft));

    protected override void Update()
    {
        var bomb = BombTagBombControl.Instance;
        var holder = BombTagBombControl.attachedCharacter;
        bool show = bomb != null && holder != null && holder.isPlayer && holder.isAlive;
        float target = show ? 1f : 0f;
        if (group != null && group.alpha != target)
            group.alpha = Mathv.MoveTowards(group.alpha, target, Time.deltaTime * 6f);
        if (!show) return;
        float left = MathF.Max(0f, bomb!.explodeTimer);
        bool exploding = bomb.isExploding;
        if (ring != null)
        {
            ring.fillAmount = exploding ? 1f : left / BombTagBombControl.explodeTimerMax;
            ring.color = exploding || left <= WarningSeconds ? WarningColor : CalmColor;
        }
        int seconds = SecondsShown(left);
        if (secondsText == null || (seconds == _shownSeconds && exploding == _shownExploding)) return;
        _shownSeconds = seconds;
        _shownExploding = exploding;
        secondsText.text = exploding ? "!" : seconds.ToString(CultureInfo.InvariantCulture);
        secondsText.color = exploding || left <= WarningSeconds ? WarningColor : Color.white;
    }
}
