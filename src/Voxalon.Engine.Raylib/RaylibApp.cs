using System.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Voxalon.Engine.Raylib;

/// <summary>
/// The window loop: opens a raylib window, feeds the host raylib's input and the measured frame
/// time, keeps <see cref="GameHost.Screen"/> in step with the window, draws through a
/// <see cref="RaylibRenderer"/>, saves screenshots and prints the bench report.
/// </summary>
public static class RaylibApp
{
    /// <summary>raylib's own messages that reach the terminal: warnings and errors.</summary>
    public const TraceLogLevel TraceLogLevel = Raylib_cs.TraceLogLevel.Warning;

    /// <summary>Frame time handed to the host for the first frame (nothing has been measured yet).</summary>
    private const float FirstFrameSeconds = 1f / 60f;

    /// <summary>
    /// False (with the reason) where a window cannot be opened. raylib crashes the process without
    /// a display, so ask this first.
    /// </summary>
    public static bool CanOpenWindow(out string reason)
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var display = Environment.GetEnvironmentVariable("DISPLAY");
            if (string.IsNullOrWhiteSpace(display))
            {
                reason = "No display: DISPLAY is not set, so no window can be opened. Run under an X server (for example xvfb-run) or use --headless.";
                return false;
            }
        }
        reason = "";
        return true;
    }

    /// <summary>
    /// Runs <paramref name="host"/> in a window until it is closed, the game quits or the frame
    /// limit is reached. Returns the process exit code (0, or 2 when no window could be opened).
    /// Uses the host's renderer if it is a <see cref="RaylibRenderer"/>, else sets a new one.
    /// </summary>
    public static int Run(GameHost host, WindowOptions options) => Run(() => host, options);

    /// <summary>What <see cref="Run(Func{GameHost?}, WindowOptions)"/> returns when it was given no host.</summary>
    public const int NoHostExitCode = -1;

    /// <summary>
    /// As <see cref="Run(GameHost, WindowOptions)"/>, but the host is asked for only once the window
    /// is open (still hidden), so a host built on a worker meanwhile does not wait for the window,
    /// nor the window for it. The host is made current on this thread. When <paramref name="makeHost"/>
    /// gives null the window closes unseen and the result is <see cref="NoHostExitCode"/>.
    /// </summary>
    public static int Run(Func<GameHost?> makeHost, WindowOptions options)
    {
        var output = options.Output ?? Console.Out;
        if (!CanOpenWindow(out var reason))
        {
            Console.Error.WriteLine(reason);
            return 2;
        }
        RL.SetTraceLogLevel(TraceLogLevel);
        var flags = (ConfigFlags)0;
        if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        if (options.Msaa) flags |= ConfigFlags.Msaa4xHint;
        // Hidden until the game has placed it where it was last time, so it does not jump.
        flags |= ConfigFlags.HiddenWindow;
        RL.SetConfigFlags(flags);
        RL.InitWindow(options.Width, options.Height, options.Title);
        if (!RL.IsWindowReady())
        {
            Console.Error.WriteLine("The window could not be opened (no usable display or OpenGL 3.3).");
            return 2;
        }
        RL.SetExitKey(KeyboardKey.Null);
        // A blocking full collection would hold up the sound device's thread too (it runs managed
        // code to mix): keep full collections in the background while the window runs.
        var latency = System.Runtime.GCSettings.LatencyMode;
        System.Runtime.GCSettings.LatencyMode = System.Runtime.GCLatencyMode.SustainedLowLatency;
        // What the sound device says waits for the host: a launch that stops before it has nothing to tell about sound.
        var audioNotes = new List<string>();
        using var audio = Audio.RaylibAudioBackend.Create(audioNotes.Add);
        RL.SetWindowMinSize(RaylibWindow.MinClientWidth, RaylibWindow.MinClientHeight);
        // What the first frame would wait for is readied while the host may still be building elsewhere.
        foreach (var o in options.Overlays) (o as IWarmsUp)?.WarmUp();
        WarmUpMipmaps();
        GameHost? made;
        try { made = makeHost(); }
        catch
        {
            RL.CloseWindow();
            System.Runtime.GCSettings.LatencyMode = latency;
            throw;
        }
        if (made == null)
        {
            RL.CloseWindow();
            System.Runtime.GCSettings.LatencyMode = latency;
            return NoHostExitCode;
        }
        foreach (var note in audioNotes) Console.Error.WriteLine(note);
        var host = made;
        host.MakeCurrent();
        host.Audio.Backend = audio;
        host.Window = new RaylibWindow();
        RL.ClearWindowState(ConfigFlags.HiddenWindow);
        int fps = options.TargetFrameRate ?? (host.Time.targetFrameRate > 0 ? host.Time.targetFrameRate : 60);
        // The loop paces itself (raylib's pacing would hide inside EndDrawing, where the bench cannot tell it from work).
        RL.SetTargetFPS(0);

        var renderer = host.Renderer as RaylibRenderer ?? new RaylibRenderer();
        host.Renderer = renderer;
        foreach (var o in options.Overlays) if (!renderer.Overlays.Contains(o)) renderer.Overlays.Add(o);
        IInputSource windowInput = new RaylibInputSource();
        host.Input.Source = options.InputFilter?.Invoke(windowInput) ?? windowInput;
        var rumbleBefore = host.Haptics.Rumble;
        host.Haptics.Rumble ??= new RaylibGamepadRumble(m => host.Log.Info(m));
        var shots = options.ScreenshotDirectory != null ? new ScreenshotRecorder(options.ScreenshotDirectory, options.ScreenshotIntervalSeconds) { Host = host } : null;
        var bench = options.Bench ? new BenchReport(host.Stats.WarmupFrames) : null;
        bench?.WindowOpened();

        var references = bench != null && options.BenchReferences.Count > 0 ? new ReferenceRunner(options.BenchReferences, options.BenchReferenceFrames) : null;
        long referenceEvery = (long)(options.BenchReferenceIntervalSeconds * Stopwatch.Frequency);
        long nextReference = Stopwatch.GetTimestamp() + referenceEvery;

        int frames = 0;
        long last = Stopwatch.GetTimestamp();
        try
        {
            while (!RL.WindowShouldClose() && !host.QuitRequested)
            {
                long now = Stopwatch.GetTimestamp();
                float dt = frames == 0 ? FirstFrameSeconds : (float)((now - last) / (double)Stopwatch.Frequency);
                last = now;
                bench?.BeginFrame(host);

                if (options.TargetFrameRate == null && host.Time.targetFrameRate > 0) fps = host.Time.targetFrameRate;
                if (RL.IsKeyPressed(KeyboardKey.F11)) host.Screen.fullScreen = !host.Screen.fullScreen;
                SyncFullScreen(host);
                host.Screen.width = RL.GetScreenWidth();
                host.Screen.height = RL.GetScreenHeight();
                host.Screen.safeArea = new Rect(0, 0, host.Screen.width, host.Screen.height);

                float shown = dt;
                if (options.Step != null) shown = options.Step(dt);
                else host.Step(dt);
                audio.Update();

                if (!renderer.FrameBegun)
                {
                    // The host drew nothing (it has no renderer of ours): still present a frame.
                    RL.BeginDrawing();
                    RL.ClearBackground(Raylib_cs.Color.Black);
                }
                shots?.AfterDraw(shown);
                bench?.BeginPresent();
                RL.EndDrawing();
                renderer.EndFrame();
                var phase = options.BenchPhase?.Invoke();
                bench?.EndFrame(host, phase);
                if (bench != null && phase != null && renderer.LastFrame.worldMs > 0f) bench.AddRenderStats(phase, renderer.LastFrame);
                bench?.FramePresented(options.Interactive);

                frames++;
                if (options.Frames > 0 && frames >= options.Frames) break;
                if (fps > 0) WaitUntil(now + (long)(Stopwatch.Frequency / (double)fps));
                if (references != null && Stopwatch.GetTimestamp() >= nextReference)
                {
                    references.RunBlock(bench!, host.Screen.width, host.Screen.height, fps);
                    host.MakeCurrent();
                    // The game goes on as if the block had not happened: its next frame time is an ordinary one.
                    last = Stopwatch.GetTimestamp();
                    nextReference = last + referenceEvery;
                    bench!.Interrupted();
                }
            }
        }
        finally
        {
            references?.Dispose();
            host.MakeCurrent();
            host.Window = NoWindow.Instance;
            host.Haptics.Rumble = rumbleBefore;
            renderer.Dispose();
            if (host.Renderer == renderer) host.Renderer = null;
            RL.CloseWindow();
            System.Runtime.GCSettings.LatencyMode = latency;
        }
        if (bench != null)
        {
            var st = renderer.LastFrame;
            bench.Write(host, output, $"window {options.Width}x{options.Height}, target {(fps <= 0 ? "unlimited" : fps + " fps")}, last frame {st.drawCalls} draws, {st.triangles} triangles, {st.chunksDrawn} chunks ({st.chunksCulled} culled), {st.particles} particles");
            foreach (var o in options.Overlays)
                if (((o as IWrapsOverlay)?.inner ?? o) is RaylibUiRenderer ui && ui.outlineAtlases.peakCount > 0)
                {
                    var a = ui.outlineAtlases;
                    output.WriteLine(FormattableString.Invariant($"text outline atlases: at most {a.peakCount} ({a.peakBytes / 1048576.0:F1} MB with mips), longest upload {a.longestUploadMs:F2} ms, longest bake {a.longestBakeMs:F0} ms on a worker; {a.uploaded} (h half, f full resolution, radius in texels: glyphs)"));
                    var q = ui.glyphQuadTotals;
                    if (q.frames > 0)
                        output.WriteLine(FormattableString.Invariant($"text glyph quads per frame: mean {q.quads / (double)q.frames:F0} (outlines as rings of copies: {q.ringQuads / (double)q.frames:F0})"));
                }
        }
        return 0;
    }

    /// <summary>
    /// Runs the bench's reference scenes in short blocks inside the game's window: each has its own
    /// host and renderer, made on first use and kept warm between blocks; a frame's busy time is
    /// measured as the game's is (stepping, drawing and presenting, not the wait for its turn).
    /// </summary>
    private sealed class ReferenceRunner(IReadOnlyList<BenchReference> references, int framesPerBlock) : IDisposable
    {
        /// <summary>Frames of a reference's first block that only warm it up (uploads, first layout).</summary>
        private const int WarmupFrames = 10;
        private const float StepSeconds = 1f / 60f;
        private readonly (GameHost? host, RaylibRenderer? renderer)[] _made = new (GameHost?, RaylibRenderer?)[references.Count];
        private readonly int[] _run = new int[references.Count];

        public void RunBlock(BenchReport bench, int width, int height, int fps)
        {
            for (int i = 0; i < references.Count; i++)
            {
                var r = references[i];
                if (r.CreateHost != null && _made[i].host == null)
                {
                    var h = r.CreateHost();
                    var renderer = new RaylibRenderer();
                    h.Renderer = renderer;
                    h.Window = new RaylibWindow();
                    _made[i] = (h, renderer);
                }
                var (host, rend) = _made[i];
                for (int f = 0; f < framesPerBlock; f++)
                {
                    long start = Stopwatch.GetTimestamp();
                    if (host != null)
                    {
                        host.Screen.width = width;
                        host.Screen.height = height;
                        host.Screen.safeArea = new Rect(0, 0, width, height);
                        host.Step(StepSeconds);
                    }
                    if (rend is not { FrameBegun: true })
                    {
                        RL.BeginDrawing();
                        RL.ClearBackground(Raylib_cs.Color.Black);
                    }
                    RL.EndDrawing();
                    rend?.EndFrame();
                    long end = Stopwatch.GetTimestamp();
                    if (_run[i]++ >= WarmupFrames)
                    {
                        bench.AddSample(r.Name, BenchReport.Ms(start, end));
                        if (rend != null) bench.AddRenderStats(r.Name, rend.LastFrame);
                    }
                    if (fps > 0) WaitUntil(start + (long)(Stopwatch.Frequency / (double)fps));
                }
            }
        }

        public void Dispose()
        {
            for (int i = 0; i < _made.Length; i++)
            {
                var (host, renderer) = _made[i];
                if (host == null) continue;
                host.MakeCurrent();
                host.Window = NoWindow.Instance;
                renderer!.Dispose();
                host.Renderer = null;
                host.Dispose();
                _made[i] = default;
            }
        }
    }

    /// <summary>Sleeps most of the way to <paramref name="deadline"/> (a Stopwatch timestamp), then spins the last stretch for precision.</summary>
    private static void WaitUntil(long deadline)
    {
        long spin = Stopwatch.Frequency / 1000 * 2;
        while (true)
        {
            long left = deadline - Stopwatch.GetTimestamp();
            if (left <= 0) return;
            if (left > spin) Thread.Sleep((int)((left - spin) * 1000 / Stopwatch.Frequency));
            else Thread.SpinWait(64);
        }
    }

    /// <summary>
    /// Makes the driver build mip levels once, on a tiny texture: a software driver readies that path
    /// on first use, at a cost of tens of milliseconds that would otherwise land in the first frame
    /// that uploads a smooth texture.
    /// </summary>
    private static unsafe void WarmUpMipmaps()
    {
        var pixels = stackalloc uint[16];
        for (int i = 0; i < 16; i++) pixels[i] = 0xFFFFFFFF;
        var image = new Raylib_cs.Image { Data = pixels, Width = 4, Height = 4, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var texture = RL.LoadTextureFromImage(image);
        if (texture.Id == 0) return;
        RL.GenTextureMipmaps(&texture);
        RL.UnloadTexture(texture);
    }

    private static void SyncFullScreen(GameHost host)
    {
        bool isFull = RL.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (host.Screen.fullScreen != isFull) RL.ToggleBorderlessWindowed();
    }
}
