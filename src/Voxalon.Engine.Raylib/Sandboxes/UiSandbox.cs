/*
 * Builds the widget showcase in code: Build creates an event system and a canvas, then fills a
 * safe area with a top bar, a title and a column of cards. Small factory helpers make the parts,
 * nearly all starting from Label, Icon, Ui and Place, and hand back the piece the caller must wire
 * up or reposition. Listeners attached in Build and Leaderboard carry the interaction through
 * captured locals, such as the click count shared by two buttons. SandboxMotion, added to the
 * canvas last, animates the bar and the timer that Bar and Radial returned.
 */
using System.Numerics;

namespace Voxalon.Engine.Raylib;

/// <summary>
/// The "ui" sandbox: one screen with every widget of the toolkit, all live: buttons that count
/// clicks, tabs in a toggle group, a switch, a name field, a scrolling leaderboard, rich text with
/// inline icons, filled bars and a radial timer, and the whole icon atlas.
/// </summary>
public static class UiSandbox
{
    public const string SceneName = "ui";

    /// <summary>
    /// Dark tone for text on cards and for text outlines; with a low alpha it also tints the
    /// counters, the bar's track and the timer's backing.
    /// </summary>
    private static readonly Color _ink = Color.FromHex("#1E2140");
    private static readonly Color _green = Color.FromHex("#3DDC84");
    private static readonly Color _blue = Color.FromHex("#4C8DFF");
    private static readonly Color _orange = Color.FromHex("#FF9F1C");
    private static readonly Color _pink = Color.FromHex("#FF5C8A");
    private static readonly Color _purple = Color.FromHex("#8B6CFF");
    private static readonly Color _card = Color.FromHex("#FFFFFF");

    /// <summary>Creates the sandbox's objects in <paramref name="scene"/> (called by a scene builder).</summary>
    public static void Build(GameHost host, Scene scene)
    {
        var atlas = IconAtlas.Get(host);
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvasGo = GameObject.CreateUI("Canvas", null);
        canvasGo.AddComponent<Canvas>();
        var root = (RectTransform)canvasGo.transform;

        // The background hangs from the canvas root and not from the safe area, so it covers the
        // whole screen while the widgets stay within the fitted area.
        var bg = Ui("Background", root).Stretch();
        bg.gameObject.AddComponent<Image>(i => { i.sprite = Gradient("#6FD3FF", "#A98BFF"); i.raycastTarget = false; });

        var safe = Ui("SafeArea", root).Stretch();
        safe.gameObject.AddComponent<SafeAreaFitter>();

        // Top bar: currency counters.
        var top = Ui("TopBar", safe);
        // Anchored to both top corners, so sizeDelta.x is relative to the parent's width: -80
        // leaves 40 units free on each side. The bar covers 40 to 150 units below the top edge,
        // and the title starts at 190.
        top.anchorMin = new Vector2(0, 1); top.anchorMax = new Vector2(1, 1); top.pivot = new Vector2(0.5f, 1);
        top.sizeDelta = new Vector2(-80, 110); top.anchoredPosition = new Vector2(0, -40);
        var topRow = top.gameObject.AddComponent<HorizontalLayoutGroup>(h => { h.spacing = 24; h.childAlignment = TextAnchor.MiddleRight; });
        Counter(atlas, top, atlas.trophy, "1,480");
        Counter(atlas, top, atlas.coin, "12,350");

        var title = Label(safe, "VOXALON UI", 112, Color.white, TextAnchor.MiddleCenter, outline: 8f);
        title.shadowOffset = new Vector2(0, -10);
        // Label stretches its text over the parent, so this placement must come afterwards to
        // replace that layout.
        Place(title.rectTransform, new Vector2(0.5f, 1), new Vector2(1000, 140), new Vector2(0, -190));

        // Column of cards.
        var column = Ui("Column", safe);
        column.anchorMin = new Vector2(0, 0); column.anchorMax = new Vector2(1, 1);
        // With the anchors on opposite corners the offsets act as margins: 48 left and right, 40
        // below, and 300 above to leave room for the top bar and title.
        column.offsetMin = new Vector2(48, 40); column.offsetMax = new Vector2(-48, -300);
        column.gameObject.AddComponent<VerticalLayoutGroup>(v =>
        {
            // The group must control child height for the cards' LayoutElement heights to count.
            // The fixed cards need 250 + 210 + 200 + 300 + 190 = 1150 and the five gaps 120, so
            // the leaderboard gets what remains beyond 1270.
            v.spacing = 24; v.childControlWidth = true; v.childControlHeight = true; v.childForceExpandWidth = true;
        });

        // Buttons.
        var buttons = CardPanel(atlas, column, "Buttons", 250);
        var counter = Label(buttons, "Clicked 0 times", 34, _ink.WithAlpha(0.7f), TextAnchor.MiddleRight);
        Place(counter.rectTransform, new Vector2(1, 1), new Vector2(560, 50), new Vector2(-40, -30), new Vector2(1, 1));
        // Captured by both listeners below, so the two buttons add to one total: PLAY then x3
        // shows 4. The x3 text needs no singular form because the total is at least 3 by then.
        int clicks = 0;
        // Buttons are placed by their bottom centre, measured from the card's. PLAY spans x from
        // -450 to -10, the next from 20 to 240 and the last from 270 to 420, which leaves gaps of
        // 30.
        var play = PressButton(atlas, buttons, "PLAY", _green, new Vector2(440, 150), new Vector2(-230, 28), 64);
        play.onClick.AddListener(() => { clicks++; counter.text = $"Clicked <b>{clicks}</b> time{(clicks == 1 ? "" : "s")}"; host.Log.Info($"ui sandbox: play clicked, {clicks} in all"); });
        var video = PressButton(atlas, buttons, "x3 <sprite=3>", _orange, new Vector2(220, 150), new Vector2(130, 28), 56);
        video.onClick.AddListener(() => { clicks += 3; counter.text = $"Clicked <b>{clicks}</b> times <sprite=0>"; });
        var off = PressButton(atlas, buttons, "<sprite=2>", Color.FromHex("#B8C0D0"), new Vector2(150, 150), new Vector2(345, 28), 60);
        off.interactable = false;

        // Toggles.
        var toggles = CardPanel(atlas, column, "Toggles", 210);
        var tabs = Ui("Tabs", toggles);
        Place(tabs, new Vector2(0.5f, 0), new Vector2(620, 110), new Vector2(-150, 28), new Vector2(0.5f, 0));
        var group = tabs.gameObject.AddComponent<ToggleGroup>();
        tabs.gameObject.AddComponent<HorizontalLayoutGroup>(h => { h.spacing = 12; h.childControlWidth = true; h.childControlHeight = true; h.childForceExpandWidth = true; h.childForceExpandHeight = true; });
        // The starting text must agree with the tab marked true below, because Tab sets its state
        // without notifying and the listener therefore doesn't run at startup.
        var tabLog = Label(toggles, "Mode: Normal", 34, _ink.WithAlpha(0.7f), TextAnchor.MiddleRight);
        Place(tabLog.rectTransform, new Vector2(1, 1), new Vector2(420, 50), new Vector2(-40, -30), new Vector2(1, 1));
        foreach (var (name, on) in new[] { ("Easy", false), ("Normal", true), ("Hard", false) })
        {
            var t = Tab(atlas, tabs, name, group, on);
            // Changing tabs also notifies the one being switched off; the test on v ignores that
            // call, so the label takes its name from the newly chosen tab.
            t.onValueChanged.AddListener(v => { if (v) tabLog.text = $"Mode: <b>{name}</b>"; });
        }
        var sw = Switch(atlas, toggles, new Vector2(380, 28));
        var swIcon = Icon(toggles, atlas.haptics, 90);
        Place(swIcon.rectTransform, new Vector2(0.5f, 0), new Vector2(90, 90), new Vector2(250, 38), new Vector2(0.5f, 0));

        // Input field.
        var input = CardPanel(atlas, column, "Name", 200);
        var field = NameField(atlas, input);
        var echo = Label(input, "", 34, _ink.WithAlpha(0.7f), TextAnchor.MiddleRight);
        Place(echo.rectTransform, new Vector2(1, 1), new Vector2(560, 50), new Vector2(-40, -30), new Vector2(1, 1));
        // An empty name is echoed as "You", the same word NameField shows as its placeholder;
        // change both together.
        field.onEndEdit.AddListener(s => echo.text = $"Saved: <b>{(s.Length == 0 ? "You" : s)}</b>");

        // Rich text and bars.
        var rich = CardPanel(atlas, column, "Rich text", 300);
        var rt = Label(rich, "Collect <sprite=0><color=#F29A0C><b>250</b></color> coins, win a <sprite=1> and unlock <sprite=4>!\n" +
                              "<i>Italic</i>, <size=30>small</size>, <color=#E5355B>red</color> <sprite=6> <sprite=5> <b>bold</b> <oops> <sprite=99>", 42, _ink, TextAnchor.UpperLeft);
        // Margins run left, bottom, right, top. The 110 at the bottom clears the bar, whose top
        // edge is at 40 + 56 = 96, and the 76 at the top clears the heading.
        rt.rectTransform.Stretch(40, 110, 40, 76);
        var bar = Bar(atlas, rich, 0.35f);
        var timer = Radial(atlas, rich);

        // Scroll list.
        var list = CardPanel(atlas, column, "Leaderboard", 0);
        // CardPanel has just added the LayoutElement, which is why the result can't be null here.
        // A preferred height of 0 with flexible height 1 lets this card absorb the column's spare
        // space.
        list.gameObject.GetComponent<LayoutElement>()!.flexibleHeight = 1;
        Leaderboard(atlas, list);

        // The atlas.
        var icons = CardPanel(atlas, column, "Icons", 190);
        var row = Ui("Row", icons);
        row.Stretch(24, 16, 24, 70);
        // The group controls both dimensions, so the cells follow the row's size and
        // preserveAspect keeps the icons from being distorted.
        row.gameObject.AddComponent<HorizontalLayoutGroup>(h => { h.spacing = 2; h.childAlignment = TextAnchor.MiddleCenter; h.childControlWidth = true; h.childControlHeight = true; h.childForceExpandWidth = true; h.childForceExpandHeight = true; });
        foreach (var n in IconAtlas.SpriteOrder) Icon(row, atlas[n], 100).preserveAspect = true;

        // The motion component needs the exact objects returned above: the bar's fill rect and the
        // timer's filled image, not their backings.
        canvasGo.AddComponent<SandboxMotion>(m => { m.bar = bar; m.timer = timer; });

        // A world label under the canvas, when a camera provides a projection.
        var labelled = new GameObject("Labelled");
        labelled.AddComponent<WorldLabel>(l => { l.text = "Player"; l.sprite = atlas.star; });
    }

    private static RectTransform Ui(string name, Transform parent) => (RectTransform)GameObject.CreateUI(name, parent).transform;

    /// <summary>
    /// When no pivot is given it equals the anchor, so the position is measured between matching
    /// points: anchor (0.5, 1) with y = -190 puts the top edge 190 below the parent's top.
    /// </summary>
    private static void Place(RectTransform rt, Vector2 anchor, Vector2 size, Vector2 position, Vector2? pivot = null)
        => rt.Place(anchor, size, position, pivot ?? anchor);

    private static Sprite Gradient(string top, string bottom)
    {
        // Four pixels of width are enough because the colour changes only vertically and the image
        // is stretched over the screen. Apply must follow the painting, so that the finished
        // pixels are the ones used.
        var t = new Texture2D("SandboxBackground", 4, 256);
        var p = new Painter(t);
        p.Fill(Shape.Box(0, 0, 4, 256), Paint.Vertical(0, Color.FromHex(top), 256, Color.FromHex(bottom)));
        t.Apply();
        return Sprite.Whole(t);
    }

    /// <summary>
    /// Makes bold text that fills its parent. Callers wanting margins or a fixed box call Stretch
    /// or Place on the returned text's rectTransform afterwards, since the Stretch here would
    /// overwrite anything set earlier.
    /// </summary>
    private static Text Label(Transform parent, string text, float size, Color color, TextAnchor align, float outline = 0f)
    {
        var go = GameObject.CreateUI("Label", parent);
        var t = go.AddComponent<Text>(x =>
        {
            x.text = text; x.fontSize = size; x.color = color; x.alignment = align; x.bold = true;
            x.outlineWidth = outline; x.outlineColor = _ink;
        });
        ((RectTransform)go.transform).Stretch();
        return t;
    }

    /// <summary>
    /// Sets a fixed size by sizeDelta, which holds while the anchors coincide and no layout group
    /// controls the size. The icon takes no pointer hits, so it can lie on a control without
    /// blocking it.
    /// </summary>
    private static Image Icon(Transform parent, Sprite sprite, float size)
    {
        var go = GameObject.CreateUI(sprite.name, parent);
        var i = go.AddComponent<Image>(x => { x.sprite = sprite; x.preserveAspect = true; x.raycastTarget = false; });
        ((RectTransform)go.transform).sizeDelta = new Vector2(size, size);
        return i;
    }

    private static void Counter(IconAtlas atlas, RectTransform parent, Sprite icon, string value)
    {
        var go = GameObject.CreateUI("Counter", parent);
        var rt = (RectTransform)go.transform;
        rt.sizeDelta = new Vector2(300, 96);
        go.AddComponent<Image>(i => { i.sprite = atlas.pill; i.type = Image.Type.Sliced; i.color = _ink.WithAlpha(0.55f); });
        var ic = Icon(rt, icon, 110);
        // The 110 icon is larger than its 96 high pill: centred vertically, it sticks out 7 above
        // and below, and the -14 shifts it past the left end.
        Place(ic.rectTransform, new Vector2(0, 0.5f), new Vector2(110, 110), new Vector2(-14, 0), new Vector2(0, 0.5f));
        var t = Label(rt, value, 50, Color.white, TextAnchor.MiddleRight);
        t.rectTransform.Stretch(90, 0, 30, 0);
        t.shadowOffset = new Vector2(0, -4);
    }

    /// <summary>
    /// Creates one card and returns its root, to which the caller adds content. Shadow, body and
    /// heading are made first, so later children draw over them. The heading occupies the top
    /// strip, so content stretched over the card needs a top margin of about 70 to 80.
    /// </summary>
    private static RectTransform CardPanel(IconAtlas atlas, RectTransform column, string title, float height)
    {
        var go = GameObject.CreateUI(title, column);
        go.AddComponent<LayoutElement>(l => l.preferredHeight = height);
        var rt = (RectTransform)go.transform;
        // Negative margins push the shadow beyond the card: 30 at the sides, 40 below and 22
        // above, so it shows more at the bottom.
        var shadow = Ui("Shadow", rt).Stretch(-30, -40, -30, -22);
        shadow.gameObject.AddComponent<Image>(i => { i.sprite = atlas.shadow; i.type = Image.Type.Sliced; i.color = Color.white.WithAlpha(0.35f); i.raycastTarget = false; });
        var body = Ui("Body", rt).Stretch();
        body.gameObject.AddComponent<Image>(i => { i.sprite = atlas.panelFlat; i.type = Image.Type.Sliced; i.color = _card.WithAlpha(0.94f); });
        var head = Label(rt, title.ToUpperInvariant(), 34, _purple, TextAnchor.UpperLeft);
        head.rectTransform.Stretch(40, 0, 40, 24);
        return rt;
    }

    /// <summary>
    /// The image is created before the button because it becomes the button's targetGraphic.
    /// Listeners are left to the caller, through the returned Button.
    /// </summary>
    private static Button PressButton(IconAtlas atlas, RectTransform parent, string label, Color color, Vector2 size, Vector2 pos, float fontSize)
    {
        var go = GameObject.CreateUI("Button " + label, parent);
        var rt = (RectTransform)go.transform;
        Place(rt, new Vector2(0.5f, 0), size, pos, new Vector2(0.5f, 0));
        var img = go.AddComponent<Image>(i => { i.sprite = atlas.panel; i.type = Image.Type.Sliced; i.color = color; });
        var b = go.AddComponent<Button>(x => x.targetGraphic = img);
        var t = Label(rt, label, fontSize, Color.white, TextAnchor.MiddleCenter, outline: 5f);
        // A margin of 14 at the bottom and none at the top raises the centred text by 7 units.
        t.rectTransform.Stretch(10, 14, 10, 0);
        t.shadowOffset = new Vector2(0, -5);
        return b;
    }

    /// <summary>
    /// Layers three parts in drawing order: a grey base, a blue overlay that the toggle shows while
    /// on, and the text above both. The overlay ignores the pointer, so hits reach the base.
    /// </summary>
    private static Toggle Tab(IconAtlas atlas, RectTransform parent, string label, ToggleGroup group, bool on)
    {
        var go = GameObject.CreateUI("Tab " + label, parent);
        var rt = (RectTransform)go.transform;
        var bg = go.AddComponent<Image>(i => { i.sprite = atlas.panel; i.type = Image.Type.Sliced; i.color = Color.FromHex("#DDE3EE"); });
        var hl = Ui("On", rt).Stretch();
        var onImg = hl.gameObject.AddComponent<Image>(i => { i.sprite = atlas.panel; i.type = Image.Type.Sliced; i.color = _blue; i.raycastTarget = false; });
        var t = Label(rt, label, 40, Color.white, TextAnchor.MiddleCenter, outline: 4f);
        t.rectTransform.Stretch(0, 12, 0, 0);
        // The state is set after group and graphic, so both are known when it takes effect, and
        // without notifying, so listeners see later changes only.
        return go.AddComponent<Toggle>(x => { x.targetGraphic = bg; x.graphic = onImg; x.group = group; x.SetIsOnWithoutNotify(on); });
    }

    private static Toggle Switch(IconAtlas atlas, RectTransform parent, Vector2 pos)
    {
        var go = GameObject.CreateUI("Switch", parent);
        var rt = (RectTransform)go.transform;
        Place(rt, new Vector2(0.5f, 0), new Vector2(170, 90), pos, new Vector2(0.5f, 0));
        var track = go.AddComponent<Image>(i => { i.sprite = atlas.pill; i.type = Image.Type.Sliced; i.color = Color.FromHex("#C9D1DE"); });
        var onTrack = Ui("On", rt).Stretch();
        var onImg = onTrack.gameObject.AddComponent<Image>(i => { i.sprite = atlas.pill; i.type = Image.Type.Sliced; i.color = _green; i.raycastTarget = false; });
        var knob = Ui("Knob", rt);
        Place(knob, new Vector2(0, 0.5f), new Vector2(74, 74), new Vector2(8, 0), new Vector2(0, 0.5f));
        knob.gameObject.AddComponent<Image>(i => { i.sprite = atlas.circle; i.raycastTarget = false; });
        var toggle = go.AddComponent<Toggle>(x => { x.targetGraphic = track; x.graphic = onImg; x.SetIsOnWithoutNotify(true); x.pressedScale = 0.97f; x.pressedDip = 0; });
        // Moves the knob by flipping anchor, pivot and offset together, which mirrors it in the
        // 170 wide track: the 74 wide knob spans 8 to 82 when off and 88 to 162 when on.
        void Slide(bool v) { knob.anchorMin = knob.anchorMax = knob.pivot = new Vector2(v ? 1 : 0, 0.5f); knob.anchoredPosition = new Vector2(v ? -8 : 8, 0); }
        // Needed because the toggle was switched on without notifying; without this call the knob
        // would start at the off end beneath a green track.
        Slide(true);
        toggle.onValueChanged.AddListener(Slide);
        return toggle;
    }

    /// <summary>
    /// Stacks the typed text and the placeholder in the same masked area, then gives both to the
    /// InputField, which needs them to exist already. The preset name is set without notifying, so
    /// the echo label stays empty until an edit ends.
    /// </summary>
    private static InputField NameField(IconAtlas atlas, RectTransform parent)
    {
        var go = GameObject.CreateUI("NameField", parent);
        var rt = (RectTransform)go.transform;
        rt.Stretch(40, 28, 40, 80);
        var bg = go.AddComponent<Image>(i => { i.sprite = atlas.panelFlat; i.type = Image.Type.Sliced; i.color = Color.FromHex("#EEF1F7"); });
        var area = Ui("TextArea", rt).Stretch(30, 0, 30, 0);
        // Clips text that is wider than the field, which 16 characters at this size may be.
        area.gameObject.AddComponent<RectMask2D>();
        var text = Label(area, "", 48, _ink, TextAnchor.MiddleLeft);
        var ph = Label(area, "You", 48, _ink.WithAlpha(0.35f), TextAnchor.MiddleLeft);
        return go.AddComponent<InputField>(f =>
        {
            f.textComponent = text; f.placeholder = ph; f.characterLimit = 16; f.targetGraphic = bg;
            f.pressedScale = 1f; f.pressedDip = 0f; f.SetTextWithoutNotify("Anon4821");
        });
    }

    /// <summary>
    /// Returns the fill's rect, not the bar's: its anchorMax.x is the filled fraction of the track,
    /// so 0.35 gives 35% of the width at any size. SandboxMotion overwrites the starting value on
    /// its first update.
    /// </summary>
    private static RectTransform Bar(IconAtlas atlas, RectTransform parent, float fill)
    {
        var back = Ui("Bar", parent);
        back.anchorMin = new Vector2(0, 0); back.anchorMax = new Vector2(1, 0); back.pivot = new Vector2(0.5f, 0);
        // Width is the card's less 260, and the shift of -70 splits that into 60 free on the left
        // and 200 on the right, where the timer takes the strip from 40 to 160.
        back.sizeDelta = new Vector2(-260, 56); back.anchoredPosition = new Vector2(-70, 40);
        back.gameObject.AddComponent<Image>(i => { i.sprite = atlas.pill; i.type = Image.Type.Sliced; i.color = _ink.WithAlpha(0.16f); });
        var fillRt = Ui("Fill", back);
        fillRt.anchorMin = Vector2.Zero; fillRt.anchorMax = new Vector2(fill, 1); fillRt.sizeDelta = Vector2.Zero;
        fillRt.gameObject.AddComponent<Image>(i => { i.sprite = atlas.pill; i.type = Image.Type.Sliced; i.color = _pink; i.pixelsPerUnitMultiplier = 1.15f; });
        var shine = Ui("Shine", fillRt).Stretch(14, 30, 14, 8);
        shine.gameObject.AddComponent<Image>(i => { i.sprite = atlas.pill; i.type = Image.Type.Sliced; i.color = Color.white.WithAlpha(0.3f); i.pixelsPerUnitMultiplier = 3f; });
        var t = Label(back, "", 34, Color.white, TextAnchor.MiddleCenter, outline: 4f);
        // SandboxMotion looks this label up by name among the fill's siblings. Renaming or moving
        // it stops the percentage text with no error, as the lookup tolerates null.
        t.name = "Percent";
        return fillRt;
    }

    /// <summary>
    /// Returns the filled image, whose fillAmount from 0 to 1 sets the visible slice, starting at
    /// the top. The 8 unit inset makes a 104 disc within the 120 backing, and the icon added last
    /// lies over both.
    /// </summary>
    private static Image Radial(IconAtlas atlas, RectTransform parent)
    {
        var back = Ui("Timer", parent);
        Place(back, new Vector2(1, 0), new Vector2(120, 120), new Vector2(-40, 14), new Vector2(1, 0));
        back.gameObject.AddComponent<Image>(i => { i.sprite = atlas.circle; i.color = _ink.WithAlpha(0.2f); });
        var fill = Ui("Fill", back).Stretch(8, 8, 8, 8);
        var img = fill.gameObject.AddComponent<Image>(i => { i.sprite = atlas.circle; i.type = Image.Type.Filled; i.fillMethod = Image.FillMethod.Radial360; i.fillOrigin = Image.Origin.Top; i.color = _orange; });
        var ic = Icon(back, atlas.video, 64);
        return img;
    }

    private static void Leaderboard(IconAtlas atlas, RectTransform card)
    {
        var viewGo = GameObject.CreateUI("Viewport", card);
        var view = ((RectTransform)viewGo.transform).Stretch(24, 24, 24, 76);
        viewGo.AddComponent<RectMask2D>();
        // Fully transparent, but it gives the viewport a graphic to receive the pointer, so a drag
        // can also begin in the gaps between rows.
        viewGo.AddComponent<Image>(i => i.color = Color.clear);
        var content = Ui("Content", view);
        // Hangs the content from the viewport's top edge with matching width. Its height comes
        // from the ContentSizeFitter: 20 rows of 92, 19 gaps of 10 and 8 of padding make 2038, and
        // the excess over the viewport is what scrolls.
        content.anchorMin = new Vector2(0, 1); content.anchorMax = new Vector2(1, 1); content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = Vector2.Zero;
        content.gameObject.AddComponent<VerticalLayoutGroup>(v => { v.spacing = 10; v.childControlWidth = true; v.childForceExpandWidth = true; v.padding = new RectOffset(0, 0, 4, 4); });
        content.gameObject.AddComponent<ContentSizeFitter>(f => f.verticalFit = ContentSizeFitter.FitMode.PreferredSize);
        string[] names = { "Mira", "Kenji", "Ana", "You", "Olu", "Sven", "Priya", "Luca", "Zoe", "Tomás", "Ines", "Yuki", "Noah", "Amara", "Felix", "Sofia", "Omar", "Lena", "Hugo", "Ava" };
        Color[] flags = { _pink, _blue, _green, _orange, _purple, Color.FromHex("#2EC4B6"), Color.FromHex("#FFD23F") };
        for (int i = 0; i < names.Length; i++)
        {
            // The player's own row is recognised by the literal name "You" and gets the yellow
            // background.
            bool me = names[i] == "You";
            var rowGo = GameObject.CreateUI("Row " + (i + 1), content);
            var row = (RectTransform)rowGo.transform;
            row.sizeDelta = new Vector2(0, 92);
            var rowImg = rowGo.AddComponent<Image>(x => { x.sprite = atlas.panel; x.type = Image.Type.Sliced; x.color = me ? Color.FromHex("#FFE36E") : Color.FromHex("#F0F3FA"); });
            int place = i + 1;
            rowGo.AddComponent<Button>(b => { b.targetGraphic = rowImg; b.pressedScale = 0.98f; b.pressedDip = 3f; });
            var num = Label(row, place.ToString(System.Globalization.CultureInfo.InvariantCulture), 40, _ink, TextAnchor.MiddleCenter);
            num.rectTransform.anchorMin = new Vector2(0, 0); num.rectTransform.anchorMax = new Vector2(0, 1);
            // Stretched vertically, the label is 92 - 10 = 82 high and raised by 5, so it leaves
            // 10 free at the bottom and none at the top, like the row's other labels.
            num.rectTransform.sizeDelta = new Vector2(90, -10); num.rectTransform.pivot = new Vector2(0, 0.5f); num.rectTransform.anchoredPosition = new Vector2(0, 5);
            var flag = Ui("Flag", row);
            Place(flag, new Vector2(0, 0.5f), new Vector2(64, 64), new Vector2(96, 5), new Vector2(0, 0.5f));
            // Seven colours repeat over twenty rows, so the eighth row is pink again like the
            // first.
            flag.gameObject.AddComponent<Image>(x => { x.sprite = atlas.circle; x.color = flags[i % flags.Length]; x.raycastTarget = false; });
            var n = Label(row, names[i], 42, _ink, TextAnchor.MiddleLeft);
            n.rectTransform.Stretch(180, 10, 240, 0);
            // Scores fall by 97 per row, which keeps them in step with the ranking: 2400 for the
            // first and 2400 - 19 * 97 = 557 for the last.
            var tro = Label(row, $"{2400 - i * 97} <sprite=1>", 40, _ink, TextAnchor.MiddleRight);
            tro.rectTransform.Stretch(500, 10, 24, 0);
        }
        var scroll = viewGo.AddComponent<ScrollRect>(s => { s.content = content; s.viewport = view; s.vertical = true; s.horizontal = false; });
        // Limits the log to one line per built leaderboard, however long or often the list is
        // dragged.
        bool reported = false;
        scroll.onValueChanged.AddListener(_ =>
        {
            // Scroll changes that arrive while no drag is in progress return here without using up
            // the single report.
            if (reported || !scroll.dragging) return;
            reported = true;
            GameHost.Current.Log.Info("ui sandbox: leaderboard dragged");
        });
    }

    /// <summary>Keeps the sandbox moving: the bar fills and empties, the timer sweeps.</summary>
    private sealed class SandboxMotion : Behaviour
    {
        public RectTransform? bar;
        public Image? timer;

        /// <summary>
        /// Derives both animations from the host's clock and keeps no state of its own, so a
        /// skipped frame causes no drift.
        /// </summary>
        protected internal override void Update()
        {
            float t = Host.Time.time;
            // Covers a reference that was never assigned as well as an object that is gone, and is
            // what justifies the null-forgiving access below.
            if (bar.IsAlive())
            {
                // Maps the sine's -1..1 to 0.12..1, so the bar never empties completely. At t = 0
                // it gives 0.12 + 0.88 * 0.5 = 0.56, shown as 56%, and a full swing takes 2π /
                // 0.8, about 7.9 seconds.
                float f = 0.12f + 0.88f * (0.5f + 0.5f * MathF.Sin(t * 0.8f));
                bar!.anchorMax = new Vector2(f, 1);
                var label = bar.transform.parent?.Find("Percent")?.gameObject.GetComponent<Text>();
                if (label != null) label.text = $"{(int)MathF.Round(f * 100)}%";
            }
            // Runs down from full over 4 seconds and then jumps back: t = 1 and t = 5 both give
            // 0.75.
            if (timer.IsAlive()) timer!.fillAmount = 1f - (t % 4f) / 4f;
        }
    }
}
