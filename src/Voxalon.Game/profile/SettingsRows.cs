using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.Audio;
using Voxalon.Game.UI;

namespace Voxalon.Game.Profile;

/// <summary>The rows of setting switches, built alike in the start screen's settings panel and the pause menu.</summary>
public static class SettingsRows
{
    // Compact enough that the start screen's panel shows six rows above the playing field's tap point in a 9:16 window.
    public const float RowWidth = 760f, RowHeight = 104f, RowGap = 10f;
    public const string HapticsRow = "Haptics", FullScreenRow = "FullScreen", MuteRow = "Mute";
    public const string MusicRow = "MusicVolume", EffectsRow = "EffectsVolume", UiScaleRowName = "UiScale";
    public const string ColorVisionRow = "ColorVision", CalmMotionRow = "CalmMotion";
    /// <summary>Rows <see cref="SoundRows"/> adds.</summary>
    public const int SoundRowCount = 3;
    /// <summary>Rows <see cref="AccessRows"/> adds.</summary>
    public const int AccessRowCount = 2;

    /// <summary>
    /// Turns <paramref name="card"/> into a settings card: its rows (added to the returned list, top
    /// first) stack in a scroll view between <paramref name="topSpace"/> (the title) and
    /// <paramref name="bottomSpace"/>; the card grows to show them all where the window has room and
    /// shrinks to fit a small window or a large UI scale.
    /// </summary>
    public static RectTransform List(RectTransform card, IconAtlas atlas, float topSpace, float bottomSpace, Action<SettingsCardLayout>? placement = null)
    {
        var viewport = UiKit.Rect("Rows", card).Stretch(0, bottomSpace, 0, topSpace);
        viewport.gameObject.AddComponent<RectMask2D>();
        // A see-through hit area so a drag anywhere in the list scrolls it.
        viewport.gameObject.AddComponent<Image>(i => { i.sprite = atlas.white; i.color = Color.white.WithAlpha(0f); });
        var content = UiKit.Rect("Content", viewport).Place(new Vector2(0.5f, 1f), new Vector2(RowWidth, 0), Vector2.Zero, new Vector2(0.5f, 1f));
        var group = content.gameObject.AddComponent<VerticalLayoutGroup>(l => { l.spacing = RowGap; l.childAlignment = TextAnchor.UpperCenter; });
        content.gameObject.AddComponent<ContentSizeFitter>(f => f.verticalFit = ContentSizeFitter.FitMode.PreferredSize);
        viewport.gameObject.AddComponent<ScrollRect>(s => { s.content = content; s.viewport = viewport; s.horizontal = false; s.vertical = true; s.movementType = ScrollRect.MovementType.Clamped; });
        card.gameObject.AddComponent<SettingsCardLayout>(l =>
        {
            l.card = card; l.rows = group; l.topSpace = topSpace; l.bottomSpace = bottomSpace;
            placement?.Invoke(l);
        });
        card.gameObject.AddComponent<FitInParent>();
        return content;
    }

    /// <summary>The bottom of the row <paramref name="index"/> rows above the one at <paramref name="bottom"/>.</summary>
    public static float Above(float bottom, int index) => bottom + index * (RowHeight + RowGap);
    public static readonly Color Off = Color.FromHex("#B0B6CF");

    /// <summary>A row's plate with its icon and label; the label stops <paramref name="labelRight"/> short of the right edge, where the controls go.</summary>
    private static Image Plate(Transform parent, IconAtlas atlas, string name, Sprite icon, string label, float bottom, float labelRight)
    {
        var row = UiKit.Panel(parent, atlas, UiKit.Ink.WithAlpha(0.07f), name: name);
        row.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(RowWidth, RowHeight), new Vector2(0, bottom));
        var image = UiKit.Icon(row.transform, icon, 80);
        image.color = UiKit.Ink;
        image.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(80, 80), new Vector2(36, 0), new Vector2(0f, 0.5f));
        UiKit.Label(row.transform, label, 52, UiKit.Ink, TextAnchor.MiddleLeft, name: "Label").rectTransform.Stretch(150, 0, labelRight, 0);
        return row;
    }

    /// <summary>One row: icon, label and a switch button at the right; <paramref name="bottom"/> is the row's distance from the parent's bottom.</summary>
    public static (RectTransform row, Image switchBackground, Image state, Button button) Row(Transform parent, IconAtlas atlas, string name, Sprite icon, string label, float bottom)
    {
        var row = Plate(parent, atlas, name, icon, label, bottom, labelRight: 220);
        var switchBg = UiKit.Panel(row.transform, atlas, UiKit.Accent, pressable: true, name: "Switch", raycast: true);
        switchBg.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(160, 92), new Vector2(-26, 0), new Vector2(1f, 0.5f));
        var button = switchBg.gameObject.AddComponent<Button>(b => b.targetGraphic = switchBg);
        var state = UiKit.Icon(switchBg.transform, atlas.check, 66, "State");
        state.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(66, 66), new Vector2(0, 5));
        return (row.rectTransform, switchBg, state, button);
    }

    /// <summary>A row driven by a <see cref="SettingSwitch"/>.</summary>
    public static SettingSwitch SwitchRow(Transform parent, IconAtlas atlas, SettingSwitch.Setting setting, float bottom)
    {
        var (name, icon, label) = setting switch
        {
            SettingSwitch.Setting.Haptics => (HapticsRow, atlas.haptics, "Vibration"),
            SettingSwitch.Setting.Mute => (MuteRow, atlas.cross, "Mute"),
            SettingSwitch.Setting.CalmMotion => (CalmMotionRow, atlas.pill, "Calm motion"),
            _ => (FullScreenRow, atlas.arrowUp, "Full screen"),
        };
        var (row, bg, state, button) = Row(parent, atlas, name, icon, label, bottom);
        var control = row.gameObject.AddComponent<SettingSwitch>(s =>
        {
            s.setting = setting;
            s.stateImage = state;
            s.onSprite = atlas.check;
            s.offSprite = atlas.cross;
            s.background = bg;
            s.onColor = UiKit.Accent;
            s.offColor = Off;
        });
        button.onClick.AddPersistentListener(control, s => s.Press());
        if (setting == SettingSwitch.Setting.Haptics) row.gameObject.AddComponent<GamepadOnlyRow>();
        return control;
    }

    /// <summary>
    /// The sound rows, from the top: music volume, effects volume and mute; the lowest stands at
    /// <paramref name="bottom"/>.
    /// </summary>
    public static void SoundRows(Transform parent, IconAtlas atlas, float bottom)
    {
        StepperRow(parent, atlas, SoundSettings.Bus.Music, Above(bottom, 2));
        StepperRow(parent, atlas, SoundSettings.Bus.Effects, Above(bottom, 1));
        SwitchRow(parent, atlas, SettingSwitch.Setting.Mute, bottom);
    }

    /// <summary>
    /// The accessibility rows, from the top: the colour-vision palette and calm motion; the lowest
    /// stands at <paramref name="bottom"/>.
    /// </summary>
    public static void AccessRows(Transform parent, IconAtlas atlas, float bottom)
    {
        ColorVisionRowAt(parent, atlas, Above(bottom, 1));
        SwitchRow(parent, atlas, SettingSwitch.Setting.CalmMotion, bottom);
    }

    /// <summary>The colour-vision row: icon, label, and a wide button naming the palette; a press picks the next one.</summary>
    public static ColorVisionSwitch ColorVisionRowAt(Transform parent, IconAtlas atlas, float bottom)
    {
        var row = UiKit.Panel(parent, atlas, UiKit.Ink.WithAlpha(0.07f), name: ColorVisionRow);
        row.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(RowWidth, RowHeight), new Vector2(0, bottom));
        var image = UiKit.Icon(row.transform, atlas.circle, 90);
        image.color = UiKit.Ink;
        image.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(90, 90), new Vector2(36, 0), new Vector2(0f, 0.5f));
        UiKit.Label(row.transform, "Colours", 52, UiKit.Ink, TextAnchor.MiddleLeft, name: "Label").rectTransform.Stretch(150, 0, 380, 0);
        var button = UiKit.Button(row.transform, atlas, AccessibilitySettings.Label(ColorVision.Off), UiKit.Accent, 38f, "Switch");
        ((RectTransform)button.transform).Place(new Vector2(1f, 0.5f), new Vector2(350, 110), new Vector2(-26, 0), new Vector2(1f, 0.5f));
        var control = row.gameObject.AddComponent<ColorVisionSwitch>(s =>
        {
            s.button = button;
            s.valueText = button.GetComponentInChildren<Text>();
        });
        button.onClick.AddPersistentListener(control, s => s.Press());
        return control;
    }

    /// <summary>A volume row: icon, label, and - and + buttons around the level in percent.</summary>
    public static VolumeStepper StepperRow(Transform parent, IconAtlas atlas, SoundSettings.Bus bus, float bottom)
    {
        var (name, icon, label) = bus == SoundSettings.Bus.Music ? (MusicRow, atlas.star, "Music") : (EffectsRow, atlas.heart, "Effects");
        var (row, value, down, up) = StepRow(parent, atlas, name, icon, label, bottom);
        var control = row.gameObject.AddComponent<VolumeStepper>(s =>
        {
            s.bus = bus;
            s.valueText = value;
            s.downButton = down;
            s.upButton = up;
        });
        down.onClick.AddPersistentListener(control, s => s.Down());
        up.onClick.AddPersistentListener(control, s => s.Up());
        return control;
    }

    /// <summary>The UI scale row: - and + around the size of everything on screen, in percent.</summary>
    public static UiScaleStepper UiScaleRow(Transform parent, IconAtlas atlas, float bottom)
    {
        var (row, value, down, up) = StepRow(parent, atlas, UiScaleRowName, atlas.arrowUp, "Text size", bottom);
        var control = row.gameObject.AddComponent<UiScaleStepper>(s =>
        {
            s.valueText = value;
            s.downButton = down;
            s.upButton = up;
        });
        down.onClick.AddPersistentListener(control, s => s.Down());
        up.onClick.AddPersistentListener(control, s => s.Up());
        return control;
    }

    /// <summary>A row of icon, label, and - and + buttons around a value, from the right: +, the value, -.</summary>
    private static (RectTransform row, Text value, Button down, Button up) StepRow(Transform parent, IconAtlas atlas, string name, Sprite icon, string label, float bottom)
    {
        var row = Plate(parent, atlas, name, icon, label, bottom, labelRight: 400);
        var up = StepButton(row.transform, atlas, "+", "Up", -26);
        var value = UiKit.Label(row.transform, "100%", 48, UiKit.Ink, name: "Value");
        value.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(150, 88), new Vector2(-26 - StepSize, 0), new Vector2(1f, 0.5f));
        var down = StepButton(row.transform, atlas, "-", "Down", -26 - StepSize - 150);
        return (row.rectTransform, value, down, up);
    }

    private const float StepSize = 88f;

    private static Button StepButton(Transform row, IconAtlas atlas, string label, string name, float right)
    {
        var b = UiKit.Button(row, atlas, label, UiKit.Accent, 64f, name);
        ((RectTransform)b.transform).Place(new Vector2(1f, 0.5f), new Vector2(StepSize, StepSize), new Vector2(right, 0), new Vector2(1f, 0.5f));
        return b;
    }
}
