using Voxalon.Engine;

namespace Voxalon.Game.Audio;

/// <summary>Starts its scene's music loop through the audio manager when the scene starts.</summary>
public class SceneMusic : Behaviour
{
    /// <summary>The music group to start (a <see cref="SoundTags"/> music tag).</summary>
    public string musicTag = "";

    protected override void Start() => AudioManager.Instance?.Initialize(musicTag);
}
