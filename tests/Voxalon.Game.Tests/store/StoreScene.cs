using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.Characters;
using Voxalon.Game.Core;
using Voxalon.Game.Match;
using Voxalon.Game.Progression;
using Voxalon.Game.Store;
using Voxalon.Game.Tests.Services.Ads;

namespace Voxalon.Game.Tests.Store;

/// <summary>
/// The store on a start screen, headless: the managers, a dressed player character, a camera rig,
/// the HUD, the store overlay and the coin counter, over a catalogue the test chooses, with the fake
/// advertising SDK behind the video prices.
/// </summary>
internal sealed class StoreScene : IDisposable
{
    public static readonly Material Mat = new("Body");

    public AdsScene Ads { get; }
    public GameHost Host => Ads.Host;
    public CharacterControl Player { get; private set; } = null!;
    public CameraControl Camera { get; private set; } = null!;
    public StoreManager Store => StoreManager.Instance!;
    public StorePageManager Strip => Store.storePageManager!;
    public PageIndicatorControl Indicator => Store.pageIndicator!;

    public StoreScene(IReadOnlyList<SkinDetails>? skins = null, IReadOnlyList<HatDetails>? hats = null, int coins = 0,
        IReadOnlyDictionary<string, string>? prefs = null)
    {
        Ads = new AdsScene(configure: host =>
        {
            host.Prefs.SetInt("GDPR", 1);
            host.Prefs.SetInt("ConstantCurrency", coins);
            foreach (var (k, v) in prefs ?? new Dictionary<string, string>())
                if (int.TryParse(v, out int i)) host.Prefs.SetInt(k, i); else host.Prefs.SetString(k, v);
        }, build: _ =>
        {
            // The start screen is up: the camera rig follows the player and listens to the store.
            LoadScreenControl.GameLoaded = true;
            var managers = new GameObject("Managers");
            managers.AddComponent<CurrencyManager>();
            managers.AddComponent<SkinManager>(s =>
            {
                s.allSkins.AddRange(skins ?? Skins(4, 1, 1));
                s.allHats.AddRange(hats ?? Hats(3, 1, 0));
            });
            managers.AddComponent<AllCharacterManager>();
            managers.AddComponent<GameManager>();
            managers.AddComponent<SceneLoadManager>();

            var go = new GameObject("Player");
            var body = new GameObject("Body", go.transform).AddComponent<MeshRenderer>(r => r.sharedMaterial = Mat);
            var look = go.AddComponent<GFXSkinManager>(x => x.bodyRenderer = body);
            var steering = go.AddComponent<PlayerController>(p => p.enabled = false);
            Player = go.AddComponent<CharacterControl>(c => { c.movementController = steering; c.skinManager = look; c.bodyRenderer = body; });
            look.attachedCharacter = Player;

            var rig = new GameObject("CameraRig");
            Camera = rig.AddComponent<CameraControl>(c => c.followCharacter = Player);
        });
        var canvas = Ads.Canvas;
        var atlas = IconAtlas.Get(Host);
        // Built after the scene, as the UI scene is built after the main one.
        HudUI.Build(canvas, atlas);
        StoreScreen.Build(canvas, atlas);
        CurrencyUI.Build(canvas, atlas);
        Frames(2);
    }

    /// <summary>A skin catalogue: the default first, then the common, rare and limited ones, priced 100, 200, 300 ...</summary>
    public static List<SkinDetails> Skins(int common, int rare, int limited, bool rareDefault = false)
    {
        var list = new List<SkinDetails> { new() { tag = "Basic", unlocked = true, playerMat = Mat, isRare = rareDefault } };
        for (int i = 1; i < common; i++) list.Add(new SkinDetails { tag = "C" + i, cost = 100 * i, playerMat = new Material("C" + i) });
        for (int i = rareDefault ? 1 : 0; i < rare; i++) list.Add(new SkinDetails { tag = "R" + i, cost = 500, isRare = true, playerMat = new Material("R" + i) });
        for (int i = 0; i < limited; i++) list.Add(new SkinDetails { tag = "L" + i, cost = 900, isLimitedOffer = true, playerMat = new Material("L" + i) });
        return list;
    }

    public static List<HatDetails> Hats(int common, int rare, int limited)
    {
        var list = new List<HatDetails> { new() { tag = "Basic", unlocked = true } };
        for (int i = 1; i < common; i++) list.Add(new HatDetails { tag = "H" + i, cost = 100 * i, hatTemplate = GameObject.CreateTemplate("Hat" + i) });
        for (int i = 0; i < rare; i++) list.Add(new HatDetails { tag = "HR" + i, cost = 500, isRare = true, hatTemplate = GameObject.CreateTemplate("HatR" + i) });
        for (int i = 0; i < limited; i++) list.Add(new HatDetails { tag = "HL" + i, cost = 900, isLimitedOffer = true, hatTemplate = GameObject.CreateTemplate("HatL" + i) });
        return list;
    }

    public void Frames(int n) => Ads.Frames(n);
    public void Seconds(float s) => Ads.Seconds(s);

    /// <summary>Opens the store and lets the opening sequence and the input pause run out.</summary>
    public void Open()
    {
        Store.SetMenuActivationStatus(true);
        Seconds(0.5f);
    }

    public void Close()
    {
        Store.SetMenuActivationStatus(false);
        Seconds(0.5f);
    }

    public UnlockableButtonControl Button(string tag) => Store.activeButtons.Single(b => b.unlockTag == tag && b);
    public int Coins => CurrencyManager.Instance!.ConstantCurrency;
    public int Ticks => Host.Haptics.Ticks.Count;
    public string Pref(string key) => Host.Prefs.GetString(key, "");
    public int IntPref(string key) => Host.Prefs.GetInt(key, 0);

    /// <summary>A press and release of the pointer on the middle of a UI element.</summary>
    public void Tap(Component element) => Ads.Game.Tap(((RectTransform)element.transform).GetScreenRect().center);

    /// <summary>Presses at <paramref name="from"/>, drags by <paramref name="dx"/> pixels over a few frames and releases there.</summary>
    public void Drag(Vector2 from, float dx, int steps = 4)
    {
        var input = Ads.Game.Input;
        input.PointerDown(from);
        input.EndFrame();
        Frames(1);
        for (int i = 1; i <= steps; i++)
        {
            input.MoveTo(from + new Vector2(dx * i / steps, 0f));
            input.EndFrame();
            Frames(1);
        }
        input.PointerUp(from + new Vector2(dx, 0f));
        input.EndFrame();
        Frames(1);
    }

    public void Dispose() => Ads.Dispose();
}

internal static class StoreSceneExtensions
{
    public static FakeRewardedVideoSdk Sdk(this StoreScene s) => s.Ads.Sdk;
}
