/*
 * Builds the load screen in code as a tree of UI objects and hands back the control that runs it.
 * Build works from back to front, adding the sky, the glows, the title and the bar before the
 * consent panel, so the panel ends up on top. BuildConsentPanel lays out the card and connects its
 * toggle and buttons to one GDPRManager. Child, Glow and Label are the helpers that create and
 * position single elements. Nothing is kept between calls: whatever must be reached later is
 * passed to the LoadScreenControl or the GDPRManager.
 */
using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.Services;

namespace Voxalon.Game.Core;

/// <summary>
/// The load screen of the main scene: a full-screen sky with the title and a pill-shaped progress
/// bar, and over it the consent panel (hidden until the load screen finds no consent): a rounded
/// card with a title, a short text, a checkbox, a privacy-policy link and the accept button.
/// </summary>
public static class LoadScreenUI
{
    /// <summary>Draws over the UI scene's canvases.</summary>
    public const int SortingOrder = 100;
    /// <summary>
    /// Width and height are those of the fill; the inset is the rim of track left around it on each
    /// side. The track is therefore 640 + 2 * 8 = 656 wide and 56 + 2 * 8 = 72 high.
    /// </summary>
    public const float BarWidth = 640f, BarHeight = 56f, BarInset = 8f;

    public const string Title = "VOXALON";
    public const string LoadingText = "Loading...";
    public const string ConsentTitle = "Your privacy";
    /// <summary>
    /// Has to fit a box 780 wide and 300 high at size 44. The link and checkbox below it sit at
    /// fixed offsets, so a longer text does not push them down.
    /// </summary>
    public const string ConsentBody = "We keep anonymous play statistics so we can make Voxalon more fun. They stay on this device. Please read our privacy policy and accept it to play.";
    public const string ConsentCheckboxLabel = "I have read and accept the privacy policy";
    public const string PrivacyLinkText = "Read the privacy policy here";
    public const string AcceptText = "ACCEPT";

    public static readonly Color Sky = Color.FromHex("#5CB6F2");
    public static readonly Color SkyGlow = Color.FromHex("#9FD8FF");
    /// <summary>
    /// Serves for the outlines, the card's text and, with lower alpha, the bar track and the
    /// dimming behind the card; a change here shows in all of them.
    /// </summary>
    public static readonly Color Ink = Color.FromHex("#1E2140");
    public static readonly Color Accent = Color.FromHex("#FFC93C");
    public static readonly Color Go = Color.FromHex("#3CCB6C");
    public static readonly Color Link = Color.FromHex("#2F7FE0");

    /// <summary>The load screen's object tree in the scene being built; returns its control.</summary>
    public static LoadScreenControl Build()
    {
        // Needs a current game host. The same atlas is handed on to the glows and the consent
        // panel.
        var atlas = IconAtlas.Get(GameHost.Current);
        var root = GameObject.CreateUI("LoadScreen", null);
        root.AddComponent<Canvas>(c => c.sortingOrder = SortingOrder);

        // The sky covers the world while it is built and takes every tap meant for it. Plain fills
        // have no sprite: a sprite's edge texels would fade the edges of a full-screen quad.
        var sky = Child(root, "Sky").Stretch();
        sky.gameObject.AddComponent<Image>(i => { i.color = Sky; });
        Glow(root, atlas, new Vector2(0.18f, 0.78f), 620f, 0.35f);
        Glow(root, atlas, new Vector2(0.86f, 0.62f), 460f, 0.28f);
        Glow(root, atlas, new Vector2(0.5f, 0.2f), 900f, 0.22f);

        var title = Child(root, "Title").Place(new Vector2(0.5f, 0.62f), new Vector2(1000f, 240f), Vector2.Zero);
        title.gameObject.AddComponent<FitInParent>();
        title.gameObject.AddComponent<Text>(t =>
        {
            t.text = Title;
            t.fontSize = 168f;
            t.bold = true;
            t.alignment = TextAnchor.MiddleCenter;
            t.horizontalOverflow = HorizontalWrapMode.Overflow;
            t.color = Color.white;
            t.outlineWidth = 7f;
            t.outlineColor = Ink;
            t.shadowOffset = new Vector2(0f, -12f);
            t.shadowColor = Ink.WithAlpha(0.45f);
        });

        var track = Child(root, "BarTrack").Place(new Vector2(0.5f, 0.3f), new Vector2(BarWidth + 2 * BarInset, BarHeight + 2 * BarInset), Vector2.Zero);
        track.gameObject.AddComponent<FitInParent>();
        track.gameObject.AddComponent<Image>(i => { i.sprite = atlas.pill; i.type = Image.Type.Sliced; i.color = Ink.WithAlpha(0.35f); });
        // Anchor and pivot both lie on the left edge, so a change of width moves only the right
        // end. At full width it covers 8 to 648 of the track's 656, which leaves the same 8 on the
        // right.
        var fill = Child(track.gameObject, "BarFill").Place(new Vector2(0f, 0.5f), new Vector2(BarWidth, BarHeight), new Vector2(BarInset, 0f), new Vector2(0f, 0.5f));
        var fillImage = fill.gameObject.AddComponent<Image>(i => { i.sprite = atlas.pill; i.type = Image.Type.Sliced; i.color = Accent; });

        // Shares the bar's anchor with an offset of 90 downwards, so the caption and the bar move
        // together when the screen height changes.
        var loading = Child(root, "Loading").Place(new Vector2(0.5f, 0.3f), new Vector2(800f, 80f), new Vector2(0f, -90f));
        loading.gameObject.AddComponent<FitInParent>();
        loading.gameObject.AddComponent<Text>(t =>
        {
            t.text = LoadingText;
            t.fontSize = 52f;
            t.bold = true;
            t.alignment = TextAnchor.MiddleCenter;
            t.color = Color.white;
            t.outlineWidth = 4f;
            t.outlineColor = Ink;
        });

        var consent = BuildConsentPanel(root, atlas);
        // Added last because it needs both the fill image and the finished panel.
        return root.AddComponent<LoadScreenControl>(l => { l.fillBarImage = fillImage; l.GDPR = consent; });
    }

    /// <summary>
    /// Returns the panel still inactive; showing it is left to the holder of the reference.
    /// </summary>
    private static GameObject BuildConsentPanel(GameObject parent, IconAtlas atlas)
    {
        var panel = Child(parent, "ConsentPanel").Stretch();
        // Switched off before anything is added to it, so no half-built panel can appear.
        panel.gameObject.SetActive(false);
        // Dims the whole screen and, unlike the shadow, stays a raycast target, so taps beside the
        // card end here.
        panel.gameObject.AddComponent<Image>(i => { i.color = Ink.WithAlpha(0.5f); });

        var shadow = Child(panel.gameObject, "Shadow").Place(new Vector2(0.5f, 0.5f), new Vector2(960f, 1120f), new Vector2(0f, -24f));
        shadow.gameObject.AddComponent<FitInParent>();
        shadow.gameObject.AddComponent<Image>(i => { i.sprite = atlas.shadow; i.type = Image.Type.Sliced; i.color = Color.white.WithAlpha(0.8f); i.raycastTarget = false; });
        var card = Child(panel.gameObject, "Card").Place(new Vector2(0.5f, 0.5f), new Vector2(900f, 1040f), Vector2.Zero);
        // Shrinks with its shadow: the margins leave the shadow's extra size on each side.
        card.gameObject.AddComponent<FitInParent>(f => f.margin = 54f);
        card.gameObject.AddComponent<Image>(i => { i.sprite = atlas.panel; i.type = Image.Type.Sliced; i.pixelsPerUnitMultiplier = 0.6f; });

        // Offsets run down from the card's top edge: title 70 to 190, body 200 to 500, link 520 to
        // 610, checkbox row 625 to 755. Making one taller means moving those after it.
        Label(card.gameObject, "Title", ConsentTitle, 84f, bold: true, Ink, anchorY: 1f, y: -70f, height: 120f);
        Label(card.gameObject, "Body", ConsentBody, 44f, bold: false, Ink.WithAlpha(0.85f), anchorY: 1f, y: -200f, height: 300f);

        var link = Child(card.gameObject, "PrivacyLink").Place(new Vector2(0.5f, 1f), new Vector2(760f, 90f), new Vector2(0f, -565f), new Vector2(0.5f, 0.5f));
        // Draws nothing, but gives the link a tap area of the full 760 by 90.
        link.gameObject.AddComponent<Image>(i => { i.color = Color.clear; });
        var linkButton = link.gameObject.AddComponent<Button>(b => b.pressedDip = 2f);
        Label(link.gameObject, "Text", PrivacyLinkText, 46f, bold: true, Link, anchorY: 0.5f, y: 0f, height: 90f);

        // Checkbox: a rounded box that shows a check mark while ticked, and its label.
        var row = Child(card.gameObject, "Checkbox").Place(new Vector2(0.5f, 1f), new Vector2(780f, 130f), new Vector2(0f, -690f), new Vector2(0.5f, 0.5f));
        row.gameObject.AddComponent<Image>(i => { i.color = Color.clear; });
        var box = Child(row.gameObject, "Box").Place(new Vector2(0f, 0.5f), new Vector2(104f, 104f), Vector2.Zero, new Vector2(0f, 0.5f));
        var boxImage = box.gameObject.AddComponent<Image>(i => { i.sprite = atlas.panelFlat; i.type = Image.Type.Sliced; i.color = Color.FromHex("#E3E8F2"); });
        var mark = Child(box.gameObject, "Check").Stretch(10f, 10f, 10f, 10f);
        var markImage = mark.gameObject.AddComponent<Image>(i => { i.sprite = atlas.check; i.preserveAspect = true; i.raycastTarget = false; });
        // The 130 clears the 104-wide box and leaves a gap of 26 before the text.
        var toggleLabel = Child(row.gameObject, "Label").Stretch(130f, 0f, 0f, 0f);
        toggleLabel.gameObject.AddComponent<Text>(t =>
        {
            t.text = ConsentCheckboxLabel;
            t.fontSize = 40f;
            t.bold = true;
            t.alignment = TextAnchor.MiddleLeft;
            t.color = Ink;
        });
        // Sits on the row rather than the box, so a tap on the label ticks it too.
        var toggle = row.gameObject.AddComponent<Toggle>(t => { t.targetGraphic = boxImage; t.graphic = markImage; t.pressedDip = 2f; });

        // Measured from the card's bottom edge, unlike the rest: it covers 80 to 250 above it. On
        // a card 1040 high its top is 790 below the card's top, 35 under the checkbox row.
        var accept = Child(card.gameObject, "AcceptButton").Place(new Vector2(0.5f, 0f), new Vector2(560f, 170f), new Vector2(0f, 80f), new Vector2(0.5f, 0f));
        var acceptImage = accept.gameObject.AddComponent<Image>(i => { i.sprite = atlas.panel; i.type = Image.Type.Sliced; i.color = Go; });
        var acceptButton = accept.gameObject.AddComponent<Button>(b => { b.targetGraphic = acceptImage; b.isDefault = true; });
        var acceptLabel = Child(accept.gameObject, "Text").Stretch(0f, 14f, 0f, 0f);
        acceptLabel.gameObject.AddComponent<Text>(t =>
        {
            t.text = AcceptText;
            t.fontSize = 72f;
            t.bold = true;
            t.alignment = TextAnchor.MiddleCenter;
            t.color = Color.white;
            t.outlineWidth = 5f;
            t.outlineColor = Go.Shade(0.55f);
        });

        // Comes after the toggle and the accept button because it holds both, and before the
        // listeners because they call it.
        var manager = panel.gameObject.AddComponent<GDPRManager>(m => { m.acceptButton = acceptButton; m.t = toggle; });
        // Each listener receives the manager as its argument m, so the lambdas capture nothing.
        toggle.onValueChanged.AddPersistentListener(manager, (m, on) => m.OnToggleChanged(on));
        acceptButton.onClick.AddPersistentListener(manager, m => m.OnAcceptButtonPressed());
        linkButton.onClick.AddPersistentListener(manager, m => m.OnHereButtonPressed());
        return panel.gameObject;
    }

    /// <summary>
    /// The cast relies on CreateUI giving its object a RectTransform; any other transform would
    /// throw here.
    /// </summary>
    private static RectTransform Child(GameObject parent, string name) => (RectTransform)GameObject.CreateUI(name, parent.transform).transform;

    /// <summary>
    /// The anchor is a fraction of the parent and marks the circle's centre. The first glow, 620
    /// wide at 0.18, reaches 310 to the left, past the edge of any parent narrower than about 1722.
    /// Taps pass through to the sky.
    /// </summary>
    private static void Glow(GameObject parent, IconAtlas atlas, Vector2 anchor, float size, float alpha)
    {
        var glow = Child(parent, "Glow").Place(anchor, new Vector2(size, size), Vector2.Zero, new Vector2(0.5f, 0.5f));
        glow.gameObject.AddComponent<BleedsOffScreen>();
        glow.gameObject.AddComponent<Image>(i => { i.sprite = atlas.circle; i.color = SkyGlow.WithAlpha(alpha); i.raycastTarget = false; });
    }

    /// <summary>
    /// Adds a centred text across the parent's width. With anchorY 1, y is the text's top edge;
    /// with a lower anchor it is the middle.
    /// </summary>
    private static void Label(GameObject parent, string name, string text, float size, bool bold, Color color, float anchorY, float y, float height)
    {
        var rt = Child(parent, name);
        rt.anchorMin = new Vector2(0f, anchorY);
        rt.anchorMax = new Vector2(1f, anchorY);
        rt.pivot = new Vector2(0.5f, 0.5f);
        // The anchors span the parent, so a negative width is a margin: 60 on each side, or 780 of
        // the card's 900.
        rt.sizeDelta = new Vector2(-120f, height);
        // The pivot is the centre, so a top edge must be lowered by half the height: the card's
        // title has y -70 and height 120, which puts its centre at -130.
        rt.anchoredPosition = new Vector2(0f, anchorY >= 1f ? y - height / 2f : y);
        rt.gameObject.AddComponent<Text>(t =>
        {
            t.text = text;
            t.fontSize = size;
            t.bold = bold;
            t.alignment = TextAnchor.MiddleCenter;
            t.color = color;
        });
    }
}
