using Voxalon.Engine.Storage;
using Voxalon.Game.Core;
using Voxalon.Game.Gifts;
using Voxalon.Game.Services;
using Voxalon.Game.Tests.Core;

namespace Voxalon.Game.Tests.Gifts;

/// <summary>The autoplay bot gets past the free-item screens that come up on their own before a match.</summary>
public class FreeItemsBotTests
{
    [Theory]
    [InlineData(2, 1)]
    [InlineData(2, 4)]
    [InlineData(5, 1)]
    [InlineData(5, 4)]
    public void Bot_AnswersTheSkinPopupOrThePresent_AndStartsTheMatch(int level, int seed)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("GDPR", 1);
        prefs.SetInt("Level", level);
        prefs.SetInt("AskedForRating", 1); // a rating popup would be the start's one popup instead
        using var game = new BootedGame(prefs: prefs, seed: seed, input: new AutoplayBot(seed), deterministic: true, remoteConfigAfter: 0.2f);
        var host = game.Host;
        bool Shown() => level == 5
            ? GameManager.Instance?.CurrentGameState == GameManager.GameState.Present
            : host.Scenes.FindObjectOfType<RandomSkinRewardedVideoUnlockMenu>() != null;
        Assert.True(host.AdvanceUntil(Shown, 20f));
        Assert.True(host.AdvanceUntil(() => GameManager.Instance?.CurrentGameState == GameManager.GameState.Ingame, 60f));
        Assert.Null(host.Scenes.FindObjectOfType<RandomSkinRewardedVideoUnlockMenu>());
        Assert.Null(host.Scenes.FindObjectOfType<PresentUnlockUIControl>());
    }

    /// <summary>The special offer's popup, opened by a stray press and left up: the bot closes it, as a person would, and plays.</summary>
    [Fact]
    public void Bot_ClosesTheOfferPopupLeftOpen_AndStartsTheMatch()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("GDPR", 1);
        prefs.SetInt("Level", 4); // the offer shows from level 2; 4 brings no popup of its own
        prefs.SetInt("AskedForRating", 1);
        using var game = new BootedGame(prefs: prefs, seed: 3, input: new AutoplayBot(3), deterministic: true, remoteConfigAfter: 0.2f);
        var host = game.Host;
        Assert.True(host.AdvanceUntil(() => LoadScreenControl.GameLoaded && host.Scenes.FindObjectOfType<OfferPopupControl>() != null, 20f), "no offer popup");
        var popup = host.Scenes.FindObjectOfType<OfferPopupControl>()!;
        popup.Open();
        Assert.True(popup.IsOpen);
        Assert.True(host.AdvanceUntil(() => GameManager.Instance?.CurrentGameState == GameManager.GameState.Ingame, 60f), "the bot never got past the open offer");
        Assert.False(popup.IsOpen);
    }

    /// <summary>The flag picker or the store left open by a stray press: the bot closes it and plays.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Bot_ClosesTheFlagPickerOrTheStoreLeftOpen_AndStartsTheMatch(bool store)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("GDPR", 1);
        prefs.SetInt("Level", 4);
        prefs.SetInt("AskedForRating", 1);
        using var game = new BootedGame(prefs: prefs, seed: 3, input: new AutoplayBot(3), deterministic: true, remoteConfigAfter: 0.2f);
        var host = game.Host;
        // Opened while the load screen still holds the start back, so the bot has not tapped yet.
        Assert.True(host.AdvanceUntil(() => GameManager.Instance?.CurrentGameState == GameManager.GameState.Pregame
            && host.Scenes.FindObjectOfType<Voxalon.Game.Profile.NameFlagSelectionControl>() != null && host.Scenes.FindObjectOfType<Voxalon.Game.Store.StoreManager>() != null, 20f), "no start screen");
        Assert.False(LoadScreenControl.GameLoaded);
        var panel = host.Scenes.FindObjectOfType<Voxalon.Game.Profile.NameFlagSelectionControl>()!;
        var shop = host.Scenes.FindObjectOfType<Voxalon.Game.Store.StoreManager>()!;
        if (store) shop.SetMenuActivationStatus(true);
        else panel.OnFlagActivate();
        Assert.True(host.AdvanceUntil(() => store ? shop.IsItemStoppingStart() : panel.IsItemStoppingStart(), 2f), "it did not open");
        Assert.True(host.AdvanceUntil(() => GameManager.Instance?.CurrentGameState == GameManager.GameState.Ingame, 60f), $"the bot never got past the open {(store ? "store" : "flag picker")}");
        Assert.False(panel.PickerOpen || shop.IsItemStoppingStart());
    }
}
