using System.Numerics;
using Voxalon.Engine;

namespace Voxalon.Game.Profile;

/// <summary>
/// Sizes and places a settings card (anchored at its parent's middle) for its rows: tall enough to
/// show them all when the window has room, else as tall as the room allows with the rows scrolling
/// in their viewport. Runs before the canvas lays out, every frame, so a resize, a UI scale change or
/// an added row shows at once.
/// </summary>
public sealed class SettingsCardLayout : Behaviour
{
    public RectTransform? card;
    public VerticalLayoutGroup? rows;
    /// <summary>Canvas units above the viewport (the title) and below it (a button, or a margin).</summary>
    public float topSpace, bottomSpace;
    /// <summary>Canvas units kept free above the card (the corner buttons) and at least below it.</summary>
    public float topClearance = 24f, margin = 24f;
    /// <summary>The card's lower edge stays above this fraction of the parent's height (0: anywhere).</summary>
    public float keepAbove;
    /// <summary>True: the card hangs from the top of its room; false: it is centred in it.</summary>
    public bool hangFromTop;
    /// <summary>The viewport never shrinks below this many rows.</summary>
    public int minVisibleRows = 2;

    // Also on showing, so the first frame of an opened panel is already in place.
    protected override void OnEnable() => Apply();

    protected override void LateUpdate() => Apply();

    public void Apply()
    {
        if (card == null || rows == null || card.parentRect is not { } parent) return;
        float h = parent.rect.height;
        float top = h / 2f - MathF.Max(margin, topClearance);
        float bottom = -h / 2f + MathF.Max(margin, keepAbove * h);
        float wanted = rows.GetPreferredSize(1);
        float least = minVisibleRows * (SettingsRows.RowHeight + SettingsRows.RowGap);
        float view = MathF.Min(wanted, MathF.Max(top - bottom - topSpace - bottomSpace, least));
        float height = topSpace + view + bottomSpace;
        float y = hangFromTop ? top - height / 2f : (top + bottom) / 2f;
        card.anchorMin = card.anchorMax = card.pivot = new Vector2(0.5f, 0.5f);
        card.sizeDelta = new Vector2(card.sizeDelta.X, height);
        card.anchoredPosition = new Vector2(0f, y);
    }
}
