/*
 * Checks how a launch gets its random seed: a given one is used as it is, otherwise one is made
 * from the clock. The clock is passed in as a function returning ticks, so launches can be placed
 * any distance apart. The last two tests boot the whole game and use the stored player name as
 * visible evidence of the seed.
 */
namespace Voxalon.Tests;

public class LaunchSeedTests
{
    [Fact]
    public void AGivenSeed_IsKept_AndTheClockIsNotRead()
    {
        // The clock throws, so merely reading it would fail the test.
        Assert.Equal(5, LaunchSeed.Resolve(5, () => throw new InvalidOperationException("clock read")));
        Assert.Equal(0, LaunchSeed.Resolve(0, () => throw new InvalidOperationException("clock read")));
    }

    /// <summary>
    /// A tick is 100 nanoseconds, so 10,000 make a millisecond. Even one tick must move the seed by
    /// more than 1000, which simply cutting the tick count down to an int would not do.
    /// </summary>
    [Theory]
    [InlineData(638_000_000_000_000_000L, 1L)]          // one tick apart
    [InlineData(638_000_000_000_000_000L, 10_000L)]     // a millisecond
    [InlineData(638_000_000_000_000_000L, 10_000_000L)] // a second
    public void WithoutASeed_LaunchesAMomentApart_GetUnrelatedNonNegativeSeeds(long t, long step)
    {
        int a = LaunchSeed.Resolve(null, () => t), b = LaunchSeed.Resolve(null, () => t + step);
        Assert.NotEqual(a, b);
        Assert.True(a >= 0 && b >= 0);
        Assert.True(Math.Abs((long)a - b) > 1000, $"{a} and {b} are neighbours.");
    }

    /// <summary>Boots the game headless on a fresh store until the start screen has named the player.</summary>
    private static string PlayerNameAfterBoot(Func<long> clock, params string[] extra)
    {
        // Each call gets its own folder; a shared store would already hold the first launch's
        // name.
        using var dir = new TempDir();
        var args = new[] { "--headless", "--frames", "120", "--prefs", dir.File("prefs.db"), "--set-pref", "GDPR=1" }.Concat(extra).ToArray();
        Assert.True(CommandLine.TryParse(args, out var o, out var error), error);
        Assert.Equal(0, Launcher.Run(o!, clock));
        return TempDir.StoredString(dir.File("prefs.db"), "PlayerName");
    }

    [Fact]
    public void NewPlayers_WithoutASeed_AreNamedDifferently_LaunchToLaunch()
    {
        string first = PlayerNameAfterBoot(() => 638_000_000_000_000_000L);
        // 10,000,000 ticks later, which is one second.
        string second = PlayerNameAfterBoot(() => 638_000_000_010_000_000L);
        Assert.StartsWith("Anon", first);
        Assert.StartsWith("Anon", second);
        Assert.NotEqual(first, second);
    }

    [Fact]
    public void WithASeed_TheClockIsIgnored_AndRunsRepeat()
    {
        // The clocks differ on purpose, so equal names can only come from the shared seed.
        string first = PlayerNameAfterBoot(() => 1L, "--seed", "7");
        string second = PlayerNameAfterBoot(() => 2L, "--seed", "7");
        Assert.Equal(first, second);
    }
}
