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
    /// <summary>With <see cref="Bench"/>: names the phase the frame just run belongs to ("in match", "menus"; null: none), for the report's series.</summary>
    public Func<string?>? BenchPhase { get; init; }
    /// <summary>
    /// With <see cref="Bench"/>: scenes measured in short blocks between the game's frames, in the
    /// same window, so the report can hold the game against them.
    /// </summary>
    public IReadOnlyList<BenchReference> BenchReferences { get; init; } = [];
    /// <summary>Seconds of the game between two blocks of reference frames.</summary>
    public double BenchReferenceIntervalSeconds { get; init; } = 8.0;
    /// <summary>Frames each reference runs per block (the first block's first few warm it up and are not kept).</summary>
    public int BenchReferenceFrames { get; init; } = 30;
    /// <summary>Drawn after the world in every frame (the UI).</summary>
    public IReadOnlyList<IRenderer> Overlays { get; init; } = [];
    /// <summary>Wraps the window's input source (the autoplay bot drives the pointer through it); null = the window's input as is.</summary>
    public Func<IInputSource, IInputSource>? InputFilter { get; init; }
    /// <summary>
    /// Runs one window frame of the given real seconds in place of <c>host.Step</c> (a replay's
    /// viewer steps recorded frames with it) and returns the seconds of game the frame showed,
    /// which the screenshot interval counts; null = <c>host.Step</c>.
    /// </summary>
    public Func<float, float>? Step { get; init; }
    /// <summary>True once the game takes a player's input (the start screen is up); the bench times the launch to it. Null: the first frame.</summary>
    public Func<bool>? Interactive { get; init; }
    /// <summary>Where the bench report and start-up problems are written; standard output when null.</summary>
    public TextWriter? Output { get; init; }
}

/// <summary>
/// A scene the window bench measures next to the game: <paramref name="CreateHost"/> makes its
/// host on first use (null: an empty frame, only cleared and presented).
/// </summary>
public sealed record BenchReference(string Name, Func<GameHost>? CreateHost);
