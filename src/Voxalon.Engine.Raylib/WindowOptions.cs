namespace Voxalon.Engine.Raylib;

/// <summary>How <see cref="RaylibApp.Run"/> opens and runs the window.</summary>
public sealed class WindowOptions
{
    public string Title { get; init; } = "Voxalon";
    /// <summary>Portrait, like a phone.</summary>
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public bool Resizable { get; init; } = true;
    public bool VSync { get; init; } = true;
    /// <summary>4x multisampling: smoother edges for about 3 ms a frame under software rendering.</summary>
    public bool Msaa { get; init; }
    /// <summary>Quit after this many frames; 0 = run until closed.</summary>
    public int Frames { get; init; }
    /// <summary>Overrides the host's target frame rate; 0 = as fast as possible (for measuring).</summary>
    public int? TargetFrameRate { get; init; }
    /// <summary>Where numbered PNG screenshots go; null = none.</summary>
    public string? ScreenshotDirectory { get; init; }
    public double ScreenshotIntervalSeconds { get; init; } = 1.0;
    /// <summary>Print frame-time figures at exit.</summary>
    public bool Bench { get; init; }
    /// <summary>Drawn after the world in every frame (the UI).</summary>
    public IReadOnlyList<IRenderer> Overlays { get; init; } = [];
    /// <summary>Wraps the window's input source (the autoplay bot drives the pointer through it); null = the window's input as is.</summary>
    public Func<IInputSource, IInputSource>? InputFilter { get; init; }
    /// <summary>True once the game takes a player's input (the start screen is up); the bench times the launch to it. Null: the first frame.</summary>
    public Func<bool>? Interactive { get; init; }
    /// <summary>Where the bench report and start-up problems are written; standard output when null.</summary>
    public TextWriter? Output { get; init; }
}
