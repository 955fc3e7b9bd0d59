/*
 * Follows the UI scale from the settings row to the canvas and the preference store. One test
 * steps it by taps and reopens the same store file, one checks single steps from given stored
 * values, and one fills the settings lists and measures them at the shapes and scales of
 * ScreenLayoutTests. The stored value is a whole percent, while UIScale works with a factor, so
 * 120 is compared with 1.2.
 */
using Voxalon.Engine;
using Voxalon.Engine.Storage;
using Voxalon.Engine.Tests.Storage;
using Voxalon.Game.Core;
using Voxalon.Game.Match;
using Voxalon.Game.Profile;
using Voxalon.Game.Tests.Profile;
using Voxalon.Game.UI;

namespace Voxalon.Game.Tests.UI;

public class UiScaleSettingTests
{
    /// <summary>
    /// Single throws unless the panel holds exactly one stepper, so a missing or doubled row fails
    /// here.
    /// </summary>
    private static UiScaleStepper Stepper(Transform panel) => panel.GetComponentsInChildren<UiScaleStepper>().Single();

    [Fact]
    public void UiScale_ChangedInTheStartScreensPanel_ScalesTheCanvas_AndSurvivesARestartOnAStoreFile()
    {
        using var folder = new TempFolder();
        var file = folder.File("prefs.db");
        float designed;
        // The game is disposed before its store, and both before the file is opened again, so the
        // second half can only know the scale from what was saved.
        using (var store = SqlitePreferenceStore.Open(file, _ => { }))
        {
            using var s = new StartScreenGame(store);
            var canvas = s.Host.Scenes.FindObjectOfType<UICanvas>()!.GetComponent<Canvas>()!;
            // Measured before any step, as the base for both comparisons: the canvas has its own
            // factor, and the setting multiplies it.
            designed = canvas.scaleFactor;
            s.Tap(s.Settings.transform.Find("Cog/Inner")!);
            s.Settle();
            var panel = s.Settings.transform.Find("Panel")!;
            // Two steps of ten percent: 100 to 110 to 120.
            s.Tap(Stepper(panel).upButton!);
            s.Tap(Stepper(panel).upButton!);
            Assert.Equal("120%", Stepper(panel).valueText!.text);
            Assert.Equal(designed * 1.2f, canvas.scaleFactor, 4);
        }

        using (var store = SqlitePreferenceStore.Open(file, _ => { }))
        {
            // The fallback of -1 tells a missing key apart from a saved value.
            Assert.Equal(120, store.GetInt("UiScale", -1));
            using var s = new StartScreenGame(store);
            Assert.Equal(1.2f, UIScale.Of(s.Host), 4);
            var canvas = s.Host.Scenes.FindObjectOfType<UICanvas>()!.GetComponent<Canvas>()!;
            Assert.Equal(designed * 1.2f, canvas.scaleFactor, 4);
            Assert.Equal("120%", Stepper(s.Settings.transform.Find("Panel")!).valueText!.text);
            // The pause menu's settings hold the same row.
            var pause = s.Host.Scenes.FindObjectOfType<PauseControl>()!;
            Assert.Single(pause.settingsPanel!.GetComponentsInChildren<UiScaleStepper>(true));
        }
    }

    /// <summary>
    /// Steps go to the next multiple of ten, so 85 becomes 90 upwards and 80 downwards. 150 and 80
    /// are the ends and stay put. A stored 300 counts as 100, so one step up gives 110.
    /// </summary>
    [Theory]
    [InlineData(100, 1, 110)]
    [InlineData(100, -1, 90)]
    [InlineData(150, 1, 150)]
    [InlineData(80, -1, 80)]
    [InlineData(85, 1, 90)]
    [InlineData(85, -1, 80)]
    [InlineData(300, 1, 110)] // out of range reads as the default
    public void AStep_LandsOnTheGrid_AndStaysWithinTheRange(int stored, int direction, int after)
    {
        var prefs = new MemoryPreferenceStore();
        // Stored before the game starts, so the step works from this value and not from one set
        // through the setting itself.
        prefs.SetInt("UiScale", stored);
        using var s = new StartScreenGame(prefs);
        UiScaleSetting.Step(direction);
        Assert.Equal(after, s.Prefs.GetInt("UiScale", -1));
        Assert.Equal(after / 100f, UIScale.Of(s.Host), 4);
    }

    [Fact]
    public void SettingsPanels_HoldTenRows_ScrollingWhereTheWindowIsShort_WithinEveryShapeAndScale()
    {
        using var s = new StartScreenGame();
        var pause = s.Host.Scenes.FindObjectOfType<PauseControl>()!;
        var lists = new[] { s.Settings.transform.Find("Panel/Card/Rows/Content")!, pause.settingsPanel!.transform.Find("Card/Rows/Content")! };
        var atlas = IconAtlas.Get(s.Host);
        // Rows others add to the same panels (switches that always show: the vibration row hides
        // without a gamepad and the list closes up over it).
        foreach (var list in lists)
            while (list.childCount < 11)
                SettingsRows.SwitchRow(list, atlas, SettingSwitch.Setting.FullScreen, 0f);
        // Opened only after the rows are added, so the panel is measured with its full list.
        s.Tap(s.Settings.transform.Find("Cog/Inner")!);
        s.Settle();
        var problems = new List<string>();
        foreach (var (w, h) in ScreenLayoutTests.Shapes)
            foreach (int percent in ScreenLayoutTests.Scales)
            {
                s.Host.Screen.width = w; s.Host.Screen.height = h; s.Host.Screen.safeArea = new Rect(0, 0, w, h);
                UIScale.Set(s.Host, percent / 100f);
                s.Game.Frames(2);
                problems.AddRange(UILayoutCheck.Check(s.Host).Select(p => $"{w}x{h} {percent}%: {p}"));
                // The list's parent is the viewport. It may be shorter than the content, which
                // then scrolls, so the two heights have separate lower limits.
                var view = (RectTransform)lists[0].parent!;
                var content = (RectTransform)lists[0];
                // Every row shows, or the list scrolls to it: the viewport never holds less than two rows.
                Assert.True(view.rect.height >= 2 * SettingsRows.RowHeight, $"{w}x{h} {percent}%: a viewport of {view.rect.height}");
                Assert.True(content.rect.height >= 10 * SettingsRows.RowHeight, $"{w}x{h} {percent}%: rows {content.rect.height} tall");
            }
        Assert.True(problems.Count == 0, string.Join("\n", problems.Take(40)));
    }
}
