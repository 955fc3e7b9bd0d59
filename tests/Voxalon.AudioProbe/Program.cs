using System.Diagnostics;
using Voxalon.Engine;
using Voxalon.Engine.Audio;
using Voxalon.Engine.Raylib.Audio;

namespace Voxalon.AudioProbe;

/// <summary>
/// Plays one synthesised clip through the raylib backend without a window, in real time, so an
/// end-to-end test can record the device's output. Usage: CLIP SECONDS. Waits (up to 10 s) for the
/// device to start pulling sound, prints "audible" or "silent", plays for SECONDS and exits 0;
/// 2 on bad arguments.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 2 || !float.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out float seconds) || seconds <= 0)
        {
            Console.Error.WriteLine("usage: Voxalon.AudioProbe CLIP SECONDS");
            return 2;
        }
        AudioClip clip;
        try { clip = SoundLibrary.Get(args[0]); }
        catch (KeyNotFoundException e) { Console.Error.WriteLine(e.Message); return 2; }

        using var backend = RaylibAudioBackend.Create(Console.Error.WriteLine);
        var startup = Stopwatch.StartNew();
        while (backend.IsAudible && !backend.DeviceRunning && startup.Elapsed.TotalSeconds < 10) Thread.Sleep(10);
        Console.WriteLine(backend.DeviceRunning ? "audible" : "silent");
        Console.Out.Flush();

        using var host = new GameHost(new GameHostOptions { Audio = backend, RethrowExceptions = true });
        AudioSource? source = null;
        host.Scenes.Register("Probe", 0, _ => source = new GameObject("Speaker").AddComponent<AudioSource>(s =>
        {
            s.playOnAwake = false;
            s.clip = clip;
            s.loop = SoundLibrary.IsLoop(clip.name);
        }));
        host.Scenes.LoadScene("Probe");

        // A one-shot is replayed whenever it ends, so the whole stretch has sound.
        var timer = Stopwatch.StartNew();
        double last = 0;
        while (timer.Elapsed.TotalSeconds < seconds)
        {
            if (!source!.isPlaying) source.Play();
            double now = timer.Elapsed.TotalSeconds;
            host.Step((float)(now - last));
            last = now;
            backend.Update();
            Thread.Sleep(10);
        }
        return 0;
    }
}
