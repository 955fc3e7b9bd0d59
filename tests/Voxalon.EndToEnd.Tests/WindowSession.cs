using System.Diagnostics;
using System.Text;

namespace Voxalon.EndToEnd.Tests;

/// <summary>
/// Runs when Xvfb and xdotool are installed; skipped with the reason otherwise, unless
/// VOXALON_REQUIRE_WINDOW_TESTS=1 demands them (then a missing tool fails the test).
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (WindowSession.Missing is { } missing && Environment.GetEnvironmentVariable("VOXALON_REQUIRE_WINDOW_TESTS") != "1")
            Skip = $"{missing} not found; install xvfb and xdotool to run the window tests.";
    }
}

/// <summary>
/// A private X server (Xvfb) with the game running in a window on it; xdotool drives the pointer
/// the way a person would, and the game's log lines are collected.
/// </summary>
public sealed class WindowSession : IDisposable
{
    private readonly Process _xvfb;
    private readonly Process _app;
    private readonly StringBuilder _log = new();
    private readonly string _display;

    public string ScreenshotDirectory { get; }
    public string WindowId { get; private set; } = "";

    public static string? Missing => Tools.Find("Xvfb") == null ? "Xvfb" : Tools.Find("xdotool") == null ? "xdotool" : null;

    public WindowSession(params string[] gameArgs) : this(null, gameArgs) { }

    /// <summary>A session whose game also gets <paramref name="environment"/> (e.g. a private sound server).</summary>
    public WindowSession(IReadOnlyDictionary<string, string>? environment, params string[] gameArgs)
        : this(1280, 1024, environment, gameArgs) { }

    /// <summary>A session on an X screen of the given size (room for a 21:9 window, say).</summary>
    public WindowSession(int screenWidth, int screenHeight, IReadOnlyDictionary<string, string>? environment, params string[] gameArgs)
    {
        if (Missing is { } missing) throw new InvalidOperationException($"{missing} is required for this test (apt-get install xvfb xdotool).");
        ScreenshotDirectory = Directory.CreateTempSubdirectory("voxalon-shots-").FullName;
        (_xvfb, _display) = StartXServer(screenWidth, screenHeight);

        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(Tools.GameDll());
        foreach (var a in gameArgs) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("--screenshot-dir");
        psi.ArgumentList.Add(ScreenshotDirectory);
        psi.Environment["DISPLAY"] = _display;
        if (environment != null) foreach (var (k, v) in environment) psi.Environment[k] = v;
        _app = new Process { StartInfo = psi };
        _app.ErrorDataReceived += (_, e) => Received(e.Data);
        _app.OutputDataReceived += (_, e) => Received(e.Data);
        _app.Start();
        _app.BeginErrorReadLine();
        _app.BeginOutputReadLine();
        WindowId = XdoTool(30, "search", "--sync", "--onlyvisible", "--name", "^Voxalon$").Split('\n', StringSplitOptions.RemoveEmptyEntries).First().Trim();
    }

    public string Log { get { lock (_log) return _log.ToString(); } }

    /// <summary>Hears each line the game prints, as it arrives (on a reader thread).</summary>
    public event Action<string>? LineReceived;

    private void Received(string? line)
    {
        if (line == null) return;
        lock (_log) _log.AppendLine(line);
        LineReceived?.Invoke(line);
    }

    /// <summary>A private X server on a free display number, and that display's name.</summary>
    internal static (Process, string) StartXServer(int width, int height)
    {
        for (int n = 90 + Random.Shared.Next(400); ; n++)
        {
            if (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock")) continue;
            var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            p.BeginErrorReadLine();
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < deadline && !File.Exists($"/tmp/.X11-unix/X{n}") && !p.HasExited) Thread.Sleep(50);
            if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}")) return (p, $":{n}");
            if (!p.HasExited) p.Kill();
        }
    }

    /// <summary>Runs xdotool against this session's display and returns what it printed.</summary>
    public string XdoTool(int timeoutSeconds, params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = _display;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000)) { p.Kill(); throw new TimeoutException($"xdotool {string.Join(' ', args)} timed out.\nGame log:\n{Log}"); }
        if (p.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed: {p.StandardError.ReadToEnd()}\nGame log:\n{Log}");
        return stdout.Result;
    }

    /// <summary>A press and release at a window point (pixels from the top-left), held long enough for a frame to see it.</summary>
    public void Click(int x, int y)
    {
        XdoTool(5, "mousemove", "--window", WindowId, x.ToString(), y.ToString());
        Thread.Sleep(120);
        XdoTool(5, "mousedown", "1");
        Thread.Sleep(120);
        XdoTool(5, "mouseup", "1");
    }

    /// <summary>Presses at one point, moves through several steps to another and releases.</summary>
    public void Drag(int x0, int y0, int x1, int y1, int steps = 8)
    {
        XdoTool(5, "mousemove", "--window", WindowId, x0.ToString(), y0.ToString());
        Thread.Sleep(120);
        XdoTool(5, "mousedown", "1");
        for (int i = 1; i <= steps; i++)
        {
            Thread.Sleep(60);
            XdoTool(5, "mousemove", "--window", WindowId, (x0 + (x1 - x0) * i / steps).ToString(), (y0 + (y1 - y0) * i / steps).ToString());
        }
        Thread.Sleep(120);
        XdoTool(5, "mouseup", "1");
    }

    /// <summary>Waits until the game's log holds <paramref name="text"/>.</summary>
    public bool WaitForLog(string text, double seconds)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < deadline)
        {
            if (Log.Contains(text, StringComparison.Ordinal)) return true;
            if (_app.HasExited) return Log.Contains(text, StringComparison.Ordinal);
            Thread.Sleep(50);
        }
        return false;
    }

    /// <summary>Waits until the condition holds (checked every 50 ms).</summary>
    public bool WaitFor(Func<bool> condition, double seconds)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < deadline)
        {
            if (condition()) return true;
            Thread.Sleep(50);
        }
        return condition();
    }

    /// <summary>Waits for the game to quit on its own (its frame limit) and returns its exit code.</summary>
    public int WaitForExit(double seconds)
    {
        if (!_app.WaitForExit((int)(seconds * 1000))) throw new TimeoutException("The game did not quit.\n" + Log);
        _app.WaitForExit();
        return _app.ExitCode;
    }

    public IReadOnlyList<string> Screenshots() => Directory.GetFiles(ScreenshotDirectory, "*.png").OrderBy(f => f, StringComparer.Ordinal).ToArray();

    public void Dispose()
    {
        try { if (!_app.HasExited) _app.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        try { if (!_xvfb.HasExited) _xvfb.Kill(); } catch (InvalidOperationException) { }
        _app.Dispose();
        _xvfb.Dispose();
    }
}

static class Tools
{
    public static string? Find(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>
    /// The game's entry assembly, copied next to this test assembly by the project reference (with
    /// its dependency list and runtime settings), so it is always the build these tests belong to.
    /// </summary>
    public static string GameDll()
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Voxalon.dll");
        if (!File.Exists(dll) || !File.Exists(Path.ChangeExtension(dll, ".runtimeconfig.json")))
            throw new FileNotFoundException("The game was not copied next to the end-to-end tests; their project must reference src/Voxalon.", dll);
        return dll;
    }
}
