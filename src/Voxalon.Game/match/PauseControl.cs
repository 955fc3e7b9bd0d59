using Voxalon.Engine;
using Voxalon.Game.Audio;
using Voxalon.Game.Core;

namespace Voxalon.Game.Match;

/// <summary>Opens and closes the pause overlay: its button, its resume button, and Escape on the desktop.</summary>
public sealed class PauseControl : Behaviour
{
    public GameObject? overlay;
    public Button? pauseButton;
    public Button? resumeButton;

    protected override void Start()
    {
        pauseButton?.onClick.AddListener(Open);
        resumeButton?.onClick.AddListener(Close);
    }

    protected override void Update()
    {
        if (pauseButton != null)
        {
            var state = GameManager.Require(this)?.CurrentGameState;
            bool inMatch = state is GameManager.GameState.GameStarting or GameManager.GameState.Ingame;
            if (pauseButton.gameObject.activeSelf != inMatch) pauseButton.gameObject.SetActive(inMatch);
        }
        if (!Input.GetKeyDown(Key.Escape) || overlay == null) return;
        if (overlay.activeSelf) Close();
        else if (GameManager.Require(this)?.CurrentGameState is GameManager.GameState.GameStarting or GameManager.GameState.Ingame) Open();
    }

    public void Open()
    {
        if (overlay == null || overlay.activeSelf) return;
        overlay.SetActive(true);
        AudioManager.Instance?.PlayAudio(SoundTags.UIOpen, AudioManager.AudioType.SFX);
        Host.Haptics.Selection();
    }

    public void Close()
    {
        if (overlay == null || !overlay.activeSelf) return;
        overlay.SetActive(false);
        AudioManager.Instance?.PlayAudio(SoundTags.UIClose, AudioManager.AudioType.SFX);
        Host.Haptics.Selection();
    }
}
