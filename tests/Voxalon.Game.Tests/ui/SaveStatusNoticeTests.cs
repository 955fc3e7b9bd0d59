/*
 * Plays the booted game against preference stores in three states: refusing writes, unopenable and
 * healthy. The first test seeds the store, turns writes off, lets a bot finish a match, then turns
 * writes on again and waits for the host's own retry to change the notice. The other two boot
 * without a bot and look at the notice after 30 frames.
 */
using Voxalon.Engine;
using Voxalon.Engine.Storage;
using Voxalon.Game.Core;
using Voxalon.Game.Services;
using Voxalon.Game.UI;
using Voxalon.Game.Tests.Core;

namespace Voxalon.Game.Tests.UI;

/// <summary>A disk that refuses every write never stops a match; the player is told once, and told again when it saves.</summary>
public class SaveStatusNoticeTests
{
    [Fact]
    public void AMatchOnAStoreThatCannotWrite_PlaysToTheNextMatch_WithTheNotice_AndSavesWhenTheDiskIsBack()
    {
        var prefs = new MemoryPreferenceStore();
        // Seeded before FailWrites is set, so the refusal meets what the game writes and not this
        // setup.
        prefs.SetInt("GDPR", 1);
        prefs.SetInt("AskedForRating", 1);
        prefs.FailWrites = "Cannot write to the preference store: the disk is full";
        using var game = new BootedGame(prefs: prefs, seed: 3, input: new AutoplayBot(3), deterministic: true, remoteConfigAfter: 0.2f);
        var host = game.Host;
        var reporter = MatchReporter.Attach(host, TextWriter.Null);
        var ends = new List<GameManager.GameState>();
        // Looked up at each call and not held, so a check reads whichever notice the scenes
        // contain at that moment, including after the move to the next match.
        SaveStatusNotice Notice() => host.Scenes.FindObjectOfType<SaveStatusNotice>()!;

        Assert.True(host.AdvanceUntil(() => GameManager.Instance?.CurrentGameState == GameManager.GameState.Ingame, 60f), "the match never started");
        // Subscribed once the match is running, so the list holds only states entered from here
        // on.
        GameManager.Instance!.GameStateChanaged += s => ends.Add(s);
        Assert.True(host.AdvanceUntil(() => reporter.Written >= 1, 240f), "the match never ended and moved on");

        Assert.Contains(ends, s => s is GameManager.GameState.Failure or GameManager.GameState.Success);
        Assert.Equal(2, prefs.GetInt("Level"));
        // The sum shows that one match was counted, whichever of the four counters took it.
        Assert.Equal(1, prefs.GetInt("Plays_0") + prefs.GetInt("Plays_1") + prefs.GetInt("Plays_2") + prefs.GetInt("Plays_3"));
        Assert.True(host.AdvanceUntil(() => host.Scenes.FindObjectOfType<SaveStatusNotice>()?.IsShown == true, 10f), "no notice on the next match");
        Assert.Equal(SaveStatusNotice.UnsavedText, Notice().Shown);
        // Exactly one warning is expected for the whole match, however many writes were refused.
        Assert.Equal(1, host.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.StartsWith(GameHost.PrefsFaultMessage)));

        // No write needed: the host retries on its own.
        prefs.FailWrites = null;
        // The half second on top of the retry interval leaves room for the retry to run and the
        // text to change.
        Assert.True(host.AdvanceUntil(() => Notice().Shown == SaveStatusNotice.SavedAgainText, (float)GameHost.PrefsRetrySeconds + 0.5f), "never said saved");
        Assert.Null(prefs.WriteFault);
        host.Advance(SaveStatusNotice.SavedAgainSeconds + 0.5f);
        Assert.False(Notice().IsShown);
        Assert.Equal(1, host.Log.Count(LogLevel.Info, GameHost.PrefsSavedAgainMessage));
    }

    [Fact]
    public void AStoreThatCouldNotBeOpened_ShowsTheNoticeFromTheStart()
    {
        using var host = GameBoot.Create(new BootOptions
        {
            Prefs = new MemoryPreferenceStore("The preference store '/x/prefs.db' is a folder, not a store file; it was left as it is."),
            RethrowExceptions = true,
            RemoteConfig = new FixedRemoteConfig(new Dictionary<string, string>()),
        });
        host.AdvanceFrames(30);

        Assert.Equal(SaveStatusNotice.UnsavedText, host.Scenes.FindObjectOfType<SaveStatusNotice>()!.Shown);
    }

    [Fact]
    public void AHealthyStore_ShowsNoNotice()
    {
        using var host = GameBoot.Create(new BootOptions { RethrowExceptions = true, RemoteConfig = new FixedRemoteConfig(new Dictionary<string, string>()) });
        host.AdvanceFrames(30);

        Assert.False(host.Scenes.FindObjectOfType<SaveStatusNotice>()!.IsShown);
    }
}
