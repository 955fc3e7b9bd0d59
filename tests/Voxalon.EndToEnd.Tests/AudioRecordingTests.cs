using System.Diagnostics;
using System.Text;

namespace Voxalon.EndToEnd.Tests;

/// <summary>
/// Runs when PulseAudio and its recorder are installed; skipped with the reason otherwise, unless
/// VOXALON_REQUIRE_WINDOW_TESTS=1 demands it (then a missing tool fails the test).
/// </summary>
public sealed class PulseAudioFactAttribute : FactAttribute
{
    public PulseAudioFactAttribute()
    {
        // When the variable is 1 and a tool is missing, Skip stays unset, the test runs, and the
        // PulseAudioSink constructor throws, which fails it.
        if (PulseAudioSink.Missing is { } missing && Environment.GetEnvironmentVariable("VOXALON_REQUIRE_WINDOW_TESTS") != "1")
            Skip = $"{missing} not found; install pulseaudio and pulseaudio-utils to record the game's sound.";
    }
}

/// <summary>
/// A private PulseAudio server with one null sink, its home and runtime folders in a temporary
/// folder; what anything plays into the sink can be recorded from its monitor.
/// </summary>
sealed class PulseAudioSink : IDisposable
{
    public const string SinkName = "testsink";
    public const int Rate = 48000, Channels = 2;

    private readonly string _root;
    private readonly Process _server;

    public static string? Missing => FindTool("pulseaudio") == null ? "pulseaudio" : FindTool("parec") == null ? "parec" : null;

    public string ServerAddress { get; }

    /// <summary>
    /// Blocks until the server reports that it is up, so a caller can connect as soon as the
    /// constructor returns.
    /// </summary>
    public PulseAudioSink()
    {
        if (Missing is { } missing) throw new InvalidOperationException($"{missing} is required for this test (apt-get install pulseaudio pulseaudio-utils).");
        _root = Directory.CreateTempSubdirectory("voxalon-pulse-").FullName;
        Directory.CreateDirectory(Path.Combine(_root, "home"));
        var runtime = Directory.CreateDirectory(Path.Combine(_root, "run"));
        // PulseAudio refuses a runtime folder others can read.
        if (!OperatingSystem.IsWindows()) runtime.UnixFileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        // PulseAudio places its native socket at pulse/native below the runtime folder, and Tool
        // sets that folder to the same "run" directory.
        ServerAddress = "unix:" + Path.Combine(runtime.FullName, "pulse", "native");

        // Staying in the foreground makes the started process the server itself, so Dispose can
        // kill it. The -n switch skips the default script, leaving just the two modules loaded
        // here, and the verbose log on standard error carries the line the handler waits for.
        var psi = Tool("pulseaudio", "--daemonize=no", "-n", "--exit-idle-time=-1", "--disallow-exit", "--disable-shm=true", "--log-target=stderr", "-v",
            "--load=module-native-protocol-unix", $"--load=module-null-sink sink_name={SinkName}");
        psi.RedirectStandardError = true;
        var ready = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var log = new StringBuilder();
        _server = new Process { StartInfo = psi, EnableRaisingEvents = true };
        _server.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (log) log.AppendLine(e.Data);
            if (e.Data.Contains("Daemon startup complete", StringComparison.Ordinal)) ready.TrySetResult();
        };
        // An early exit ends the wait at once instead of after 20 seconds. The Try methods let the
        // first outcome win, so the exit caused later by Dispose changes nothing.
        _server.Exited += (_, _) => ready.TrySetException(new InvalidOperationException("pulseaudio exited during start-up:\n" + log));
        _server.Start();
        _server.BeginErrorReadLine();
        if (!ready.Task.Wait(TimeSpan.FromSeconds(20)))
        {
            // A constructor that throws gives the caller no object to dispose, so the server and
            // its folder are cleaned up here.
            Dispose();
            throw new TimeoutException("pulseaudio did not report start-up within 20 s:\n" + log);
        }
    }

    /// <summary>A start for a program that talks to this server only.</summary>
    public ProcessStartInfo Tool(string file, params string[] args)
    {
        // Only the variables set below differ; the rest of the environment is inherited from the
        // test process.
        var psi = new ProcessStartInfo(file) { UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["HOME"] = Path.Combine(_root, "home");
        psi.Environment["XDG_RUNTIME_DIR"] = Path.Combine(_root, "run");
        if (ServerAddress != null) psi.Environment["PULSE_SERVER"] = ServerAddress;
        return psi;
    }

    /// <summary>The environment a program needs to play into this server.</summary>
    public IReadOnlyDictionary<string, string> GameEnvironment => new Dictionary<string, string>
    {
        ["HOME"] = Path.Combine(_root, "home"),
        ["XDG_RUNTIME_DIR"] = Path.Combine(_root, "run"),
        ["PULSE_SERVER"] = ServerAddress,
    };

    /// <summary>Records the sink's monitor (16-bit stereo) until disposed.</summary>
    public Recording Record() => new(Tool("parec", "-d", SinkName + ".monitor", "--format=s16le", $"--rate={Rate}", $"--channels={Channels}", "--raw", "--latency-msec=20"));

    public void Dispose()
    {
        // The server has to be gone before its folder is deleted. The catch covers a process that
        // never started, for which HasExited throws.
        try { if (!_server.HasExited) _server.Kill(entireProcessTree: true); _server.WaitForExit(5000); } catch (InvalidOperationException) { }
        _server.Dispose();
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Returns the first match in PATH order, or null when no folder has the tool; the ':'
    /// separator is the Unix one.
    /// </summary>
    private static string? FindTool(string name) =>
        (System.Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, name)).FirstOrDefault(File.Exists);

    public sealed class Recording : IDisposable
    {
        private readonly Process _process;
        private readonly MemoryStream _bytes = new();
        private readonly Task _reader;
        private long _received;

        public Recording(ProcessStartInfo psi)
        {
            psi.RedirectStandardOutput = true;
            _process = Process.Start(psi)!;
            _reader = Task.Run(ReadAll);
        }

        /// <summary>Frames recorded so far (a stereo frame is two samples).</summary>
        public long Frames => Interlocked.Read(ref _received) / (2 * Channels);

        private async Task ReadAll()
        {
            var stream = _process.StandardOutput.BaseStream;
            var buffer = new byte[16384];
            int n;
            while ((n = await stream.ReadAsync(buffer)) > 0)
            {
                lock (_bytes) _bytes.Write(buffer, 0, n);
                Interlocked.Add(ref _received, n);
            }
        }

        /// <summary>Stops recording and returns the samples, interleaved.</summary>
        public short[] Stop()
        {
            if (!_process.HasExited) _process.Kill();
            _process.WaitForExit(5000);
            _reader.Wait(TimeSpan.FromSeconds(5));
            byte[] raw;
            lock (_bytes) raw = _bytes.ToArray();
            var samples = new short[raw.Length / 2];
            Buffer.BlockCopy(raw, 0, samples, 0, samples.Length * 2);
            return samples;
        }

        public void Dispose()
        {
            try { if (!_process.HasExited) _process.Kill(); } catch (InvalidOperationException) { }
            _process.Dispose();
        }
    }
}

public class AudioRecordingTests
{
    /// <summary>Full scale is 32767; a played effect peaks near 23000 (-3 dBFS), dither and silence stay near 0.</summary>
    private const int AudiblePeak = 2000;

    private static string ProbePath => Path.Combine(AppContext.BaseDirectory, "Voxalon.AudioProbe.dll");

    /// <summary>Runs the probe to its end and returns what it printed.</summary>
    private static string RunProbe(ProcessStartInfo psi, string clip, float seconds) => RunProbeFully(psi, clip, seconds).stdout;

    /// <summary>Runs the probe to its end and returns what it printed on each stream.</summary>
    private static (string stdout, string stderr) RunProbeFully(ProcessStartInfo psi, string clip, float seconds)
    {
        psi.ArgumentList.Add(ProbePath);
        psi.ArgumentList.Add(clip);
        psi.ArgumentList.Add(seconds.ToString(System.Globalization.CultureInfo.InvariantCulture));
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(seconds + 30)), "the probe did not finish");
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"the probe exited with {p.ExitCode}:\n{stderr.Result}");
        return (stdout.Result, stderr.Result);
    }

    /// <summary>
    /// Reuses the dotnet host running the tests when there is one; under another host executable it
    /// falls back to the dotnet found in PATH.
    /// </summary>
    private static ProcessStartInfo Dotnet() => new(Environment.ProcessPath is { } host && Path.GetFileNameWithoutExtension(host) == "dotnet" ? host : "dotnet") { UseShellExecute = false };

    [PulseAudioFact]
    [Trait("Category", "EndToEnd")]
    public void PlayedClip_ReachesTheDevice()
    {
        using var sink = new PulseAudioSink();
        // Recording starts before the probe so that the beginning of the sound is not missed.
        // Being declared after the sink, it is also disposed first.
        using var recording = sink.Record();

        // Three seconds cover the device's start-up delay; the probe replays the clip as it ends.
        var psi = sink.Tool(Dotnet().FileName);
        string output = RunProbe(psi, "win", 3f);
        var samples = recording.Stop();

        Assert.Contains("audible", output);
        Assert.NotEmpty(samples);
        // Widened to int because Math.Abs throws on the short value -32768.
        int peak = samples.Max(s => Math.Abs((int)s));
        Assert.True(peak >= AudiblePeak, $"the recording of {samples.Length / PulseAudioSink.Channels} frames peaks at {peak} only");
    }

    [Fact]
    [Trait("Category", "EndToEnd")]
    public void WithNoDevice_TheBackendIsSilentAndNothingFails()
    {
        string emptyAlsaConfig = Path.GetTempFileName();
        try
        {
            var psi = Dotnet();
            psi.Environment["PULSE_SERVER"] = "unix:" + Path.Combine(Path.GetTempPath(), "voxalon-no-such-server");
            psi.Environment["ALSA_CONFIG_PATH"] = emptyAlsaConfig;
            psi.Environment.Remove("JACK_DEFAULT_SERVER");

            var (output, errors) = RunProbeFully(psi, "coin", 0.5f);

            // One line says so; the sound libraries' own reports of the failed search stay out of the terminal.
            Assert.Equal("silent", output.Trim());
            Assert.Equal("No audio device could be opened; the game runs silently.", errors.Trim());
        }
        finally
        {
            File.Delete(emptyAlsaConfig);
        }
    }
}
