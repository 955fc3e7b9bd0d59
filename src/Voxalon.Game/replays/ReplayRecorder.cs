using System.Globalization;
using Voxalon.Engine;
using Voxalon.Engine.Storage;
using Voxalon.Game.Services;

namespace Voxalon.Game.Replays;

/// <summary>
/// Records a launch for replays: the stored values it started from and every frame's length and
/// input. Each finished match is written as a replay into the "replays" folder beside the
/// preference store, of which the last <see cref="Kept"/> are kept. An in-memory store keeps none.
/// </summary>
public sealed class ReplayRecorder : IInputSource
{
    public const int Kept = 20;
    public const string FolderName = "replays";
    public const string Extension = ".vxreplay";

    private readonly GameHost _host;
    private readonly string? _folder;
    private readonly int _seed;
    private readonly string? _forcedWorld;
    private readonly DateTime _clockStart;
    private readonly IReadOnlyList<ReplayPref> _prefs;
    private readonly ReplayFrames.Writer _frames = new();
    private IInputSource _inner = new NullInputSource();
    private string _world = "", _mode = "";
    private readonly List<ReplayScreen> _screens = new();

    /// <summary>The last replay written, or null.</summary>
    public string? LastWritten { get; private set; }
    public int FrameCount => _frames.Count;
    public long FrameBytes => _frames.Bytes;

    /// <summary>Call right after the host was booted, before its first frame: the store is read as it is then.</summary>
    public ReplayRecorder(GameHost host, MatchReporter reporter, int seed, string? forcedWorld)
    {
        _host = host;
        _seed = seed;
        _forcedWorld = forcedWorld;
        _clockStart = host.Clock.LocalNow;
        _folder = FolderFor(host.Prefs);
        _prefs = Snapshot(host.Prefs);
        reporter.Enrich += d => { _world = d.GetValueOrDefault("world") as string ?? ""; _mode = d.GetValueOrDefault("mode") as string ?? ""; };
        reporter.MatchWritten += Write;
    }

    /// <summary>The folder of replays beside the store, or null for an in-memory one.</summary>
    public static string? FolderFor(IPreferenceStore prefs)
        => prefs.Path is { } p && Path.GetDirectoryName(Path.GetFullPath(p)) is { } dir ? Path.Combine(dir, FolderName) : null;

    /// <summary>Records what <paramref name="inner"/> gives each frame; returns the recorder to put in its place.</summary>
    public IInputSource Wrap(IInputSource inner)
    {
        _inner = inner;
        return this;
    }

    public void Poll(InputFrame frame)
    {
        _inner.Poll(frame);
        var screen = _host.Screen;
        if (_screens.Count == 0 || _screens[^1].Width != screen.width || _screens[^1].Height != screen.height)
            _screens.Add(new ReplayScreen(_frames.Count, screen.width, screen.height));
        _frames.Add(_host.Time.unscaledDeltaTime, frame);
    }

    public ReplayFile Current(int match) => new()
    {
        Seed = _seed, ForcedWorld = _forcedWorld, Match = match, ClockStart = _clockStart,
        World = _world, Mode = _mode, Prefs = _prefs, Frames = _frames.ToArray(), FrameCount = _frames.Count,
        Screens = _screens.ToArray(), RemoteConfigHeadStartSeconds = _host.State<EventAnalyticsSdk>().FetchHeadStartSeconds,
    };

    private void Write(int match)
    {
        if (_folder == null) return;
        try
        {
            Directory.CreateDirectory(_folder);
            var existing = Numbered(_folder);
            int next = existing.Count > 0 ? existing[^1].number + 1 : 1;
            string path = Path.Combine(_folder, "replay-" + next.ToString("D6", CultureInfo.InvariantCulture) + Extension);
            Current(match).Save(path);
            LastWritten = path;
            foreach (var (_, old) in existing.Take(Math.Max(0, existing.Count + 1 - Kept))) File.Delete(old);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A replay is a nicety: the match and its progress stand without it.
            _host.Log.Warning($"The replay of match {match} could not be written: {e.Message}");
        }
    }

    private static List<(int number, string path)> Numbered(string folder)
    {
        var list = new List<(int, string)>();
        foreach (var f in Directory.EnumerateFiles(folder, "replay-*" + Extension))
        {
            var n = Path.GetFileNameWithoutExtension(f)["replay-".Length..];
            if (int.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out int i)) list.Add((i, f));
        }
        list.Sort((a, b) => a.Item1.CompareTo(b.Item1));
        return list;
    }

    /// <summary>Every stored value with the type it was stored with.</summary>
    public static IReadOnlyList<ReplayPref> Snapshot(IPreferenceStore p)
    {
        var list = new List<ReplayPref>();
        const int sentinel = int.MinValue + 7;
        foreach (var key in p.Keys.Order(StringComparer.Ordinal))
        {
            int i = p.GetInt(key, sentinel);
            if (i != sentinel) { list.Add(new ReplayPref(key, PrefValueKind.Int, i.ToString(CultureInfo.InvariantCulture))); continue; }
            float f = p.GetFloat(key, float.NaN);
            if (!float.IsNaN(f)) { list.Add(new ReplayPref(key, PrefValueKind.Float, f.ToString("R", CultureInfo.InvariantCulture))); continue; }
            list.Add(new ReplayPref(key, PrefValueKind.String, p.GetString(key, "")));
        }
        return list;
    }
}
