/*
 * Checks how bad option values and unwritable paths are reported, at three depths. Some tests call
 * CommandLine with a launch delegate that must not be reached, others pass Launcher.Run so the
 * launch really happens, and the last starts the built program as a separate process. The
 * in-process failure tests go through Run, which captures stderr, and the failure tests all finish
 * in AssertOneLineNaming. Tests that need files work in a TempDir of their own.
 */
using System.Diagnostics;

namespace Voxalon.Tests;

/// <summary>Every mistake in an option is one line on stderr that names the option, and exit code 2; never a stack trace.</summary>
public class OptionErrorTests
{
    /// <summary>Runs the command line as the program does, the game launched by <paramref name="launch"/>; returns the exit code and stderr.</summary>
    private static (int rc, string stderr) Run(string[] args, Func<LaunchOptions, int> launch)
    {
        // Console.Error belongs to the whole process, so the previous writer is kept and put back
        // in the finally, even when the launch throws.
        var saved = Console.Error;
        var err = new StringWriter();
        Console.SetError(err);
        try
        {
            // Tuple elements are evaluated left to right, so the captured text is read only after
            // the run has finished writing.
            return (CommandLine.Run(args, launch), err.ToString());
        }
        finally
        {
            Console.SetError(saved);
        }
    }

    private static void AssertOneLineNaming(string option, string stderr)
    {
        // Empty entries are dropped, so the trailing newline does not count as a second line. A
        // carriage return would stay at the end of the line, where the prefix check ignores it.
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines.Length == 1, $"expected one line, got:\n{stderr}");
        Assert.StartsWith("voxalon: " + option, lines[0]);
        Assert.DoesNotContain("Exception", stderr);
        Assert.DoesNotContain("   at ", stderr);
    }

    /// <summary>
    /// The rows mix text that is no number, values out of range and values too large for the type:
    /// 99999999999 is above the int limit of 2147483647, and 1e999 is beyond a finite double. The
    /// "got" rows also require the message to quote the value as it was typed.
    /// </summary>
    [Theory]
    [InlineData("--matches", "many", "expects a whole number from 1")]
    [InlineData("--matches", "1.5", "expects a whole number from 1")]
    [InlineData("--matches", "-1", "got '-1'")]
    [InlineData("--matches", "0", "got '0'")]
    [InlineData("--matches", "99999999999", "to 2147483647")]
    [InlineData("--frames", "abc", "expects a whole number from 1")]
    [InlineData("--frames", "-5", "got '-5'")]
    [InlineData("--seed", "abc", "expects a whole number")]
    [InlineData("--seed", "1.5", "expects a whole number")]
    [InlineData("--screenshot-interval", "x", "expects a number of seconds above 0")]
    [InlineData("--screenshot-interval", "-1", "got '-1'")]
    [InlineData("--screenshot-interval", "0", "got '0'")]
    [InlineData("--screenshot-interval", "NaN", "got 'NaN'")]
    [InlineData("--screenshot-interval", "Infinity", "got 'Infinity'")]
    [InlineData("--screenshot-interval", "1e999", "got '1e999'")]
    [InlineData("--prefs", "", "expects a path, got an empty one")]
    [InlineData("--report", "", "expects a path, got an empty one")]
    [InlineData("--screenshot-dir", "", "expects a path, got an empty one")]
    [InlineData("--world", "", "no world is called ''")]
    [InlineData("--set-pref", "Level=-1", "'Level' accepts 1 to")]
    [InlineData("--set-pref", "BonusTrophy=9", "'BonusTrophy' accepts 0 to 3")]
    [InlineData("--set-pref", "ConstantCurrency=2147483647", "'ConstantCurrency' accepts 0 to 1000000000")]
    [InlineData("--set-pref", "Multip_Snake=NaN", "'Multip_Snake' accepts finite numbers from -1 to 1")]
    [InlineData("--set-pref", "ActiveSkin=NoSuchSkin", "'ActiveSkin' accepts the tag of a skin")]
    public void ABadValue_IsOneLineNamingTheOption_Exit2_AndTheGameNeverStarts(string option, string value, string expected)
    {
        // The delegate throws if it is reached, so a bad value that gets past parsing does not go
        // unnoticed.
        var (rc, stderr) = Run(["--headless", option, value], _ => throw new InvalidOperationException("the game was launched"));
        Assert.Equal(2, rc);
        AssertOneLineNaming(option, stderr);
        Assert.Contains(expected, stderr);
    }

    [Fact]
    public void GoodValues_StillParse()
    {
        // Covers forms a stricter parser might refuse: a leading plus, a negative seed, a repeated
        // --set-pref and -1, the inclusive lower end for Multip_Snake. Passing error as the
        // assertion message shows the parser's complaint on failure.
        Assert.True(CommandLine.TryParse(["--matches", "3", "--frames", "+10", "--seed", "-7", "--screenshot-interval", "0.25", "--set-pref", "Level=1000000000", "--set-pref", "Multip_Snake=-1"], out var o, out var error), error);
        Assert.Equal((3, 10, -7, 0.25), (o!.Matches, o.Frames, o.Seed, o.ScreenshotInterval));
    }

    /// <summary>Paths the parser accepts but the launch cannot write: {dir} is a fresh folder, {file} a file in it.</summary>
    [Theory]
    [InlineData("--report", "{dir}", "cannot write")]
    [InlineData("--report", "{dir}/missing/report.jsonl", "cannot write")]
    [InlineData("--screenshot-dir", "{file}/shots", "cannot write into")]
    public void AnUnwritablePath_IsOneLineNamingTheOption_Exit2_BeforeTheStoreIsOpened(string option, string path, string expected)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("file"), "");
        // {file} is an ordinary file, so {file}/shots can never be created as a folder; {dir} is a
        // folder, so it cannot be opened as a report.
        string p = path.Replace("{dir}", dir.Path).Replace("{file}", dir.File("file"));
        var (rc, stderr) = Run(["--headless", "--frames", "5", "--prefs", dir.File("prefs.db"), option, p], o => Launcher.Run(o));
        Assert.Equal(2, rc);
        AssertOneLineNaming(option, stderr);
        Assert.Contains(expected, stderr);
        // The missing database shows that the path was checked before the store was touched.
        Assert.False(File.Exists(dir.File("prefs.db")), "the store was opened");
    }

    [Fact]
    public void AReportTheDiskRefuses_EndsTheRunWithOneLine_Exit2_AndTheMatchIsStillSaved()
    {
        // /dev/full is a Linux device whose writes fail as if the disk were full. Where it does
        // not exist the test returns early and counts as passed.
        if (!File.Exists("/dev/full")) return;
        using var dir = new TempDir();
        var (rc, stderr) = Run(["--headless", "--autoplay", "--matches", "3", "--frames", "20000", "--seed", "3", "--set-pref", "GDPR=1",
            "--prefs", dir.File("prefs.db"), "--report", "/dev/full"], o => Launcher.Run(o));
        Assert.Equal(2, rc);
        AssertOneLineNaming("--report", stderr);
        Assert.Contains("/dev/full", stderr);
        // It stopped at the first line it could not write, with that match saved.
        using var store = Engine.Storage.SqlitePreferenceStore.Open(dir.File("prefs.db"), _ => { });
        // Three matches were requested; Level 2 is the value expected after just one.
        Assert.Equal(2, store.GetInt("Level"));
    }

    [Fact]
    public void TheBuiltProgram_GivesTheSameLine_AndExit2()
    {
        // The program is expected beside the test assembly, and dotnet must be on the path.
        string program = Path.Combine(AppContext.BaseDirectory, "Voxalon.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { program, "--headless", "--matches", "many" }) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        string stderr = p.StandardError.ReadToEnd();
        p.StandardOutput.ReadToEnd();
        // The wait follows the reads because a child blocked on a full pipe would not exit.
        Assert.True(p.WaitForExit(60_000), "the program did not exit");
        Assert.Equal(2, p.ExitCode);
        AssertOneLineNaming("--matches", stderr);
    }
}
