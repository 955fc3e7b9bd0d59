using RL = Raylib_cs.Raylib;

namespace Voxalon.Engine.Raylib;

/// <summary>
/// Saves the window as numbered PNGs (shot_0001.png, ...) every <see cref="IntervalSeconds"/> of
/// real frame time, and on request. The frame is read back before it is presented, with
/// LoadImageFromScreen + ExportImage (TakeScreenshot drops the folder part of a path). Beside each
/// picture, shot_NNNN.ui.json lists the visible UI elements' window rectangles as laid out for that
/// frame (<see cref="UILayoutCheck"/>), so a test can check a live window's layout.
/// </summary>
public sealed class ScreenshotRecorder
{
    private double _elapsed;
    private double _next;
    private bool _pending;

    public ScreenshotRecorder(string directory, double intervalSeconds)
    {
        if (intervalSeconds <= 0) throw new ArgumentOutOfRangeException(nameof(intervalSeconds), "The screenshot interval must be positive.");
        Directory = Path.GetFullPath(directory);
        IntervalSeconds = intervalSeconds;
        _next = intervalSeconds;
        System.IO.Directory.CreateDirectory(Directory);
    }

    public string Directory { get; }
    public double IntervalSeconds { get; }
    public int Count { get; private set; }
    public IReadOnlyList<string> Files => _files;
    private readonly List<string> _files = new();

    /// <summary>Saves the next drawn frame whatever the interval.</summary>
    public void RequestCapture() => _pending = true;

    /// <summary>The host whose UI tree is written beside each picture; none writes no tree.</summary>
    public GameHost? Host { get; set; }

    /// <summary>Called by the window loop once per frame, after everything was drawn and before it is presented.</summary>
    public void AfterDraw(float frameSeconds)
    {
        _elapsed += frameSeconds;
        if (_elapsed + 1e-9 >= _next)
        {
            _pending = true;
            while (_next <= _elapsed + 1e-9) _next += IntervalSeconds;
        }
        if (!_pending) return;
        _pending = false;
        Capture();
    }

    /// <summary>Writes the current back buffer to the next numbered file; returns its path.</summary>
    public string Capture()
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        var img = RL.LoadImageFromScreen();
        Count++;
        var path = Path.Combine(Directory, $"shot_{Count:D4}.png");
        RL.ExportImage(img, path);
        RL.UnloadImage(img);
        if (Host != null) File.WriteAllText(Path.ChangeExtension(path, ".ui.json"), UILayoutCheck.ToJson(UILayoutCheck.Snapshot(Host)));
        _files.Add(path);
        return path;
    }
}
