/*
 * Builds the start screen with its gift screens and plays a fixed, timed tour through them. Build
 * prepares the preferences and managers, then the canvas, and adds the director last. The
 * director's coroutine finds each popup by type once it should exist and calls its methods
 * directly, so no input or video is needed.
 */
using System.Collections;
using Voxalon.Engine;
using Voxalon.Game.Characters;
using Voxalon.Game.Core;
using Voxalon.Game.Gifts;
using Voxalon.Game.Match;
using Voxalon.Game.Services.Ads;
using Voxalon.Game.Store;
using Voxalon.Game.UI;

namespace Voxalon.Game.Sandboxes;

/// <summary>
/// The "freeitems" sandbox: the start screen with its gift and offer buttons over a plain
/// background, and a director that walks through the offer's popup, the random skin popup with a
/// spin of the wheel, and a present that opens, each paid as if its video was watched.
/// </summary>
public static class FreeItemsSandbox
{
    public const string Name = "freeitems";

    public static void Build(GameHost host, Scene scene)
    {
        // Consent and level are written before any screen is built; a level below the first
        // offer's is raised to 4, a higher one is kept.
        PrefKeys.GDPR.Set(1);
        if (PrefKeys.Level.Get() < SpecialOfferControl.FirstOfferLevel) PrefKeys.Level.Set(4);
        LoadScreenControl.GameLoaded = true;
        new GameObject("ADManager").AddComponent<ADManager>();
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var managers = new GameObject("Managers");
        managers.AddComponent<SkinManager>(s => { s.allSkins.AddRange(ItemCatalogue.Skins); s.allHats.AddRange(ItemCatalogue.Hats); });
        managers.AddComponent<AllCharacterManager>();
        managers.AddComponent<GameManager>();
        var canvas = GameObject.CreateUI("Canvas", null);
        canvas.AddComponent<Canvas>();
        // Made before the screens, so it is the canvas's first child; with raycastTarget off it
        // doesn't catch clicks meant for the buttons.
        var bg = UiKit.Rect("Background", canvas.transform).Stretch();
        bg.gameObject.AddComponent<Image>(i => { i.sprite = IconAtlas.Get(host).white; i.color = Color.FromHex("#FF9E8A"); i.raycastTarget = false; });
        var atlas = IconAtlas.Get(host);
        HudUI.Build(canvas.transform, atlas);
        GiftScreens.Build(canvas.transform, atlas);
        new GameObject("Director").AddComponent<FreeItemsSandboxDirector>();
    }
}

public sealed class FreeItemsSandboxDirector : Behaviour
{
    protected override void Start() => StartCoroutine(Run());

    /// <summary>
    /// Missing objects only skip their own calls; the waits still run, so the later steps keep
    /// their timing.
    /// </summary>
    private IEnumerator Run()
    {
        yield return Wait.Seconds(1.5f);
        var offer = Host.Scenes.FindObjectOfType<SpecialOfferControl>();
        offer?.popup?.Open();
        yield return Wait.Seconds(2.5f);
        offer?.popup?.Close();
        yield return Wait.Seconds(1f);

        var hud = InGameUIManager.Instance;
        // When no random skin can be offered this returns false, and the tour goes straight on to
        // the present.
        if (hud != null && hud.TryActivateRandomSkinUnlock())
        {
            yield return Wait.Seconds(1.5f);
            var menu = Host.Scenes.FindObjectOfType<RandomSkinRewardedVideoUnlockMenu>();
            menu?.aDButtonRandomize?.RewardedVideoCompleted(true);
            // Waits for the wheel to finish, shown by the continue button's flag, or for the menu
            // to go away. The checks for a missing menu come first so that its animator isn't read
            // then.
            yield return Wait.Until(() => menu == null || !menu.IsAlive() || menu.anim!.GetBool(RandomSkinRewardedVideoUnlockMenu.ContinueButtonActiveBool));
            yield return Wait.Seconds(2f);
            // The menu may have closed during the two seconds before.
            if (menu.IsAlive()) menu!.Deactivate();
            yield return Wait.Seconds(1f);
        }

        GameManager.Instance?.ActivatePresent();
        yield return Wait.Seconds(2f);
        // Looked up only after the wait, which gives the present's panel time to appear.
        var panel = Host.Scenes.FindObjectOfType<PresentUnlockUIControl>();
        panel?.ADButton?.RewardedVideoCompleted(true);
        yield return Wait.Seconds(3f);
        panel?.ContinuePressed();
    }
}
