/*
 * Turns the argument array into a LaunchOptions, or into a message saying what is wrong with it.
 * The option fields hold the help texts and, for numbers and several paths, a parser of their own;
 * the constructor gathers them under one root command and adds the checks on --world and
 * --set-pref. Run and TryParse both parse with a new instance and look at the errors before
 * OptionsFrom reads any value, an order OptionsFrom relies on. Run then invokes the launch
 * callback, while TryParse hands the options back. Whether a path can be written or a sandbox
 * exists is found out later, in Launcher.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Voxalon.Game.Arena;
using Voxalon.Game.Core;

namespace Voxalon;

/// <summary>The command line: its options, their checks and the <see cref="LaunchOptions"/> they make.</summary>
public sealed class CommandLine
{
    private readonly Option<string?> _prefs = new("--prefs")
    {
        HelpName = "PATH",
        CustomParser = r => Path(r, "--prefs"),
        Description = "The file that keeps your progress (coins, trophies, unlocks, name). Default: voxalon/prefs.db in your data folder "
            + "($XDG_DATA_HOME, else ~/.local/share). A new file starts a new player.",
    };
    /// <summary>
    /// The minimum is int.MinValue, so negative seeds and 0 are accepted. Left out, the value stays
    /// null, which makes LaunchSeed.Resolve read the clock.
    /// </summary>
    private readonly Option<int?> _seed = new("--seed")
    {
        HelpName = "N",
        CustomParser = r => WholeNumber(r, "--seed", int.MinValue),
        Description = "Makes a run repeatable: the same number gives the same opponents, names, worlds and bot moves. Without it every launch differs.",
    };
    private readonly Option<bool> _headless = new("--headless") { Description = "Runs without a window or sound, as fast as the machine can (fixed 1/60 s frames)." };
    private readonly Option<int?> _frames = new("--frames") { HelpName = "N", Description = "Quits after N frames.", CustomParser = r => WholeNumber(r, "--frames", 1) };
    /// <summary>
    /// Has no parser of its own: the texts stay raw until the validator in the constructor has
    /// passed them through SetPrefProblem.
    /// </summary>
    private readonly Option<string[]> _setPref = new("--set-pref")
    {
        HelpName = "KEY=VALUE",
        Description = "Writes a saved value before the game starts (repeatable), e.g. ConstantCurrency=5000 (coins), Trophy=120, Level=5, "
            + "Jetpack=1 (an unlock). Keys are case-sensitive and unknown ones are refused; the README lists the useful ones.",
    };
    /// <summary>
    /// The name is not checked here; Launcher.RunSandbox looks it up and fails with the list of
    /// known ones.
    /// </summary>
    private readonly Option<string?> _sandbox = new("--sandbox") { HelpName = "NAME", Description = "Opens one test scene instead of the game (the sandboxes listed above)." };
    private readonly Option<string?> _world = new("--world")
    {
        HelpName = "TAG",
        Description = "Plays every match (or the tower sandbox) in this world: " + WorldNames + ".",
    };
    private readonly Option<bool> _autoplay = new("--autoplay")
    {
        Description = "A bot plays for you through the mouse pointer: accepts the privacy terms, taps to start, steers, collects and continues on the end screen.",
    };
    private readonly Option<int?> _matches = new("--matches") { HelpName = "N", Description = "Quits after N finished matches.", CustomParser = r => WholeNumber(r, "--matches", 1) };
    private readonly Option<string?> _report = new("--report")
    {
        HelpName = "PATH",
        Description = "Appends one JSON line per finished match to this file (places, scores, saved values).",
        CustomParser = r => Path(r, "--report"),
    };
    private readonly Option<string?> _shotDir = new("--screenshot-dir")
    {
        HelpName = "DIR",
        Description = "Saves PNG pictures of the window into this folder, each with a .ui.json file listing where the visible UI elements were.",
        CustomParser = r => Path(r, "--screenshot-dir"),
    };
    /// <summary>
    /// Not nullable, so the default factory supplies 1 second when the option is absent, the same
    /// default as LaunchOptions.ScreenshotInterval.
    /// </summary>
    private readonly Option<double> _shotInterval = new("--screenshot-interval")
    {
        HelpName = "SECONDS",
        Description = "Seconds between those pictures.",
        CustomParser = r => Seconds(r, "--screenshot-interval"),
        DefaultValueFactory = _ => 1.0,
    };
    private readonly Option<bool> _bench = new("--bench")
    {
        Description = "At exit prints how long frames took (update, physics, drawing), how many game seconds ran per real second, memory allocated per frame and peak memory.",
    };

    /// <summary>
    /// Has no effect in a window, where Launcher.Boot picks the system clock anyway.
    /// </summary>
    private readonly Option<bool> _realClock = new("--real-clock")
    {
        Description = "With --headless: dates and times (offers, presents, timers) come from the machine's clock rather than from game time starting at a fixed date.",
    };

    /// <summary>
    /// Without --headless the launcher shows the recording in a window instead. If --sandbox is
    /// given too, the sandbox wins, since Launcher.Run tests it first.
    /// </summary>
    private readonly Option<string?> _replay = new("--replay")
    {
        HelpName = "FILE",
        Description = "With --headless: plays a recorded match back (the replays folder beside the preference store keeps the last 20) and writes its report line to --report.",
    };

    /// <summary>
    /// The worlds' tags, from their constants: reading the designs themselves would lay out every
    /// tower on the main thread before a window opens (tens of milliseconds), for a help text.
    /// </summary>
    public static string WorldNames => string.Join(", ", TowerDesigns.StandardTag, TowerDesigns.SnakeTag, TowerDesigns.HiddenDoorTag, TowerDesigns.BombTagTag);

    private readonly RootCommand _root;

    /// <summary>
    /// Without a launch callback the instance can parse but has no action to invoke, which is all
    /// TryParse needs.
    /// </summary>
    public CommandLine(Func<LaunchOptions, int>? launch = null)
    {
        // Calling SandboxList runs Launcher's static constructor first, so the sandboxes are
        // registered by the time their names are joined. A new option must also be added to the
        // list below, or the parser will not recognise it.
        _root = new RootCommand("Voxalon: a 3D arena party game of crumbling hex towers. Without options it opens the game in a window.\n"
            + "Sandboxes: " + Launcher.SandboxList())
        {
            _prefs, _seed, _headless, _frames, _setPref, _sandbox, _world, _autoplay, _matches, _report, _shotDir, _shotInterval, _bench,
            _realClock, _replay,
        };
        _world.Validators.Add(r =>
        {
            var w = r.GetValueOrDefault<string?>();
            // The null test comes first so that the designs, which are slow to lay out, are read
            // only when a world was named. The tag must match exactly, including case.
            if (w != null && !TowerDesigns.Designs.Any(d => d.Tag == w)) r.AddError($"--world: no world is called '{w}'.");
        });
        _setPref.Validators.Add(r =>
        {
            // Stops at the first bad pair, so several mistakes give one error.
            foreach (var text in r.GetValueOrDefault<string[]>() ?? Array.Empty<string>())
                if (SetPrefProblem(text) is { } problem) { r.AddError(problem); return; }
        });
        if (launch != null) _root.SetAction(parse => launch(OptionsFrom(parse)));
    }

    /// <summary>Parses and runs: help, a one-line error on stderr (exit 2), or the launch.</summary>
    public static int Run(string[] args, Func<LaunchOptions, int> launch)
    {
        var result = new CommandLine(launch)._root.Parse(args);
        // Must come before Invoke, which would otherwise report the errors in the library's own
        // format and with its own exit code instead of one line and 2.
        if (result.Errors.Count > 0)
        {
            Console.Error.WriteLine("voxalon: " + result.Errors[0].Message + " (see --help)");
            return 2;
        }
        return result.Invoke();
    }

    /// <summary>The options of a command line, or its first error (the line <see cref="Run"/> prints, without the prefix).</summary>
    public static bool TryParse(string[] args, out LaunchOptions? options, out string? error)
    {
        var cl = new CommandLine();
        var result = cl._root.Parse(args);
        options = null;
        error = result.Errors.Count > 0 ? result.Errors[0].Message : null;
        // Values are read only after a clean parse; on failure options stays null and error holds
        // the first message.
        if (error == null) options = cl.OptionsFrom(result);
        return error == null;
    }

    /// <summary>Null when a --set-pref value names a known key and fits its type, else what is wrong.</summary>
    public static string? SetPrefProblem(string text)
    {
        int eq = text.IndexOf('=');
        // Covers both a missing '=' (-1) and an empty key (0, as in "=5").
        if (eq <= 0) return $"--set-pref expects KEY=VALUE, got '{text}'.";
        // Splits at the first '=', so "A=b=c" gives key "A" and value "b=c". OptionsFrom has to
        // split the same way.
        string key = text[..eq], value = text[(eq + 1)..];
        if (PrefKeyNames.Problem(key) is { } unknown) return unknown;
        var k = PrefKeys.Resolve(key);
        // Parsed in the invariant culture, so the machine's locale does not matter: an Int key
        // refuses "12.5" and "5,000", while a Float key takes "12.5". Other types accept any text
        // at this point.
        bool fits = k.Type switch
        {
            PrefType.Int => int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out _),
            PrefType.Float => float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out _),
            _ => true,
        };
        if (!fits) return $"--set-pref {text}: '{key}' holds {(k.Type == PrefType.Int ? "a whole number" : "a number")}, and '{value}' is not one.";
        // Reached only when the type fits, so a value of the wrong type is reported as such rather
        // than as out of range.
        return k.Accepts(value) ? null : $"--set-pref {text}: '{key}' accepts {k.Range}.";
    }

    // Each option's own parser, so a bad value is one line that names the option (the default conversion
    // error names a .NET type, and a validator reading a value that did not convert throws instead).
    private static int? WholeNumber(ArgumentResult r, string option, int min)
    {
        string text = Token(r);
        // Text beyond the int range, such as "3000000000", fails TryParse and ends in the same
        // error as a word. With a minimum of 1, "0" parses but fails the second test.
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) && v >= min) return v;
        r.AddError(min == int.MinValue
            ? $"{option} expects a whole number, got '{text}'."
            : $"{option} expects a whole number from {min} to {int.MaxValue}, got '{text}'.");
        // Only fills the return: the error just added keeps callers from reading the value.
        return null;
    }

    private static double Seconds(ArgumentResult r, string option)
    {
        string text = Token(r);
        // The finite test is needed because "Infinity" parses as a double and is above 0. "0.5"
        // passes; "0" and "-1" do not.
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) && double.IsFinite(v) && v > 0) return v;
        r.AddError($"{option} expects a number of seconds above 0, got '{text}'.");
        return 0;
    }

    /// <summary>
    /// Refuses only empty text; the file system is not touched here. Within this class the name
    /// hides System.IO.Path.
    /// </summary>
    private static string? Path(ArgumentResult r, string option)
    {
        string text = Token(r);
        if (text.Length > 0) return text;
        r.AddError($"{option} expects a path, got an empty one.");
        return null;
    }

    /// <summary>
    /// A missing value becomes empty text, which all three parsers above refuse with their own
    /// message.
    /// </summary>
    private static string Token(ArgumentResult r) => r.Tokens.Count > 0 ? r.Tokens[^1].Value : "";

    /// <summary>
    /// Call only on a result without errors: a --set-pref text lacking '=' would make IndexOf
    /// return -1 and the slice throw. "Trophy=120" becomes ("Trophy", "120"), pairs keep the order
    /// they were parsed in, and no --set-pref gives an empty array.
    /// </summary>
    private LaunchOptions OptionsFrom(ParseResult parse) => new()
    {
        PrefsPath = parse.GetValue(_prefs),
        Seed = parse.GetValue(_seed),
        Headless = parse.GetValue(_headless),
        Frames = parse.GetValue(_frames),
        SetPrefs = (parse.GetValue(_setPref) ?? Array.Empty<string>()).Select(kv => (kv[..kv.IndexOf('=')], kv[(kv.IndexOf('=') + 1)..])).ToArray(),
        Sandbox = parse.GetValue(_sandbox),
        ScreenshotDirectory = parse.GetValue(_shotDir),
        ScreenshotInterval = parse.GetValue(_shotInterval),
        Bench = parse.GetValue(_bench),
        World = parse.GetValue(_world),
        Autoplay = parse.GetValue(_autoplay),
        Matches = parse.GetValue(_matches),
        ReportPath = parse.GetValue(_report),
        RealClock = parse.GetValue(_realClock),
        ReplayPath = parse.GetValue(_replay),
    };
}
