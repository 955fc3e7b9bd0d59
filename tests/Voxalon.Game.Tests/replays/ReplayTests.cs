/*
 * Plays matches with a bot, records them and checks that playing the recording back yields the
 * same report line. Record sets up a deterministic host, attaches a MatchReporter and a
 * ReplayRecorder, wraps the input source and collects one replay per match written. The tests pass
 * each replay through Write and Read before ReplayPlayer runs it, so the file format is covered
 * along with the playback. Further tests cover gamepad frames, the older format, changes of screen
 * size and damaged files.
 */
using Voxalon.Engine;
using Voxalon.Engine.Storage;
using Voxalon.Game.Arena;
using Voxalon.Game.Core;
using Voxalon.Game.Replays;
using Voxalon.Game.Services;

namespace Voxalon.Game.Tests.Replays;

/// <summary>A recorded match played back headless gives the report line it gave when it was played; broken files are refused.</summary>
public class ReplayTests
{
    /// <summary>
    /// One case per tower design, so a newly added design is tested without a change here.
    /// </summary>
    public static TheoryData<string> Worlds() => new(TowerDesigns.Designs.Select(d => d.Tag));

    /// <summary>The bot with a gamepad plugged in whose stick sweeps round, so the pad steers the player.</summary>
    private sealed class StickSweepingBot(int seed) : IInputSource
    {
        private readonly AutoplayBot _bot = new(seed);
        private int _frame;
        public void Poll(InputFrame frame)
        {
            // The bot fills the frame first and the gamepad is written over it, so the bot's
            // pointer input stays while the pad fields come from here.
            _bot.Poll(frame);
            _frame++;
            // At 0.02 radians a frame the stick goes once round in about 314 frames, at a steady
            // deflection of 0.8.
            float a = _frame * 0.02f;
            frame.gamepad.connected = true;
            frame.gamepad.leftStick = new System.Numerics.Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.8f;
            uint start = GamepadFrame.Bit(GamepadButton.FaceUp);
            // The button goes down for a single frame in 90 but is held for five: frame 90 has
            // both, frames 91 to 94 only held.
            frame.gamepad.down = _frame % 90 == 0 ? start : 0u;
            frame.gamepad.held = _frame % 90 < 5 ? start : 0u;
        }
    }

    /// <summary>Two autoplayed matches in <paramref name="world"/> as a headless launch plays them, with their replays.</summary>
    /// <param name="headStart">consent is stored and the remote configuration's fetch ran this long before the first frame, as in a window</param>
    internal static (string[] lines, ReplayFile[] replays) Record(string world, int seed, IInputSource? input = null, double? headStart = null)
    {
        // Lines and replays come back in the same order, so lines[i] is the report of replays[i].
        // The host is disposed on return; what the caller gets is text and replay files.
        var report = new StringWriter();
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PrefKeys.Unlock(world).Key, 1);
        if (headStart != null) prefs.SetInt(PrefKeys.GDPR.Key, 1);
        using var host = GameBoot.Create(new BootOptions
        {
            Seed = seed, Prefs = prefs, Input = input ?? new AutoplayBot(seed), Clock = new GameTimeClock(), Deterministic = true, World = world,
            SetPrefs = new[] { ("AskedForRating", "1") },
        });
        // Has to be set before the host's first frame, which is run by AdvanceUntil further down.
        if (headStart is { } head) EventAnalyticsSdk.Current.FetchHeadStartSeconds = head;
        var reporter = MatchReporter.Attach(host, report);
        var recorder = new ReplayRecorder(host, reporter, seed, world);
        // The recorder wraps whatever source the host already has, so it records the input the
        // match is really given. This must happen before any frame runs, or the recording would
        // miss its beginning.
        host.Input.Source = recorder.Wrap(host.Input.Source);
        var replays = new List<ReplayFile>();
        // Takes the replay at the moment a match's line is written, so it belongs to that match
        // even though the host plays on.
        reporter.MatchWritten += n => replays.Add(recorder.Current(n));
        Assert.True(host.AdvanceUntil(() => reporter.Written >= 2, 480f), $"{world}: the matches did not finish");
        return (report.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), replays.ToArray());
    }

    [Theory]
    [MemberData(nameof(Worlds))]
    public void EveryWorld_TheReplayOfEachMatch_ReportsTheSameLine(string world)
    {
        var (lines, replays) = Record(world, seed: 7);

        Assert.Equal(2, replays.Length);
        for (int i = 0; i < replays.Length; i++)
        {
            // Through the file format, as a player's replay would be.
            var bytes = new MemoryStream();
            replays[i].Write(bytes);
            // Writing leaves the stream at its end; without going back to the start, Read would
            // find nothing.
            bytes.Position = 0;
            var replayed = ReplayPlayer.Play(ReplayFile.Read(bytes));
            Assert.True(lines[i] == replayed, $"{world}, match {i + 1}:\n{lines[i]}\n{replayed}");
        }
    }

    [Fact]
    public void AMatchSteeredByAGamepad_ReplaysToTheSameLine()
    {
        // The pad's input is recorded along with the bot's, so the playback needs no bot and no
        // gamepad.
        var (lines, replays) = Record("Standard", seed: 11, new StickSweepingBot(11));
        for (int i = 0; i < replays.Length; i++)
        {
            var bytes = new MemoryStream();
            replays[i].Write(bytes);
            bytes.Position = 0;
            Assert.Equal(lines[i], ReplayPlayer.Play(ReplayFile.Read(bytes)));
        }
    }

    /// <summary>
    /// A window launch whose configuration came in at the second frame (its fetch ran while the
    /// window opened) starts its match earlier than one that waits: the replay brings the values in
    /// at the same frame, so the recorded tap still finds the start screen.
    /// </summary>
    [Fact]
    public void ALaunchWhoseConfigurationCameBeforeTheFirstFrame_ReplaysToTheSameLine()
    {
        var (lines, replays) = Record("Standard", seed: 5, headStart: 0.5);
        for (int i = 0; i < replays.Length; i++)
        {
            var bytes = new MemoryStream();
            replays[i].Write(bytes);
            bytes.Position = 0;
            var read = ReplayFile.Read(bytes);
            // Checked apart from the report line, so a value lost in the file shows up as such and
            // not just as a differing match.
            Assert.Equal(0.5, read.RemoteConfigHeadStartSeconds);
            Assert.Equal(lines[i], ReplayPlayer.Play(read));
        }
    }

    [Fact]
    public void GamepadFrames_ComeBackAsRecorded_PlugAndUnplugIncluded()
    {
        // In order: no pad, a pad at rest, the stick moved, a button pressed, the button held with
        // nothing else changed, the pad pulled out with the button's release, and an idle frame.
        var frames = new List<(bool connected, System.Numerics.Vector2 stick, uint held, uint down, uint up)>
        {
            (false, default, 0, 0, 0),
            (true, default, 0, 0, 0),
            (true, new(0.5f, -0.25f), 0, 0, 0),
            (true, new(0.5f, -0.25f), GamepadFrame.Bit(GamepadButton.FaceDown), GamepadFrame.Bit(GamepadButton.FaceDown), 0),
            (true, new(0.5f, -0.25f), GamepadFrame.Bit(GamepadButton.FaceDown), 0, 0),
            (false, default, 0, 0, GamepadFrame.Bit(GamepadButton.FaceDown)),
            (false, default, 0, 0, 0),
        };
        var w = new ReplayFrames.Writer();
        foreach (var f in frames)
        {
            var input = new InputFrame();
            input.gamepad.connected = f.connected; input.gamepad.leftStick = f.stick;
            input.gamepad.held = f.held; input.gamepad.down = f.down; input.gamepad.up = f.up;
            w.Add(1f / 60f, input);
        }
        var r = new ReplayFrames.Reader(w.ToArray());
        // The same frame object is reused for every step, so values left over from an earlier one
        // would show: after the unplugging the stick must be back at zero from (0.5, -0.25).
        var got = new InputFrame();
        foreach (var f in frames)
        {
            Assert.True(r.Next());
            r.Apply(got);
            Assert.Equal(f, (got.gamepad.connected, got.gamepad.leftStick, got.gamepad.held, got.gamepad.down, got.gamepad.up));
        }
        // The reader must stop after exactly as many frames as were added.
        Assert.False(r.Next());
    }

    [Fact]
    public void AFileOfTheFormerFormat_StillReads_ItsFramesHaveNoGamepad()
    {
        // Format 1: one byte of flags per frame; here the frame length and a pointer position.
        var body = new MemoryStream();
        using (var bw = new BinaryWriter(body, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            // The first frame's flags announce a length and a pointer position, so 12 bytes of
            // floats follow. The second frame is a lone zero byte with nothing after it, which
            // still counts as a frame.
            bw.Write((byte)(1 | 2)); bw.Write(1f / 30f); bw.Write(12f); bw.Write(34f);
            bw.Write((byte)0);
        }
        var ms = new MemoryStream();
        // The body was written by hand, so FrameCount and Version must be given to match it: two
        // frames, format 1.
        new ReplayFile { Seed = 1, Match = 1, Frames = body.ToArray(), FrameCount = 2, Version = 1 }.Write(ms);
        ms.Position = 0;
        var file = ReplayFile.Read(ms);
        Assert.Equal(1, file.Version);
        Assert.Equal(0, file.RemoteConfigHeadStartSeconds);
        // The version goes to the reader too, because the frame bytes alone do not tell which
        // layout they use.
        var r = new ReplayFrames.Reader(file.Frames, file.Version);
        var f = new InputFrame();
        Assert.True(r.Next());
        r.Apply(f);
        Assert.Equal(1f / 30f, r.Dt);
        Assert.Equal(new System.Numerics.Vector2(12f, 34f), f.mousePosition);
        Assert.False(f.gamepad.connected);
        Assert.True(r.Next());
        Assert.False(r.Next());
    }

    /// <summary>
    /// A window of another shape, resized mid-match: the layout and where recorded pointers land
    /// depend on the size, so the replay is played at the sizes each frame had.
    /// </summary>
    [Fact]
    public void AScreenOfAnotherSize_ResizedMidMatch_ReplaysAtTheSizesItHad()
    {
        var report = new StringWriter();
        using var host = GameBoot.Create(new BootOptions { Seed = 3, Input = new AutoplayBot(3), Clock = new GameTimeClock(), Deterministic = true });
        var reporter = MatchReporter.Attach(host, report);
        var recorder = new ReplayRecorder(host, reporter, 3, null);
        host.Input.Source = recorder.Wrap(host.Input.Source);
        void Resize(int w, int h) { host.Screen.width = w; host.Screen.height = h; }
        // Done before the first frame, so the recording opens with 900 by 1000 and not with the
        // host's starting size.
        Resize(900, 1000);
        ReplayFile? replay = null;
        reporter.MatchWritten += n => replay = recorder.Current(n);
        host.Advance(20f);
        Resize(700, 1300);
        Assert.True(host.AdvanceUntil(() => reporter.Written >= 1, 240f), "the match did not finish");

        var bytes = new MemoryStream();
        replay!.Write(bytes);
        bytes.Position = 0;
        var read = ReplayFile.Read(bytes);
        // The list has an entry per change of size and not per frame: two sizes make two entries,
        // however long the match ran.
        Assert.Equal(new[] { (900, 1000), (700, 1300) }, read.Screens.Select(s => (s.Width, s.Height)));
        Assert.Equal(report.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)[0], ReplayPlayer.Play(read));
    }

    /// <summary>
    /// Builds a small valid file, with one frame and one stored preference, for the damage cases to
    /// start from.
    /// </summary>
    private static byte[] AReplay()
    {
        var frames = new ReplayFrames.Writer();
        frames.Add(1f / 60f, new InputFrame());
        var ms = new MemoryStream();
        new ReplayFile { Seed = 1, Match = 1, Frames = frames.ToArray(), FrameCount = 1, Prefs = new[] { new ReplayPref("Level", PrefValueKind.Int, "3") } }.Write(ms);
        return ms.ToArray();
    }

    /// <summary>
    /// Each case has a name, a way to damage a good file and words the message must contain. The
    /// byte at index 4 is read as the format version, so setting it to 9 gives "format version 9".
    /// The garbage case keeps the first 8 bytes, so that the file gets past the header checks and
    /// fails in its body.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Broken() => new()
    {
        { "not a replay", b => "hello, world"u8.ToArray(), "is not a Voxalon replay" },
        { "empty", b => Array.Empty<byte>(), "is not a Voxalon replay" },
        { "another format version", b => { var c = (byte[])b.Clone(); c[4] = 9; return c; }, "format version 9" },
        { "format version 0", b => { var c = (byte[])b.Clone(); c[4] = 0; return c; }, "format version 0" },
        { "cut after the header", b => b[..6], "cut short" },
        { "cut in the middle", b => b[..(b.Length / 2)], "cut short" },
        { "cut before the end mark", b => b[..^12], "cut short" },
        { "garbage body", b => b[..8].Concat(Enumerable.Repeat((byte)0x5A, 200)).ToArray(), "cut short or damaged" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void ABrokenFile_IsRefusedWithAMessage_NeverACrash(string what, Func<byte[], byte[]> damage, string says)
    {
        var good = AReplay();
        // The undamaged file must read first, which shows that the refusal below comes from the
        // damage.
        Assert.Equal(1, ReplayFile.Read(new MemoryStream(good)).FrameCount);

        // Assert.Throws accepts only this exact exception type, so an end-of-stream or index error
        // escaping from the reader fails the test.
        var e = Assert.Throws<ReplayFileException>(() => ReplayFile.Read(new MemoryStream(damage(good)), "test.vxreplay"));
        Assert.True(e.Message.Contains(says), $"{what}: {e.Message}");
    }
}
