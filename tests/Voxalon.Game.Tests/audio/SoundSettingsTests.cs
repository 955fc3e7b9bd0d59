/*
 * Tests the sound settings along their whole path: a tap on a stepper or the mute switch changes
 * the audio manager's volumes, is written to the preference store and shows in the panel. The
 * start screen and the pause menu have separate controls over the same settings, so a change made
 * in one must appear in the other. Preferences are stored as whole percentages and a 0 or 1 for
 * mute, while AudioManager works with fractions. Reads use -1 as the default, which tells a
 * missing key from a stored 0.
 */
using Voxalon.Engine;
using Voxalon.Engine.Storage;
using Voxalon.Engine.Tests.Storage;
using Voxalon.Game.Audio;
using Voxalon.Game.Core;
using Voxalon.Game.Match;
using Voxalon.Game.Profile;
using Voxalon.Game.Tests.Core;
using Voxalon.Game.Tests.Profile;

namespace Voxalon.Game.Tests.Audio;

public class SoundSettingsTests
{
    /// <summary>
    /// Expects one stepper per bus in the panel; Single throws if a bus has none or several.
    /// </summary>
    private static VolumeStepper Stepper(Transform panel, SoundSettings.Bus bus)
        => panel.GetComponentsInChildren<VolumeStepper>().Single(s => s.bus == bus);

    private static SettingSwitch MuteSwitch(Transform panel)
        => panel.GetComponentsInChildren<SettingSwitch>().Single(s => s.setting == SettingSwitch.Setting.Mute);

    private static void TapTimes(StartScreenGame s, Component c, int times)
    {
        for (int i = 0; i < times; i++) s.Tap(c);
    }

    [Fact]
    public void SoundSettings_ChangedInTheStartScreensPanel_SurviveARestartOnAStoreFile()
    {
        using var folder = new TempFolder();
        var file = folder.File("prefs.db");
        // The game is declared inside the store's block, so it is disposed first and the store
        // after it. That closes the database file before it is opened a second time below.
        using (var store = SqlitePreferenceStore.Open(file, _ => { }))
        {
            using var s = new StartScreenGame(store);
            s.Tap(s.Settings.transform.Find("Cog/Inner")!);
            s.Settle();
            var panel = s.Settings.transform.Find("Panel")!;
            // A tap moves the volume by 10 points: three take the music from 100 to 70, and one
            // takes the effects to 90.
            TapTimes(s, Stepper(panel, SoundSettings.Bus.Music).downButton!, 3);
            TapTimes(s, Stepper(panel, SoundSettings.Bus.Effects).downButton!, 1);
            s.Tap(MuteSwitch(panel).stateImage!.transform.parent!);
            Assert.Equal("70%", Stepper(panel, SoundSettings.Bus.Music).valueText!.text);
            Assert.Equal(0.7f, AudioManager.musicVolume, 4);
            Assert.Equal(0.9f, AudioManager.effectsVolume, 4);
            Assert.False(AudioManager.audioOn);
        }

        using (var store = SqlitePreferenceStore.Open(file, _ => { }))
        {
            // Reads the store before the second game starts, so the values must come from the file
            // and can't have been written by that game.
            Assert.Equal((70, 90, 1), (store.GetInt("MusicVolume", -1), store.GetInt("EffectsVolume", -1), store.GetInt("SoundMuted", -1)));
            using var s = new StartScreenGame(store);
            Assert.Equal(0.7f, AudioManager.musicVolume, 4);
            Assert.Equal(0.9f, AudioManager.effectsVolume, 4);
            Assert.False(AudioManager.audioOn);
            var panel = s.Settings.transform.Find("Panel")!;
            Assert.Equal("90%", Stepper(panel, SoundSettings.Bus.Effects).valueText!.text);
            // The switch stands for mute, so its on sprite means that sound is off.
            Assert.Same(MuteSwitch(panel).onSprite, MuteSwitch(panel).stateImage!.sprite);
        }
    }

    [Fact]
    public void Mute_SilencesEveryVoice_AndUnmuteBringsTheLevelsBack()
    {
        using var s = new StartScreenGame();
        var recorder = s.Host.Audio.Recorder!;
        var manager = AudioManager.Instance!;
        manager.PlayAudio(SoundTags.Coin, AudioManager.AudioType.SFX);
        s.Game.Frames(2);
        // Proves that something is audible first; otherwise the silence checked later would say
        // nothing about muting.
        Assert.Contains(recorder.Live.Values, v => v.State.Volume > 0f);

        s.Tap(s.Settings.transform.Find("Cog/Inner")!);
        s.Settle();
        s.Tap(MuteSwitch(s.Settings.transform.Find("Panel")!).stateImage!.transform.parent!);
        Assert.Equal(1, s.Prefs.GetInt("SoundMuted", -1));
        // Drops the plays made while sound was on, so the check on Played covers just those
        // started after muting.
        recorder.ClearHistory();
        manager.PlayAudio(SoundTags.Coin, AudioManager.AudioType.SFX);
        s.Game.Frames(2);
        // Assert.All passes on an empty collection, so this makes sure there are voices left to
        // check: muting sets them to zero volume but keeps them running.
        Assert.NotEmpty(recorder.Live);
        Assert.All(recorder.Live.Values, v => Assert.Equal(0f, v.State.Volume));
        Assert.All(recorder.Played, p => Assert.Equal(0f, p.Volume));

        s.Tap(MuteSwitch(s.Settings.transform.Find("Panel")!).stateImage!.transform.parent!);
        s.Game.Frames(2);
        Assert.Equal(0, s.Prefs.GetInt("SoundMuted", -1));
        Assert.Contains(recorder.Live.Values, v => v.State.Volume > 0f);
    }

    /// <summary>
    /// A step goes to the next multiple of ten in its direction, not simply ten further: 35 becomes
    /// 40 or 30, while 40 goes down to 30. At 0 and 100 a step outwards changes nothing.
    /// </summary>
    public static TheoryData<int, int, int> Steps => new()
    {
        // stored, direction, after
        { 100, 1, 100 },
        { 100, -1, 90 },
        { 0, -1, 0 },
        { 0, 1, 10 },
        { 35, 1, 40 },
        { 35, -1, 30 },
        { 40, -1, 30 },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void AStep_LandsOnTheTenPercentGrid_AndStaysWithinTheRange(int stored, int direction, int after)
    {
        // The store is filled before the game is created, so the value is loaded as at a normal
        // start. An off-grid 35 must be read back unrounded until a step is made.
        using var g = new TestGame(_ => SoundGroups.CreateAudioManager([], []), prefs: Prefs(p => p.SetInt("EffectsVolume", stored)));
        g.Frames(1);
        Assert.Equal(stored, SoundSettings.Percent(SoundSettings.Bus.Effects));
        SoundSettings.Step(SoundSettings.Bus.Effects, direction);
        Assert.Equal(after, SoundSettings.Percent(SoundSettings.Bus.Effects));
        Assert.Equal(after, g.Prefs.GetInt("EffectsVolume", -1));
    }

    [Fact]
    public void ThePauseMenusSettings_ReachEverySoundControl_AndTheStartScreenShowsTheChange()
    {
        using var s = new StartScreenGame();
        var g = s.Game;
        var pause = g.Host.Scenes.FindObjectOfType<PauseControl>()!;
        GameManager.Instance!.SetGameState(GameManager.GameState.Ingame);
        g.Frames(1);
        pause.Open();
        pause.OpenSettings();
        g.Frames(2);
        var panel = pause.settingsPanel!.transform;
        var music = Stepper(panel, SoundSettings.Bus.Music);
        var effects = Stepper(panel, SoundSettings.Bus.Effects);
        // Two steps down leave the music at 80. The effects go down to 90 and back up to 100,
        // which shows that both buttons work and that the buses don't affect each other.
        foreach (var b in new[] { music.downButton!, music.downButton!, effects.downButton!, effects.upButton! })
        {
            g.Tap((RectTransform)b.transform);
            g.Frames(1);
        }
        g.Tap((RectTransform)MuteSwitch(panel).stateImage!.transform.parent!);
        g.Frames(1);
        Assert.Equal((80, 100, 1), (g.Prefs.GetInt("MusicVolume", -1), g.Prefs.GetInt("EffectsVolume", -1), g.Prefs.GetInt("SoundMuted", -1)));
        Assert.Equal("80%", music.valueText!.text);
        Assert.True(MuteSwitch(panel).IsOn);

        // These are the start screen's own controls, which nobody has tapped: they must follow the
        // change made in the pause menu.
        var start = SettingsToggleControl.Instance!.transform.Find("Panel")!;
        Assert.Equal("80%", Stepper(start, SoundSettings.Bus.Music).valueText!.text);
        Assert.Same(MuteSwitch(start).onSprite, MuteSwitch(start).stateImage!.sprite);
    }

    /// <summary>
    /// Runs the callback on a new in-memory store, so a test can set preferences before a game
    /// reads them.
    /// </summary>
    private static MemoryPreferenceStore Prefs(Action<MemoryPreferenceStore> fill)
    {
        var p = new MemoryPreferenceStore();
        fill(p);
        return p;
    }
}
