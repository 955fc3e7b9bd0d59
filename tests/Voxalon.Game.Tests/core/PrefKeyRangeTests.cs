/*
 * Checks how typed preference keys treat stored values of the wrong type or outside their range.
 * Each row of Cases goes into an in-memory store, a TestGame is started on that store, and the key
 * found by name reads the value back. Get takes no store argument, so reads reach the store
 * through the game, which must exist first. The last test starts no game, because Accepts judges
 * plain text.
 */
using Voxalon.Engine;
using Voxalon.Engine.Storage;
using Voxalon.Game.Core;

namespace Voxalon.Game.Tests.Core;

/// <summary>What each key of the register accepts, and what a read makes of a stored value outside it.</summary>
public class PrefKeyRangeTests
{
    /// <summary>
    /// The runtime type of the boxed value picks the setter, not the type of the key, so a row can
    /// plant a mismatch: "7" for Level goes in as a string. A value of another type matches no case
    /// and stores nothing.
    /// </summary>
    private static void Store(MemoryPreferenceStore p, string key, object value)
    {
        switch (value)
        {
            case int i: p.SetInt(key, i); break;
            case float f: p.SetFloat(key, f); break;
            case string s: p.SetString(key, s); break;
        }
    }

    private static object Read(PrefKey k) => k switch
    {
        IntPref i => i.Get(),
        FloatPref f => f.Get(),
        StringPref s => s.Get(),
        _ => throw new InvalidOperationException(),
    };

    /// <summary>
    /// A refused value falls back to the key's default, not to the nearest bound: EffectsVolume at
    /// -1 reads 100, and Level at int.MaxValue reads 1. The type counts as well as the number, so
    /// Level stored as 7f reads 1 although the int 7 is accepted.
    /// </summary>
    public static TheoryData<string, object, object, bool> Cases => new()
    {
        // key, stored, read, logged
        { "Level", -1, 1, true },
        { "Level", 0, 1, true },
        { "Level", int.MinValue, 1, true },
        { "Level", int.MaxValue, 1, true },
        { "Level", 7, 7, false },
        { "Level", "7", 1, true },
        { "Level", 7f, 1, true },
        { "Trophy", -5, 0, true },
        { "Trophy", PrefKeys.CounterCap, PrefKeys.CounterCap, false },
        { "Trophy", PrefKeys.CounterCap + 1, 0, true },
        { "ConstantCurrency", 2147483600, 0, true },
        { "BonusTrophy", 4, 3, true },
        { "BonusTrophy", -1, 3, true },
        { "BonusTrophy", 0, 0, false },
        { "GDPR", 2, 0, true },
        { "LastCheckedRandomSkin", -1, 0, true },
        { "PlayerFlag", 9999, 0, true },
        { "PlayerFlag", 3, 3, false },
        { "HapticActive", 2, 2, false },
        { "MusicVolume", 0, 0, false },
        { "MusicVolume", 101, 100, true },
        { "EffectsVolume", -1, 100, true },
        { "EffectsVolume", 0.5f, 100, true },
        { "SoundMuted", 1, 1, false },
        { "SoundMuted", 2, 0, true },
        { "Plays_1", -3, 0, true },
        { "Snooze_Snake", int.MinValue, 0, true },
        { "Skin_Tiger", 5, 0, true },
        { "LastShownWorldProgression", float.NaN, 0f, true },
        { "LastShownWorldProgression", float.PositiveInfinity, 0f, true },
        { "LastShownWorldProgression", 1.5f, 0f, true },
        { "LastShownWorldProgression", 0.6f, 0.6f, false },
        { "Multip_Snake", -1f, -1f, false },
        { "Multip_Snake", float.NegativeInfinity, 0f, true },
        { "Multip_Snake", "yes", 0f, true },
        { "ActiveSkin", "Tiger", "Tiger", false },
        { "ActiveSkin", "NoSuchSkin", "Basic", true },
        { "ActiveHat", 3, "Basic", true },
        { "LimitedOffer", "", "", false },
        { "LimitedOffer", "Unicorn", "Unicorn", false },
        { "LimitedOffer", "NoSuchOffer", "", true },
        { "Performance", "0.5,1", "0.5,1", false },
        { "Performance", "1,1,1,1,1,1", "", true },
        { "Performance", new string('7', 100_000), "", true },
        { "PlayerName", "anything at all", "anything at all", false },
        { "PlayerName", 12, "", true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AStoredValue_ReadsAsItself_WhenTheKeyAcceptsIt_ElseAsTheDefault_LoggedOnceWithKeyAndValue_AndIsNotRewritten(
        string key, object stored, object read, bool logged)
    {
        var prefs = new MemoryPreferenceStore();
        Store(prefs, key, stored);
        using var g = new TestGame(_ => { }, prefs: prefs);
        var k = PrefKeys.Resolve(key);
        // Reading three times makes a warning on every read show up as a count of three instead of
        // one.
        for (int i = 0; i < 3; i++) Assert.Equal(read, Read(k));

        var warnings = g.Host.Log.Entries.Where(e => e.Level == LogLevel.Warning && e.Message.StartsWith(PrefKey.OutOfRangeMessage, StringComparison.Ordinal)).ToList();
        Assert.Equal(logged ? 1 : 0, warnings.Count);
        if (logged)
        {
            Assert.StartsWith(PrefKey.OutOfRangeMessage + key + " = ", warnings[0].Message);
            // The Performance row of 100,000 characters would break this bound if its value were
            // logged whole.
            Assert.True(warnings[0].Message.Length < 300, "a huge value is clipped in the log");
        }
        // Looking is not repairing: the value stays until the game writes the key.
        Assert.True(prefs.HasKey(key));
    }

    /// <summary>
    /// Both -1 and -2 read as the default, so a second warning can only come from comparing the
    /// stored values. Of the three reads, the first logs -1, the second is silent and the third
    /// logs -2, which makes two entries.
    /// </summary>
    [Fact]
    public void ABadValue_IsLoggedAgain_OnlyWhenItChanges()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("Level", -1);
        using var g = new TestGame(_ => { }, prefs: prefs);
        PrefKeys.Level.Get();
        PrefKeys.Level.Get();
        prefs.SetInt("Level", -2);
        PrefKeys.Level.Get();
        Assert.Equal(2, g.Host.Log.Entries.Count(e => e.Message.StartsWith(PrefKey.OutOfRangeMessage + "Level", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheSameRange_RefusesBadValuesFromText_SoTheyNeverGetStored()
    {
        Assert.False(PrefKeys.Level.Accepts("0"));
        Assert.False(PrefKeys.Resolve("Multip_Snake").Accepts("NaN"));
        Assert.False(PrefKeys.Resolve("Skin_Tiger").Accepts("2"));
        Assert.True(PrefKeys.Resolve("Skin_Tiger").Accepts("1"));
        Assert.True(PrefKeys.Resolve("Snake_Override").Accepts("3"));
        // Ties the NaN refusal above to the float key's own rule, since an int key would refuse
        // that text merely for not being a whole number.
        Assert.IsType<FloatPref>(PrefKeys.Resolve("Multip_Snake"));
    }
}
