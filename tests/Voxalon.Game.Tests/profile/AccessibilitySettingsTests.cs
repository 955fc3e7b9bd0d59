/*
 * Exercises the colour vision and calm motion settings through the rows a player taps, on the
 * start screen and in the pause menu. A tap changes the static settings and the stored integers,
 * and the rows show the result. One test closes and reopens a database file to prove that the
 * values persist; the others use the harness's own store and cover the palette cycle, out-of-range
 * values and the agreement of the two panels.
 */
using Voxalon.Engine;
using Voxalon.Engine.Storage;
using Voxalon.Engine.Tests.Storage;
using Voxalon.Game.Core;
using Voxalon.Game.Match;
using Voxalon.Game.Profile;

namespace Voxalon.Game.Tests.Profile;

public class AccessibilitySettingsTests
{
    /// <summary>
    /// Single also asserts that the panel holds exactly one such row; none or two would throw.
    /// </summary>
    private static ColorVisionSwitch Colours(Transform panel) => panel.GetComponentsInChildren<ColorVisionSwitch>().Single();

    /// <summary>
    /// Switch rows share one component type, so the row is picked by the setting it controls.
    /// </summary>
    private static SettingSwitch Calm(Transform panel)
        => panel.GetComponentsInChildren<SettingSwitch>().Single(s => s.setting == SettingSwitch.Setting.CalmMotion);

    [Fact]
    public void TheSettings_ChangedInTheStartScreensPanel_SurviveARestartOnAStoreFile()
    {
        // The folder outlives both store sessions. Within each block the game is disposed before
        // the store it uses, because using declarations unwind in reverse order.
        using var folder = new TempFolder();
        var file = folder.File("prefs.db");
        using (var store = SqlitePreferenceStore.Open(file, _ => { }))
        {
            using var s = new StartScreenGame(store);
            Assert.Equal((ColorVision.Off, false), (AccessibilitySettings.ColorVision, AccessibilitySettings.CalmMotion));
            s.Tap(s.Settings.transform.Find("Cog/Inner")!);
            s.Settle();
            var panel = s.Settings.transform.Find("Panel")!;
            // The last rows of the list may lie below its view at this window size.
            panel.GetComponentInChildren<ScrollRect>()!.verticalNormalizedPosition = 0f;
            // One frame lets the new scroll position take effect before the rows are tapped.
            s.Game.Frames(1);
            Assert.Equal("Off", Colours(panel).valueText!.text);
            // Each tap advances one palette: Off to red-green mild, then to red-green full, which
            // is stored as 2.
            s.Tap(Colours(panel).button!);
            s.Tap(Colours(panel).button!);
            s.Tap(Calm(panel).stateImage!.transform.parent!);
            Assert.Equal(ColorVision.RedGreenStrong, AccessibilitySettings.ColorVision);
            Assert.Equal("Red-green full", Colours(panel).valueText!.text);
            Assert.True(AccessibilitySettings.CalmMotion);
        }

        using (var store = SqlitePreferenceStore.Open(file, _ => { }))
        {
            // Read before a game is started on the store, so the values can only have come from
            // the file. A missing key would show as -1.
            Assert.Equal((2, 1), (store.GetInt("ColorVision", -1), store.GetInt("CalmMotion", -1)));
            using var s = new StartScreenGame(store);
            Assert.Equal((ColorVision.RedGreenStrong, true), (AccessibilitySettings.ColorVision, AccessibilitySettings.CalmMotion));
            var panel = s.Settings.transform.Find("Panel")!;
            Assert.Equal("Red-green full", Colours(panel).valueText!.text);
            Assert.Same(Calm(panel).onSprite, Calm(panel).stateImage!.sprite);
        }
    }

    [Fact]
    public void TheColourButton_GoesRoundEveryPalette_BackToOff()
    {
        using var s = new StartScreenGame();
        s.Tap(s.Settings.transform.Find("Cog/Inner")!);
        s.Settle();
        var row = Colours(s.Settings.transform.Find("Panel")!);
        var seen = new List<string>();
        // Four taps pass through the three palettes and return to Off, which is stored as 0 and
        // not by removing the key.
        for (int i = 0; i < 4; i++)
        {
            s.Tap(row.button!);
            seen.Add(row.valueText!.text);
        }
        Assert.Equal(new[] { "Red-green mild", "Red-green full", "Blue-yellow", "Off" }, seen);
        Assert.Equal(0, s.Prefs.GetInt("ColorVision", -1));
    }

    /// <summary>
    /// Valid values run from 0 to 3. The cases take the first value beyond each end, which falls
    /// back to Off, and the highest valid one, which is kept.
    /// </summary>
    [Theory]
    [InlineData(4, 0)]
    [InlineData(-1, 0)]
    [InlineData(3, 3)]
    public void AStoredPalette_OutsideItsRange_ReadsAsOff(int stored, int read)
    {
        using var s = new StartScreenGame(p => p.SetInt("ColorVision", stored));
        Assert.Equal((ColorVision)read, AccessibilitySettings.ColorVision);
    }

    [Fact]
    public void ThePauseMenusRows_ChangeTheSettings_AndTheStartScreenShowsTheChange()
    {
        using var s = new StartScreenGame();
        var g = s.Game;
        var pause = g.Host.Scenes.FindObjectOfType<PauseControl>()!;
        // The pause menu is opened from a running match, so the state is set directly instead of
        // playing up to it.
        GameManager.Instance!.SetGameState(GameManager.GameState.Ingame);
        g.Frames(1);
        pause.Open();
        pause.OpenSettings();
        g.Frames(2);
        var panel = pause.settingsPanel!.transform;
        g.Tap((RectTransform)Colours(panel).button!.transform);
        g.Frames(1);
        g.Tap((RectTransform)Calm(panel).stateImage!.transform.parent!);
        g.Frames(1);
        Assert.Equal((1, 1), (g.Prefs.GetInt("ColorVision", -1), g.Prefs.GetInt("CalmMotion", -1)));

        // This panel has its own row objects. They must follow a change made through the pause
        // menu's rows without being tapped themselves.
        var start = SettingsToggleControl.Instance!.transform.Find("Panel")!;
        Assert.Equal("Red-green mild", Colours(start).valueText!.text);
        Assert.True(Calm(start).IsOn);
    }
}
