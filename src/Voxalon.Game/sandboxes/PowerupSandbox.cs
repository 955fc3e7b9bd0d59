using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.AI;
using Voxalon.Game.Arena;
using Voxalon.Game.BombTag;
using Voxalon.Game.Characters;
using Voxalon.Game.Core;
using Voxalon.Game.Effects;
using Voxalon.Game.Match;
using Voxalon.Game.Powerups;
using Voxalon.Game.Profile;
using Voxalon.Game.Progression;
using Voxalon.Game.Store;

namespace Voxalon.Game.Sandboxes;

/// <summary>
/// The "powerups" sandbox: a small bomb-tag tower with every powerup kind unlocked (and more of
/// them than a match places), the player and seven wandering opponents, and the bomb passing
/// between them. The top layer holds so the effects can be watched; the player is handed each
/// powerup in turn, or the one picked with J, F, L or R.
/// </summary>
public static class PowerupSandbox
{
    public const string Name = "powerups";

    public static void Build(GameHost host, Scene scene)
    {
        host.Physics.gravity = CharacterTemplates.WorldGravity;
        foreach (var tag in PowerupCatalogue.Tags) PlayerPrefs.SetInt(tag, 1);
        EnvironmentLook.Apply(host, EnvironmentLook.Meadow);

        SandboxManagers.Create(g =>
        {
            GameContent.Current.Author(g);
            PowerupCatalogue.Author(g);
            // More of everything than a match places, so the field shows them all.
            foreach (var p in g.allPowerups) p.totalNumberAllowed *= 3;
        });
        JoystickTemplate.Create(host);

        // The bomb comes before the world, as in a bomb-tag match; the tower makes the characters.
        var bomb = GameObject.Instantiate(BombTemplate.Bomb);
        var design = new TowerDesign(Name, GameMode.BombTag, new[]
        {
            new LayerDesign("Top", HexLayout.Hexagon(6), 2),
            new LayerDesign("Middle", HexLayout.Flower(3, 2, 5), 2),
            new LayerDesign("Bottom", HexLayout.Hexagon(6), 5),
        })
        { SpawnRing = 3, Opponents = 7 };
        var content = GameContent.Current;
        var towerTemplate = TowerDesigns.Build(design, content.Arena, content.Palette, CharacterTemplates.Player, CharacterTemplates.Opponent);
        GameObject.Instantiate(towerTemplate);

        var rig = new GameObject("Camera Rig");
        var camGo = new GameObject("Main Camera", rig.transform) { tag = Camera.MainCameraTag };
        float pitch = 50f, distance = 13f;
        camGo.transform.localPosition = new Vector3(0f, MathF.Sin(pitch * Mathv.Deg2Rad), -MathF.Cos(pitch * Mathv.Deg2Rad)) * distance;
        camGo.transform.localRotation = Mathv.Euler(pitch, 0f, 0f);
        camGo.AddComponent<Camera>(c => { c.fieldOfView = 60f; c.nearClipPlane = 0.5f; c.farClipPlane = 120f; });
        var volume = camGo.AddComponent<PostProcessVolume>(v => { v.weight = 0f; v.vignetteIntensity = 0.9f; v.vignetteColor = Color.FromHex("#2A0E18"); });
        // Only for the bomb's pulse on the screen edges; the director moves the rig.
        rig.AddComponent<CameraControl>(c => { c.cam = camGo.GetComponent<Camera>(); c.postProcessingVolume = volume; c.enabled = false; });

        new GameObject("Director").AddComponent<PowerupsSandboxKeys>(k => k.cameraRig = rig.transform);
        GC.KeepAlive(bomb);
    }
}

/// <summary>
/// Runs the sandbox: starts the match once the tower has made its characters, keeps the top
/// layer from breaking so the effects can be watched, and hands the player a powerup every few
/// seconds in turn (jetpack, force field, lightning, respawn) until a key picks one: J, F, L, R.
/// </summary>
public sealed class PowerupsSandboxKeys : Behaviour
{
    public const float DemoStepSeconds = 3.5f;
    public const float RespawnAfterSeconds = 1.2f;

    public Transform? cameraRig;
    private CharacterControl? _player;
    private float _demoClock;
    private int _demoNext;
    private bool _manual;

    private static readonly Key[] _keys = { Key.J, Key.F, Key.L, Key.R };

    protected override void Start()
    {
        var tower = WorldTileTowerGroupManager.Instance;
        if (tower == null) return;
        foreach (var t in tower.allTowerElements[0].allTiles) t.canBreak = false;
        var characters = tower.SpawnedCharacters.Select(c => c.GetComponent<CharacterControl>()!).ToList();
        _player = characters.FirstOrDefault(c => c.movementController is PlayerController);
        var opponents = characters.Where(c => c != _player).ToList();
        gameObject.AddComponent<SandboxDirector>(d =>
        {
            d.player = _player;
            d.opponents = opponents;
            d.cameraRig = cameraRig;
            d.fieldRadius = 5f;
        });
    }

    protected override void Update()
    {
        if (_player == null || !_player || !_player.isAlive) return;
        int pick = -1;
        for (int i = 0; i < _keys.Length; i++)
            if (Input.GetKeyDown(_keys[i])) { pick = i; _manual = true; }
        if (!_manual)
        {
            _demoClock += Time.deltaTime;
            if (_demoClock >= DemoStepSeconds)
            {
                _demoClock = 0f;
                pick = _demoNext;
                _demoNext = (_demoNext + 1) % _keys.Length;
            }
        }
        if (pick < 0) return;
        var tile = Nearest(_player.transform.position);
        if (tile == null) return;
        if (pick == 3) StartCoroutine(DropThenRespawn(tile));
        else Give(pick, tile);
    }

    private void Give(int kind, WorldTileControl tile)
    {
        var template = kind switch
        {
            0 => PowerupTemplates.Jetpack,
            1 => PowerupTemplates.ForceField,
            2 => PowerupTemplates.Lightning,
            _ => PowerupTemplates.Respawn,
        };
        var p = GameObject.Instantiate(template, tile.transform).GetComponent<Powerup>()!;
        p.transform.localPosition += tile.powerupOffset;
        p.Initialize(tile);
        p.Activate(_player!);
    }

    /// <summary>Knocks out the two rings around the tile, then brings them back.</summary>
    private System.Collections.IEnumerator DropThenRespawn(WorldTileControl tile)
    {
        foreach (var t in RespawnPowerup.TwoRings(tile)) t.TryDrop(null, true, false);
        yield return Wait.Seconds(RespawnAfterSeconds);
        if (_player != null && _player && _player.isAlive) Give(3, tile);
    }
    private WorldTileControl? Nearest(Vector3 at)
    {
        WorldTileControl? best = null;
        float bestD = float.MaxValue;
        var tower = WorldTileTowerGroupManager.Instance;
        if (tower == null) return null;
        foreach (var layer in tower.allTowerElements)
            foreach (var t in layer.allTiles)
            {
                float d = (t.transform.position - at).LengthSquared();
                if (d < bestD) { bestD = d; best = t; }
            }
        return best;
    }
}
