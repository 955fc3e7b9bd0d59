using Voxalon.Engine;
using Voxalon.Game.Audio;
using Voxalon.Game.Characters;
using Voxalon.Game.Core;

namespace Voxalon.Game.Match;

/// <summary>
/// Opens and closes the pause overlay (its button, its resume button, Escape or the gamepad's Start;
/// pulling out the gamepad mid-match pauses too), its settings panel, and leaves the match: the
/// player is eliminated at the current place and the end screen follows as after any elimination.
/// While the match runs unpaused the arrows and the d-pad steer, so they do not move the UI focus.
/// </summary>
public sealed class PauseControl : Behaviour
{
    public GameObject? overlay;
    public Button? pauseButton;
    public Button? resumeButton;
    public Button? settingsButton;
    public Button? leaveButton;
    public GameObject? settingsPanel;
    public Button? settingsBackButton;

    private bool _hadGamepad;

    private static bool InMatch => GameManager.Require(typeof(PauseControl))?.CurrentGameState is GameManager.GameState.GameStarting or GameManager.GameState.Ingame;

    /// <summary>Leaving is offered once the match runs: before the countdown ends there is no place to leave at.</summary>
    public static bool CanLeave
    {
        get
        {
            if (GameManager.Require(typeof(PauseControl))?.CurrentGameState != GameManager.GameState.Ingame) return false;
            var player = AllCharacterManager.Instance?.ReturnPlayerCharacter();
            return player != null && player.isAlive && !player.hasWon;
        }
    }

    protected override void Start()
    {
        pauseButton?.onClick.AddListener(Open);
        resumeButton?.onClick.AddListener(Close);
        settingsButton?.onClick.AddListener(OpenSettings);
        settingsBackButton?.onClick.AddListener(CloseSettings);
        leaveButton?.onClick.AddListener(Leave);
    }

    protected override void Update()
    {
        if (pauseButton != null && pauseButton.gameObject.activeSelf != InMatch) pauseButton.gameObject.SetActive(InMatch);
        if (overlay == null) return;
        if (overlay.activeSelf && leaveButton != null && leaveButton.gameObject.activeSelf != CanLeave) leaveButton.gameObject.SetActive(CanLeave);
        bool inMatch = InMatch;
        if (EventSystem.current is { } es) es.arrowNavigation = !inMatch || overlay.activeSelf;

        bool pad = Input.gamepadConnected;
        bool unplugged = _hadGamepad && !pad;
        _hadGamepad = pad;
        if (unplugged && inMatch) { Open(); return; }

        if (Input.GetGamepadButtonDown(GamepadButton.Start))
        {
            if (overlay.activeSelf) Close();
            else if (inMatch) Open();
            return;
        }
        // The overlay's resume and back buttons answer Escape themselves (they are its cancel buttons).
        if (!Input.GetKeyDown(Key.Escape) || EventSystem.current is { keyboardUsed: true }) return;
        if (settingsPanel != null && settingsPanel.activeSelf) CloseSettings();
        else if (overlay.activeSelf) Close();
        else if (inMatch) Open();
    }

    public void Open()
    {
        if (overlay == null || overlay.activeSelf) return;
        settingsPanel?.SetActive(false);
        leaveButton?.gameObject.SetActive(CanLeave);
        overlay.SetActive(true);
        AudioManager.Instance?.PlayAudio(SoundTags.UIOpen, AudioManager.AudioType.SFX);
        Host.Haptics.Selection();
    }

    public void Close()
    {
        if (overlay == null || !overlay.activeSelf) return;
        settingsPanel?.SetActive(false);
        overlay.SetActive(false);
        AudioManager.Instance?.PlayAudio(SoundTags.UIClose, AudioManager.AudioType.SFX);
        Host.Haptics.Selection();
    }

    public void OpenSettings()
    {
        if (settingsPanel == null || settingsPanel.activeSelf) return;
        settingsPanel.SetActive(true);
        AudioManager.Instance?.PlayAudio(SoundTags.UIOpen, AudioManager.AudioType.SFX);
        Host.Haptics.Selection();
    }

    public void CloseSettings()
    {
        if (settingsPanel == null || !settingsPanel.activeSelf) return;
        settingsPanel.SetActive(false);
        AudioManager.Instance?.PlayAudio(SoundTags.UIClose, AudioManager.AudioType.SFX);
        Host.Haptics.Selection();
    }

    /// <summary>Resumes time, then eliminates the player where they stand: the usual Failure, place and payout follow.</summary>
    public void Leave()
    {
        if (!CanLeave) return;
        var player = AllCharacterManager.Instance!.ReturnPlayerCharacter()!;
        Close();
        player.Forfeit();
    }
}
