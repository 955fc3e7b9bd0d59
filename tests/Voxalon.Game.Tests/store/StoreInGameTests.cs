using Voxalon.Engine;
using Voxalon.Engine.Storage;
using Voxalon.Game.Characters;
using Voxalon.Game.Core;
using Voxalon.Game.Progression;
using Voxalon.Game.Store;
using Voxalon.Game.Tests.Core;

namespace Voxalon.Game.Tests.Store;

public class StoreInGameTests
{
    [Fact]
    public void StartScreenStoreButton_OpensTheStore_WhereBuyingASkinDressesThePlayer_AndTheCloseButtonClosesIt()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("ConstantCurrency", 250);
        using var g = new BootedGame(consent: true, prefs: prefs);
        g.Until(() => LoadScreenControl.GameLoaded && StoreManager.Instance != null, 6f, "the start screen is up");
        g.Seconds(0.5f);
        var canvas = GameObject.Find(GameScenes.UICanvasName)!.transform;

        g.Tap((RectTransform)canvas.Find("HUD/Start/" + StoreScreen.OpenButtonName)!);
        g.Seconds(1f);

        var store = StoreManager.Instance!;
        Assert.True(store.Active);
        Assert.Equal(GameManager.GameState.Pregame, g.GM.CurrentGameState);
        Assert.Equal(ItemCatalogue.Skins.Count, store.activeButtons.Count);
        var cherry = store.activeButtons.Single(b => b.unlockTag == "Cherry");
        Assert.NotNull(cherry.unlockedItemImage!.sprite);

        g.Tap((RectTransform)cherry.transform);

        Assert.Equal(150, CurrencyManager.Instance!.ConstantCurrency);
        Assert.Equal("Cherry", prefs.GetString("ActiveSkin", ""));
        Assert.Equal("Cherry", AllCharacterManager.Instance!.ReturnPlayerCharacter()!.skinManager!.thisSkin!.tag);

        g.Tap((RectTransform)canvas.Find(StoreScreen.RootName + "/Safe/Close")!);
        g.Seconds(1f);
        Assert.False(store.Active);
        Assert.Equal(GameManager.GameState.Pregame, g.GM.CurrentGameState);
    }
}
