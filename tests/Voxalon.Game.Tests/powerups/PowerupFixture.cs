using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.AI;
using Voxalon.Game.Arena;
using Voxalon.Game.Audio;
using Voxalon.Game.Characters;
using Voxalon.Game.Core;
using Voxalon.Game.Effects;
using Voxalon.Game.Match;
using Voxalon.Game.Powerups;
using Voxalon.Game.Tests.Arena;

namespace Voxalon.Game.Tests.Powerups;

/// <summary>
/// A main scene for the powerups and the bomb: the roster, a game manager with the arena content,
/// the shield's pool and a camera rig with a vignette; characters with a body, a movement handler
/// and a tile detector, floating where they are put (no gravity on their bodies) unless asked.
/// </summary>
internal static class PowerupFixture
{
    public const float CapsuleRadius = 0.35f;
    public const float CapsuleHeight = 1.1f;

    public static TestGame Create(int seed = 1, Engine.Storage.MemoryPreferenceStore? prefs = null, Action<GameManager>? setup = null, bool audio = false)
        => new(scene =>
        {
            var go = new GameObject("Managers");
            go.AddComponent<AllCharacterManager>();
            go.AddComponent<GameManager>(gm => { GameContent.Current.Author(gm); setup?.Invoke(gm); });
            new GameObject("Pools").AddComponent<ResourceManager>(r =>
                r.pools.Add(new ResourceManager.Pool { tag = ForceFieldPowerup.PoolTag, template = PowerupTemplates.Shield, size = 2 }));
            var rig = new GameObject("CameraRig");
            var volume = rig.AddComponent<PostProcessVolume>(v => v.weight = 1f);
            rig.AddComponent<CameraControl>(c => c.postProcessingVolume = volume);
            if (audio) SoundGroups.CreateAudioManager();
        }, seed, prefs);

    /// <summary>A character as the templates build it, minus the looks; the player when <paramref name="player"/>.</summary>
    public static CharacterControl Character(string name, Vector3 at, bool player = false, bool gravity = false)
    {
        var root = new GameObject(name) { tag = WorldBoundsControl.CharacterTag };
        root.transform.position = at;
        var rb = root.AddComponent<Rigidbody>(b => { b.mass = 1f; b.friction = 0f; b.useGravity = gravity; });
        root.AddComponent<CapsuleCollider>(c => { c.radius = CapsuleRadius; c.height = CapsuleHeight; });

        var detectorGo = new GameObject("TileDetector", root.transform);
        detectorGo.transform.localPosition = new Vector3(0f, -CapsuleHeight * 0.5f, 0f);
        detectorGo.AddComponent<Rigidbody>(b => { b.isKinematic = true; b.useGravity = false; });
        var sphere = detectorGo.AddComponent<SphereCollider>(s => { s.isTrigger = true; s.radius = 0.3f; s.enabled = false; });
        var detector = detectorGo.AddComponent<CharacterCollider>(c => c.sphereCollider = sphere);

        var character = root.AddComponent<CharacterControl>();
        var handler = root.AddComponent<CharacterMovementHandler>(h =>
        {
            h.enabled = false;
            h.rb = rb;
            h.characterCollider = detector;
            h.characterControl = character;
        });
        MovementController steering = player
            ? root.AddComponent<PlayerController>(p => { p.enabled = false; p.characterMovementControl = handler; })
            : root.AddComponent<AIMovementControl>(a => a.enabled = false);
        character.movementController = steering;
        character.characterMovementHandler = handler;
        character.rb = rb;
        return character;
    }

    /// <summary>A tower of <paramref name="layers"/> hexagonal layers of the given radius, standing once the frame after it is made has run.</summary>
    public static WorldTileTowerGroupManager Tower(TestGame g, int layers, int radius)
    {
        var tower = ArenaFixture.Stand(ArenaFixture.Design(GameMode.Standard, layers, radius));
        g.Frames(1);
        return tower;
    }

    /// <summary>The centre tile of a layer.</summary>
    public static WorldTileControl Centre(WorldTileGroupManager layer)
        => ArenaFixture.Tiles(layer).OrderBy(t => new Vector2(t.transform.localPosition.X, t.transform.localPosition.Z).LengthSquared()).First();

    /// <summary>A powerup of <paramref name="template"/> placed on <paramref name="tile"/> as the tile places one.</summary>
    public static T Place<T>(GameObject template, WorldTileControl tile) where T : Powerup
    {
        var p = GameObject.Instantiate(template, tile.transform).GetComponent<T>()!;
        p.Initialize(tile);
        return p;
    }
}
