using Voxalon.Engine;
using Voxalon.Game.Arena;

namespace Voxalon.Game.Sandboxes;

/// <summary>The game's test scenes for <c>--sandbox</c>: one piece of the game in a window, in seconds.</summary>
public static class SandboxCatalogue
{
    /// <summary>Hands every game sandbox (name, description, scene builder) to <paramref name="register"/>.</summary>
    public static void RegisterAll(Action<string, string, Action<GameHost, Scene>> register)
    {
        foreach (var (name, description, build) in _entries) register(name, description, build);
    }

    /// <summary>The world the tower sandbox shows (the launcher's --world).</summary>
    public static string World { get; set; } = TowerDesigns.StandardTag;

    private static readonly List<(string, string, Action<GameHost, Scene>)> _entries = new()
    {
        ("tower", "a world's tower (--world TAG); click drops a tile, shift-click brings it back, W/S/A/D move the view",
            (host, scene) => TowerSandbox.Build(host, scene, World)),
        (WardrobeSandbox.Name, "every skin and hat of the catalogue on a character, facing the camera", WardrobeSandbox.Build),
        (CharacterSandbox.Name, "the player and seven opponents hopping over two layers of crumbling tiles (arrows, WASD or drag)", CharacterSandbox.Build),
        (AdsSandbox.Name, "two rewarded buttons and the local advertising SDK's video; F fails loads, S fails shows, N makes shows never report back, O cuts the network", AdsSandbox.Build),
        (FreeItemsSandbox.Name, "the start screen's gift and offer buttons, then the offer's popup, the random skin wheel and a present, each paid as if its video was watched", FreeItemsSandbox.Build),
        (PowerupSandbox.Name, "a small bomb-tag tower with every powerup on its tiles and the bomb passing around; the player is handed each powerup in turn, or J, F, L, R", PowerupSandbox.Build),
    };
}
