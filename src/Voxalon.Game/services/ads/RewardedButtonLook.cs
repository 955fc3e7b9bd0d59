using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.UI;

namespace Voxalon.Game.Services.Ads;

/// <summary>
/// What the animator of a rewarded button moves: how visible it is ("Active"), how greyed
/// ("Interactable") and how squashed ("Pressed"). The clips set these values; the look applies them.
/// </summary>
public class RewardedButtonLook : Behaviour
{
    public CanvasGroup? group;
    /// <summary>Everything drawn, scaled as the button shows or hides (the root's own scale is the caller's).</summary>
    public RectTransform? content;
    public Image? body;
    public Text? label;
    public Image? badge;
    public Color readyColor = Color.white;

    /// <summary>Greyed colours keep a hint of the button's own colour.</summary>
    public const float GreyTint = 0.25f;

    /// <summary>The colour of the button when no video can be shown.</summary>
    public static Color Greyed(Color c)
    {
        float l = 0.3f * c.r + 0.59f * c.g + 0.11f * c.b;
        var grey = Color.Lerp(new Color(l, l, l, c.a), Color.FromHex("#AEB6C6").WithAlpha(c.a), 0.6f);
        return Color.Lerp(grey, c, GreyTint);
    }

    /// <summary>0 hidden .. 1 shown.</summary>
    public void SetVisibility(float v, bool popIn)
    {
        v = Mathv.Clamp01(v);
        if (group != null)
        {
            group.alpha = v;
            group.blocksRaycasts = v > 0.5f;
        }
        float s = popIn ? Mathv.LerpUnclamped(0.7f, 1f, Mathv.EaseOutBack(v)) : Mathv.LerpUnclamped(0.85f, 1f, v);
        if (content != null) content.localScale = new Vector3(s, s, 1f);
    }

    /// <summary>0 in colour .. 1 greyed.</summary>
    public void SetGrey(float g)
    {
        g = Mathv.Clamp01(g);
        if (body != null) body.color = Color.Lerp(readyColor, Greyed(readyColor), g);
        if (label != null) label.color = Color.white.WithAlpha(1f - 0.25f * g);
        if (badge != null) badge.color = UiKit.Ink.WithAlpha(0.22f - 0.1f * g);
    }

    /// <summary>0 at rest, 1 fully squashed, below 0 stretched (the bounce back).</summary>
    public void SetSquash(float s)
    {
        if (body == null) return;
        body.transform.localScale = new Vector3(1f + 0.07f * s, 1f - 0.1f * s, 1f);
    }
}
