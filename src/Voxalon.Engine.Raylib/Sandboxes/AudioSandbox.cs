using System.Collections;
using Voxalon.Engine.Audio;
using Voxalon.Engine.Raylib.Audio;

namespace Voxalon.Engine.Raylib;

/// <summary>
/// The "audio" sandbox: a run of tile pops rising in pitch, then every synthesised clip in turn,
/// each named in the log as it starts, so a person can listen to them one by one. Loops play for
/// a few seconds and stop; then it starts over.
/// </summary>
public static class AudioSandbox
{
    public const string Name = "audio";

    /// <summary>Pause between two clips.</summary>
    public const float GapSeconds = 0.5f;
    /// <summary>How long a looping effect is let run.</summary>
    public const float LoopSeconds = 3f;
    /// <summary>How long each music loop is let run.</summary>
    public const float MusicSeconds = 10f;
    /// <summary>Pops in the rising run, and their spacing: a character running over tiles.</summary>
    public const int RunPops = 21;
    public const float RunPopSeconds = 0.05f;
    /// <summary>Longest wait for a slow sound device before playing anyway.</summary>
    public const float DeviceWaitSeconds = 5f;

    /// <summary>Builds the sandbox's objects into <paramref name="scene"/>.</summary>
    public static void Build(GameHost host, Scene scene)
    {
        var go = new GameObject("AudioSandbox");
        go.AddComponent<AudioListener>();
        var source = go.AddComponent<AudioSource>(s => s.playOnAwake = false);
        go.AddComponent<Player>(p => p.source = source);
        host.Log.Info($"Audio sandbox: {SoundLibrary.Names.Count} clips, {(host.Audio.Backend.IsAudible ? "on the sound device" : "with no sound device (silent)")}.");
    }

    /// <summary>Plays the clips in turn on its source.</summary>
    public sealed class Player : Behaviour
    {
        public AudioSource? source;

        /// <summary>What plays now, for a label.</summary>
        public string nowPlaying = "";

        protected internal override void Start()
        {
            if (source != null) StartCoroutine(PlayAll(source));
        }

        private IEnumerator PlayAll(AudioSource s)
        {
            if (GameHost.Current.Audio.Backend is RaylibAudioBackend { IsAudible: true } device)
            {
                Announce("nothing yet: waiting for the sound device to start");
                float waited = 0f;
                while (!device.DeviceRunning && waited < DeviceWaitSeconds)
                {
                    waited += Time.unscaledDeltaTime;
                    yield return null;
                }
            }
            while (true)
            {
                Announce("pop_0 rising in pitch, as a character runs over tiles");
                var pop = SoundLibrary.Get("pop_0");
                for (int i = 0; i < RunPops; i++)
                {
                    s.pitch = Math.Min(1f + 0.1f * (i + 1), AudioSource.MaxPitch);
                    s.PlayOneShot(pop);
                    yield return Wait.RealSeconds(RunPopSeconds);
                }
                s.pitch = 1f;
                yield return Wait.RealSeconds(GapSeconds + pop.length);

                var names = SoundLibrary.Names;
                for (int i = 0; i < names.Count; i++)
                {
                    var clip = SoundLibrary.Get(names[i]);
                    var kind = SoundLibrary.KindOf(names[i]);
                    Announce($"{clip.name} ({i + 1}/{names.Count}, {kind}, {clip.length:0.00} s)");
                    s.clip = clip;
                    s.loop = kind != SoundKind.Effect;
                    s.Play();
                    if (s.loop)
                    {
                        yield return Wait.RealSeconds(kind == SoundKind.Music ? MusicSeconds : LoopSeconds);
                        s.Stop();
                    }
                    else
                    {
                        yield return Wait.While(() => s.isPlaying);
                    }
                    yield return Wait.RealSeconds(GapSeconds);
                }
            }
        }

        private void Announce(string what)
        {
            nowPlaying = what;
            Debug.Log("Playing " + what);
        }
    }
}
