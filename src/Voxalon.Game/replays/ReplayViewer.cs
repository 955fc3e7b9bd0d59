using System.Numerics;
using Voxalon.Engine;
using Voxalon.Engine.Audio;
using Voxalon.Game.Characters;
using Voxalon.Game.Core;
using Voxalon.Game.Match;
using Voxalon.Game.Services;

namespace Voxalon.Game.Replays;

/// <summary>
/// Watches a replay in the window: a host of its own, booted as the recorded launch was, on a
/// throwaway store built from the replay's stored values, fed the recorded frames. What came
/// before the match (earlier matches, the menus) runs through undrawn; the match plays at 1x, 2x
/// or 4x, pauses and skips to its end. Once the player is out the camera can follow the
/// survivors (the game's screens hidden meanwhile, U shows them). The viewer's own controls (keys and the bar at the bottom) come from the window,
/// never from the recording.
/// </summary>
public sealed class ReplayViewer : IDisposable
{
    public enum Phase { Preroll, Playing, Over, Done }

    public enum Control { Pause, Speed1, Speed2, Speed4, NextSurvivor, GameUi, Skip, Leave }

    /// <summary>Recorded frames run through per window frame before the match and while skipping (undrawn).</summary>
    public const int FastStepsPerFrame = 240;
    /// <summary>At most this many recorded frames per window frame and speed step: a slow window lags rather than stalls.</summary>
    public const int MaxStepsPerSpeed = 4;
    /// <summary>Real seconds the viewer says the replay is over before it goes back.</summary>
    public const double OverSeconds = 2.5;
    public const float BarHeight = 64f;

    private readonly ReplayFrames.Reader _frames;
    private readonly MatchReporter _reporter;
    private int _frameIndex;
    private double _budget;
    private double _overFor;
    private bool _matchEnded;
    private bool _skipping;
    private bool _playerOut;

    public ReplayFile Replay { get; }
    public GameHost Host { get; }
    public Phase State { get; private set; } = Phase.Preroll;
    public int Speed { get; private set; } = 1;
    public bool Paused { get; private set; }
    public bool Skipping => _skipping;
    /// <summary>Whether the replayed game's own screens are drawn; hidden while survivors are watched, so the end screen does not cover them.</summary>
    public bool ShowGameUi { get; private set; } = true;
    /// <summary>The survivor the camera follows once the player is out; null: the usual view.</summary>
    public CharacterControl? Watched { get; private set; }
    /// <summary>Seconds of the recording played so far, and where the match's playback began.</summary>
    public double RecordedSeconds { get; private set; }
    public double MatchShownFrom { get; private set; } = -1;
    /// <summary>Draws the replay once per window frame; a renderer the window gave the host is taken over.</summary>
    public IRenderer? Renderer { get; set; }
    /// <summary>Why the replay stopped early (a cut file), else null.</summary>
    public string? Problem { get; private set; }

    /// <summary>
    /// Boots the replay's host (which becomes the current host: make yours current again before
    /// stepping it). <paramref name="renderer"/> draws the replay; the window shares its own.
    /// <paramref name="soundOf"/>, the game the window shows, lends its sound device to the replay
    /// until <see cref="Dispose"/>: the replay sounds like the match, and the waiting game is silent
    /// meanwhile (two hosts on one device would mix, and their voices would share numbers).
    /// </summary>
    public ReplayViewer(ReplayFile replay, IRenderer? renderer = null, IWindowService? window = null, GameHost? soundOf = null)
    {
        Replay = replay;
        Renderer = renderer;
        _frames = new ReplayFrames.Reader(replay.Frames, replay.Version);
        if (soundOf != null)
        {
            // Voices move on their own host's clock.
            soundOf.MakeCurrent();
            _soundLender = soundOf;
            _lentSound = soundOf.Audio.Backend;
            soundOf.Audio.Backend = new RecordingAudioBackend();
        }
        Host = ReplayPlayer.Boot(replay, _frames);
        // Drawn once per window frame, after the frames it played (see Redraw), never inside them.
        Host.Renderer = null;
        if (window != null) Host.Window = window;
        if (_lentSound != null) Host.Audio.Backend = _lentSound;
        _reporter = MatchReporter.Attach(Host, TextWriter.Null);
    }

    private readonly GameHost? _soundLender;
    private readonly IAudioBackend? _lentSound;

    /// <summary>What the status line says.</summary>
    public string Status => State switch
    {
        Phase.Preroll => "Replay: loading the match...",
        Phase.Over or Phase.Done => Problem ?? "The replay is over.",
        _ => $"REPLAY  {Replay.World} {Replay.Mode}  {Speed}x" + (Paused ? "  PAUSED" : "") + (_skipping ? "  skipping..." : "")
            + (Watched != null ? $"  watching {NameOf(Watched)}" : ""),
    };

    /// <summary>The on-screen controls in the bar along the window's bottom, left to right, in input coordinates (origin bottom-left).</summary>
    public IReadOnlyList<(Control control, string label, Rect rect)> Buttons(int screenWidth)
    {
        var controls = new[] { Control.Pause, Control.Speed1, Control.Speed2, Control.Speed4, Control.NextSurvivor, Control.GameUi, Control.Skip, Control.Leave };
        float w = screenWidth / (float)controls.Length, y = 0f;
        var list = new List<(Control, string, Rect)>(controls.Length);
        for (int i = 0; i < controls.Length; i++)
        {
            var c = controls[i];
            string label = c switch
            {
                Control.Pause => Paused ? "PLAY" : "PAUSE",
                Control.Speed1 => "1x",
                Control.Speed2 => "2x",
                Control.Speed4 => "4x",
                Control.NextSurvivor => "NEXT",
                Control.GameUi => "UI",
                Control.Skip => "END",
                _ => "EXIT",
            };
            list.Add((c, label, new Rect(i * w + 3f, y + 6f, w - 6f, BarHeight - 12f)));
        }
        return list;
    }

    /// <summary>Whether a control is lit (the speed chosen, pause held).</summary>
    public bool IsOn(Control c) => c switch
    {
        Control.Pause => Paused,
        Control.Speed1 => Speed == 1,
        Control.Speed2 => Speed == 2,
        Control.Speed4 => Speed == 4,
        Control.Skip => _skipping,
        Control.NextSurvivor => Watched != null,
        Control.GameUi => ShowGameUi,
        _ => false,
    };

    public void Press(Control c)
    {
        switch (c)
        {
            case Control.Pause: Paused = !Paused; break;
            case Control.Speed1: Speed = 1; break;
            case Control.Speed2: Speed = 2; break;
            case Control.Speed4: Speed = 4; break;
            case Control.NextSurvivor: NextSurvivor(); break;
            case Control.GameUi: ShowGameUi = !ShowGameUi; break;
            case Control.Skip:
                // To the match's result first; once it is showing, to the end of the recording.
                _skipFromResult = _matchEnded;
                _skipping = true;
                Paused = false;
                break;
            case Control.Leave: Finish(null); break;
        }
    }

    /// <summary>
    /// One window frame of <paramref name="realSeconds"/>: reads the viewer's keys and clicks from
    /// <paramref name="controls"/> (the window's input, not the recording's), plays the recorded
    /// frames due and draws the last of them. Returns the recorded seconds played.
    /// </summary>
    public float Frame(InputFrame controls, float realSeconds, int screenWidth)
    {
        if (Host.Renderer != null) { Renderer = Host.Renderer; Host.Renderer = null; }
        if (State == Phase.Done) return 0f;
        if (State == Phase.Over)
        {
            _overFor += realSeconds;
            if (_overFor >= OverSeconds) State = Phase.Done;
            Redraw();
            return 0f;
        }
        if (State == Phase.Playing) ReadControls(controls, screenWidth);

        // Every recorded frame is stepped undrawn; the window frame then draws where it got to.
        double played = 0;
        if (State == Phase.Preroll || _skipping)
        {
            for (int i = 0; i < FastStepsPerFrame && State is Phase.Preroll or Phase.Playing; i++)
            {
                if (!Advance(out float dt)) break;
                played += dt;
                if (State == Phase.Preroll && !InPreroll())
                {
                    State = Phase.Playing;
                    MatchShownFrom = RecordedSeconds;
                    Host.Log.Info($"Replay: the match is shown from {RecordedSeconds:F2} s of the recording.");
                    break;
                }
                if (_skipping && !_skipFromResult && _matchEnded) { _skipping = false; break; }
            }
        }
        else if (Paused) _budget = 0;
        else
        {
            // Paced by the window's time: a slow window lags rather than stalls.
            _budget = Math.Min(_budget + realSeconds * Speed, 0.25 * Speed);
            for (int i = 0; i < MaxStepsPerSpeed * Speed && State == Phase.Playing && _budget >= _frames.Dt * 0.5; i++)
            {
                if (!Advance(out float dt)) break;
                played += dt;
                _budget -= dt;
            }
        }
        if (State == Phase.Playing) FollowSurvivors();
        Redraw();
        return (float)played;
    }

    /// <summary>Steps one recorded frame; false (and the viewer over) at the end of the match or of the recording.</summary>
    private bool Advance(out float dt)
    {
        dt = 0f;
        if (_reporter.Written >= Replay.Match) { Finish(null); return false; }
        bool more;
        try { more = _frames.Next(); }
        catch (ReplayFileException e) { Finish(e.Message); return false; }
        if (!more)
        {
            Finish(State == Phase.Preroll ? $"The replay ended before its match {Replay.Match} began; it is cut short or from another build." : null);
            return false;
        }
        ReplayPlayer.ApplyScreen(Replay, Host, _frameIndex++);
        dt = _frames.Dt;
        Host.Step(dt);
        RecordedSeconds += dt;
        var gm = GameManager.Instance;
        if (_reporter.Written == Replay.Match - 1 && gm != null && gm.CurrentGameState is GameManager.GameState.Success or GameManager.GameState.Failure)
            _matchEnded = true;
        if (_reporter.Written >= Replay.Match) Finish(null);
        return true;
    }

    private bool InPreroll()
    {
        if (_reporter.Written < Replay.Match - 1) return true;
        var state = GameManager.Instance?.CurrentGameState;
        return state is null or GameManager.GameState.Pregame or GameManager.GameState.GDPR or GameManager.GameState.Present;
    }

    /// <summary>Set when a skip began with the result already showing: it then runs to the recording's end.</summary>
    private bool _skipFromResult;

    private void ReadControls(InputFrame input, int screenWidth)
    {
        if (input.keysDown.Contains(Key.Space)) Press(Control.Pause);
        if (input.keysDown.Contains(Key.Alpha1)) Press(Control.Speed1);
        if (input.keysDown.Contains(Key.Alpha2)) Press(Control.Speed2);
        if (input.keysDown.Contains(Key.Alpha4)) Press(Control.Speed4);
        if (input.keysDown.Contains(Key.Tab) || input.keysDown.Contains(Key.N)) Press(Control.NextSurvivor);
        if (input.keysDown.Contains(Key.U)) Press(Control.GameUi);
        if (input.keysDown.Contains(Key.Escape)) Press(Control.Leave);
        if (input.keysDown.Contains(Key.End)) Press(Control.Skip);
        if (input.mouseDown[0])
        {
            foreach (var (c, _, rect) in Buttons(screenWidth))
            {
                if (!rect.Contains(input.mousePosition)) continue;
                Press(c);
                break;
            }
        }
    }

    /// <summary>Once the player is out, the camera goes to a survivor (and on to the next when that one falls).</summary>
    private void FollowSurvivors()
    {
        if (!_playerOut)
        {
            var player = AllCharacterManager.Instance?.PlayerCharacter;
            var state = GameManager.Instance?.CurrentGameState;
            bool out_ = state == GameManager.GameState.Failure || (player != null && !player.isAlive);
            if (!out_ || _reporter.Written != Replay.Match - 1) return;
            _playerOut = true;
            ShowGameUi = false;
        }
        if (Watched != null && Watched.IsAlive() && Watched.isAlive) return;
        Watched = null;
        NextSurvivor();
    }

    /// <summary>The next character still standing after the one watched; only once the player is out.</summary>
    public void NextSurvivor()
    {
        if (!_playerOut) return;
        var survivors = Survivors();
        if (survivors.Count == 0) { Watched = null; }
        else
        {
            int at = Watched != null ? survivors.IndexOf(Watched) : -1;
            Watched = survivors[(at + 1) % survivors.Count];
        }
        if (CameraControl.Instance is { } cam) cam.watchedCharacter = Watched;
    }

    public List<CharacterControl> Survivors()
    {
        var list = new List<CharacterControl>();
        var roster = AllCharacterManager.Instance;
        if (roster == null) return list;
        foreach (var c in roster.allCharacters)
            if (c.IsAlive() && c.isAlive && !c.isPlayer) list.Add(c);
        return list;
    }

    private void Finish(string? problem)
    {
        if (State is Phase.Over or Phase.Done) return;
        Problem = problem;
        State = Phase.Over;
        _overFor = 0;
        _skipping = false;
    }

    private void Redraw()
    {
        if (Renderer == null) return;
        Host.MakeCurrent();
        Renderer.Draw(Host);
    }

    private static string NameOf(CharacterControl c)
        => c.GetComponentInChildren<AI.AIPlayerNameControl>(true)?.Profile?.playerName is { Length: > 0 } name ? name : c.gameObject.name;

    /// <summary>Ends the replay's host (its voices stop) and gives a lent sound device back to the game, whose voices start again on it.</summary>
    public void Dispose()
    {
        Host.Dispose();
        if (_soundLender == null || _lentSound == null || ReferenceEquals(_soundLender.Audio.Backend, _lentSound)) return;
        _soundLender.MakeCurrent();
        _soundLender.Audio.Backend = _lentSound;
    }
}
