using System.Diagnostics;

namespace Voxalon.EndToEnd.Tests;

/// <summary>The built program's answer to command lines a tester gets wrong.</summary>
public class CommandLineTests
{
    private static Task<(int exit, string stdout, string stderr)> RunGame(params string[] args) => Run(["dotnet"], args);

    /// <summary>The game on a private X server of its own (xvfb-run), so it may open a window.</summary>
    // A private X server as the window tests start one: xvfb-run -a, with other tests starting servers
    // alongside, now and then failed to clean up its folder and exited 5 with a line of its own.
    private static async Task<(int exit, string stdout, string stderr)> RunGameOnADisplay(params string[] args)
    {
        var (xvfb, display) = WindowSession.StartXServer(1280, 1024);
        try { return await Run(["dotnet"], args, display); }
        finally
        {
            if (!xvfb.HasExited) xvfb.Kill();
            xvfb.Dispose();
        }
    }

    private static async Task<(int exit, string stdout, string stderr)> Run(string[] command, string[] args, string? display = null)
    {
        var psi = new ProcessStartInfo(command[0]) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        if (display != null) psi.Environment["DISPLAY"] = display;
        foreach (var c in command[1..]) psi.ArgumentList.Add(c);
        psi.ArgumentList.Add(Tools.GameDll());
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        var stdout = p.StandardOutput.ReadToEndAsync(timeout.Token);
        var stderr = p.StandardError.ReadToEndAsync(timeout.Token);
        await p.WaitForExitAsync(timeout.Token);
        return (p.ExitCode, await stdout, await stderr);
    }

    [Theory]
    [InlineData("jetpack=1", "did you mean Jetpack?")]
    [InlineData("Levle=5", "did you mean Level?")]
    public async Task UnknownSetPrefKey_OneLineOnStderr_NonZeroExit_NothingStored(string setPref, string suggestion)
    {
        var dir = Directory.CreateTempSubdirectory("voxalon-cli-").FullName;
        try
        {
            string prefs = Path.Combine(dir, "prefs.db");
            var (exit, stdout, stderr) = await RunGame("--headless", "--frames", "5", "--prefs", prefs, "--set-pref", setPref);
            Assert.NotEqual(0, exit);
            var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("voxalon: ", line);
            Assert.Contains(suggestion, line);
            Assert.Equal("", stdout);
            Assert.False(File.Exists(prefs), "The store was opened for a command line that was refused.");
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>
    /// A window launch builds the game while its window opens: what stops the build still stops the
    /// launch with its one line and exit code, before any window shows (and so nothing about sound).
    /// </summary>
    [WindowFact]
    public async Task WindowLaunch_StoppedWhileItsWindowOpens_SaysOnlyWhyOnStderr_AndExitsTwo()
    {
        var dir = Directory.CreateTempSubdirectory("voxalon-cli-").FullName;
        try
        {
            foreach (var (refused, storeOpened) in new[] { (new[] { "--report", Path.Combine(dir, "missing", "report.jsonl") }, false), (new[] { "--set-pref", "Level=-1" }, true) })
            {
                string prefs = Path.Combine(dir, $"prefs-{refused[0].TrimStart('-')}.db");
                var (exit, stdout, stderr) = await RunGameOnADisplay(["--frames", "5", "--prefs", prefs, .. refused]);
                Assert.Equal(2, exit);
                var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
                Assert.StartsWith("voxalon: ", line);
                Assert.Equal("", stdout);
                // A refused report stops the launch before the store is opened.
                if (!storeOpened) Assert.False(File.Exists(prefs), "The store was opened for a launch with a report it cannot write.");
            }
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public async Task Help_DescribesEveryOptionInWords()
    {
        var (exit, stdout, _) = await RunGame("--help");
        Assert.Equal(0, exit);
        foreach (var option in new[] { "--prefs <PATH>", "--seed <N>", "--set-pref <KEY=VALUE>", "--headless", "--autoplay", "--world <TAG>", "--report <PATH>" })
            Assert.Contains(option, stdout);
        Assert.Contains("Without it every launch differs", stdout);
        Assert.DoesNotContain("[default: 0]", stdout);
    }
}
