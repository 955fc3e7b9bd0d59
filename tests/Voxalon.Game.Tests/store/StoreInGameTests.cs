/*
 * Runs the store inside a booted game: the tests wait for the start screen, tap buttons found by
 * their path under the UI canvas, and let game time pass before checking the result. One test buys
 * a skin and follows the coins, the saved choice and the worn skin. The other uses OffCamera to
 * measure how well the player faces the camera.
 */
using System.Numerics;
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
        // Enough for one purchase with a known rest: Cherry takes 100, so 150 must remain.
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
        // One button per catalogue skin shows that the store opens on the skins.
        Assert.Equal(ItemCatalogue.Skins.Count, store.activeButtons.Count);
        var cherry = store.activeButtons.Single(b => b.unlockTag == "Cherry");
        Assert.NotNull(cherry.unlockedItemImage!.sprite);

        g.Tap((RectTransform)cherry.transform);

        Assert.Equal(150, CurrencyManager.Instance!.ConstantCurrency);
        Assert.Equal("Cherry", prefs.GetString("ActiveSkin", ""));
        // The saved tag alone would not prove the purchase is visible, so the player's current
        // skin is checked too.
        Assert.Equal("Cherry", AllCharacterManager.Instance!.ReturnPlayerCharacter()!.skinManager!.thisSkin!.tag);

        g.Tap((RectTransform)canvas.Find(StoreScreen.RootName + "/Safe/Close")!);
        g.Seconds(1f);
        Assert.False(store.Active);
        Assert.Equal(GameManager.GameState.Pregame, g.GM.CurrentGameState);
    }
    /// <summary>Degrees between the character's facing and the horizontal direction to the camera.</summary>
    private static float OffCamera(CharacterControl c)
    {
        // A result of 0 means facing the camera and 180 facing straight away; the camera's height
        // does not count.
        var to = Camera.main!.transform.position - c.transform.position;
        return Mathv.Angle(Mathv.Flatten(c.transform.forward), new Vector3(to.X, 0f, to.Z));
    }

    [Fact]
    public void ThePlayer_FacesTheCamera_OnTheStartScreenAndInTheStore_EvenFromFacingStraightAway()
    {
        using var g = new BootedGame(consent: true);
        g.Until(() => LoadScreenControl.GameLoaded && StoreManager.Instance != null, 6f, "the start screen is up");
        // Gives the player time to finish turning before the angle is measured.
        g.Seconds(2f);
        var player = AllCharacterManager.Instance!.ReturnPlayerCharacter()!;
        Assert.InRange(OffCamera(player), 0f, 5f);

        var canvas = GameObject.Find(GameScenes.UICanvasName)!.transform;
        g.Tap((RectTransform)canvas.Find("HUD/Start/" + StoreScreen.OpenButtonName)!);
        g.Seconds(0.5f);
        Assert.True(player.faceCamera);
        // The store's camera sits straight behind a character that faces away from it: the turn is half a circle.
        var to = Camera.main!.transform.position - player.transform.position;
        // Negating the direction to the camera puts the player's back to it, so OffCamera starts
        // near 180.
        player.transform.rotation = Mathv.LookRotation(-new Vector3(to.X, 0f, to.Z));
        g.Seconds(2f);
        Assert.InRange(OffCamera(player), 0f, 5f);
        // Between opposite directions the turning axis is not unique, so a turn could tip the
        // player over and still end up facing the camera. The up direction must therefore stay
        // vertical.
        Assert.InRange(Mathv.Angle(player.transform.up, Vector3.UnitY), 0f, 0.5f);
    }
}
