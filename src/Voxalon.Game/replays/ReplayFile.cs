using System.IO.Compression;
using System.Numerics;
using System.Reflection;
using System.Text;
using Voxalon.Engine;

namespace Voxalon.Game.Replays;

/// <summary>A replay that cannot be played: unreadable, of another version or cut short. The message says which.</summary>
public sealed class ReplayFileException(string message) : Exception(message);

/// <summary>From frame <paramref name="Frame"/> on (0 = the first) the screen had this size: the UI lays out, and recorded pointers land, by it.</summary>
public readonly record struct ReplayScreen(int Frame, int Width, int Height);

/// <summary>A stored value as the launch found it.</summary>
public readonly record struct ReplayPref(string Key, PrefValueKind Kind, string Text);

public enum PrefValueKind : byte { Int = 0, Float = 1, String = 2 }

/// <summary>
/// One recorded match: the launch it belongs to (seed, forced world, the stored values at launch)
/// and every frame's length and input from the launch to the end of that match. A seeded host that
/// is given the same start and the same frames plays the same matches, so the match comes back
/// exactly. File: "VXRP", the format version, then a compressed body that ends with a check mark.
/// </summary>
public sealed class ReplayFile
{
    /// <summary>
    /// 4 added the remote configuration's head start, 3 the screen's sizes, 2 the gamepad to the
    /// frames. Older files still play: their frames have no gamepad, they play at the screen size
    /// the host has, and their configuration's wait started with the first frame.
    /// </summary>
    public const int FormatVersion = 4;
    public const int OldestFormatVersion = 1;
    public const int FirstVersionWithScreens = 3;
    public const int FirstVersionWithHeadStart = 4;
    private static readonly byte[] _magic = "VXRP"u8.ToArray();
    private const uint EndMark = 0x454E4421; // "END!"

    public string GameVersion { get; init; } = CurrentGameVersion;
    public int Seed { get; init; }
    /// <summary>The world every match was forced into (<c>--world</c>), or null.</summary>
    public string? ForcedWorld { get; init; }
    /// <summary>Which finished match of the launch this is (1 = the first).</summary>
    public int Match { get; init; }
    /// <summary>The host clock's reading at launch; playback drives its clock from there by game time.</summary>
    public DateTime ClockStart { get; init; } = GameTimeClock.DefaultStart;
    public string World { get; init; } = "";
    public string Mode { get; init; } = "";
    public IReadOnlyList<ReplayPref> Prefs { get; init; } = Array.Empty<ReplayPref>();
    /// <summary>The recorded frames, encoded (see <see cref="ReplayFrames"/>).</summary>
    public byte[] Frames { get; init; } = Array.Empty<byte>();
    public int FrameCount { get; init; }
    /// <summary>The format the frames were written in (older files keep theirs).</summary>
    public int Version { get; init; } = FormatVersion;
    /// <summary>The screen's size at the first frame and at every frame where it changed.</summary>
    public IReadOnlyList<ReplayScreen> Screens { get; init; } = Array.Empty<ReplayScreen>();
    /// <summary>Seconds the remote configuration's fetch had run before the first frame (it decides the frame the values came in).</summary>
    public double RemoteConfigHeadStartSeconds { get; init; }

    /// <summary>The screen size of frame <paramref name="frame"/>, or null where none was recorded.</summary>
    public (int width, int height)? ScreenAt(int frame)
    {
        (int, int)? size = null;
        foreach (var s in Screens)
        {
            if (s.Frame > frame) break;
            size = (s.Width, s.Height);
        }
        return size;
    }

    public static string CurrentGameVersion => typeof(ReplayFile).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(ReplayFile).Assembly.GetName().Version?.ToString() ?? "0";

    public void Write(Stream output)
    {
        output.Write(_magic);
        using var w0 = new BinaryWriter(output, Encoding.UTF8, leaveOpen: true);
        // The frames are written as they were encoded: an old file stays of its version.
        w0.Write(Version);
        using var z = new GZipStream(output, CompressionLevel.Optimal, leaveOpen: true);
        using var w = new BinaryWriter(z, Encoding.UTF8);
        w.Write(GameVersion);
        w.Write(Seed);
        w.Write(ForcedWorld ?? "");
        w.Write(Match);
        w.Write(ClockStart.Ticks);
        w.Write(World);
        w.Write(Mode);
        w.Write(Prefs.Count);
        foreach (var p in Prefs) { w.Write(p.Key); w.Write((byte)p.Kind); w.Write(p.Text); }
        w.Write(FrameCount);
        w.Write(Frames.Length);
        w.Write(Frames);
        if (Version >= FirstVersionWithScreens)
        {
            w.Write(Screens.Count);
            foreach (var sc in Screens) { w.Write(sc.Frame); w.Write(sc.Width); w.Write(sc.Height); }
        }
        if (Version >= FirstVersionWithHeadStart) w.Write(RemoteConfigHeadStartSeconds);
        w.Write(EndMark);
    }

    public void Save(string path)
    {
        // Written whole, then moved into place: a reader never sees half a replay.
        string temp = path + ".part";
        using (var f = File.Create(temp)) Write(f);
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>The replay in <paramref name="path"/>; a <see cref="ReplayFileException"/> says why it cannot be played.</summary>
    public static ReplayFile Load(string path)
    {
        try
        {
            using var f = File.OpenRead(path);
            return Read(f, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFileException($"The replay {path} cannot be read: {e.Message}");
        }
    }

    public static ReplayFile Read(Stream input, string name = "file")
    {
        var magic = new byte[_magic.Length];
        if (input.ReadAtLeast(magic, magic.Length, throwOnEndOfStream: false) < magic.Length || !magic.AsSpan().SequenceEqual(_magic))
            throw new ReplayFileException($"The {name} is not a Voxalon replay.");
        var head = new byte[4];
        if (input.ReadAtLeast(head, 4, throwOnEndOfStream: false) < 4) throw new ReplayFileException($"The replay {name} is cut short.");
        int version = BitConverter.ToInt32(head);
        if (version < OldestFormatVersion || version > FormatVersion)
            throw new ReplayFileException($"The replay {name} is of format version {version}; this game plays versions {OldestFormatVersion} to {FormatVersion}.");
        try
        {
            using var z = new GZipStream(input, CompressionMode.Decompress, leaveOpen: true);
            using var r = new BinaryReader(z, Encoding.UTF8);
            string game = r.ReadString();
            if (game != CurrentGameVersion)
                throw new ReplayFileException($"The replay {name} was recorded by game version {game}; this is version {CurrentGameVersion}, whose matches would play differently.");
            int seed = r.ReadInt32();
            string forced = r.ReadString();
            int match = r.ReadInt32();
            long clockTicks = r.ReadInt64();
            if (clockTicks < DateTime.MinValue.Ticks || clockTicks > DateTime.MaxValue.Ticks) throw new ReplayFileException($"The replay {name} is damaged (its start time cannot be read).");
            string world = r.ReadString(), mode = r.ReadString();
            int n = r.ReadInt32();
            if (n < 0 || n > 100_000) throw new ReplayFileException($"The replay {name} is damaged (its stored values cannot be read).");
            var prefs = new List<ReplayPref>(n);
            for (int i = 0; i < n; i++)
            {
                string key = r.ReadString();
                var kind = (PrefValueKind)r.ReadByte();
                if (kind > PrefValueKind.String) throw new ReplayFileException($"The replay {name} is damaged (a stored value of unknown kind).");
                prefs.Add(new ReplayPref(key, kind, r.ReadString()));
            }
            int frameCount = r.ReadInt32();
            int bytes = r.ReadInt32();
            if (frameCount < 0 || bytes < 0 || bytes > 1 << 30) throw new ReplayFileException($"The replay {name} is damaged (its frames cannot be read).");
            var frames = r.ReadBytes(bytes);
            if (frames.Length < bytes) throw new ReplayFileException($"The replay {name} is cut short.");
            int screenCount = version >= FirstVersionWithScreens ? r.ReadInt32() : 0;
            if (screenCount < 0 || screenCount > frameCount + 1) throw new ReplayFileException($"The replay {name} is damaged (its screen sizes cannot be read).");
            var screens = new List<ReplayScreen>(screenCount);
            for (int i = 0; i < screenCount; i++)
            {
                var sc = new ReplayScreen(r.ReadInt32(), r.ReadInt32(), r.ReadInt32());
                if (sc.Frame < 0 || sc.Width <= 0 || sc.Height <= 0 || (i > 0 && sc.Frame <= screens[^1].Frame))
                    throw new ReplayFileException($"The replay {name} is damaged (its screen sizes cannot be read).");
                screens.Add(sc);
            }
            double headStart = version >= FirstVersionWithHeadStart ? r.ReadDouble() : 0;
            if (!double.IsFinite(headStart) || headStart < 0) throw new ReplayFileException($"The replay {name} is damaged (its start cannot be read).");
            if (r.ReadUInt32() != EndMark) throw new ReplayFileException($"The replay {name} is cut short.");
            if (match < 1) throw new ReplayFileException($"The replay {name} is damaged (it names no match).");
            return new ReplayFile
            {
                GameVersion = game, Seed = seed, ForcedWorld = forced.Length > 0 ? forced : null, Match = match,
                ClockStart = new DateTime(clockTicks, DateTimeKind.Local), World = world, Mode = mode, Prefs = prefs, Frames = frames, FrameCount = frameCount,
                Version = version, Screens = screens, RemoteConfigHeadStartSeconds = headStart,
            };
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException)
        {
            throw new ReplayFileException($"The replay {name} is cut short or damaged.");
        }
    }
}

/// <summary>Frame records: the frame's length when it changed, then the pointer, buttons, wheel, keys, text and gamepad of that frame.</summary>
public static class ReplayFrames
{
    [Flags]
    private enum F : ushort
    {
        Dt = 1, Move = 2, Held = 4, Edges = 8, Scroll = 16, Keys = 32, Text = 64, Focus = 128,
        /// <summary>The gamepad changed (plugged, unplugged, buttons or stick); from format 2, whose flags take two bytes.</summary>
        Pad = 256,
    }

    public sealed class Writer
    {
        private readonly MemoryStream _buffer = new();
        private readonly BinaryWriter _w;
        private float _dt = float.NaN;
        private Vector2 _pos = new(float.NaN);
        private int _held;
        private bool _padConnected;
        private Vector2 _stick;
        private uint _padHeld;

        public Writer() => _w = new BinaryWriter(_buffer, Encoding.UTF8);

        public int Count { get; private set; }
        public long Bytes => _buffer.Length;

        public void Add(float dt, InputFrame f)
        {
            int held = Bits(f.mouseHeld), edges = Bits(f.mouseDown) | Bits(f.mouseUp) << 3;
            F flags = 0;
            if (dt != _dt) flags |= F.Dt;
            if (f.mousePosition != _pos) flags |= F.Move;
            if (held != _held) flags |= F.Held;
            if (edges != 0) flags |= F.Edges;
            if (f.scrollDelta != 0f) flags |= F.Scroll;
            if (f.keysHeld.Count + f.keysDown.Count + f.keysUp.Count > 0) flags |= F.Keys;
            if (f.typed.Length > 0 || f.pasted != null) flags |= F.Text;
            if (f.focusChanged) flags |= F.Focus;
            var pad = f.gamepad;
            if (pad.connected != _padConnected || pad.leftStick != _stick || pad.held != _padHeld || pad.down != 0 || pad.up != 0) flags |= F.Pad;
            _w.Write((ushort)flags);
            if ((flags & F.Dt) != 0) { _w.Write(dt); _dt = dt; }
            if ((flags & F.Move) != 0) { _w.Write(f.mousePosition.X); _w.Write(f.mousePosition.Y); _pos = f.mousePosition; }
            if ((flags & F.Held) != 0) { _w.Write((byte)held); _held = held; }
            if ((flags & F.Edges) != 0) _w.Write((byte)edges);
            if ((flags & F.Scroll) != 0) _w.Write(f.scrollDelta);
            if ((flags & F.Keys) != 0) { Keys(f.keysHeld); Keys(f.keysDown); Keys(f.keysUp); }
            if ((flags & F.Text) != 0) { _w.Write(f.typed.ToString()); _w.Write(f.pasted != null); if (f.pasted != null) _w.Write(f.pasted); }
            if ((flags & F.Focus) != 0) _w.Write(f.hasFocus);
            if ((flags & F.Pad) != 0)
            {
                _w.Write(pad.connected); _w.Write(pad.leftStick.X); _w.Write(pad.leftStick.Y);
                _w.Write(pad.held); _w.Write(pad.down); _w.Write(pad.up);
                _padConnected = pad.connected; _stick = pad.leftStick; _padHeld = pad.held;
            }
            Count++;
        }

        private void Keys(HashSet<Key> keys)
        {
            _w.Write((byte)Math.Min(keys.Count, 255));
            // Sorted: the set's own order is not part of the input.
            foreach (var k in keys.OrderBy(k => (int)k).Take(255)) _w.Write((int)k);
        }

        public byte[] ToArray() { _w.Flush(); return _buffer.ToArray(); }
    }

    public sealed class Reader(byte[] data, int version = ReplayFile.FormatVersion)
    {
        private readonly BinaryReader _r = new(new MemoryStream(data, writable: false), Encoding.UTF8);
        private float _dt = GameHost.HeadlessFrameSeconds;
        private Vector2 _pos;
        private int _held;

        public bool AtEnd => _r.BaseStream.Position >= _r.BaseStream.Length;

        /// <summary>The next frame's length; its input is applied by <see cref="Apply"/> in that frame's poll.</summary>
        public float Dt => _dt;

        private F _flags;
        private int _edges;
        private float _scroll;
        private Key[] _kh = Array.Empty<Key>(), _kd = Array.Empty<Key>(), _ku = Array.Empty<Key>();
        private string _typed = "";
        private string? _pasted;
        private bool? _focus;
        private bool _padConnected;
        private Vector2 _stick;
        private uint _padHeld, _padDown, _padUp;

        /// <summary>Reads the next record; false at the end.</summary>
        public bool Next()
        {
            if (AtEnd) return false;
            try
            {
                _flags = version >= 2 ? (F)_r.ReadUInt16() : (F)_r.ReadByte();
                if ((_flags & F.Dt) != 0) _dt = _r.ReadSingle();
                if ((_flags & F.Move) != 0) _pos = new Vector2(_r.ReadSingle(), _r.ReadSingle());
                if ((_flags & F.Held) != 0) _held = _r.ReadByte();
                _edges = (_flags & F.Edges) != 0 ? _r.ReadByte() : 0;
                _scroll = (_flags & F.Scroll) != 0 ? _r.ReadSingle() : 0f;
                if ((_flags & F.Keys) != 0) { _kh = ReadKeys(); _kd = ReadKeys(); _ku = ReadKeys(); }
                else _kh = _kd = _ku = Array.Empty<Key>();
                _typed = ""; _pasted = null;
                if ((_flags & F.Text) != 0) { _typed = _r.ReadString(); if (_r.ReadBoolean()) _pasted = _r.ReadString(); }
                _focus = (_flags & F.Focus) != 0 ? _r.ReadBoolean() : null;
                _padDown = _padUp = 0;
                if ((_flags & F.Pad) != 0)
                {
                    _padConnected = _r.ReadBoolean();
                    _stick = new Vector2(_r.ReadSingle(), _r.ReadSingle());
                    _padHeld = _r.ReadUInt32(); _padDown = _r.ReadUInt32(); _padUp = _r.ReadUInt32();
                }
                return true;
            }
            catch (EndOfStreamException) { throw new ReplayFileException("The replay's frames are cut short."); }
        }

        private Key[] ReadKeys()
        {
            int n = _r.ReadByte();
            var k = new Key[n];
            for (int i = 0; i < n; i++) k[i] = (Key)_r.ReadInt32();
            return k;
        }

        public void Apply(InputFrame f)
        {
            f.mousePosition = _pos;
            for (int i = 0; i < 3; i++)
            {
                f.mouseHeld[i] = (_held >> i & 1) != 0;
                f.mouseDown[i] = (_edges >> i & 1) != 0;
                f.mouseUp[i] = (_edges >> (i + 3) & 1) != 0;
            }
            f.scrollDelta = _scroll;
            f.keysHeld.Clear();
            foreach (var k in _kh) f.keysHeld.Add(k);
            foreach (var k in _kd) f.keysDown.Add(k);
            foreach (var k in _ku) f.keysUp.Add(k);
            f.typed.Append(_typed);
            f.pasted = _pasted;
            if (_focus is { } focus) { f.focusChanged = true; f.hasFocus = focus; }
            f.touches.Clear();
            f.gamepad.connected = _padConnected;
            f.gamepad.leftStick = _stick;
            f.gamepad.held = _padHeld;
            f.gamepad.down = _padDown;
            f.gamepad.up = _padUp;
        }
    }

    private static int Bits(bool[] b) => (b[0] ? 1 : 0) | (b[1] ? 2 : 0) | (b[2] ? 4 : 0);
}
