/*
 * Tests a timed camera zoom-out whose start time is kept as text in the preference store, and the
 * reading and writing of that text. The nested harness boots a game on a manual clock, so a test
 * can reopen the game at a chosen moment of the 15 minute boost. Most cases either seed a stored
 * start and look at the first screen, or complete the rewarded video and then restart. The second
 * class checks the date format alone, without a game, across cultures.
 */
using System.Globalization;
using Voxalon.Engine;
using Voxalon.Engine.Storage;
using Voxalon.Game.Core;
using Voxalon.Game.Match;
using Voxalon.Game.Powerups;
using Voxalon.Game.Tests.Core;

namespace Voxalon.Game.Tests.Powerups;

public class ZoomOutTests
{
    /// <summary>
    /// The shared moment of purchase; the tests express the current time as an offset from it.
    /// </summary>
    private static readonly DateTime _bought = new(2026, 3, 14, 10, 0, 0, DateTimeKind.Local);

    private sealed class Game : IDisposable
    {
        public readonly BootedGame G;
        public ManualClock Clock => (ManualClock)G.Host.Clock;

        /// <summary>
        /// The preferences are filled before the boot because the start screen reads them as it
        /// comes up. The clock is set after the boot but before Loaded runs the frames that bring
        /// that screen up, so the boost is judged at the requested time.
        /// </summary>
        public Game(int level = 3, string? stored = null, DateTime? now = null)
        {
            var prefs = new MemoryPreferenceStore();
            prefs.SetInt("Level", level);
            prefs.SetInt("AskedForRating", 1); // the rating popup would take the tap to start
            if (stored != null) prefs.SetString("ZoomOutTimerStart", stored);
            G = new BootedGame(consent: true, prefs: prefs);
            Clock.LocalNow = now ?? _bought;
            Loaded();
        }

        /// <summary>
        /// Inactive objects are included because the control's own object is switched off below
        /// level 3.
        /// </summary>
        public ZoomOutControl Zoom => G.Host.Scenes.FindObjectOfType<ZoomOutControl>(includeInactive: true)!;
        public CameraControl Camera => CameraControl.Instance!;
        /// <summary>
        /// The fallback text tells a missing key from a stored empty string, which is what an ended
        /// boost leaves behind.
        /// </summary>
        public string Stored => G.Prefs.GetString("ZoomOutTimerStart", "absent");
        public string Shown => Zoom.timerText!.gameObject.activeSelf ? Zoom.timerText.text : "(hidden)";

        private void Loaded()
        {
            // A control that was found counts only once its object belongs to a scene. The extra
            // frames let the screen settle before a test reads it.
            G.Until(() => LoadScreenControl.GameLoaded && G.Host.Scenes.FindObjectOfType<ZoomOutControl>(true) is { } z && z.gameObject.scene != null, 6f, "the start screen is up");
            G.Frames(3);
        }

        /// <summary>The wall clock and the game both move on by <paramref name="seconds"/>.</summary>
        public void Wait(float seconds)
        {
            // The clock jumps the whole span first, so the frames that follow already run at the
            // later time.
            Clock.Advance(TimeSpan.FromSeconds(seconds));
            G.Seconds(seconds);
        }

        /// <summary>The game is closed and opened again at <paramref name="now"/>: the scenes start over from the store.</summary>
        public void Restart(DateTime now)
        {
            // Keep hold of the old control, since after the reload the Zoom property would find
            // the new one and its disappearance could not be noticed.
            var before = Zoom;
            SceneLoadManager.Instance!.RestartLevel();
            // The clock moves on while the game is closed: after the old start screen is gone, before the new one starts.
            G.Until(() => !before.IsAlive(), 6f, "the old start screen goes");
            Clock.LocalNow = now;
            Loaded();
        }

        public void Dispose() => G.Dispose();
    }

    /// <summary>
    /// Level 2 is the last without the button and level 3 the first with it. No start time is
    /// stored, so the boost is off in each case.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void TheButton_IsOfferedFromTheThirdLevel(int level, bool shown)
    {
        using var g = new Game(level);
        Assert.Equal(shown, g.Zoom.gameObject.activeSelf);
        Assert.False(g.Zoom.IsBoostOn);
    }

    /// <summary>
    /// The boost lasts 900 seconds. Reopening after 870 leaves 30, and after 715 leaves 185, shown
    /// as 3m 5s. After 899.5 the remaining half second is rounded up to 1s, and one second later
    /// the text is hidden.
    /// </summary>
    [Theory]
    [InlineData(14 * 60 + 30, "30s", "29s")]
    [InlineData(11 * 60 + 55, "3m 5s", "3m 4s")]
    [InlineData(0, "15m 0s", "14m 59s")]
    [InlineData(14 * 60 + 59.5, "1s", "(hidden)")]    // a part of a second shows as a whole one; then it ends
    public void Reopened_WhileTheBoostRuns_ShowsTheRest_CountingDownEachSecond(double secondsLater, string first, string second)
    {
        using var g = new Game(stored: StoredDateTime.Write(_bought), now: _bought.AddSeconds(secondsLater));
        Assert.True(g.Zoom.IsBoostOn);
        Assert.Equal(first, g.Shown);
        Assert.Equal(ZoomOutControl.ZoomedOutMultiplier, g.Camera.AdditionalOffsetMultiplier);
        // While the boost runs, neither the button nor its video can be used, so it cannot be
        // bought a second time on top.
        Assert.False(g.Zoom.button!.enabled);
        Assert.False(g.Zoom.rewardedAD!.enabled);
        g.Wait(1f);
        Assert.Equal(second, g.Shown);
    }

    /// <summary>
    /// The end itself counts as over: at exactly 900 seconds the boost is off. The stored start
    /// becomes an empty string, so a later start finds no boost to resume.
    /// </summary>
    [Theory]
    [InlineData(15 * 60)]
    [InlineData(15 * 60 + 1)]
    [InlineData(3 * 3600)]
    public void Reopened_AtTheEndOrLater_IsOff_AndForgetsTheStart(int secondsLater)
    {
        using var g = new Game(stored: StoredDateTime.Write(_bought), now: _bought.AddSeconds(secondsLater));
        Assert.False(g.Zoom.IsBoostOn);
        Assert.Equal("", g.Stored);
        Assert.Equal("(hidden)", g.Shown);
        Assert.Equal(1f, g.Camera.AdditionalOffsetMultiplier);
        Assert.True(g.Zoom.button!.enabled);
    }

    /// <summary>
    /// Text that cannot be parsed is treated as a boost beginning now, not as no boost, so the end
    /// is the current time plus the full length.
    /// </summary>
    [Fact]
    public void AnUnreadableStoredTime_GivesABoostOfFullLengthFromThisStart()
    {
        using var g = new Game(stored: "not a time", now: _bought);
        Assert.True(g.Zoom.IsBoostOn);
        Assert.Equal(_bought.AddMinutes(ZoomOutControl.totalMinutes), g.Zoom.currentZoomTimerOfferEnd);
        Assert.Equal("15m 0s", g.Shown);
    }

    [Fact]
    public void BoughtWithAVideo_ZoomsOut_SurvivesARestart_AndIsGoneAfterOneAtTheEnd()
    {
        using var g = new Game(now: _bought);
        Assert.False(g.Zoom.IsBoostOn);

        // Reports the video as completed directly, without playing one.
        g.Zoom.rewardedAD!.RewardedVideoCompleted(true);
        Assert.True(g.Zoom.IsBoostOn);
        Assert.True(StoredDateTime.TryRead(g.Stored, CultureInfo.InvariantCulture, out var stored));
        Assert.Equal(_bought, stored);
        Assert.Equal(ZoomOutControl.ZoomedOutMultiplier, g.Camera.AdditionalOffsetMultiplier);
        Assert.Equal(1f, g.Camera.OvershootOffset);
        Assert.Same(g.Zoom.activeSprite, g.Zoom.image!.sprite);

        // Ten of the 15 minutes are gone, so the second session must work out the remaining five
        // from the stored start.
        g.Restart(_bought.AddMinutes(10));
        Assert.True(g.Zoom.IsBoostOn);
        Assert.Equal("5m 0s", g.Shown);
        Assert.Equal(ZoomOutControl.ZoomedOutMultiplier, g.Camera.AdditionalOffsetMultiplier);

        // This restart lands exactly on the end, where the boost no longer counts.
        g.Restart(_bought.AddMinutes(15));
        Assert.False(g.Zoom.IsBoostOn);
        Assert.Equal("", g.Stored);
        Assert.Equal(1f, g.Camera.AdditionalOffsetMultiplier);
        Assert.Same(g.Zoom.deactiveSprite, g.Zoom.image!.sprite);
    }

    [Fact]
    public void RunningOut_OnTheStartScreen_SwitchesItOff_AndOffersTheVideoAgain()
    {
        // Starts at 898 seconds with 2 left; the 3 second wait then crosses the end while the
        // start screen is still showing.
        using var g = new Game(stored: StoredDateTime.Write(_bought), now: _bought.AddSeconds(15 * 60 - 2));
        Assert.Equal("2s", g.Shown);
        g.Wait(3f);
        Assert.False(g.Zoom.IsBoostOn);
        Assert.Equal("", g.Stored);
        Assert.Equal(1f, g.Camera.AdditionalOffsetMultiplier);
        Assert.True(g.Zoom.button!.enabled);
        Assert.True(g.Zoom.rewardedAD!.enabled);
        Assert.True(g.Zoom.adStateManager!.enabled);
    }

    /// <summary>
    /// Expiry is not applied once a match has begun. The clock moves two minutes past a boost with
    /// ten seconds left, yet the camera keeps its multiplier and the stored start is not cleared.
    /// </summary>
    [Fact]
    public void AMatchStartedWithTenSecondsLeft_StaysZoomedOutToItsEnd()
    {
        using var g = new Game(stored: StoredDateTime.Write(_bought), now: _bought.AddSeconds(15 * 60 - 10));
        // The point has to be one where no control takes the tap, because the tap must start the
        // match.
        g.G.Tap(new System.Numerics.Vector2(g.G.Host.Screen.width * 0.5f, g.G.Host.Screen.height * 0.42f));
        Assert.Equal(GameManager.GameState.GameStarting, g.G.GM.CurrentGameState);
        g.Clock.Advance(TimeSpan.FromMinutes(2));
        g.G.Until(() => g.G.GM.CurrentGameState == GameManager.GameState.Ingame, 10f, "the match starts");
        g.G.Seconds(2f);
        Assert.Equal(ZoomOutControl.ZoomedOutMultiplier, g.Camera.AdditionalOffsetMultiplier);
        Assert.NotEqual("", g.Stored);
    }
}

public class StoredDateTimeTests
{
    /// <summary>
    /// The round-trip form is accepted whatever culture is passed, and other text is parsed by that
    /// culture. The trailing Z does not shift the hour: 10:00 stays 10:00. DateTime equality
    /// compares ticks and ignores the kind.
    /// </summary>
    [Theory]
    [InlineData("2026-03-14T10:00:00.0000000", "en-US")]
    [InlineData("2026-03-14T10:00:00.0000000Z", "de-DE")]
    [InlineData("3/14/2026 10:00:00 AM", "en-US")]   // an older build's text in the device's culture
    [InlineData("14.03.2026 10:00:00", "de-DE")]
    public void ReadsTheRoundTripForm_OrElseTheCulturesOwn(string text, string culture)
    {
        Assert.True(StoredDateTime.TryRead(text, CultureInfo.GetCultureInfo(culture), out var t));
        Assert.Equal(new DateTime(2026, 3, 14, 10, 0, 0), t);
    }

    /// <summary>
    /// The last text is accepted under de-DE above; en-US reads the month first, and there is no
    /// month 14.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("soon")]
    [InlineData("14.03.2026 10:00:00")]   // not a date in en-US
    public void RejectsTextThatIsNoTime(string text)
        => Assert.False(StoredDateTime.TryRead(text, CultureInfo.GetCultureInfo("en-US"), out _));

    [Fact]
    public void WhatIsWritten_ReadsBackExactly_WhateverTheCulture()
    {
        // The milliseconds would be lost in a format that stops at seconds. The ar-SA culture uses
        // a Hijri calendar by default, so a culture-dependent reading would give a different date.
        var t = new DateTime(2026, 12, 31, 23, 59, 58, 123, DateTimeKind.Local);
        Assert.True(StoredDateTime.TryRead(StoredDateTime.Write(t), CultureInfo.GetCultureInfo("ar-SA"), out var back));
        Assert.Equal(t, back);
    }
}
