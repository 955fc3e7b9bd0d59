/*
 * Listens for match state changes from Start on, and a Success or Failure starts a coroutine that
 * fills in the result and opens the panel after a delay. The button's handler then asks the scene
 * loader for a restart, which it does once per instance.
 */
using System.Collections;
using Voxalon.Engine;

namespace Voxalon.Game;

/// <summary>
/// Between matches, until the end screen takes over: shows the result and "Tap to continue"
/// shortly after the match ends, and a tap restarts the game for the next match.
/// </summary>
public sealed class ContinuePrompt : Behaviour
{
    public const float ShowDelaySeconds = 1.5f;

    public GameObject? panel;
    public Text? resultText;
    public Button? continueButton;

    /// <summary>
    /// The manager subscribed to in Start, kept so that OnDestroy unsubscribes from that same
    /// object instead of looking the singleton up again.
    /// </summary>
    private GameManager? watched;
    /// <summary>
    /// Set by the first tap and not cleared again, so further taps neither replay the tick nor
    /// request a second restart.
    /// </summary>
    private bool restarting;

    protected override void Start()
    {
        if (panel != null) panel.SetActive(false);
        continueButton?.onClick.AddListener(Continue);
        watched = GameManager.Instance;
        if (watched != null) watched.GameStateChanaged += OnState;
    }

    protected override void OnDestroy()
    {
        if (watched != null) watched.GameStateChanaged -= OnState;
    }

    private void OnState(GameManager.GameState state)
    {
        if (state is GameManager.GameState.Success or GameManager.GameState.Failure) StartCoroutine(Show(state));
    }

    private IEnumerator Show(GameManager.GameState state)
    {
        yield return Wait.Seconds(ShowDelaySeconds);
        // Looked up after the delay, so the place shown is the one held at that moment; without a
        // player the text reads #0.
        var player = AllCharacterManager.Instance?.ReturnPlayerCharacter();
        if (resultText != null)
            resultText.text = state == GameManager.GameState.Success
                ? "<color=#FFD23F>You win!</color>"
                : $"Eliminated\n<size=90>#{player?.Place ?? 0}</size>";
        if (panel != null) panel.SetActive(true);
        AudioManager.Instance?.PlayAudio(state == GameManager.GameState.Success ? SoundTags.Win : SoundTags.Lose, AudioManager.AudioType.SFX);
    }

    private void Continue()
    {
        if (restarting) return;
        restarting = true;
        AudioManager.Instance?.PlayAudio(SoundTags.UITick, AudioManager.AudioType.SFX);
        SceneLoadManager.Instance?.RestartLevel();
    }
}
