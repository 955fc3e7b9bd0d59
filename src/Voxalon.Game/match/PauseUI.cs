/*
 * Builds the pause overlay's object tree once and hands it to a PauseControl, which does all the
 * work at run time. Build makes a root that holds the control, the pause button and the overlay;
 * the overlay holds the menu and the settings panel, so hiding it hides both. MenuButton gives the
 * three menu entries one size and text scale. The control's fields are filled last, and
 * PauseControl.Start reads them to attach the click handlers, so they must be set before it runs.
 */
using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.Arena;
using Voxalon.Game.Profile;
using Voxalon.Game.UI;

namespace Voxalon.Game.Match;

/// <summary>
/// The pause overlay: a pause button during the match and the dimmed panel with "Resume",
/// "Settings" (the start screen's rows) and "Leave match".
/// </summary>
public static class PauseUI
{
    /// <summary>
    /// These name the objects in the tree; the text a player reads is passed separately, so
    /// renaming one leaves the other alone.
    /// </summary>
    public const string ResumeName = "Resume", SettingsName = "Settings", LeaveName = "Leave", SettingsPanelName = "SettingsPanel";
    private static readonly Color _leaveColor = Color.FromHex("#FF5D6C");
    private static readonly Color _settingsColor = Color.FromHex("#7A84B8");

    public static PauseControl Build(Transform canvas, IconAtlas atlas)
    {
        var root = UiKit.Rect("Pause", canvas).Stretch();
        // Sits on the root, not on the overlay it switches off, so its Update still runs to open
        // the overlay.
        var control = root.gameObject.AddComponent<PauseControl>();

        var button = UiKit.Panel(root, atlas, UiKit.Ink.WithAlpha(0.55f), name: "PauseButton", raycast: true);
        button.rectTransform.Place(new Vector2(1f, 1f), new Vector2(130, 110), new Vector2(-36, -206));
        var bars = UiKit.Label(button.transform, "II", 64, Color.white, outline: 4f);
        bars.rectTransform.Stretch(0, 8, 0, 0);
        var pauseButton = button.gameObject.AddComponent<Button>();

        var overlay = UiKit.Rect("Overlay", root).Stretch();
        // Covers the whole overlay as a raycast target, so presses beside the menu land here and
        // not on what lies beneath.
        overlay.gameObject.AddComponent<Image>(i => { i.sprite = atlas.white; i.color = UiKit.Ink.WithAlpha(0.6f); i.raycastTarget = true; });
        overlay.gameObject.AddComponent<ReferenceFrame>();
        var title = UiKit.Label(overlay, "Paused", 130, Color.white, outline: 10f, name: "Title");
        title.rectTransform.Place(new Vector2(0.5f, 0.66f), new Vector2(900, 200), Vector2.Zero);

        var menu = UiKit.Rect("Menu", overlay).Place(new Vector2(0.5f, 0.42f), new Vector2(560, 520), Vector2.Zero);
        var resume = MenuButton(menu, atlas, "RESUME", UiKit.Accent, ResumeName, 180);
        // Lets Escape resume; PauseControl.Update relies on this and on the back button below when
        // the keyboard drives the UI.
        resume.isCancel = true;
        var settings = MenuButton(menu, atlas, "SETTINGS", _settingsColor, SettingsName, 0);
        // Lowest of the three, so when PauseControl hides it because CanLeave is false, no gap
        // opens between the others.
        var leave = MenuButton(menu, atlas, "LEAVE MATCH", _leaveColor, LeaveName, -180);

        var panel = UiKit.Rect(SettingsPanelName, overlay).Stretch();
        panel.gameObject.AddComponent<Image>(i => { i.sprite = atlas.white; i.color = UiKit.Ink.WithAlpha(0.4f); i.raycastTarget = true; });
        var card = UiKit.Panel(panel, atlas, UiKit.Card, name: "Card", raycast: true);
        // Heights kept free of rows: 160 covers the title (30 + 110 = 140), 210 the back button
        // (50 + 130 = 180).
        const float bottom = 210f, titleSpace = 160f;
        card.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(860, 600), Vector2.Zero);
        UiKit.Label(card.transform, "SETTINGS", 64, UiKit.Ink, name: "Title").rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(640, 110), new Vector2(0, -30));
        var rows = SettingsRows.List(card.rectTransform, atlas, titleSpace, bottom);
        SettingsRows.UiScaleRow(rows, atlas, 0f);
        SettingsRows.SwitchRow(rows, atlas, SettingSwitch.Setting.Haptics, 0f);
        SettingsRows.SwitchRow(rows, atlas, SettingSwitch.Setting.FullScreen, 0f);
        SettingsRows.SoundRows(rows, atlas, 0f);
        SettingsRows.AccessRows(rows, atlas, 0f);
        var back = UiKit.Button(card.transform, atlas, "BACK", UiKit.Accent, 60, "Back");
        back.isCancel = true;
        ((RectTransform)back.transform).Place(new Vector2(0.5f, 0f), new Vector2(360, 130), new Vector2(0, 50));
        // Starts closed, because PauseControl.OpenSettings returns early if the panel is already
        // active.
        panel.gameObject.SetActive(false);

        overlay.gameObject.AddComponent<DeactivationTrigger>();

        control.overlay = overlay.gameObject;
        control.pauseButton = pauseButton;
        control.resumeButton = resume;
        control.settingsButton = settings;
        control.leaveButton = leave;
        control.settingsPanel = panel.gameObject;
        control.settingsBackButton = back;
        return control;
    }

    private static Button MenuButton(RectTransform menu, IconAtlas atlas, string label, Color color, string name, float y)
    {
        // Buttons 150 high at steps of 180 leave gaps of 30 and span 510 of the menu's 520.
        var b = UiKit.Button(menu, atlas, label, color, 60f, name);
        ((RectTransform)b.transform).Place(new Vector2(0.5f, 0.5f), new Vector2(560, 150), new Vector2(0, y));
        return b;
    }
}
