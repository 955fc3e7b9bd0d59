namespace Voxalon.Engine.Audio;

/// <summary>
/// The ears of the scene. Its statics are the host's global controls: <see cref="pause"/> holds
/// every voice, <see cref="volume"/> scales them all. They resolve through the current host.
/// </summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>Holds every voice except those of sources that ignore the listener's pause.</summary>
    public static bool pause
    {
        get => GameHost.Current.Audio.pause;
        set => GameHost.Current.Audio.pause = value;
    }

    /// <summary>Master level in 0..1.</summary>
    public static float volume
    {
        get => GameHost.Current.Audio.volume;
        set => GameHost.Current.Audio.volume = value;
    }
}
