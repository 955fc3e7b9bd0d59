using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.UI;

namespace Voxalon.Game.Profile;

/// <summary>The rows of setting switches, built alike in the start screen's settings panel and the pause menu.</summary>
public static class SettingsRows
{
    public const float RowWidth = 760f, RowHeight = 150f, RowGap = 24f;
    public const string HapticsRow = "Haptics", FullScreenRow = "FullScreen";
    public static readonly Color Off = Color.FromHex("#B0B6CF");

    /// <summary>One row: icon, label and a switch button at the right; <paramref name="bottom"/> is the row's distance from the parent's bottom.</summary>
    public static (RectTransform row, Image switchBackground, Image state, Button button) Row(Transform parent, IconAtlas atlas, string name, Sprite icon, string label, float bottom)
    {
        var row = UiKit.Panel(parent, atlas, UiKit.Ink.WithAlpha(0.07f), name: name);
        row.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(RowWidth, RowHeight), new Vector2(0, bottom));
        var image = UiKit.Icon(row.transform, icon, 90);
        image.color = UiKit.Ink;
        image.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(90, 90), new Vector2(36, 0), new Vector2(0f, 0.5f));
        UiKit.Label(row.transform, label, 52, UiKit.Ink, TextAnchor.MiddleLeft, name: "Label").rectTransform.Stretch(150, 0, 220, 0);
        var switchBg = UiKit.Panel(row.transform, atlas, UiKit.Accent, pressable: true, name: "Switch", raycast: true);
        switchBg.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(170, 110), new Vector2(-26, 0), new Vector2(1f, 0.5f));
        var button = switchBg.gameObject.AddComponent<Button>(b => b.targetGraphic = switchBg);
        var state = UiKit.Icon(switchBg.transform, atlas.check, 76, "State");
        state.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(76, 76), new Vector2(0, 6));
        return (row.rectTransform, switchBg, state, button);
    }

    /// <summary>A row driven by a <see cref="SettingSwitch"/>.</summary>
    public static SettingSwitch SwitchRow(Transform parent, IconAtlas atlas, SettingSwitch.Setting setting, float bottom)
    {
        var (name, icon, label) = setting == SettingSwitch.Setting.Haptics
            ? (HapticsRow, atlas.haptics, "Vibration")
            : (FullScreenRow, atlas.arrowUp, "Full screen");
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
        return control;
    }
}
