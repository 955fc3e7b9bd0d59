/*
 * Boots the whole game with one piece of content removed and checks that it logs a single warning
 * and still reaches, or finishes, a match. Boot sets up the host, a seeded bot as the player and a
 * strip callback that takes the piece away; each test then advances the host until GameManager
 * reports the state it waits for. The game is reached through singletons that come and go with the
 * scenes, so callbacks and conditions have to cope with their absence.
 */
using Voxalon.Engine;
using Voxalon.Engine.Storage;
using Voxalon.Game.Arena;
using Voxalon.Game.BombTag;
using Voxalon.Game.Core;
using Voxalon.Game.Gifts;
using Voxalon.Game.Services;
using Voxalon.Game.UI;

namespace Voxalon.Game.Tests.Core;

/// <summary>The booted game with a piece of its content taken away: it says what is missing and plays on.</summary>
public class MissingContentTests
{
    /// <summary>
    /// The strip callback runs once per scene, so it must bear being repeated and being called
    /// before its target exists. The caller owns the returned host and disposes it.
    /// </summary>
    private static GameHost Boot(MemoryPreferenceStore prefs, int seed, string? world, Action<Scene> strip)
    {
        // Stored answers for the consent and rating panels, which would otherwise stand between
        // the bot and the match.
        prefs.SetInt("GDPR", 1);
        prefs.SetInt("AskedForRating", 1);
        var host = GameBoot.Create(new BootOptions
        {
            Seed = seed,
            Prefs = prefs,
            Input = new AutoplayBot(seed),
            RethrowExceptions = true, Deterministic = true,
            World = world,
            RemoteConfig = new FixedRemoteConfig(new Dictionary<string, string>()),
        });
        ServiceSettings.Current.RemoteConfigDelaySeconds = 0.2f;
        // Every scene load, the main scene's first one included, loses the piece before it is used.
        foreach (var s in host.Scenes.loadedScenes.ToList()) strip(s);
        // Scenes loaded during Create have already raised this event, which is why the loop above
        // handles them; this covers the later ones.
        host.Scenes.sceneLoaded += (s, _) => strip(s);
        return host;
    }

    /// <summary>
    /// Null while there is no manager. Comparing null with a state is false, so the waits simply go
    /// on.
    /// </summary>
    private static GameManager.GameState? State => GameManager.Instance?.CurrentGameState;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void ABombTagWorldWithoutItsBomb_SaysSo_AndTheMatchIsPlayedToItsEnd(int seed)
    {
        using var host = Boot(new MemoryPreferenceStore(), seed, TowerDesigns.BombTagTag, _ =>
        {
            if (GameManager.Instance is { } gm) gm.bombTagObject = null;
        });
        Assert.True(host.AdvanceUntil(() => State == GameManager.GameState.Ingame, 60f), "the match starts");
        Assert.Null(host.Scenes.FindObjectOfType<BombTagBombControl>());
        Assert.True(host.AdvanceUntil(() => State is GameManager.GameState.Success or GameManager.GameState.Failure, 300f), "the match ends");
        // Exactly one entry: a warning repeated through the match would fail as surely as a
        // missing one.
        Assert.Single(host.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("no bomb template"));
        Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData("panel", "the panel template (presentUnlockUI)")]
    [InlineData("panel control", "the panel's PresentUnlockUIControl")]
    [InlineData("box", "the gift box template (presentParentObject)")]
    [InlineData("box control", "the gift box's UnlockablePresentControl")]
    [InlineData("place", "the place of the gift box (presentPosition)")]
    public void APresentWithoutACanvasPiece_IsSkippedWithAWarningNamingIt_AndTheMatchStarts(string piece, string named)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("Level", 5); // a present's start screen
        using var host = Boot(prefs, 1, null, _ =>
        {
            // The canvas may not exist yet when an earlier scene is stripped; a later call then
            // does the work.
            if (UICanvas.Instance is not { } ui) return;
            switch (piece)
            {
                case "panel": ui.presentUnlockUI = null; break;
                // A template that exists but lacks its control takes a different path from a null
                // one, and must be named differently in the warning.
                case "panel control": ui.presentUnlockUI = GameObject.CreateUITemplate("BarePanel"); break;
                case "box": ui.presentParentObject = null; break;
                case "box control": ui.presentParentObject = GameObject.CreateUITemplate("BareBox"); break;
                case "place": ui.presentPosition = null; break;
            }
        });
        bool sawPresent = false;
        Assert.True(host.AdvanceUntil(() =>
        {
            // Noted while waiting, because by the time the match runs a present screen that came
            // and went would leave no trace in the state.
            sawPresent |= State == GameManager.GameState.Present;
            return State == GameManager.GameState.Ingame;
        }, 60f), "the match starts");
        Assert.False(sawPresent);
        Assert.Null(host.Scenes.FindObjectOfType<UnlockablePresentControl>());
        Assert.Null(host.Scenes.FindObjectOfType<PresentUnlockUIControl>());
        var warning = Assert.Single(host.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith(GameManager.PresentMissingWarning));
        // For "box" the whole message is the constant, then "the gift box template
        // (presentParentObject)", then a full stop.
        Assert.Equal(GameManager.PresentMissingWarning + named + ".", warning.Message);
    }
}
