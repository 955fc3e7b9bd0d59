/*
 * Scenes are built in code: Register gives the host a name, an index and a builder callback for
 * each. The main scene's builder sets gravity, then creates the managers and fills them from the
 * catalogues, followed by the pools, camera rig, joystick and audio. An environment scene's
 * builder creates one scenery object that carries its music tag.
 */
using Voxalon.Engine;

namespace Voxalon.Game;

/// <summary>The scenes of the game: the main scene (index 0) with the managers and the environment scenes.</summary>
public static class GameScenes
{
    public const string MainSceneName = "Main";
    /// <summary>
    /// Each name serves as scene name, as an entry in the game manager's worldSetups and as the key
    /// for the music tag, so a rename must suit all three uses.
    /// </summary>
    public static readonly string[] EnvironmentScenes = { "Meadow", "Lagoon", "Sunset", "Glacier" };

    /// <summary>Registers every scene of the game with the host.</summary>
    public static void Register(GameHost host)
    {
        // GameBoot loads index 0 straight after registering, so the main scene has to keep it.
        host.Scenes.Register(MainSceneName, 0, BuildMain);
        foreach (var name in EnvironmentScenes)
            host.Scenes.Register(name, -1, scene => BuildEnvironment(name));
    }

    private static void BuildMain(Scene scene)
    {
        Physics.gravity = CharactersTemplates.WorldGravity;
        var managers = new GameObject("Managers");
        managers.AddComponent<SceneLoadManager>();
        managers.AddComponent<RankManager>(r => r.allPlayerProfiles = CharactersProfiles.All());
        managers.AddComponent<SkinManager>(s =>
        {
            s.allSkins.AddRange(SkinsCatalogue.Skins);
            s.allHats.AddRange(SkinsCatalogue.Hats);
        });
        managers.AddComponent<CountryFlagManager>(f => f.allFlags = FlagsCatalogue.Records());
        managers.AddComponent<AllCharacterManager>();
        managers.AddComponent<AIManager>();
        managers.AddComponent<InGameUIManager>();
        managers.AddComponent<GameManager>(g => g.worldSetups = EnvironmentScenes);
        new GameObject("Pools").AddComponent<ResourceManager>(r => r.pools = PoolsCatalogue.Pools());
        new GameObject("CameraRig").AddComponent<CameraControl>();
        CharactersJoystick.Create(GameHost.Current);
        SoundGroups.CreateAudioManager();
    }

    private static void BuildEnvironment(string name)
    {
        new GameObject(name + " Scenery").AddComponent<SceneMusic>(m => m.musicTag = SoundTags.MusicFor(name));
    }
}
