using System.Text.Json;
using System.Text.Json.Serialization;
using Voxalon.Engine;
using Voxalon.Game.AI;
using Voxalon.Game.Arena;
using Voxalon.Game.Characters;
using Voxalon.Game.Core;
using Voxalon.Game.Progression;

namespace Voxalon.Game.Services;

/// <summary>
/// Writes one JSON object per finished match (for the headless reports): the world, the player's
/// result, every character's place and statistics, and the saved state. A match is recorded when
/// it ends and written when its scene restarts; it lives on the host, across scene reloads.
/// </summary>
public sealed class MatchReporter
{
    private readonly GameHost _host;
    private readonly TextWriter _out;
    private GameManager? _watched;
    private double _ingameAt = -1;
    private Dictionary<string, object?>? _pending;
    private readonly TextWriter? _progress;
    private bool _endAnnounced;
    private (int trophies, int coins) _paidAnnounced;

    /// <summary>Finished matches written so far.</summary>
    public int Written { get; private set; }

    /// <summary>Called after each line is written (the launcher counts matches with it).</summary>
    public event Action<int>? MatchWritten;

    /// <summary>Why the report could not be written (the first failure); null while every line was. Later lines are dropped.</summary>
    public string? WriteError { get; private set; }

    /// <summary>Raised once, when a line cannot be written, with the reason.</summary>
    public event Action<string>? WriteFailed;

    /// <summary>Extra fields a later part of the game adds to each match (called when the match ends).</summary>
    public event Action<Dictionary<string, object?>>? Enrich;

    public static MatchReporter? Current => GameHost.CurrentOrNull?.State<Holder>().reporter;

    private sealed class Holder { public MatchReporter? reporter; }

    private MatchReporter(GameHost host, TextWriter output, TextWriter? progress)
    {
        _host = host;
        _out = output;
        _progress = progress;
        host.FrameEnded += OnFrameEnded;
        host.Scenes.sceneUnloaded += OnSceneUnloaded;
    }

    /// <summary>
    /// Starts reporting the host's matches to <paramref name="output"/>. <paramref name="progress"/>,
    /// if given, gets a line at the end of the frame in which a match ended ("match N ended: ...")
    /// and in which its payout grew ("match N paid: ..."), with the stored values of that moment:
    /// something outside (a kill test) can time itself on them.
    /// </summary>
    public static MatchReporter Attach(GameHost host, TextWriter output, TextWriter? progress = null)
    {
        var r = new MatchReporter(host, output, progress);
        host.State<Holder>().reporter = r;
        return r;
    }

    private void OnFrameEnded(GameHost host)
    {
        if (_progress != null && _pending != null) AnnounceProgress();
        var gm = GameManager.Instance;
        if (gm == _watched) return;
        _watched = gm;
        if (gm != null) gm.GameStateChanaged += OnState;
    }

    private void OnState(GameManager.GameState state)
    {
        if (state == GameManager.GameState.Ingame) _ingameAt = _host.Time.timeAsDouble;
        if (state is GameManager.GameState.Success or GameManager.GameState.Failure)
        {
            _pending = Snapshot(state);
            _endAnnounced = false;
            _paidAnnounced = (0, 0);
        }
    }

    private void AnnounceProgress()
    {
        var d = _pending!;
        var paid = (d["trophiesPaid"] is int t ? t : 0, d["coinsPaid"] is int c ? c : 0);
        if (_endAnnounced && paid == _paidAnnounced) return;
        string stored = FormattableString.Invariant(
            $"Level {PrefKeys.Level.Get()}, Trophy {PrefKeys.Trophy.Get()}, ConstantCurrency {PrefKeys.ConstantCurrency.Get()}");
        if (!_endAnnounced)
        {
            _endAnnounced = true;
            _progress!.WriteLine(FormattableString.Invariant($"match {d["match"]} ended: {d["result"]}; stored {stored}"));
        }
        if (paid != _paidAnnounced)
        {
            _paidAnnounced = paid;
            _progress!.WriteLine(FormattableString.Invariant($"match {d["match"]} paid: {paid.Item1} trophies, {paid.Item2} coins; stored {stored}"));
        }
        _progress!.Flush();
    }

    /// <summary>Sets a field of the match that has ended and is not written yet (what its end screen paid); ignored otherwise.</summary>
    public void Record(string key, object? value)
    {
        if (_pending != null) _pending[key] = value;
    }

    private void OnSceneUnloaded(Scene scene)
    {
        if (scene.buildIndex != 0 || _pending == null) return;
        // The match's record is complete once its scene goes: write it with the saved state of that moment.
        // Without a report (the launcher then passes the null writer) there is nothing to serialise.
        if (!ReferenceEquals(_out, TextWriter.Null) && WriteError == null)
        {
            _pending["prefs"] = Prefs();
            try
            {
                _out.WriteLine(Serialize(_pending));
                _out.Flush();
            }
            catch (IOException e)
            {
                // A full disk or a device that refuses writes: the game goes on, whoever asked for the report is told.
                WriteError = e.Message;
                WriteFailed?.Invoke(e.Message);
            }
        }
        _pending = null;
        Written++;
        MatchWritten?.Invoke(Written);
    }

    private Dictionary<string, object?> Snapshot(GameManager.GameState state)
    {
        var gm = GameManager.Instance!;
        var roster = AllCharacterManager.Instance;
        var chars = roster?.allCharactersConstant.Where(c => c.IsAlive()).ToList() ?? new List<CharacterControl>();
        var player = roster?.PlayerCharacter;
        var winner = chars.FirstOrDefault(c => c.hasWon && c.Place == 1) ?? chars.FirstOrDefault(c => c.hasWon);
        var places = chars.Select(c =>
        {
            var row = new Dictionary<string, object?>
            {
                ["name"] = NameOf(c),
                ["isPlayer"] = c.isPlayer,
                ["place"] = c.Place,
                ["score"] = c.Score,
                ["tiles"] = c.Tiles,
                ["kills"] = c.Kills.Count,
                ["pushes"] = c.Pushes,
                ["powerups"] = c.Powerups,
            };
            var ai = c.GetComponent<AIMovementControl>();
            if (ai != null && !c.isPlayer) row["skill"] = ai.skillLevel;
            return row;
        }).ToList();
        var d = new Dictionary<string, object?>
        {
            ["match"] = Written + 1,
            ["level"] = GameManager.Level,
            ["world"] = gm.level?.tag ?? WorldTileTowerGroupManager.Instance?.towerTag ?? "",
            ["mode"] = (gm.level?.thisMode ?? WorldTileTowerGroupManager.Instance?.gameMode ?? GameMode.Standard).ToString(),
            ["characters"] = chars.Count,
            ["result"] = state.ToString(),
            ["playerPlace"] = player?.Place ?? 0,
            ["playerScore"] = player?.Score ?? 0,
            ["winner"] = winner != null ? NameOf(winner) : null,
            ["gameSeconds"] = _ingameAt < 0 ? 0.0 : Math.Round(_host.Time.timeAsDouble - _ingameAt, 2),
            ["places"] = places,
            ["rank"] = RankManager.Require(this)?.RankOn ?? 0,
            ["trophiesPaid"] = 0,
            ["coinsPaid"] = 0,
            ["promoted"] = false,
        };
        Enrich?.Invoke(d);
        return d;
    }

    private static string NameOf(CharacterControl c)
    {
        if (c.isPlayer)
        {
            var n = Profile.StoredPlayerName.Read();
            return n.Length > 0 ? n : "You";
        }
        return c.GetComponentInChildren<AIPlayerNameControl>(true)?.Profile?.playerName is { Length: > 0 } name ? name : c.gameObject.name;
    }

    /// <summary>Every fixed key and every stored composed key as the game reads it: typed and within its range.</summary>
    private Dictionary<string, object?> Prefs()
    {
        var d = new Dictionary<string, object?>();
        foreach (var k in PrefKeys.Fixed) d[k.Key] = Value(k);
        foreach (var key in _host.Prefs.Keys)
            if (!d.ContainsKey(key)) d[key] = Value(PrefKeys.Resolve(key));
        return d;
    }

    private static object Value(PrefKey k) => k switch
    {
        IntPref i => i.Get(),
        FloatPref f => f.Get(),
        StringPref s => s.Get(),
        _ => k.Describe(),
    };

    /// <summary>The line of one match; a number that is not finite (JSON has none) is written as null.</summary>
    public static string Serialize(Dictionary<string, object?> match) => JsonSerializer.Serialize(match, _jsonOptions);

    private static readonly JsonSerializerOptions _jsonOptions = new()
    {
        Converters = { new FiniteOrNull<float>(float.IsFinite, (w, v) => w.WriteNumberValue(v)), new FiniteOrNull<double>(double.IsFinite, (w, v) => w.WriteNumberValue(v)) },
    };

    private sealed class FiniteOrNull<T>(Func<T, bool> isFinite, Action<Utf8JsonWriter, T> write) : JsonConverter<T>
    {
        public override bool HandleNull => false;
        public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => throw new NotSupportedException();
        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
        {
            if (isFinite(value)) write(writer, value);
            else writer.WriteNullValue();
        }
    }
}
