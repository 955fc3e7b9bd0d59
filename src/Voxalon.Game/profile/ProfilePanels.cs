/*
 * Assembles the UI objects in code, then leaves them to run on their own components. Build needs
 * the HUD to be in the canvas already; it adds the player panel, then the settings, ties the cog
 * to the player panel and hands the rating template to the HUD's manager. The three builders
 * follow one pattern: make the objects, add an Animator with a shared static controller, add a
 * control component, and connect the buttons to that control. The controllers react to bool
 * parameters, and their clips call Fade and Pop on objects looked up by path, so the names given
 * while building must match those paths.
 */
using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.Match;
using Voxalon.Game.UI;

namespace Voxalon.Game.Profile;

/// <summary>
/// The start screen's small corners as built into the UI scene's canvas: the player panel (rank
/// badge, flag, name) with its flag picker, the settings cog with its panel and haptics switch,
/// and the rating popup's template for the HUD. The corner controls sit beside the start screen,
/// not in it, so their overlays draw above everything on it; they follow its fade and end with it.
/// </summary>
public static class ProfilePanels
{
    public const string PlayerRootName = "PlayerPanel";
    public const string SettingsRootName = "Settings";
    public const string RatePopupName = "RatePopup";
    /// <summary>The name field's own limit; the stored name has none.</summary>
    public const int NameCharacterLimit = 12;

    private const string PickerPath = "FlagPicker";
    /// <summary>
    /// Relative to the object that holds the Animator, and made of the names BuildSettings gives
    /// the corner ("Cog") and its child ("Inner"). Renaming either one alone raises no error: Fade
    /// finds no group, returns, and the cog no longer fades.
    /// </summary>
    private const string CogPath = "Cog/Inner";
    private const string SettingsPanelPath = "Panel";
    private const float SettingsBottom = 40f;
    /// <summary>Room over the settings card for the corner buttons, and the share of the screen kept free under it.</summary>
    private const float SettingsTopClearance = CornerClearance, SettingsKeepAbove = 0.44f;
    /// <summary>Room kept over a centred card for the start screen's corner buttons (36 from the edge, 130 tall).</summary>
    private const float CornerClearance = 190f;
    /// <summary>Room above the rows for the title.</summary>
    private const float SettingsTitleSpace = 140f;
    public const float FlagCellWidth = 200f, FlagCellHeight = 140f, FlagCellGap = 20f;
    /// <summary>
    /// Four columns of 200 + 20 come to 880, exactly what the 960 wide picker card leaves between
    /// its side insets of 40. More columns or wider cells need a wider card, as the list does not
    /// scroll sideways.
    /// </summary>
    public const int PickerColumns = 4;

    private static readonly Color _veil = Color.FromHex("#1E2140").WithAlpha(0.32f);
    private static readonly Color _backdrop = Color.FromHex("#14163A").WithAlpha(0.78f);
    private static readonly Color _later = Color.FromHex("#7A84B8");
    private static readonly Color _field = Color.FromHex("#F4F6FF");

    /// <summary>
    /// One controller serves however many panels are built: its clips keep no object of their own
    /// and work on the Animator passed to them at each sample.
    /// </summary>
    public static readonly AnimatorController PickerAnimator = BuildOverlayAnimator("FlagPicker", NameFlagSelectionControl.ActiveBool, PickerPath);
    public static readonly AnimatorController SettingsAnimator = BuildSettingsAnimator();
    public static readonly AnimatorController RateAnimator = BuildRateAnimator();

    /// <summary>Builds the corners beside the HUD's start screen (HudUI.Build runs first).</summary>
    public static void Build(Transform canvas, IconAtlas atlas)
    {
        // The "!" only quiets the compiler. Without a "HUD" child the next line throws, so the
        // HUD's builder has to run first.
        var hudRoot = canvas.Find("HUD")!;
        var hud = hudRoot.GetComponent<InGameUIManager>();
        // May be null when there is no start screen; the null is passed on to the corners'
        // followers as their source.
        var startGroup = canvas.Find("HUD/Start")?.GetComponent<CanvasGroup>();
        UICanvasOf(canvas).inGameUI = hud;
        // Built before the settings for two reasons: later siblings draw on top, which puts the
        // cog above the flag picker, and the cog's follower needs this control for heldBy.
        var player = BuildPlayerPanel(hudRoot, atlas, startGroup);
        var settings = BuildSettings(hudRoot, atlas, startGroup);
        // The cog is drawn over the flag picker: it must not open the settings on top of it.
        if (settings.transform.Find("Cog")?.GetComponent<PregameGroupFollower>() is { } cog) cog.heldBy = player;
        if (hud != null) hud.rateUsAndroid = BuildRatePopup(atlas);
    }

    /// <summary>The canvas's one UICanvas, made by whichever builder comes first.</summary>
    public static UICanvas UICanvasOf(Transform canvas) => canvas.gameObject.GetComponent<UICanvas>() ?? canvas.gameObject.AddComponent<UICanvas>();

    // ----- Player panel and flag picker -----

    public static NameFlagSelectionControl BuildPlayerPanel(Transform parent, IconAtlas atlas, CanvasGroup? startGroup)
    {
        // Covers the whole parent although the visible corner is small, because the full-screen
        // picker lives under it too. The Animator sits on this object, so PickerPath is resolved
        // from here.
        var root = UiKit.Rect(PlayerRootName, parent).Stretch();

        var corner = Corner(root, "Corner", startGroup, new Vector2(0f, 1f), new Vector2(360, 130), new Vector2(36, -36));
        var bg = UiKit.Panel(corner, atlas, UiKit.Ink.WithAlpha(0.55f), name: "Background");
        bg.rectTransform.Stretch();
        var rank = UiKit.Icon(corner, null, 110, "Rank");
        rank.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(110, 110), new Vector2(10, 0), new Vector2(0f, 0.5f));

        var flagFrame = UiKit.Panel(corner, atlas, Color.white, name: "FlagButton", raycast: true);
        // Clear of the name field under it, so a press meant for one never lands on the other.
        flagFrame.rectTransform.Place(new Vector2(0f, 1f), new Vector2(104, 70), new Vector2(128, -6));
        var flagButton = flagFrame.gameObject.AddComponent<Button>(b => b.targetGraphic = flagFrame);
        var flag = UiKit.Icon(flagFrame.transform, null, 64, "Flag");
        flag.preserveAspect = false;
        flag.rectTransform.Stretch(5, 5, 5, 5);
        var more = UiKit.Icon(corner, atlas.arrowDown, 40, "More");
        more.rectTransform.Place(new Vector2(0f, 1f), new Vector2(40, 40), new Vector2(244, -24));

        // Made before the name field so that it draws behind it. At 232 by 58 against the field's
        // 222 by 48, and shifted by 5 both ways, it shows as a rim 5 units wide once enabled.
        var outline = UiKit.Panel(corner, atlas, Color.FromHex("#FF5D6C"), name: "NameLimit");
        outline.rectTransform.Place(new Vector2(0f, 0f), new Vector2(232, 58), new Vector2(123, -1));
        outline.enabled = false;
        var fieldBg = UiKit.Panel(corner, atlas, _field, name: "Name", raycast: true);
        // The field reaches from 4 to 52 above the corner's bottom, and the flag button ends at
        // 130 - 6 - 70 = 54, which leaves 2 units between them. Making either one taller closes
        // that gap.
        fieldBg.rectTransform.Place(new Vector2(0f, 0f), new Vector2(222, 48), new Vector2(128, 4));
        // Clips text that is wider than the field. The character limit does not bind a stored
        // name, so a long one can run past the edge.
        fieldBg.gameObject.AddComponent<RectMask2D>();
        var text = UiKit.Label(fieldBg.transform, "", 32, UiKit.Ink, TextAnchor.MiddleLeft, name: "Text");
        text.rectTransform.Stretch(14, 2, 10, 2);
        var placeholder = UiKit.Label(fieldBg.transform, NameFlagSelectionControl.IdlePlaceholder, 32, UiKit.Ink.WithAlpha(0.4f), TextAnchor.MiddleLeft, name: "Placeholder");
        placeholder.rectTransform.Stretch(14, 2, 10, 2);
        var field = fieldBg.gameObject.AddComponent<InputField>(f =>
        {
            f.targetGraphic = fieldBg;
            f.textComponent = text;
            f.placeholder = placeholder;
            f.characterLimit = NameCharacterLimit;
            // No shrink and no dip on a press, so the text stays still while the player places the
            // cursor.
            f.pressedScale = 1f;
            f.pressedDip = 0f;
        });

        var count = UiKit.Label(corner, "", 26, Color.white, TextAnchor.MiddleLeft, outline: 3f, name: "NameCount");
        count.rectTransform.Place(new Vector2(0f, 0f), new Vector2(80, 40), new Vector2(128, -38));
        count.enabled = false;
        corner.gameObject.AddComponent<CharacterLimitCounter>(c => { c.nameField = field; c.counter = count; c.limitOutline = outline; });

        // Comes after the corner so that the open picker and its backdrop draw over the flag
        // button and the name field.
        var picker = BuildPicker(root, atlas, out var close, out var backdrop, out var content);
        var anim = root.gameObject.AddComponent<Animator>(a => a.controller = PickerAnimator);
        var control = root.gameObject.AddComponent<NameFlagSelectionControl>(c =>
        {
            c.nameText = field;
            c.placeholderText = placeholder;
            c.rankImage = rank;
            c.currentFlagImage = flag;
            c.anim = anim;
        });
        flagButton.onClick.AddPersistentListener(control, c => c.OnFlagActivate());
        close.onClick.AddPersistentListener(control, c => c.OnFlagDeactivate());
        backdrop.onClick.AddPersistentListener(control, c => c.OnFlagDeactivate());
        field.onSelect.AddListener(control.OnTextSelected);
        field.onEndEdit.AddListener(control.OnEndEdit);
        field.onDeselect.AddListener(control.OnTextDeselected);
        AddFlags(content, atlas);
        return control;
    }

    private static RectTransform BuildPicker(RectTransform root, IconAtlas atlas, out Button close, out Button backdrop, out RectTransform content)
    {
        var picker = UiKit.Rect(PickerPath, root).Stretch();
        // Matches what the Closed clip leaves behind, so the full-screen picker neither shows nor
        // swallows presses before the animator has sampled for the first time.
        picker.gameObject.AddComponent<CanvasGroup>(g => { g.alpha = 0f; g.blocksRaycasts = false; g.interactable = false; });
        backdrop = Backdrop_(picker, atlas);

        // Takes raycasts itself: a tap on an empty part of the card stops here instead of reaching
        // the backdrop behind it, which would close the picker.
        var card = UiKit.Panel(picker, atlas, UiKit.Card, name: "Card", raycast: true);
        card.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(960, 1380), new Vector2(0, 40));
        // Clear of the corner buttons above it and with room for its close button, which sticks out.
        card.gameObject.AddComponent<FitInParent>(f => { f.margin = 40f; f.verticalMargin = CornerClearance; });
        var title = UiKit.Label(card.transform, "CHOOSE YOUR FLAG", 60, UiKit.Ink, name: "Title");
        title.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(760, 100), new Vector2(-30, -30));
        close = CloseButton(card.transform, atlas);

        // The inset of 150 at the top clears the title, which ends 130 below the card's edge (30
        // down, 100 tall).
        var viewport = UiKit.Rect("Viewport", card.transform).Stretch(40, 40, 40, 150);
        viewport.gameObject.AddComponent<RectMask2D>();
        // A see-through hit area so a drag anywhere in the list scrolls it.
        viewport.gameObject.AddComponent<Image>(i => { i.sprite = atlas.white; i.color = Color.white.WithAlpha(0f); });
        content = UiKit.Rect("Content", viewport);
        // Integer division rounded up, so a last row that is only partly filled still counts: 9
        // flags give (9 + 3) / 4 = 3 rows, while 8 give 11 / 4 = 2.
        int rows = (FlagsCatalogue.Count + PickerColumns - 1) / PickerColumns;
        // The extra gap in the height leaves the same 20 under the last row as above the first.
        // Three rows, for example, need 3 * 160 + 20 = 500.
        content.Place(new Vector2(0.5f, 1f), new Vector2(PickerColumns * (FlagCellWidth + FlagCellGap), rows * (FlagCellHeight + FlagCellGap) + FlagCellGap), Vector2.Zero);
        // C# does not let a lambda capture an out parameter, so the ScrollRect's setup uses this
        // local copy.
        var c = content;
        viewport.gameObject.AddComponent<ScrollRect>(s => { s.content = c; s.viewport = viewport; s.horizontal = false; s.vertical = true; s.movementType = ScrollRect.MovementType.Elastic; });
        return picker;
    }

    /// <summary>One toggle per catalogue flag; the group is made after them so it never picks a flag by itself before they show the stored one.</summary>
    private static void AddFlags(RectTransform content, IconAtlas atlas)
    {
        var toggles = new List<Toggle>();
        for (int code = 0; code < FlagsCatalogue.Count; code++)
        {
            // Fills row by row from the left, so the catalogue's order is the reading order: code
            // 5 lands in column 1 of row 1, at x = 10 + 220 = 230 and y = -20 - 160 = -180. Half a
            // gap at the left edge centres the four columns in the content.
            int col = code % PickerColumns, row = code / PickerColumns;
            var cell = UiKit.Rect("Flag" + code, content);
            cell.Place(new Vector2(0f, 1f), new Vector2(FlagCellWidth, FlagCellHeight),
                new Vector2(FlagCellGap / 2f + col * (FlagCellWidth + FlagCellGap), -FlagCellGap - row * (FlagCellHeight + FlagCellGap)));
            var hit = cell.gameObject.AddComponent<Image>(i => { i.sprite = atlas.panelFlat; i.type = Image.Type.Sliced; i.color = UiKit.Ink.WithAlpha(0.12f); });
            // Reaches 8 past the cell on all sides, less than half the gap of 20, so the frames of
            // two neighbours cannot touch and the first column's frame stays 2 inside the masked
            // viewport. The flag image drawn over it leaves only a gold rim to see.
            var frame = UiKit.Panel(cell, atlas, UiKit.Gold, name: "Chosen");
            frame.rectTransform.Stretch(-8, -8, -8, -8);
            var image = UiKit.Icon(cell, null, 100, "Image");
            image.preserveAspect = false;
            image.rectTransform.Stretch(10, 10, 10, 10);
            // Added after the image and with the same inset of 10, so it tints the flag without
            // dulling the gold frame around it.
            var veil = UiKit.Panel(cell, atlas, _veil, name: "Veil");
            veil.sprite = atlas.white;
            veil.type = Image.Type.Simple;
            veil.rectTransform.Stretch(10, 10, 10, 10);
            var toggle = cell.gameObject.AddComponent<Toggle>(t => { t.targetGraphic = hit; t.graphic = frame; t.pressedDip = 0f; });
            var invert = cell.gameObject.AddComponent<ToggleController>(t => t.equipImage = veil);
            // A for loop has a single variable for all its passes, so the lambda below captures
            // this copy, which belongs to one cell.
            int c = code;
            var obj = cell.gameObject.AddComponent<FlagSelectionObject>(f => { f.Toggle = toggle; f.countryCode = c; f.flagImage = image; });
            toggle.onValueChanged.AddPersistentListener(invert, (t, v) => t.OnValueChangedInvert(v));
            toggle.onValueChanged.AddPersistentListener(obj, (f, v) => f.OnToggleChanged(v));
            frame.enabled = false;
            toggles.Add(toggle);
        }
        var group = content.gameObject.AddComponent<ToggleGroup>(g => g.allowSwitchOff = false);
        // Joining happens in a pass of its own, after the cells have their listeners and with the
        // group already set to refuse an empty choice.
        foreach (var t in toggles) t.group = group;
    }

    // ----- Settings -----

    public static SettingsToggleControl BuildSettings(Transform parent, IconAtlas atlas, CanvasGroup? startGroup)
    {
        var root = UiKit.Rect(SettingsRootName, parent).Stretch();
        var cog = Corner(root, "Cog", startGroup, new Vector2(1f, 1f), new Vector2(120, 120), new Vector2(-36, -36));
        var inner = UiKit.Panel(cog, atlas, UiKit.Ink.WithAlpha(0.55f), pressable: true, name: "Inner", raycast: true);
        inner.rectTransform.Stretch();
        // A second group inside the corner's own. The follower on the corner and the animator's
        // clips each have a group to work on, so the start screen's fade and the cog's own show
        // and hide do not overwrite each other.
        inner.gameObject.AddComponent<CanvasGroup>();
        var cogButton = inner.gameObject.AddComponent<Button>(b => b.targetGraphic = inner);
        UiKit.Icon(inner.transform, atlas.cog, 84).rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(84, 84), new Vector2(0, 4));

        var panel = UiKit.Rect(SettingsPanelPath, root).Stretch();
        panel.gameObject.AddComponent<CanvasGroup>(g => { g.alpha = 0f; g.blocksRaycasts = false; g.interactable = false; });
        var backdrop = Backdrop_(panel, atlas);
        var card = UiKit.Panel(panel, atlas, UiKit.Card, name: "Card", raycast: true);
        // Only the width of 860 lasts. SettingsCardLayout, added by SettingsRows.List below,
        // recomputes the height and the vertical position when it is enabled and again every
        // frame.
        card.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(860, 600), Vector2.Zero);
        UiKit.Label(card.transform, "SETTINGS", 64, UiKit.Ink, name: "Title").rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(640, 100), new Vector2(0, -22));
        var close = CloseButton(card.transform, atlas);

        // Below the corner buttons and above the lower part of the screen, so the playing field's tap
        // point lands on the backdrop and closes the panel; rows that do not fit scroll.
        var rows = SettingsRows.List(card.rectTransform, atlas, SettingsTitleSpace, SettingsBottom, l =>
        {
            l.topClearance = SettingsTopClearance;
            // With a parent 1920 tall, the room runs from 960 - 190 = 770 down to -960 + 0.44 *
            // 1920 = -115, about 885. Less 140 for the title and 40 at the bottom, 705 remain,
            // which is six rows of 104 + 10 and a little more.
            l.keepAbove = SettingsKeepAbove;
            // The upper edge stays put under the corner buttons, so when fewer rows are wanted the
            // card gets shorter from below.
            l.hangFromTop = true;
        });
        // Text size first: whoever needs it most should not have to scroll to it.
        SettingsRows.UiScaleRow(rows, atlas, 0f);
        // The list's VerticalLayoutGroup stacks rows in the order they are added, so the 0 passed
        // as bottom does not decide where they end up. Built with Row instead of SwitchRow because
        // its button drives a HapticToggleControl, not a SettingSwitch.
        var (row, switchBg, state, switchButton) = SettingsRows.Row(rows, atlas, SettingsRows.HapticsRow, atlas.haptics, "Vibration", 0f);
        SettingsRows.SwitchRow(rows, atlas, SettingSwitch.Setting.FullScreen, 0f);
        SettingsRows.SoundRows(rows, atlas, 0f);
        // SwitchRow adds this to the haptics row it builds; a row made by hand has to add it
        // itself.
        row.gameObject.AddComponent<GamepadOnlyRow>();
        SettingsRows.AccessRows(rows, atlas, 0f);
        // A SettingSwitch for haptics reads and toggles HapticToggleControl.Instance when there is
        // one, and turns to the stored preference only without it.
        var haptics = row.gameObject.AddComponent<HapticToggleControl>(h =>
        {
            h.hapticImage = state;
            h.activeSprite = atlas.check;
            h.deActiveSprite = atlas.cross;
            h.switchBackground = switchBg;
            h.activeColor = UiKit.Accent;
            h.deActiveColor = SettingsRows.Off;
        });

        var anim = root.gameObject.AddComponent<Animator>(a => a.controller = SettingsAnimator);
        var control = root.gameObject.AddComponent<SettingsToggleControl>(s => s.anim = anim);
        // The cog, the close button and the backdrop share one Toggle, so opening and closing go
        // through the same call.
        cogButton.onClick.AddPersistentListener(control, s => s.Toggle());
        close.onClick.AddPersistentListener(control, s => s.Toggle());
        backdrop.onClick.AddPersistentListener(control, s => s.Toggle());
        switchButton.onClick.AddPersistentListener(haptics, h => h.ToggleHaptic());
        return control;
    }

    // ----- Rating popup -----

    /// <summary>The rating popup's template; the HUD makes a copy under itself when the game manager asks.</summary>
    public static GameObject BuildRatePopup(IconAtlas atlas)
    {
        var go = GameObject.CreateUITemplate(RatePopupName);
        var root = ((RectTransform)go.transform).Stretch();
        // Blocks raycasts while still invisible, unlike the other overlays: the popup shows as
        // soon as it is created, so presses must not reach what lies behind it. Its own buttons
        // start to respond with the first sample of the Shown clip.
        go.AddComponent<CanvasGroup>(g => { g.alpha = 0f; g.blocksRaycasts = true; g.interactable = false; });
        // Has no Button, unlike the backdrops made by Backdrop_: a tap beside the card is caught
        // and does nothing, which leaves the answer to the two buttons.
        var backdrop = UiKit.Panel(root, atlas, _backdrop, name: "Backdrop", raycast: true);
        backdrop.sprite = atlas.white;
        backdrop.type = Image.Type.Simple;
        backdrop.rectTransform.Stretch();

        var card = UiKit.Panel(root, atlas, UiKit.Card, name: "Card", raycast: true);
        card.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(880, 760), new Vector2(0, 80));
        card.gameObject.AddComponent<FitInParent>(f => { f.margin = 40f; f.verticalMargin = CornerClearance; });
        var stars = UiKit.Rect("Stars", card.transform).Place(new Vector2(0.5f, 1f), new Vector2(600, 110), new Vector2(0, -40));
        // Offsets run from -230 to 230 in steps of 115, which centres the five stars with 15
        // between them; 560 in all, inside the 600 wide holder.
        for (int i = 0; i < 5; i++)
            UiKit.Icon(stars, atlas.star, 100, "Star" + i).rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(100, 100), new Vector2((i - 2) * 115f, 0));
        UiKit.Label(card.transform, "Enjoying Voxalon?", 66, UiKit.Ink, name: "Title").rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(800, 100), new Vector2(0, -170));
        UiKit.Label(card.transform, "A rating in the store helps us a lot.\nIt only takes a moment!", 42, UiKit.Ink.WithAlpha(0.75f), name: "Body")
            .rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(780, 150), new Vector2(0, -290));
        var rate = UiKit.Button(card.transform, atlas, "RATE", UiKit.Accent, 60, name: "Rate");
        rate.transform.AsRect().Place(new Vector2(0.5f, 0f), new Vector2(360, 140), new Vector2(-195, 50));
        var later = UiKit.Button(card.transform, atlas, "LATER", _later, 60, name: "Later");
        later.transform.AsRect().Place(new Vector2(0.5f, 0f), new Vector2(360, 140), new Vector2(195, 50));
        later.isCancel = true;

        var anim = go.AddComponent<Animator>(a => a.controller = RateAnimator);
        var control = go.AddComponent<RateAndroidControl>(r => r.anim = anim);
        // The control is passed as the listener's target and not captured. The HUD uses a copy of
        // this template, and a lambda that had captured the control would go on calling the
        // template's.
        rate.onClick.AddPersistentListener(control, r => r.ActivateRate());
        later.onClick.AddPersistentListener(control, r => r.DeactivateRate());
        return go;
    }

    // ----- Pieces -----

    private static RectTransform AsRect(this Transform t) => (RectTransform)t;

    /// <summary>A start-screen corner outside the start screen's subtree that fades and ends with it.</summary>
    private static RectTransform Corner(RectTransform root, string name, CanvasGroup? startGroup, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var corner = UiKit.Rect(name, root).Place(anchor, size, position);
        // Keeps groups further up from dimming or disabling the corner, so its visibility comes
        // from its own group.
        corner.gameObject.AddComponent<CanvasGroup>(g => g.ignoreParentGroups = true);
        corner.gameObject.AddComponent<PregameGroupFollower>(f => f.source = startGroup);
        return corner;
    }

    /// <summary>
    /// Has to be added to the overlay before the card, so that the card draws over it and gets its
    /// own presses first. The caller connects the returned button to whatever closes the overlay.
    /// </summary>
    private static Button Backdrop_(RectTransform parent, IconAtlas atlas)
    {
        var img = UiKit.Panel(parent, atlas, _backdrop, name: "Backdrop", raycast: true);
        img.sprite = atlas.white;
        img.type = Image.Type.Simple;
        img.rectTransform.Stretch();
        // A tap beside the card closes it, as Escape does; the keys never stop on it.
        return img.gameObject.AddComponent<Button>(b => { b.targetGraphic = img; b.pressedScale = 1f; b.pressedDip = 0f; b.pressedColor = Color.white; b.highlightedColor = Color.white; b.focusable = false; });
    }

    private static Button CloseButton(Transform card, IconAtlas atlas)
    {
        var bg = UiKit.Panel(card, atlas, Color.FromHex("#FF5D6C"), pressable: true, name: "Close", raycast: true);
        // Sticks out 30 past the card's top right corner, so the margin kept around the card has
        // to be larger than that; the picker's is 40.
        bg.rectTransform.Place(new Vector2(1f, 1f), new Vector2(110, 110), new Vector2(30, 30));
        UiKit.Icon(bg.transform, atlas.cross, 64).rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(64, 64), new Vector2(0, 4));
        return bg.gameObject.AddComponent<Button>(b => { b.targetGraphic = bg; b.isCancel = true; });
    }


    /// <summary>
    /// Called from clip samples with the time since the clip began. A path without a CanvasGroup is
    /// passed over, and times beyond the duration count as its end.
    /// </summary>
    private static void Fade(Animator a, string path, bool show, float t, float seconds)
    {
        var g = a.GroupAt(path);
        if (g == null) return;
        float u = Mathv.Clamp01(t / seconds);
        // Alpha only moves towards the target, so turning round halfway causes no jump: if a
        // closing overlay at 0.6 is opened again, it holds 0.6 until u passes that, then rises to
        // 1. Hiding mirrors this with the smaller value.
        g.alpha = show ? MathF.Max(g.alpha, u) : MathF.Min(g.alpha, 1f - u);
        g.interactable = show;
        // Switched at the first sample, not at the end of the fade. A closing overlay lets go of
        // presses at once, so a quick second tap on its backdrop cannot toggle it open again.
        g.blocksRaycasts = show;
    }

    private static void Pop(Animator a, string path, float t, float seconds)
    {
        var bone = a.Bone(path);
        if (bone == null) return;
        // Grows from 0.7 to 0.7 + 0.3 = 1; the ease goes a little beyond 1 on the way, which gives
        // the bounce.
        float s = 0.7f + 0.3f * Mathv.EaseOutBack(Mathv.Clamp01(t / seconds), 1.6f);
        bone.localScale = new Vector3(s, s, 1f);
    }

    /// <summary>An overlay that fades and pops in while a bool holds.</summary>
    private static AnimatorController BuildOverlayAnimator(string name, string parameter, string path)
    {
        var c = new AnimatorController(name).AddParameter(parameter, AnimatorParameterType.Bool);
        AddOverlayLayer(c, name, path, AnimatorController.If(parameter));
        return c;
    }

    private static void AddOverlayLayer(AnimatorController c, string name, string path, params AnimatorCondition[] showWhen)
    {
        const float seconds = 0.25f;
        var layer = c.AddLayer(name);
        // Added first, which makes it the layer's starting state, so the overlay begins closed.
        var off = layer.AddState(name + "Closed", new AnimationClip(name + "Closed", seconds, sample: (a, t) => Fade(a, path, false, t, seconds)));
        // The card's pop outlasts the fade; the clip runs until it has settled at full size.
        var on = layer.AddState(name + "Open", new AnimationClip(name + "Open", seconds * 1.4f, sample: (a, t) =>
        {
            Fade(a, path, true, t, seconds);
            Pop(a, path + "/Card", t, seconds * 1.4f);
        }));
        // A single transition holds all the conditions, so they must be true together for the
        // overlay to open.
        off.AddTransition(on, conditions: showWhen);
        // One transition back per condition, each inverted, so the first to fail closes the
        // overlay. Settings open on Active and Open, and close when either goes false. The
        // inversion knows only If and IfNot, so showWhen must be made of bool conditions.
        foreach (var cond in showWhen)
            on.AddTransition(off, conditions: new AnimatorCondition(cond.parameter, cond.mode == AnimatorConditionMode.If ? AnimatorConditionMode.IfNot : AnimatorConditionMode.If));
    }

    private static AnimatorController BuildSettingsAnimator()
    {
        // Active starts true and Open false: the cog plays its entrance straight away while the
        // panel stays closed.
        var c = new AnimatorController("Settings")
            .AddParameter(SettingsToggleControl.ActiveBool, AnimatorParameterType.Bool, 1f)
            .AddParameter(SettingsToggleControl.OpenBool, AnimatorParameterType.Bool);
        var cog = c.AddLayer("Cog");
        const float entrance = 0.45f;
        var enter = cog.AddState(SettingsToggleControl.EntranceState, new AnimationClip("CogEntrance", entrance, sample: (a, t) =>
        {
            Fade(a, CogPath, true, t, entrance * 0.5f);
            var bone = a.Bone(CogPath);
            // Turns from 180 degrees to 0 over 0.45 seconds, swinging slightly past upright before
            // it settles. The fade above takes half that time, so most of the turn is seen at full
            // strength.
            if (bone != null) bone.localRotation = Mathv.Euler(0f, 0f, 180f * (1f - Mathv.EaseOutBack(Mathv.Clamp01(t / entrance), 1.4f)));
        }));
        // Entered after the entrance with alpha already at 1, which Fade keeps, so the cog does
        // not blink when the states change.
        var shown = cog.AddState("CogShown", new AnimationClip("CogShown", 0.2f, sample: (a, t) => Fade(a, CogPath, true, t, 0.2f)));
        var hidden = cog.AddState("CogHidden", new AnimationClip("CogHidden", 0.2f, sample: (a, t) => Fade(a, CogPath, false, t, 0.2f)));
        enter.AddTransition(shown, hasExitTime: true, exitTime: 1f);
        // Lets the cog leave in the middle of its entrance; with only the exit-time transition
        // above, it would have to finish turning first.
        enter.AddTransition(hidden, conditions: AnimatorController.IfNot(SettingsToggleControl.ActiveBool));
        shown.AddTransition(hidden, conditions: AnimatorController.IfNot(SettingsToggleControl.ActiveBool));
        hidden.AddTransition(shown, conditions: AnimatorController.If(SettingsToggleControl.ActiveBool));
        // The panel has its own layer, so it opens and closes independently of the cog's state.
        // Needing Active as well means that hiding the cog also closes an open panel.
        AddOverlayLayer(c, "SettingsPanel", SettingsPanelPath, AnimatorController.If(SettingsToggleControl.ActiveBool), AnimatorController.If(SettingsToggleControl.OpenBool));
        return c;
    }

    private static AnimatorController BuildRateAnimator()
    {
        // Shown on creation: "Active" starts true, and the first state is the entrance.
        var c = new AnimatorController("RatePopup").AddParameter(RateAndroidControl.ActiveBool, AnimatorParameterType.Bool, 1f);
        var layer = c.AddLayer("Base");
        const float seconds = 0.3f;
        var shown = layer.AddState("Shown", new AnimationClip("RateShown", seconds * 1.4f, sample: (a, t) =>
        {
            Fade(a, "", true, t, seconds);
            Pop(a, "Card", t, seconds * 1.4f);
        }));
        // The event sits at the very end of the fade and calls the control's method by name, which
        // destroys the popup. Moved earlier, it would cut the fade short; nameof keeps the name
        // right if the method is renamed.
        var exit = new AnimationClip("RateHidden", seconds, sample: (a, t) => Fade(a, "", false, t, seconds))
            .AddEvent(seconds, nameof(RateAndroidControl.OnAnimationCompletedCallback));
        var hidden = layer.AddState("Hidden", exit);
        // There is no way back from Hidden, because the popup is gone once that clip ends. Either
        // answer clears Active, and from then on IsShown is false, so further presses during the
        // fade do nothing.
        shown.AddTransition(hidden, conditions: AnimatorController.IfNot(RateAndroidControl.ActiveBool));
        return c;
    }
}
