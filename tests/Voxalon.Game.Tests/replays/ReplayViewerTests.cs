using Voxalon.Engine;
using Voxalon.Engine.Audio;
using Voxalon.Engine.Storage;
using Voxalon.Game.Core;
using Voxalon.Game.Match;
using Voxalon.Game.Progression;
using Voxalon.Game.Replays;
using Voxalon.Game.Services;

namespace Voxalon.Game.Tests.Replays;

/// <summary>
/// The window's replay viewer driven as the window drives it (one call a window frame, the
/// window's keys and clicks), headless: what it shows, its controls, and that watching leaves
/// the player's saved progress and the game it was opened from as they were.
/// </summary>
public class ReplayViewerTests
{
    private const float Frame = 1f / 60f;
    private const int Width = 540;

    /// <summary>Two autoplayed matches (seed 7, the standard world), both lost: the second in fourth place, so several are left to watch.</summary>
    private static readonly Lazy<(string[] lines, ReplayFile[] replays)> _recorded = new(() => ReplayTests.Record("Standard", seed: 7));

    private static ReplayViewer Open(int match, List<string>? errors = null)
    {
        var viewer = new ReplayViewer(_recorded.Value.replays[match - 1]);
        viewer.Host.Log.SinkLevel = LogLevel.Error;
        viewer.Host.Log.Sink = e => errors?.Add(e.Message);
        return viewer;
    }

    private static void Run(ReplayViewer v, int frames, params Key[] keys)
    {
        for (int i = 0; i < frames && v.State != ReplayViewer.Phase.Done; i++)
        {
            var input = new InputFrame();
            if (i == 0) foreach (var k in keys) input.keysDown.Add(k);
            v.Frame(input, Frame, Width);
        }
    }

    private static void UntilPlaying(ReplayViewer v)
    {
        for (int i = 0; i < 600 && v.State == ReplayViewer.Phase.Preroll; i++) v.Frame(new InputFrame(), Frame, Width);
        Assert.Equal(ReplayViewer.Phase.Playing, v.State);
    }

    /// <summary>
    /// Opened from the game in the window, the replay sounds like the match on the window's sound
    /// device while the waiting game keeps quiet; going back gives the game its sound again.
    /// </summary>
    [Fact]
    public void OpenedFromTheGame_TheReplayTakesTheGamesSound_AndGivesItBack()
    {
        var device = new RecordingAudioBackend { IsAudible = true };
        var music = new AudioClip("end screen music", new float[AudioClip.DefaultSampleRate * 2]);
        using var game = new TestGame(_ => new GameObject("Music").AddComponent<AudioSource>(a => { a.clip = music; a.loop = true; }).Play());
        game.Host.Audio.Backend = device;
        game.Frames(2);
        Assert.True(device.IsSounding(music.name));

        using (var v = new ReplayViewer(_recorded.Value.replays[0], soundOf: game.Host))
        {
            v.Host.Log.SinkLevel = LogLevel.Error;
            Assert.Same(device, v.Host.Audio.Backend);
            Assert.False(device.IsSounding(music.name), "the waiting game still sounds under the replay");
            device.ClearHistory();
            UntilPlaying(v);
            Run(v, 20 * 60);
            Assert.Contains(device.Played, p => p.Clip != music.name);
        }
        Assert.Same(device, game.Host.Audio.Backend);
        Assert.True(device.IsSounding(music.name));
        Assert.Single(device.Live);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void TheMenusAndEarlierMatches_RunThroughUndrawn_AndTheViewerStartsAtTheTap(int match)
    {
        var errors = new List<string>();
        using var v = Open(match, errors);
        v.Frame(new InputFrame(), Frame, Width);
        // Fast: a window frame runs several seconds of the recording before the match.
        Assert.True(v.State == ReplayViewer.Phase.Playing || v.RecordedSeconds > 2.0, $"after one window frame: {v.RecordedSeconds:F2} s");
        UntilPlaying(v);

        Assert.Equal(GameManager.GameState.GameStarting, GameManager.Instance!.CurrentGameState);
        Assert.Equal(v.RecordedSeconds, v.MatchShownFrom);
        Assert.Equal(match - 1, MatchReporter.Current!.Written);
        Assert.Empty(errors);
    }

    public static TheoryData<string, Key[], double, double> Paces() => new()
    {
        { "1x", Array.Empty<Key>(), 0.9, 1.1 },
        { "2x", new[] { Key.Alpha2 }, 1.85, 2.15 },
        { "4x", new[] { Key.Alpha4 }, 3.7, 4.3 },
        { "paused", new[] { Key.Space }, 0.0, 0.0 },
    };

    [Theory]
    [MemberData(nameof(Paces))]
    public void ASecondOfWindow_PlaysTheRecordingAtTheSpeedChosen(string what, Key[] keys, double min, double max)
    {
        using var v = Open(1);
        UntilPlaying(v);
        double from = v.RecordedSeconds;
        Run(v, 60, keys);
        double played = v.RecordedSeconds - from;
        Assert.True(played >= min && played <= max, $"{what}: {played:F3} s of the recording in 1 s");
    }

    [Fact]
    public void TheBarsButtons_DoWhatTheirKeysDo()
    {
        using var v = Open(1);
        UntilPlaying(v);
        void Click(ReplayViewer.Control c)
        {
            var rect = v.Buttons(Width).Single(b => b.control == c).rect;
            var input = new InputFrame { mousePosition = rect.center };
            input.mouseDown[0] = true;
            input.mouseHeld[0] = true;
            v.Frame(input, Frame, Width);
        }
        Click(ReplayViewer.Control.Speed4);
        Assert.Equal(4, v.Speed);
        Click(ReplayViewer.Control.Pause);
        Assert.True(v.Paused);
        double at = v.RecordedSeconds;
        Run(v, 10);
        Assert.Equal(at, v.RecordedSeconds);
        Click(ReplayViewer.Control.Pause);
        Assert.False(v.Paused);
        // Every button sits in the bar along the bottom, side by side.
        var rects = v.Buttons(Width).Select(b => b.rect).ToList();
        Assert.All(rects, r => Assert.True(r.yMin >= 0 && r.yMax <= ReplayViewer.BarHeight && r.xMin >= 0 && r.xMax <= Width));
        Assert.All(rects.Zip(rects.Skip(1)), p => Assert.True(p.First.xMax <= p.Second.xMin));
    }

    [Fact]
    public void End_SkipsToTheResult_ThenToTheEndOfTheRecording_AndTheViewerSaysSoAndGoesBack()
    {
        using var v = Open(1);
        UntilPlaying(v);
        Run(v, 1, Key.End);
        for (int i = 0; i < 100 && v.Skipping; i++) v.Frame(new InputFrame(), Frame, Width);
        Assert.False(v.Skipping);
        Assert.Contains(GameManager.Instance!.CurrentGameState, new[] { GameManager.GameState.Failure, GameManager.GameState.Success });
        Assert.Equal(ReplayViewer.Phase.Playing, v.State);

        Run(v, 1, Key.End);
        for (int i = 0; i < 100 && v.State == ReplayViewer.Phase.Playing; i++) v.Frame(new InputFrame(), Frame, Width);
        Assert.Equal(ReplayViewer.Phase.Over, v.State);
        Assert.Equal("The replay is over.", v.Status);
        // The whole recorded match was played: its scene went, as when it was recorded.
        Assert.Equal(1, MatchReporter.Current!.Written);
        Run(v, (int)(ReplayViewer.OverSeconds / Frame) + 2);
        Assert.Equal(ReplayViewer.Phase.Done, v.State);
    }

    [Fact]
    public void ARecordingThatEndsBeforeItsMatch_IsOverWithAMessage_NotAnEmptyPicture()
    {
        var one = _recorded.Value.replays[0];
        var cut = new ReplayFile
        {
            Seed = one.Seed, ForcedWorld = one.ForcedWorld, Match = 2, ClockStart = one.ClockStart, World = one.World, Mode = one.Mode,
            Prefs = one.Prefs, Frames = one.Frames, FrameCount = one.FrameCount, Screens = one.Screens,
        };
        using var v = new ReplayViewer(cut);
        for (int i = 0; i < 600 && v.State == ReplayViewer.Phase.Preroll; i++) v.Frame(new InputFrame(), Frame, Width);
        Assert.Equal(ReplayViewer.Phase.Over, v.State);
        Assert.Equal(-1, v.MatchShownFrom);
        Assert.Contains("ended before its match 2 began", v.Status);
    }

    [Fact]
    public void OnceThePlayerIsOut_TheCameraFollowsSurvivors_AndNextGoesOnToAnother()
    {
        // A recorded match the player lost in third place or worse: at least two were left to watch.
        int match = 0;
        for (int i = 0; i < _recorded.Value.lines.Length && match == 0; i++)
        {
            using var line = System.Text.Json.JsonDocument.Parse(_recorded.Value.lines[i]);
            if (line.RootElement.GetProperty("result").GetString() == "Failure" && line.RootElement.GetProperty("playerPlace").GetInt32() >= 3) match = i + 1;
        }
        Assert.True(match > 0, "no recorded match left two or more survivors after the player: " + string.Join("\n", _recorded.Value.lines));
        using var v = Open(match);
        UntilPlaying(v);
        Assert.Null(v.Watched);
        Assert.True(v.ShowGameUi);
        for (int i = 0; i < 200 * 60 && v.Watched == null && v.State == ReplayViewer.Phase.Playing; i++) v.Frame(new InputFrame(), Frame, Width);

        var first = v.Watched;
        Assert.NotNull(first);
        Assert.False(first!.isPlayer);
        Assert.True(first.isAlive);
        Assert.Same(first, CameraControl.Instance!.watchedCharacter);
        // The end screen would cover them: the game's screens are hidden until asked for.
        Assert.False(v.ShowGameUi);
        Run(v, 1, Key.U);
        Assert.True(v.ShowGameUi);

        Assert.True(v.Survivors().Count > 1);
        Run(v, 1, Key.Tab);
        Assert.NotSame(first, v.Watched);
        Assert.Same(v.Watched, CameraControl.Instance!.watchedCharacter);
        // The camera stays on the one watched (it was on the fallen player before).
        Run(v, 30);
        var w = v.Watched!;
        Assert.True(w.isAlive);
        var cam = CameraControl.Instance!.transform.position;
        var at = w.transform.position;
        Assert.True(MathF.Abs(cam.X - (at.X + CameraControl.Instance.baseOffset.X)) < 0.01f && MathF.Abs(cam.Z - (at.Z + CameraControl.Instance.baseOffset.Z)) < 0.01f,
            $"camera {cam}, watched {at}");
    }

    /// <summary>
    /// The end screen's REPLAY as the window serves it: a viewer on the recording so far, run to its
    /// end, then the game goes on. The store's files are byte for byte as before, and the match's
    /// report line is the one a launch without the replay writes.
    /// </summary>
    [Fact]
    public void WatchingFromTheEndScreen_LeavesTheSavedProgressUntouched_AndTheGameGoesOnAsItWas()
    {
        string Play(bool watch)
        {
            var folder = Path.Combine(Path.GetTempPath(), "voxalon-tests-" + Guid.NewGuid().ToString("N"));
            try
            {
                var store = SqlitePreferenceStore.Open(Path.Combine(folder, "prefs.db"), _ => { });
                var report = new StringWriter();
                using var host = GameBoot.Create(new BootOptions
                {
                    Seed = 11, Prefs = store, Input = new AutoplayBot(11), Clock = new GameTimeClock(), Deterministic = true,
                    RemoteConfig = new FixedRemoteConfig(new Dictionary<string, string>()),
                });
                var reporter = MatchReporter.Attach(host, report);
                var recorder = new ReplayRecorder(host, reporter, 11, null);
                var pointer = new Tapper(host.Input.Source);
                host.Input.Source = recorder.Wrap(pointer);
                bool asked = false;
                ReplayWatch.For(host).Requested = () => asked = true;

                Assert.True(host.AdvanceUntil(() => EndScreenControl.Instance is { } e && e.continueButton != null && e.anim!.GetBool(EndScreenControl.ContinueButtonActiveBool), 240f), "no end screen");
                if (watch)
                {
                    // Pressed through the pointer, as a player would: nothing on the end screen may cover it.
                    var button = host.Scenes.FindObjectsOfType<Button>().Single(b => b.gameObject.name == "ReplayButton");
                    pointer.At = ((RectTransform)button.transform).GetScreenRect().center;
                    host.AdvanceFrames(3);
                    Assert.True(asked, "REPLAY did not take the press");
                    var before = Files(folder);
                    var errors = new List<string>();
                    using (var v = new ReplayViewer(recorder.Current(reporter.Written + 1)))
                    {
                        v.Host.Log.SinkLevel = LogLevel.Error;
                        v.Host.Log.Sink = e => errors.Add(e.Message);
                        for (int i = 0; i < 120 * 60 && v.State != ReplayViewer.Phase.Done; i++) v.Frame(new InputFrame(), Frame, Width);
                        Assert.Equal(ReplayViewer.Phase.Done, v.State);
                        Assert.True(v.MatchShownFrom > 0);
                        // The replayed press of REPLAY asked nothing of anyone.
                        Assert.Null(ReplayWatch.For(v.Host).Requested);
                    }
                    host.MakeCurrent();
                    Assert.Empty(errors);
                    var after = Files(folder);
                    Assert.Equal(before.Keys.Order(), after.Keys.Order());
                    foreach (var (name, bytes) in before) Assert.True(bytes.AsSpan().SequenceEqual(after[name]), $"{name} changed");
                }
                Assert.True(host.AdvanceUntil(() => reporter.Written >= 1, 60f), "the match was not written");
                return report.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
            }
            finally
            {
                if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
            }
        }

        string plain = Play(watch: false), watched = Play(watch: true);
        Assert.Equal(plain, watched);
    }

    /// <summary>The bot's input, but for one press and release at <see cref="At"/> when it is set.</summary>
    private sealed class Tapper(IInputSource inner) : IInputSource
    {
        public System.Numerics.Vector2? At;
        private int _phase;

        public void Poll(InputFrame frame)
        {
            inner.Poll(frame);
            if (At is not { } at) return;
            frame.mousePosition = at;
            frame.mouseHeld[0] = _phase == 0;
            frame.mouseDown[0] = _phase == 0;
            frame.mouseUp[0] = _phase == 1;
            if (++_phase == 2) { At = null; _phase = 0; }
        }
    }

    /// <summary>Every file under the folder but the lock, by path.</summary>
    private static Dictionary<string, byte[]> Files(string folder)
        => Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Where(f => !f.EndsWith(".lock", StringComparison.Ordinal))
            .ToDictionary(f => Path.GetRelativePath(folder, f), File.ReadAllBytes);
}
