using System.Runtime.InteropServices;

namespace Voxalon.Engine.Raylib.Audio;

/// <summary>
/// The audio device layer asks PulseAudio for a 25 ms buffer refilled in 6 ms steps. When every
/// core is busy, or a collection holds the device thread (it mixes in managed code), the refill can
/// come late by more than that, and the server plays its missing 6 or 12 ms as silence. The
/// client library reads PULSE_LATENCY_MSEC when a stream connects: a bigger buffer rides out such
/// delays for a little more latency. A value the user has set is kept.
/// </summary>
internal static partial class SoundServerLatency
{
    /// <summary>The buffer asked for: about 45 ms of late refills are covered.</summary>
    public const int BufferMilliseconds = 60;

    public const string Variable = "PULSE_LATENCY_MSEC";

    /// <summary>Sets the variable in the process's native environment (where the client library looks), unless it is set already.</summary>
    public static void Request()
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())) return;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable))) return;
        try
        {
            // The runtime keeps its own copy of the environment: only setenv reaches native readers.
            _ = SetEnv(Variable, BufferMilliseconds.ToString(System.Globalization.CultureInfo.InvariantCulture), 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
