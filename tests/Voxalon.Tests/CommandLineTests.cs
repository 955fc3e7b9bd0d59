/*
 * Checks how the command line is parsed and what its refusals say, above all for --set-pref. Most
 * tests go through two helpers, ErrorOf for arguments that must be refused and Parsed for those
 * that must be accepted, and then look at the message or the options. The last test runs a whole
 * autoplayed match through Launcher and compares the keys it stored with those the parser knows.
 */
namespace Voxalon.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Fails if the arguments are accepted, and shows them in the message, so the tests below can
    /// go straight to the error text.
    /// </summary>
    private static string ErrorOf(params string[] args)
    {
        Assert.False(CommandLine.TryParse(args, out _, out var error), "The command line was accepted: " + string.Join(' ', args));
        return error!;
    }

    private static LaunchOptions Parsed(params string[] args)
    {
        Assert.True(CommandLine.TryParse(args, out var o, out var error), error);
        return o!;
    }

    /// <summary>
    /// Names and order both come from the tower designs, so adding or moving a design without
    /// updating the help text fails here.
    /// </summary>
    [Fact]
    public void TheWorldOptionsHelp_NamesEveryShippedWorld_InTheirOrder()
        => Assert.Equal(string.Join(", ", Voxalon.Game.Arena.TowerDesigns.Designs.Select(d => d.Tag)), CommandLine.WorldNames);

    /// <summary>
    /// Covers wrong case, swapped letters, a missing letter and a wrong ending. Plays_7 is equally
    /// close to four keys, so all of them are offered.
    /// </summary>
    [Theory]
    [InlineData("jetpack=1", "did you mean Jetpack?")]
    [InlineData("Levle=5", "did you mean Level?")]
    [InlineData("level=5", "did you mean Level?")]
    [InlineData("constantcurrency=500", "did you mean ConstantCurrency?")]
    [InlineData("Trophys=50", "did you mean Trophy?")]
    [InlineData("Skin_robot=1", "did you mean Skin_Robot?")]
    [InlineData("Snake_Overide=0", "did you mean Snake_Override?")]
    [InlineData("Plays_7=2", "did you mean Plays_0 or Plays_1 or Plays_2 or Plays_3?")]
    public void UnknownKey_IsRefused_NamingTheCloseMatches(string setPref, string suggestion)
    {
        var error = ErrorOf("--headless", "--set-pref", setPref);
        // Cut at the first equals sign, since the message quotes the key alone.
        string key = setPref[..setPref.IndexOf('=')];
        Assert.Contains($"no value called '{key}'", error);
        Assert.EndsWith(suggestion, error);
        Assert.DoesNotContain('\n', error);
    }

    /// <summary>
    /// Skin_Nothing starts like a known family, so the hint lists that family's keys; Whatever
    /// resembles nothing and gets the general hint about case.
    /// </summary>
    [Theory]
    [InlineData("Skin_Nothing=1", "the keys of that kind are Skin_")]
    [InlineData("Whatever=1", "keys are case-sensitive")]
    public void UnknownKey_WithNothingClose_IsRefused_WithoutAGuess(string setPref, string hint)
    {
        var error = ErrorOf("--set-pref", setPref);
        Assert.DoesNotContain("did you mean", error);
        Assert.Contains(hint, error);
    }

    /// <summary>
    /// An empty key is refused for its form, with the same message as a missing equals sign. For
    /// known keys the value is checked against the kind of number they hold.
    /// </summary>
    [Theory]
    [InlineData("Level", "expects KEY=VALUE")]
    [InlineData("=5", "expects KEY=VALUE")]
    [InlineData("Level=five", "'Level' holds a whole number, and 'five' is not one")]
    [InlineData("Multip_Snake=lots", "'Multip_Snake' holds a number")]
    public void MalformedOrMistypedValue_IsRefused(string setPref, string expected)
        => Assert.Contains(expected, ErrorOf("--set-pref", setPref));

    [Fact]
    public void KnownKeys_FixedAndComposed_ArePassedOnAsPairs_AValueMayHoldAnEqualsSign()
    {
        var o = Parsed("--set-pref", "ConstantCurrency=5000", "--set-pref", "Jetpack=1", "--set-pref", "Skin_Robot=1",
            "--set-pref", "Multip_Snake=-1", "--set-pref", "Standard_Plays=3", "--set-pref", "PlayerName=a=b");
        // Values stay text and keep the order given. PlayerName=a=b splits at the first equals
        // sign, leaving a=b as the value.
        Assert.Equal(new[] { ("ConstantCurrency", "5000"), ("Jetpack", "1"), ("Skin_Robot", "1"), ("Multip_Snake", "-1"), ("Standard_Plays", "3"), ("PlayerName", "a=b") }, o.SetPrefs);
    }

    [Fact]
    public void Seed_IsLeftOpenWithoutTheOption_AndKeptWithIt()
    {
        Assert.Null(Parsed("--headless").Seed);
        Assert.Equal(5, Parsed("--headless", "--seed", "5").Seed);
        // Zero is a seed like any other, so only null may mean that none was given.
        Assert.Equal(0, Parsed("--seed", "0").Seed);
    }

    [Fact]
    public void EveryKeyAnAutoplayedMatchWrites_IsOneTheCommandLineAccepts()
    {
        // The list of keys is spelled out from the catalogues; a key the game starts writing
        // without it being listed would be refused by --set-pref.
        using var dir = new TempDir();
        int rc = Launcher.Run(Parsed("--headless", "--autoplay", "--matches", "1", "--frames", "20000", "--seed", "3",
            "--prefs", dir.File("prefs.db"), "--set-pref", "Jetpack=1", "--set-pref", "Level=6"));
        Assert.Equal(0, rc);
        var keys = TempDir.StoredKeys(dir.File("prefs.db"));
        // Assert.All passes on an empty list, so this first proves that the match really stored
        // something.
        Assert.Contains("Plays_0", keys);
        Assert.All(keys, k => Assert.True(PrefKeyNames.IsKnown(k), $"'{k}' is written by the game but refused by --set-pref."));
    }
}
