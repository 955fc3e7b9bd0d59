using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.AI;
using Voxalon.Game.Arena;
using Voxalon.Game.Characters;
using Voxalon.Game.Core;
using Voxalon.Game.Effects;
using Voxalon.Game.Profile;
using Voxalon.Game.Progression;
using Voxalon.Game.Sandboxes;
using Voxalon.Game.Store;

namespace Voxalon.Game.Tests.Characters;

/// <summary>
/// A small real playing field for character tests: the managers characters talk to, layers of
/// crumbling hex tiles, the water below, and characters made from the game's templates.
/// </summary>
public sealed class CharacterField : IDisposable
{
    public TestGame Game { get; }
    public GameHost Host => Game.Host;
    public List<WorldTileGroupManager> Layers { get; } = new();
    public WorldBoundsControl? Water { get; private set; }

    public const float StandHeight = CharacterSandbox.TileHeight * 0.5f + CharacterMeshes.BodyHeight * 0.5f;

    public CharacterField(int layers = 1, int radius = 7, int seed = 1, Engine.Storage.MemoryPreferenceStore? prefs = null, Action<Scene>? extra = null)
    {
        Game = new TestGame(scene =>
        {
            GameHost.Current.Physics.gravity = CharacterTemplates.WorldGravity;
            Sandboxes.SandboxManagers.Create();
            for (int i = 0; i < layers; i++)
                Layers.Add(CharacterSandbox.BuildLayer($"Layer {i}", radius, -i * CharacterSandbox.LayerSpacing, i, 2));
            if (layers > 0) Water = CharacterSandbox.BuildWater(-layers * CharacterSandbox.LayerSpacing + 1f);
            extra?.Invoke(scene);
        }, seed, prefs);
        Host.AdvanceFrames(1);
    }

    public CharacterControl Spawn(bool player, Vector3 onTop, float yaw = 0f)
    {
        var template = player ? CharacterTemplates.Player : CharacterTemplates.Opponent;
        var go = GameObject.Instantiate(template, onTop + new Vector3(0f, StandHeight, 0f), Mathv.Euler(0f, yaw, 0f));
        return go.GetComponent<CharacterControl>()!;
    }

    /// <summary>Starts play for <paramref name="c"/>; opponents' own AI is switched off so the test does the steering.</summary>
    public void Activate(CharacterControl c)
    {
        c.ActivateGameplay();
        if (c.movementController is AIMovementControl ai) ai.enabled = false;
    }

    /// <summary>Starts play for everyone in the roster, the AIs switched off.</summary>
    public void ActivateAll()
    {
        foreach (var c in AllCharacterManager.Instance!.allCharacters.ToList()) Activate(c);
    }

    public IEnumerable<WorldTileControl> Tiles(int layer = 0) => Layers[layer].GetComponentsInChildren<WorldTileControl>(true);

    public void Frames(int n) => Host.AdvanceFrames(n);
    public void Seconds(float s) => Host.Advance(s);

    public void Dispose() => Game.Dispose();
}
