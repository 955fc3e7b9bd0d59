/*
 * Runs a named sandbox from the command line and turns the outcome into an exit code. RunSandbox
 * looks the name up in SandboxRegistry, has TryParse turn the arguments into a seed and
 * WindowOptions, and checks that a window can open. Only then does it build a host through
 * CreateHost and hand it to RaylibApp.Run, whose result it returns. CreateHost needs no window, so
 * a caller can also use it alone and step the host itself.
 */
using System.Globalization;

namespace Voxalon.Engine.Raylib;

/// <summary>
/// Opens one sandbox scene in a window. Understands, among <c>args</c>: <c>--seed N</c>,
/// <c>--frames N</c>, <c>--screenshot-dir DIR</c>, <c>--screenshot-interval SECONDS</c>,
/// <c>--bench</c>, <c>--fps N</c> (0 = unlimited, for measuring) and <c>--msaa</c>; other
/// arguments are left to the caller.
/// </summary>
public static class RaylibSandboxRunner
{
    public const string SceneName = "Sandbox";

    /// <summary>Runs the sandbox; returns the process exit code (1 for an unknown name or a bad value, 2 without a display).</summary>
    public static int RunSandbox(string name, string[] args)
    {
        if (!SandboxRegistry.TryGet(name, out var entry))
        {
            Console.Error.WriteLine($"Unknown sandbox '{name}'. Known: {string.Join(", ", SandboxRegistry.All.Select(e => e.Name))}.");
            return 1;
        }
        if (!TryParse(args, out var seed, out var options, out var error))
        {
            Console.Error.WriteLine(error);
            return 1;
        }
        // Checked after the name and arguments, so a mistyped command gives 1 even on a machine
        // without a display, and 2 is left for valid commands.
        if (!RaylibApp.CanOpenWindow(out var reason))
        {
            Console.Error.WriteLine(reason);
            return 2;
        }
        // The host is disposed when this method exits, after Run has returned or thrown.
        using var host = CreateHost(entry, seed);
        return RaylibApp.Run(host, options);
    }

    /// <summary>A host with the sandbox scene loaded and no window (tests step it headless).</summary>
    public static GameHost CreateHost(SandboxRegistry.Entry entry, int seed = 1, bool rethrow = false)
    {
        var host = new GameHost(new GameHostOptions
        {
            Seed = seed,
            RethrowExceptions = rethrow,
            Timestamp = BenchReport.Timestamp,
            TimestampFrequency = BenchReport.TimestampFrequency,
        });
        host.Time.targetFrameRate = 60;
        // The scene must be registered before LoadScene can find it by name. The lambda captures
        // this host, so the sandbox builds its objects into the same host that runs them.
        host.Scenes.Register(SceneName, 0, scene => entry.Build(host, scene));
        host.Scenes.LoadScene(SceneName);
        return host;
    }

    /// <summary>
    /// Stops at the first bad value with a message in error; options then holds only defaults, so
    /// use it only when this returns true. A repeated option keeps its last value.
    /// </summary>
    private static bool TryParse(string[] args, out int seed, out WindowOptions options, out string error)
    {
        seed = 1;
        int frames = 0;
        // Null means --fps was absent, which keeps that case distinct from an explicit 0.
        int? fps = null;
        string? shotDir = null;
        double interval = 1.0;
        bool bench = false, msaa = false;
        options = new WindowOptions();
        error = "";
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Moves i onto the value it returns, so the loop doesn't read that value as an option:
            // with "--seed 7 --bench", i goes from 0 to 1 here and the loop resumes at 2. At the
            // end of the array it gives null, which the number and folder checks reject.
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (a)
            {
                case "--seed":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out seed)) { error = "--seed needs a whole number."; return false; }
                    break;
                case "--frames":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out frames) || frames < 0) { error = "--frames needs a whole number of 0 or more."; return false; }
                    break;
                case "--fps":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int f) || f < 0) { error = "--fps needs a whole number of 0 or more."; return false; }
                    fps = f;
                    break;
                case "--screenshot-dir":
                    shotDir = Next();
                    if (string.IsNullOrWhiteSpace(shotDir)) { error = "--screenshot-dir needs a folder."; return false; }
                    break;
                case "--screenshot-interval":
                    // The invariant culture makes "0.5" parse the same under every system locale.
                    if (!double.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out interval) || interval <= 0) { error = "--screenshot-interval needs a positive number of seconds."; return false; }
                    break;
                case "--bench": bench = true; break;
                case "--msaa": msaa = true; break;
            }
        }
        options = new WindowOptions
        {
            Frames = frames,
            TargetFrameRate = fps,
            ScreenshotDirectory = shotDir,
            ScreenshotIntervalSeconds = interval,
            Bench = bench,
            Msaa = msaa,
        };
        return true;
    }
}
