/*
 * Checks the analytics events the game reports: level progress, ads, remote configuration values
 * sent as design events, and the local files that hold events and remote values. Most tests build
 * a small game, call the static AnalyticsEventManager and compare its Sent list. The remote ones
 * follow a fixed order: create the game, set the delay and the source, call Initialize, then
 * advance frames until the values arrive. Settings, SDK and Sent are reached through static
 * members, so a test configures them only after its own game exists. The file tests work in a
 * temporary folder of their own and delete it at the end.
 */
using System.Text.Json;
using Voxalon.Engine;
using Voxalon.Engine.Storage;
using Voxalon.Game.Services;
using Voxalon.Game.Tests.Core;

namespace Voxalon.Game.Tests.Services;

// Runs apart from the tests that set a long remote-configuration delay for the whole process.
[Collection("Remote configuration delay")]
public class AnalyticsTests
{
    // Deterministic: the values then arrive when due however long a busy machine keeps the fetch's worker waiting.
    private static TestGame Create() => new(_ => new GameObject("Analytics").AddComponent<AnalyticsEventManager>(), deterministic: true);

    /// <summary>
    /// Flattens each event to kind|name|value. A null value becomes empty text, so an event without
    /// one ends in a bare bar, as in "progression:start|00007|".
    /// </summary>
    private static string[] Sent() => AnalyticsEventManager.Sent.Select(e => $"{e.Kind}|{e.Name}|{e.Value}").ToArray();

    /// <summary>
    /// Five digits is a minimum width, not a limit: 7 is padded to 00007, while 100000 keeps its
    /// six digits.
    /// </summary>
    [Theory]
    [InlineData(7, "00007")]
    [InlineData(12, "00012")]
    [InlineData(99999, "99999")]
    [InlineData(100000, "100000")]
    [InlineData(1234567, "1234567")]
    public void ProgressionEvents_WriteTheLevelAsAtLeastFiveDigits(int level, string text)
    {
        using var g = Create();
        AnalyticsEventManager.StartLevel(level);
        AnalyticsEventManager.WinLevel(level, 120);
        AnalyticsEventManager.FailLevel(level, 30, 4);
        // The order counts. Starting gives one event, while winning and failing give two each:
        // first the progression event, then a design event with the score. The progression value
        // is 1 for the win and the third argument, 4, for the failure.
        Assert.Equal(new[]
        {
            $"progression:start|{text}|",
            $"progression:complete|{text}|1",
            $"design|Score_Win_Level_{text}|120",
            $"progression:fail|{text}|4",
            $"design|Score_Fail_Level_{text}|30",
        }, Sent());
    }

    /// <summary>
    /// The value is appended straight to the event name, so "1" for long_levels gives
    /// RemoteConfigs_LongLevels1. The rows cover all three keys present, one missing and none at
    /// all; three events are expected each time.
    /// </summary>
    public static TheoryData<Dictionary<string, string>, string[]> RemoteValues => new()
    {
        {
            new() { ["long_levels"] = "1", ["quick_move"] = "0", ["alt_ad_pos"] = "top" },
            new[] { "RemoteConfigs_LongLevels1", "RemoteConfigs_QuickMovement0", "RemoteConfigs_AltADtop" }
        },
        {
            new() { ["long_levels"] = "1", ["quick_move"] = "0" },
            new[] { "RemoteConfigs_LongLevels1", "RemoteConfigs_QuickMovement0", "RemoteConfigs_AltAD" }
        },
        {
            new(),
            new[] { "RemoteConfigs_LongLevels", "RemoteConfigs_QuickMovement", "RemoteConfigs_AltAD" }
        },
    };

    [Theory]
    [MemberData(nameof(RemoteValues))]
    public void RemoteConfiguration_SendsOneDesignEventPerValue_AMissingOneAsTheBareName(Dictionary<string, string> values, string[] events)
    {
        using var g = Create();
        ServiceSettings.Current.RemoteConfigDelaySeconds = 0.2f;
        EventAnalyticsSdk.Current.RemoteConfigSource = new FixedRemoteConfig(values);
        EventAnalyticsSdk.Current.Initialize("KEY");
        // 0.15 s falls short of the 0.2 s delay, so nothing may have been sent yet. The further
        // 0.1 s below makes 0.25 s and passes it.
        g.Seconds(0.15f);
        Assert.False(AnalyticsEventManager.hasReceivedRemoteConfigsCallback);
        Assert.Empty(AnalyticsEventManager.Sent);

        g.Seconds(0.1f);
        Assert.True(AnalyticsEventManager.hasReceivedRemoteConfigsCallback);
        Assert.Equal(events.Select(e => $"design|{e}|"), Sent());
        Assert.Equal(1, g.Host.Log.Count(LogLevel.Info, AnalyticsEventManager.RemoteConfigsReceivedMessage));
    }

    /// <summary>
    /// A source that records which kind of thread called Read, and returns one value so that the
    /// fetch still completes normally.
    /// </summary>
    private sealed class WhereRead : IRemoteConfigSource
    {
        /// <summary>
        /// Stays null until Read runs. Assert.False also fails on null, so the test cannot pass
        /// without a read having taken place.
        /// </summary>
        public bool? onPool;
        public RemoteConfigResult Read()
        {
            onPool = Thread.CurrentThread.IsThreadPoolThread;
            return new RemoteConfigResult(new Dictionary<string, string> { ["quick_move"] = "1" }, null);
        }
    }

    [Fact]
    public void RemoteConfiguration_IsFetchedOffThePool_SoStartUpWorkersCannotMakeItMissItsWait()
    {
        // Leaves out the deterministic flag that Create passes, so the fetch runs here without
        // that guarantee of arriving when due.
        using var g = new TestGame(_ => new GameObject("Analytics").AddComponent<AnalyticsEventManager>());
        ServiceSettings.Current.RemoteConfigDelaySeconds = 0f;
        var source = new WhereRead();
        EventAnalyticsSdk.Current.RemoteConfigSource = source;
        EventAnalyticsSdk.Current.Initialize("KEY");
        g.Frames(2);
        Assert.True(AnalyticsEventManager.hasReceivedRemoteConfigsCallback);
        Assert.False(source.onPool);
    }

    [Fact]
    public void RemoteConfiguration_AlreadyHeld_IsHandledAtOnceByTheNextScene()
    {
        using var g = Create();
        ServiceSettings.Current.RemoteConfigDelaySeconds = 0f;
        EventAnalyticsSdk.Current.RemoteConfigSource = new FixedRemoteConfig(new Dictionary<string, string> { ["quick_move"] = "1" });
        EventAnalyticsSdk.Current.Initialize("KEY");
        g.Frames(2);
        Assert.Equal(3, AnalyticsEventManager.Sent.Count);

        g.Host.Scenes.LoadScene("Main"); // a restart: the new object's Init finds the values there
        // Checked before any frame is advanced, so the second three events must come from the
        // scene load itself. They take indexes 3 to 5, which puts the quick_move event at index 4.
        Assert.Equal(6, AnalyticsEventManager.Sent.Count);
        Assert.Equal("RemoteConfigs_QuickMovement1", AnalyticsEventManager.Sent[4].Name);
        // Two more frames would reveal a second delivery to the new object; the count has to stay
        // at 6.
        g.Frames(2);
        Assert.Equal(6, AnalyticsEventManager.Sent.Count);
    }

    [Fact]
    public void AdEvents_PassThePlacementNetworkAndReason()
    {
        using var g = Create();
        AnalyticsEventManager.ADEvent(AdAction.Show, AdType.RewardedVideo, "LocalAds", "DoubleCoins");
        AnalyticsEventManager.ADEvent(AdAction.FailedShow, AdType.RewardedVideo, "LocalAds", "General", AdError.UnableToPrecache);
        var show = AnalyticsEventManager.Sent[0];
        var failed = AnalyticsEventManager.Sent[1];
        // The placement travels as the event's name, and the enum values are written in lower case
        // without separators. With no error argument, Error stays null.
        Assert.Equal(("ad:show", "DoubleCoins", "rewardedvideo", "LocalAds", (string?)null), (show.Kind, show.Name, show.AdType, show.Network, show.Error));
        Assert.Equal(("ad:failedshow", "General", "unabletoprecache"), (failed.Kind, failed.Name, failed.Error));

        using var json = JsonDocument.Parse(JsonLinesAnalyticsFile.ToJson(failed, new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Local)));
        var root = json.RootElement;
        Assert.Equal("ad:failedshow", root.GetProperty("kind").GetString());
        Assert.Equal("LocalAds", root.GetProperty("network").GetString());
        Assert.Equal("unabletoprecache", root.GetProperty("error").GetString());
        // Only the start is compared, so whatever follows the seconds, such as a local offset, may
        // differ between machines.
        Assert.StartsWith("2026-03-04T05:06:07", root.GetProperty("time").GetString());
        // An ad event carries no value, and the property is then left out of the JSON altogether,
        // not written as null.
        Assert.False(root.TryGetProperty("value", out _));
    }

    /// <summary>
    /// Numbers and booleans become their JSON text, and null becomes empty text with its key kept.
    /// An empty object is valid and silent, while an array or cut-off JSON yields no values and a
    /// warning.
    /// </summary>
    public static TheoryData<string, string, bool> RemoteFiles => new()
    {
        // file text, the values read (key=value;...), whether it warns
        { """{"long_levels":"1","quick_move":2,"alt_ad_pos":true,"extra":null}""", "long_levels=1;quick_move=2;alt_ad_pos=true;extra=", false },
        { "{}", "", false },
        { "[1, 2]", "", true },
        { "{ \"long_levels\": ", "", true },
    };

    [Theory]
    [MemberData(nameof(RemoteFiles))]
    public void RemoteConfigurationFile_ReadsValuesAsText_AndWarnsOnAnythingButAnObject(string text, string expected, bool warns)
    {
        var r = LocalRemoteConfigFile.Parse(text, "remote-config.json");
        Assert.Equal(expected, string.Join(";", r.Values.Select(kv => kv.Key + "=" + kv.Value)));
        Assert.Equal(warns, r.Warning != null);
    }

    [Fact]
    public void LocalFiles_LiveNextToTheStore_EventsKeptOnlyAfterConsent_RemoteValuesReadFromTheFile()
    {
        var folder = Path.Combine(Path.GetTempPath(), "voxalon-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            File.WriteAllText(Path.Combine(folder, LocalServiceFiles.RemoteConfigFileName), """{"long_levels":"3"}""");
            using var store = SqlitePreferenceStore.Open(Path.Combine(folder, "prefs.db"), _ => { });
            var events = Path.Combine(folder, LocalServiceFiles.EventsFileName);
            using var g = new BootedGame(consent: false, prefs: store, remoteConfigFromFile: true);
            // The consent object looked up below has to exist first, so the boot scene gets the
            // asynchronous loading frames plus two.
            g.Frames(SceneManager.AsyncFrames + 2);
            AnalyticsEventManager.DesignEvent("BeforeConsent");
            Assert.False(File.Exists(events));

            var consent = g.Host.Scenes.FindObjectOfType<GDPRManager>()!;
            consent.t!.isOn = true;
            consent.OnAcceptButtonPressed();
            AnalyticsEventManager.DesignEvent("AfterConsent", 2f);
            g.Until(() => AnalyticsEventManager.hasReceivedRemoteConfigsCallback, 1f, "the remote values arrive");

            // The file holds one complete JSON object per line, so each line is parsed by itself.
            var names = File.ReadAllLines(events).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()).ToArray();
            Assert.DoesNotContain("BeforeConsent", names);
            Assert.Contains("AfterConsent", names);
            Assert.Contains("RemoteConfigs_LongLevels3", names);
            Assert.Contains("RemoteConfigs_AltAD", names);
        }
        finally
        {
            // The store and the game are declared inside the try block, so they are already
            // disposed here. Pooled SQLite connections can still keep prefs.db open, which on
            // Windows would make deleting the folder fail.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The limit is inclusive: a value of exactly MaxValueLength characters is sent whole, while
    /// the longer one is treated as missing and sent as the bare name.
    /// </summary>
    [Fact]
    public void AnOversizedRemoteValue_IsIgnoredWithOneWarning_AndNoEventCarriesIt()
    {
        using var g = Create();
        ServiceSettings.Current.RemoteConfigDelaySeconds = 0f;
        EventAnalyticsSdk.Current.RemoteConfigSource = new FixedRemoteConfig(new Dictionary<string, string>
        {
            ["long_levels"] = "1",
            ["quick_move"] = new string('x', 20_000_000),
            ["alt_ad_pos"] = new string('y', RemoteConfigResult.MaxValueLength),
        });
        EventAnalyticsSdk.Current.Initialize("KEY");
        g.Frames(2);
        for (int i = 0; i < 3; i++) g.Host.Scenes.LoadScene("Main"); // each scene start sends the values again

        // The first arrival and three scene loads make four sends of three events, so 12. The
        // warning still appears once, not four times.
        Assert.Equal(12, AnalyticsEventManager.Sent.Count);
        Assert.Equal(4, AnalyticsEventManager.Sent.Count(e => e.Name == "RemoteConfigs_QuickMovement"));
        Assert.Equal(4, AnalyticsEventManager.Sent.Count(e => e.Name == "RemoteConfigs_LongLevels1"));
        Assert.Equal(4, AnalyticsEventManager.Sent.Count(e => e.Name == "RemoteConfigs_AltAD" + new string('y', RemoteConfigResult.MaxValueLength)));
        var warnings = g.Host.Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
        Assert.Single(warnings);
        Assert.Contains("'quick_move'", warnings[0]);
        // The message names the key, and this bound shows that it does not quote the 20 million
        // characters.
        Assert.True(warnings[0].Length < 300);
    }

    [Fact]
    public void AnOversizedRemoteFile_IsNotRead_AndGivesNoValues()
    {
        var folder = Path.Combine(Path.GetTempPath(), "voxalon-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var path = Path.Combine(folder, LocalServiceFiles.RemoteConfigFileName);
            File.WriteAllText(path, "{\"long_levels\":\"1\",\"quick_move\":\"" + new string('x', 20_000_000) + "\"}");
            // The size check rejects the file as a whole, so even the short, valid long_levels is
            // not returned.
            var r = new LocalRemoteConfigFile(path).Read();
            Assert.Empty(r.Values);
            Assert.Contains("larger than", r.Warning);

            // Just within the limit: the byte order mark takes 3 bytes in UTF-8 and the JSON
            // around the padding 28, so with MaxFileBytes - 40 letters the file is 9 bytes short
            // of the maximum. The mark must not upset the parsing either.
            File.WriteAllText(path, "\uFEFF{\"long_levels\":\"1\",\"pad\":\"" + new string('x', LocalRemoteConfigFile.MaxFileBytes - 40) + "\"}");
            r = new LocalRemoteConfigFile(path).Read();
            Assert.Null(r.Warning);
            Assert.Equal("1", r.Values["long_levels"]);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Here the file is small enough to be read, but one value in it is too long, so the limit per
    /// value has to stop it before events are written.
    /// </summary>
    [Fact]
    public void AnOversizedRemoteValueInTheFile_NeverReachesTheEventsFile_OverSeveralRestarts()
    {
        var folder = Path.Combine(Path.GetTempPath(), "voxalon-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            File.WriteAllText(Path.Combine(folder, LocalServiceFiles.RemoteConfigFileName),
                "{\"long_levels\":\"2\",\"alt_ad_pos\":\"" + new string('z', 60_000) + "\"}");
            using var store = SqlitePreferenceStore.Open(Path.Combine(folder, "prefs.db"), _ => { });
            var events = Path.Combine(folder, LocalServiceFiles.EventsFileName);
            using var g = new BootedGame(consent: true, prefs: store, remoteConfigFromFile: true);
            g.Until(() => AnalyticsEventManager.hasReceivedRemoteConfigsCallback, 3f, "the remote values arrive");
            for (int i = 0; i < 3; i++)
            {
                // Taken before the restart, so the wait below ends only once three further events
                // have been sent.
                int before = AnalyticsEventManager.Sent.Count;
                Voxalon.Game.Core.SceneLoadManager.Instance!.RestartLevel();
                g.Until(() => AnalyticsEventManager.Sent.Count >= before + 3, 6f, "the next scene sends the values");
            }

            var lines = File.ReadAllLines(events);
            Assert.Equal(12, lines.Count(l => l.Contains("RemoteConfigs_")));
            // The closing quote in the search text matches only the bare name, so an event with
            // any of the value appended would not count.
            Assert.Equal(4, lines.Count(l => l.Contains("\"RemoteConfigs_AltAD\"")));
            Assert.All(lines, l => Assert.True(l.Length < 1000));
            Assert.Single(g.Host.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("'alt_ad_pos'"));
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Both paths derive from the preference store's folder. A store in memory has none, so they
    /// are null, and after Initialize the SDK has no sink to write to.
    /// </summary>
    [Fact]
    public void InMemoryStore_HasNoFolder_SoNothingIsWritten()
    {
        var prefs = new MemoryPreferenceStore();
        Assert.Null(LocalServiceFiles.EventsPath(prefs));
        Assert.Null(LocalServiceFiles.RemoteConfigPath(prefs));
        using var g = Create();
        EventAnalyticsSdk.Current.Initialize("KEY");
        Assert.Null(EventAnalyticsSdk.Current.Sink);
    }
}
