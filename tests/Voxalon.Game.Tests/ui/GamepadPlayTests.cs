/*
 * Feeds gamepad events into a fully booted game and checks what the match, the pause menu and the
 * settings make of them. Events are queued on the game's input, closed off with EndFrame and take
 * effect when the next frame runs, so each step keeps that order. The steering and pause tests
 * begin with a match already started by the pad, while the vibration test boots its own game with
 * a stored preference.
 */
using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.Characters;
using Voxalon.Game.Core;
using Voxalon.Game.Match;
using Voxalon.Game.Profile;
using Voxalon.Game.Tests.Core;

namespace Voxalon.Game.Tests.UI;

/// <summary>The game with a gamepad alone: its confirm starts the match, its stick and d-pad steer, Start pauses.</summary>
public class GamepadPlayTests
{
    /// <summary>
    /// Press and release go into separate frames, so the game sees the button held for one frame
    /// and then let go. It suits single presses only; steering needs the button to stay down.
    /// </summary>
    private static void Pad(BootedGame g, GamepadButton b)
    {
        g.Input.GamepadButtonDown(b); g.Input.EndFrame(); g.Frames(1);
        g.Input.GamepadButtonUp(b); g.Input.EndFrame(); g.Frames(1);
    }

    private static EventSystem Events => EventSystem.current!;

    /// <summary>Boots to the start screen with a pad plugged in and starts the match with its confirm button.</summary>
    private static BootedGame MatchStartedByPad()
    {
        var g = new BootedGame(consent: true, seed: 4, world: "Standard");
        // The Pregame state alone is not enough, because the screen's controls may still be
        // loading. While the manager or the event system is missing, the comparisons with null are
        // false and the wait goes on.
        g.Until(() => GameManager.Instance?.CurrentGameState == GameManager.GameState.Pregame && EventSystem.current?.FocusableSelectables().Count >= 4, 10f, "the start screen");
        g.Seconds(1f);
        // The connection gets a frame of its own before the first button press.
        g.Input.GamepadConnected(true);
        g.Input.EndFrame();
        g.Frames(1);
        Pad(g, GamepadButton.FaceDown);
        Assert.Equal(GameManager.GameState.GameStarting, g.GM.CurrentGameState);
        // Steering and pausing are tested in the Ingame state, so the helper returns only after
        // the countdown.
        g.Until(() => g.GM.CurrentGameState == GameManager.GameState.Ingame, 30f, "the countdown ending");
        return g;
    }

    /// <summary>
    /// The last value is the expected direction as a share of full speed, with the stick's up
    /// mapped to positive Z. A stick at 0.6 gives 0.5, which fits a dead zone of 0.2 with the rest
    /// stretched to full range: (0.6 - 0.2) / 0.8. The last row expects pure left, not a diagonal,
    /// so the d-pad replaces the stick instead of adding to it.
    /// </summary>
    public static TheoryData<string, GamepadButton, Vector2, Vector3> Steering => new()
    {
        { "stick right, full", GamepadButton.None, new Vector2(1f, 0f), new Vector3(1f, 0f, 0f) },
        { "stick up, half way past the dead zone", GamepadButton.None, new Vector2(0f, 0.6f), new Vector3(0f, 0f, 0.5f) },
        { "d-pad down", GamepadButton.DpadDown, Vector2.Zero, new Vector3(0f, 0f, -1f) },
        { "d-pad left beats the stick", GamepadButton.DpadLeft, new Vector2(0f, 1f), new Vector3(-1f, 0f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Steering))]
    public void TheStickAndDpad_SteerThePlayer_AndLettingGoStops(string what, GamepadButton dpad, Vector2 stick, Vector3 direction)
    {
        using var g = MatchStartedByPad();
        var handler = g.Host.Scenes.FindObjectOfType<PlayerController>()!.characterMovementControl!;
        if (dpad != GamepadButton.None) g.Input.GamepadButtonDown(dpad);
        g.Input.GamepadStick(stick);
        g.Input.EndFrame();
        g.Frames(2);
        Assert.True(handler.Moving, what);
        var expected = direction * CharacterMovementHandler.MaxMovementSpeed;
        // Allows an error of one percent of full speed, and the message gives the actual vector.
        Assert.True(Vector3.Distance(expected, handler.movementVector) < 0.01f * CharacterMovementHandler.MaxMovementSpeed, $"{what}: {handler.movementVector}");
        Assert.Null(Events.currentSelectedGameObject); // steering does not move the UI focus (the pause button)

        if (dpad != GamepadButton.None) g.Input.GamepadButtonUp(dpad);
        g.Input.GamepadStick(Vector2.Zero);
        g.Input.EndFrame();
        g.Frames(2);
        Assert.False(handler.Moving);
    }

    [Fact]
    public void Start_Pauses_TheDpadWalksTheMenu_BackResumes_AndStartAgainToggles()
    {
        using var g = MatchStartedByPad();
        var pause = g.Host.Scenes.FindObjectOfType<PauseControl>()!;
        Pad(g, GamepadButton.Start);
        Assert.True(pause.overlay!.activeSelf);
        Assert.Equal(0f, Time.timeScale);

        // While paused, only controls inside the overlay may take focus, otherwise the d-pad could
        // walk out of the menu.
        var menu = Events.FocusableSelectables();
        Assert.All(menu, s => Assert.True(s.transform.IsChildOf(pause.overlay.transform), s.name + " is outside the pause menu"));
        // The first press only gives the focus to the resume button; the second moves it on to
        // settings.
        Pad(g, GamepadButton.DpadDown);
        Assert.Equal(pause.resumeButton!.gameObject, Events.currentSelectedGameObject);
        Pad(g, GamepadButton.DpadDown);
        Assert.Equal(pause.settingsButton!.gameObject, Events.currentSelectedGameObject);
        Pad(g, GamepadButton.FaceDown);
        Assert.True(pause.settingsPanel!.activeSelf);
        Assert.True(Events.currentSelectedGameObject!.transform.IsChildOf(pause.settingsPanel.transform));
        Pad(g, GamepadButton.FaceRight); // back out of the settings
        Assert.False(pause.settingsPanel.activeSelf);
        Assert.True(pause.overlay.activeSelf);
        // The focus returns to the button that opened the settings, and a frame is allowed for
        // that.
        g.Frames(1);
        Assert.Equal(pause.settingsButton.gameObject, Events.currentSelectedGameObject);
        Pad(g, GamepadButton.FaceRight); // resume
        Assert.False(pause.overlay.activeSelf);
        Assert.Equal(1f, Time.timeScale);

        Pad(g, GamepadButton.Start);
        Assert.True(pause.overlay.activeSelf);
        Pad(g, GamepadButton.Start);
        Assert.False(pause.overlay.activeSelf);
        Assert.Equal(GameManager.GameState.Ingame, g.GM.CurrentGameState);
    }

    [Fact]
    public void PullingThePadOutMidMatch_Pauses_PluggingItBackDoesNot()
    {
        using var g = MatchStartedByPad();
        var pause = g.Host.Scenes.FindObjectOfType<PauseControl>()!;
        // The stick is held fully to the right when the pad disappears and is never released, so
        // the player has to be stopped by the disconnection itself.
        g.Input.GamepadStick(new Vector2(1f, 0f));
        g.Input.EndFrame();
        g.Frames(2);
        g.Input.GamepadConnected(false);
        g.Input.EndFrame();
        g.Frames(2);
        Assert.True(pause.overlay!.activeSelf);
        Assert.False(g.Host.Scenes.FindObjectOfType<PlayerController>()!.characterMovementControl!.Moving);
        // With the pad gone, the keyboard's Escape resumes the match. The pause is therefore over
        // before the pad returns, and a new one would show.
        g.Input.KeyDown(Key.Escape); g.Input.EndFrame(); g.Frames(1);
        g.Input.KeyUp(Key.Escape); g.Input.EndFrame(); g.Frames(1);
        Assert.False(pause.overlay.activeSelf);
        g.Input.GamepadConnected(true);
        g.Input.EndFrame();
        g.Frames(2);
        Assert.False(pause.overlay.activeSelf);
    }

    [Fact]
    public void TheVibrationRow_ShowsOnlyWhileAPadIsConnected_AndItsSwitchStillAppliesTheStoredChoice()
    {
        var prefs = new Engine.Storage.MemoryPreferenceStore();
        // The choice is stored before booting, so the game has to read it at start, when the row
        // is hidden.
        prefs.SetInt("HapticActive", 0);
        using var g = new BootedGame(consent: true, seed: 4, prefs: prefs);
        g.Until(() => GameManager.Instance?.CurrentGameState == GameManager.GameState.Pregame && HapticToggleControl.Instance != null, 10f, "the start screen");
        g.Seconds(0.5f);
        var row = HapticToggleControl.Instance!.GetComponent<GamepadOnlyRow>()!;
        Assert.False(row.Shown);
        Assert.False(HapticToggleControl.Instance.hapticImage!.gameObject.activeInHierarchy);
        Assert.False(g.Host.Haptics.HapticsActive); // hidden, yet the stored "off" holds
        g.Input.GamepadConnected(true); g.Input.EndFrame(); g.Frames(1);
        Assert.True(row.Shown);
        // Checked in the hierarchy, so the switch's image must really be visible and not just
        // enabled under a hidden parent.
        Assert.True(HapticToggleControl.Instance.hapticImage.gameObject.activeInHierarchy);
        g.Input.GamepadConnected(false); g.Input.EndFrame(); g.Frames(1);
        Assert.False(row.Shown);
    }
}
