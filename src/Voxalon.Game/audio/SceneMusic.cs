using Voxalon.Engine;
using Voxalon.Game.Core;

namespace Voxalon.Game.Audio;

/// <summary>
/// Starts its scene's music through the audio manager when the scene starts, and follows the game
/// state: the calm <see cref="menuTag"/> cue on the start screen and the results, the match's
/// <see cref="musicTag"/> cue from the tap that starts it to its end (the manager cross-fades).
/// A cue already playing is left running, so the calm cue carries on from the results into the
/// next start screen. Without a menu cue or a game manager the scene's cue plays throughout.
/// </summary>
public class SceneMusic : Behaviour
{
    /// <summary>The match's music group (a <see cref="SoundTags"/> music tag).</summary>
    public string musicTag = "";
    /// <summary>The calm cue of the menus and results; empty to keep <see cref="musicTag"/> throughout.</summary>
    public string menuTag = "";

    private GameManager? _watched;

    protected override void Start()
    {
        _watched = string.IsNullOrEmpty(menuTag) ? null : GameManager.Instance;
        if (_watched == null)
        {
            AudioManager.Instance?.Initialize(musicTag);
            return;
        }
        _watched.GameStateChanaged += Instance_GameStateChanaged;
        Instance_GameStateChanaged(_watched.CurrentGameState);
        // The match's cue is wanted at the tap that starts it: have it made while the start screen shows.
        AudioManager.Instance?.PrepareMusic(musicTag);
    }

    protected override void OnDestroy()
    {
        if (_watched != null) _watched.GameStateChanaged -= Instance_GameStateChanaged;
    }

    /// <summary>The cue for <paramref name="state"/>: the match's while it is played, the calm one otherwise.</summary>
    public string CueFor(GameManager.GameState state) =>
        state is GameManager.GameState.GameStarting or GameManager.GameState.Ingame ? musicTag : menuTag;

    private void Instance_GameStateChanaged(GameManager.GameState state)
    {
        var manager = AudioManager.Instance;
        if (manager == null) return;
        string cue = CueFor(state);
        if (manager.PlayingMusicTag != cue) manager.Initialize(cue);
    }
}
