using System.CommandLine;

namespace Voxalon;

/// <summary>Parses the command line and hands over to the launcher; nothing else lives here.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var prefs = new Option<string?>("--prefs") { Description = "The preference store file (default: the user's data folder)." };
        var seed = new Option<int>("--seed") { Description = "Seeds the game's random source.", DefaultValueFactory = _ => 0 };
        var headless = new Option<bool>("--headless") { Description = "No window and no audio; fixed 1/60 s frames, as fast as the machine runs them." };
        var frames = new Option<int?>("--frames") { Description = "Quit after N frames." };
        var setPref = new Option<string[]>("--set-pref") { Description = "KEY=VALUE written before the game boots (repeatable); typed by the key register, tag keys are ints." };
        var sandbox = new Option<string?>("--sandbox") { Description = "Opens one test scene instead of the game (listed above)." };
        var shotDir = new Option<string?>("--screenshot-dir") { Description = "Save PNG frames of the window into this folder." };
        var shotInterval = new Option<double>("--screenshot-interval") { Description = "Seconds between screenshots (default 1).", DefaultValueFactory = _ => 1.0 };
        var world = new Option<string?>("--world") { Description = "Every match (or the tower sandbox) is played in this world: " + string.Join(", ", Voxalon.Game.Arena.TowerDesigns.Designs.Select(d => d.Tag)) + "." };
        var autoplay = new Option<bool>("--autoplay") { Description = "A bot plays as a person would, through the pointer: consent, tap to start, steering by drags, continue." };
        var matches = new Option<int?>("--matches") { Description = "Quit after N matches have finished." };
        var report = new Option<string?>("--report") { Description = "Append one JSON line per finished match to this file." };
        var bench = new Option<bool>("--bench") { Description = "At exit print frame-time percentiles (update, physics, draw), simulated seconds per wall-clock second, bytes allocated per frame and peak memory." };

        var root = new RootCommand("Voxalon: a 3D arena party game of crumbling hex towers.\nSandboxes: " + Launcher.SandboxList())
        {
            prefs, seed, headless, frames, setPref, sandbox, world, autoplay, matches, report, shotDir, shotInterval, bench,
        };
        matches.Validators.Add(r => { if (r.GetValueOrDefault<int?>() is <= 0) r.AddError("--matches must be a positive number."); });
        frames.Validators.Add(r => { if (r.GetValueOrDefault<int?>() is <= 0) r.AddError("--frames must be a positive number."); });
        world.Validators.Add(r =>
        {
            var w = r.GetValueOrDefault<string?>();
            if (w != null && !Voxalon.Game.Arena.TowerDesigns.Designs.Any(d => d.Tag == w)) r.AddError($"--world: no world is called '{w}'.");
        });
        shotInterval.Validators.Add(r => { if (r.GetValueOrDefault<double>() <= 0) r.AddError("--screenshot-interval must be a positive number of seconds."); });

        root.SetAction(parse => Launcher.Run(new LaunchOptions
        {
            PrefsPath = parse.GetValue(prefs),
            Seed = parse.GetValue(seed),
            Headless = parse.GetValue(headless),
            Frames = parse.GetValue(frames),
            SetPrefs = parse.GetValue(setPref) ?? Array.Empty<string>(),
            Sandbox = parse.GetValue(sandbox),
            ScreenshotDirectory = parse.GetValue(shotDir),
            ScreenshotInterval = parse.GetValue(shotInterval),
            Bench = parse.GetValue(bench),
            World = parse.GetValue(world),
            Autoplay = parse.GetValue(autoplay),
            Matches = parse.GetValue(matches),
            ReportPath = parse.GetValue(report),
        }));

        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            Console.Error.WriteLine("voxalon: " + result.Errors[0].Message + " (see --help)");
            return 2;
        }
        return result.Invoke();
    }
}
