using Voxalon.Engine;
using Voxalon.Engine.Storage;
using Voxalon.Game.Core;
using Voxalon.Game.Services;

namespace Voxalon.Game.Tests.Core;

/// <summary>
/// A seed and the same stored state give the same run, match after match: the same worlds, places,
/// scores and seconds, and the same choices between matches (the offer, the present, the wheel,
/// the end screen's video), although rewarded videos load and the remote configuration is read
/// on worker threads.
/// </summary>
public class DeterminismTests
{
    public const int Matches = 3;

    /// <summary>Plays <see cref="Matches"/> autoplayed matches the way a headless launch does and returns the report lines.</summary>
    internal static string[] PlaySeeded(int seed, params (string key, string value)[] setPrefs)
    {
        var report = new StringWriter();
        using var host = GameBoot.Create(new BootOptions
        {
            Seed = seed,
            Prefs = new MemoryPreferenceStore(),
            SetPrefs = setPrefs,
            Input = new AutoplayBot(seed),
            Clock = new GameTimeClock(),
            Deterministic = true,
            RethrowExceptions = true,
        });
        var reporter = MatchReporter.Attach(host, report);
        Assert.True(host.AdvanceUntil(() => reporter.Written >= Matches, Matches * 240f), $"seed {seed}: only {reporter.Written} of {Matches} matches finished");
        return report.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    /// <summary>
    /// From the consent screen of a new player on match 4: the offer on the start screen, then a
    /// present (match 5) and the random skin wheel (match 6), with coins to spend in between.
    /// </summary>
    [Fact]
    public void ASeededRun_PlayedTwiceInOneProcess_ReportsTheSameLines()
    {
        const int seed = 21;
        var prefs = new[] { ("Level", "4"), ("ConstantCurrency", "3000"), ("AskedForRating", "1") };
        var first = PlaySeeded(seed, prefs);
        var second = PlaySeeded(seed, prefs);

        Assert.Equal(Matches, first.Length);
        for (int i = 0; i < Matches; i++) Assert.True(first[i] == second[i], $"match {i + 1} differs:\n{first[i]}\n{second[i]}");
    }
}
