using System.Text.Json;
using Voxalon.Engine;
using Voxalon.Engine.Storage;
using Voxalon.Game.Arena;
using Voxalon.Game.Core;
using Voxalon.Game.Progression;
using Voxalon.Game.Services;
using Voxalon.Game.Store;

namespace Voxalon.Game.Tests.Core;

/// <summary>
/// A store file holding the worst value for every key the game reads: the match still starts,
/// plays to its end screen and on to the next match, each bad value is logged once, and what the
/// game wrote and reported is within range.
/// </summary>
public class StoredValueRangeTests
{
    /// <summary>One kind of worst value, by the type the register gives the key.</summary>
    public enum Worst { MinValue, MaxValue, MinusOne, Text }

    private const string UnknownTag = "NoSuchItem";
    private static readonly string _longText = new('7', 100_000);

    /// <summary>Every key the game reads: the fixed ones and the composed ones of the shipped content.</summary>
    private static IReadOnlyList<PrefKey> AllKeys()
    {
        var keys = new List<PrefKey>(PrefKeys.Fixed);
        foreach (var mode in Enum.GetValues<GameMode>()) keys.Add(PrefKeys.Plays(mode));
        foreach (var d in TowerDesigns.Designs) keys.Add(PrefKeys.TowerPlays(d.Tag));
        foreach (var u in RanksCatalogue.Unlocks())
        {
            keys.Add(PrefKeys.Unlock(u.tag));
            keys.Add(PrefKeys.Snooze(u.tag));
            keys.Add(PrefKeys.Multip(u.tag));
            if (u.doesHaveOverrides) keys.Add(PrefKeys.Override(u.overrideApplyString));
        }
        foreach (var s in ItemCatalogue.Skins) keys.Add(PrefKeys.Skin(s.tag));
        foreach (var h in ItemCatalogue.Hats) keys.Add(PrefKeys.Hat(h.tag));
        foreach (var o in ItemCatalogue.Skins.Concat<UnlockableObjectDetails>(ItemCatalogue.Hats).Where(i => i.isLimitedOffer))
            keys.Add(PrefKeys.LimitedOfferDisplayed(o.tag));
        return keys.DistinctBy(k => k.Key).ToList();
    }

    // Some keys take every int (HapticActive) or negative ones (a window left of the main monitor).
    private static bool Accepts(IntPref key, long value) => value >= key.Min && value <= key.Max;

    /// <summary>Writes the worst value of this round; true when the key cannot accept it (and so must be logged).</summary>
    private static bool WriteWorst(IPreferenceStore store, PrefKey key, Worst worst)
    {
        switch (key, worst)
        {
            case (IntPref i, Worst.MinValue): store.SetInt(key.Key, int.MinValue); return !Accepts(i, int.MinValue);
            case (IntPref i, Worst.MaxValue): store.SetInt(key.Key, int.MaxValue); return !Accepts(i, int.MaxValue);
            case (IntPref i, Worst.MinusOne): store.SetInt(key.Key, -1); return !Accepts(i, -1);
            case (IntPref, _): store.SetString(key.Key, "garbage \u2603 text"); return true;
            case (FloatPref, Worst.MinValue): store.SetFloat(key.Key, float.NaN); return true;
            case (FloatPref, Worst.MaxValue): store.SetFloat(key.Key, float.PositiveInfinity); return true;
            case (FloatPref, Worst.MinusOne): store.SetFloat(key.Key, float.NegativeInfinity); return true;
            case (FloatPref, _): store.SetString(key.Key, "garbage"); return true;
            // Strings: a tag no item has, a huge text, a number where text belongs.
            case (StringPref, Worst.MinValue):
                store.SetString(key.Key, UnknownTag);
                return key == PrefKeys.ActiveSkin || key == PrefKeys.ActiveHat || key == PrefKeys.LimitedOffer;
            case (StringPref, Worst.MaxValue):
                store.SetString(key.Key, _longText);
                return key == PrefKeys.ActiveSkin || key == PrefKeys.ActiveHat || key == PrefKeys.LimitedOffer || key == PrefKeys.Performance;
            case (StringPref, Worst.MinusOne): store.SetInt(key.Key, -1); return true;
            case (StringPref, _): store.SetFloat(key.Key, float.NaN); return true;
            default: throw new InvalidOperationException(key.ToString());
        }
    }

    [Theory]
    [InlineData(Worst.MinValue)]
    [InlineData(Worst.MaxValue)]
    [InlineData(Worst.MinusOne)]
    [InlineData(Worst.Text)]
    public void EveryKeyAtItsWorst_AMatchPlaysToItsEnd_EachBadValueIsLoggedOnce_AndWhatIsWrittenIsInRange(Worst worst)
    {
        var folder = Directory.CreateTempSubdirectory("voxalon-ranges-").FullName;
        string path = Path.Combine(folder, "prefs.db");
        try
        {
            var keys = AllKeys();
            var bad = new List<string>();
            using (var store = SqlitePreferenceStore.Open(path, _ => { }))
                foreach (var k in keys)
                    if (WriteWorst(store, k, worst)) bad.Add(k.Key);

            var report = new StringWriter();
            GameHost host;
            MatchReporter reporter;
            using (host = GameBoot.Create(new BootOptions
            {
                Seed = 4,
                Prefs = SqlitePreferenceStore.Open(path, _ => { }),
                Input = new AutoplayBot(4),
                RethrowExceptions = true,
                Deterministic = true,
                RemoteConfig = new FixedRemoteConfig(new Dictionary<string, string>()),
            }))
            {
                ServiceSettings.Current.RemoteConfigDelaySeconds = 0.2f;
                reporter = MatchReporter.Attach(host, report);
                Assert.True(host.AdvanceUntil(() => GameManager.Instance?.CurrentGameState == GameManager.GameState.Ingame, 60f), "the match never started");
                Assert.True(host.AdvanceUntil(() => host.Scenes.FindObjectOfType<EndScreenControl>() is { } e && e.isActiveAndEnabled, 240f), "no end screen");
                Assert.True(host.AdvanceUntil(() => reporter.Written >= 1, 120f), "the end screen never moved on to the next match");

                foreach (var key in bad)
                {
                    int logged = host.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.StartsWith(PrefKey.OutOfRangeMessage + key + " = ", StringComparison.Ordinal));
                    Assert.True(logged == 1, $"{key} was logged {logged} times");
                }
                Assert.DoesNotContain(host.Log.Entries, e => e.Level >= LogLevel.Error);
            }

            GameMode played;
            // What the report says the game read: every number within its key's bounds.
            using (var line = JsonDocument.Parse(report.ToString().Split('\n')[0]))
            {
                var prefs = line.RootElement.GetProperty("prefs");
                Assert.Equal(1, line.RootElement.GetProperty("level").GetInt32());
                played = Enum.Parse<GameMode>(line.RootElement.GetProperty("mode").GetString()!);
                foreach (var p in prefs.EnumerateObject())
                {
                    if (p.Value.ValueKind != JsonValueKind.Number) continue;
                    double v = p.Value.GetDouble();
                    if (p.Name.StartsWith(PrefKeys.MultipPrefix, StringComparison.Ordinal)) Assert.InRange(v, -1, 1);
                    else if (PrefKeys.Resolve(p.Name) is IntPref i) Assert.InRange(v, i.Min, i.Max);
                }
                Assert.InRange(prefs.GetProperty(PrefKeys.BonusTrophy.Key).GetInt32(), 0, PrefKeys.MaxBonusTrophy);
            }

            // What every match writes to the file (the records only when beaten, so they may keep the bad value).
            using var after = SqlitePreferenceStore.Open(path, _ => { });
            Assert.Equal(2, after.GetInt(PrefKeys.Level.Key));
            Assert.Equal(1, after.GetInt(PrefKeys.Plays(played).Key));
            foreach (var counter in new[] { PrefKeys.Trophy, PrefKeys.ConstantCurrency, PrefKeys.LastCheckedRank })
                Assert.InRange(after.GetInt(counter.Key, -1), 0, PrefKeys.CounterCap);
            Assert.InRange(after.GetInt(PrefKeys.BonusTrophy.Key, -1), 0, PrefKeys.MaxBonusTrophy);
            Assert.InRange(after.GetFloat(PrefKeys.LastShownWorldProgression.Key, -1f), 0f, 1f);
            var history = after.GetString(PrefKeys.Performance.Key, "?").Split(',');
            Assert.InRange(history.Length, 1, 5);
            Assert.InRange(float.Parse(history[^1], System.Globalization.CultureInfo.InvariantCulture), 0f, 1f);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
