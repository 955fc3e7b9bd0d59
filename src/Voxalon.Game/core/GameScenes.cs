using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.AI;
using Voxalon.Game.Arena;
using Voxalon.Game.Audio;
using Voxalon.Game.Characters;
using Voxalon.Game.Effects;
using Voxalon.Game.Gifts;
using Voxalon.Game.Match;
using Voxalon.Game.Powerups;
using Voxalon.Game.Profile;
using Voxalon.Game.Progression;
using Voxalon.Game.Services;
using Voxalon.Game.Services.Ads;
using Voxalon.Game.Store;
using Voxalon.Game.UI;

namespace Voxalon.Game.Core;

/// <summary>
/// The scenes of the game: the main scene (index 0) with the managers, the camera rig, the
/// services and the load screen; the UI scene "UI" with the canvas and the event system the menus
/// and the HUD live on; and the environment scenes, one of which is loaded on top per zone.
/// </summary>
public static class GameScenes
{
    public const string MainSceneName = "Main";
    public const int MainSceneIndex = 0;
    public const int UISceneIndex = 1;
    public const string UICanvasName = "UICanvas";
    public static readonly string[] EnvironmentScenes = { "Meadow", "Lagoon", "Sunset", "Glacier" };

    /// <summary>Where the camera waits before the rig takes over: behind and above the top layer.</summary>
    public static readonly Vector3 CameraStartPosition = new(0f, 62f, -14f);
    public static readonly Vector3 CameraStartTarget = new(0f, 48f, 0f);

    /// <summary>Registers every scene of the game with the host.</summary>
    public static void Register(GameHost host)
    {
        host.Scenes.Register(MainSceneName, MainSceneIndex, BuildMain);
        host.Scenes.Register(SceneLoadManager.UISceneName, UISceneIndex, BuildUI);
        foreach (var name in EnvironmentScenes)
            host.Scenes.Register(name, -1, _ => EnvironmentScenery.Build(name));
    }

    private static void BuildMain(Scene scene)
    {
        GameHost.Current.Physics.staticFriction = TileTemplates.TileFriction;
        var content = GameContent.Current;
        Physics.gravity = CharacterTemplates.WorldGravity;
        var managers = new GameObject("Managers");
        managers.AddComponent<AnalyticsEventManager>();
        managers.AddComponent<SceneLoadManager>();
        managers.AddComponent<CurrencyManager>();
        managers.AddComponent<RankManager>(r =>
        {
            r.allUnlocks = RanksCatalogue.Unlocks();
            r.allPlayerProfiles = OpponentProfiles.All();
            RanksCatalogue.Validate(r.allRanks, r.allPlayerProfiles, r.allUnlocks);
        });
        managers.AddComponent<SkinManager>(s =>
        {
            s.allSkins.AddRange(ItemCatalogue.Skins);
            s.allHats.AddRange(ItemCatalogue.Hats);
        });
        managers.AddComponent<CountryFlagManager>(f => f.allFlags = FlagsCatalogue.Records());
        managers.AddComponent<AllCharacterManager>();
        managers.AddComponent<AIManager>();
        managers.AddComponent<DataManager>();
        managers.AddComponent<GameManager>(g =>
        {
            g.worldSetups = EnvironmentScenes;
            content.Author(g);
            WorldConfigs.Author(g, content);
            PowerupCatalogue.Author(g);
        });
        new GameObject("Pools").AddComponent<ResourceManager>(r => r.pools = PoolsCatalogue.Pools());
        new GameObject("MatchSounds").AddComponent<MatchSounds>();

        // The rig moves; the camera under it looks down at the rig's fixed pitch.
        var rig = new GameObject("CameraRig");
        rig.transform.position = CameraStartPosition;
        var camGo = new GameObject("Main Camera", rig.transform) { tag = Camera.MainCameraTag };
        camGo.transform.localRotation = Mathv.Euler(CameraControl.CameraPitchDegrees, 0f, 0f);
        var cam = camGo.AddComponent<Camera>(c => { c.fieldOfView = 60f; c.nearClipPlane = 0.5f; c.farClipPlane = 160f; });
        // The vignette's weight is the bomb's warning pulse (0 until the player holds the bomb).
        var volume = camGo.AddComponent<PostProcessVolume>(v => { v.weight = 0f; v.vignetteIntensity = 0.6f; v.vignetteColor = Color.FromHex("#5A0F1E"); });
        rig.AddComponent<CameraControl>(c => { c.cam = cam; c.postProcessingVolume = volume; });
        rig.AddComponent<UpperLayerCulling>();
        rig.AddComponent<LowerLayerDetail>();
        rig.AddComponent<PlayerSightline>();
        JoystickTemplate.Create(GameHost.Current);

        var sdk = new GameObject("SDKIntegration");
        var attribution = sdk.AddComponent<AttributionSdk>(a => a.enabled = false);
        sdk.AddComponent<SDKIntegration>(s => s.attributionObject = attribution);
        new GameObject("ADManager").AddComponent<ADManager>();

        SoundGroups.CreateAudioManager();
        LoadScreenUI.Build();
    }

    /// <summary>The UI scene: one canvas for the menus and the HUD, and the event system that routes the pointer to every canvas.</summary>
    private static void BuildUI(Scene scene)
    {
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = GameObject.CreateUI(UICanvasName, null);
        canvas.AddComponent<Canvas>();
        var atlas = IconAtlas.Get(GameHost.Current);
        HudUI.Build(canvas.transform, atlas);
        ZoomProgressUI.Build(canvas.transform, atlas);
        ProfilePanels.Build(canvas.transform, atlas);
        StoreScreen.Build(canvas.transform, atlas);
        GiftScreens.Build(canvas.transform, atlas);
        // Under the coin counter, so paid coins fly over the screen to it.
        EndScreenUI.Build(canvas.transform, atlas);
        CurrencyUI.Build(canvas.transform, atlas);
        PauseUI.Build(canvas.transform, atlas);
        SaveStatusNotice.Build(canvas.transform, atlas);
    }
}
