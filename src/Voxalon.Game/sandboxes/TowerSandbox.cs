/*
 * Shows one world's tower and lets the mouse drop and restore its tiles. Build authors the game
 * manager's content, instantiates the tower and puts a TowerSandboxControl on the camera object.
 * Each frame that control moves its own transform, the camera's, towards the chosen layer and only
 * then turns a click into a ray, so picking matches the updated view.
 */
using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.Arena;
using Voxalon.Game.Core;

namespace Voxalon.Game.Sandboxes;

/// <summary>
/// The "tower" sandbox: a world's tower standing over the water, lit like a match. A click on a
/// tile drops it, a shift-click brings back the dropped tile under the pointer; W/S move the view
/// down and up the layers, A/D turn around the tower.
/// </summary>
public static class TowerSandbox
{
    public static void Build(GameHost host, Scene scene, string worldTag)
    {
        EnvironmentLook.Apply(host, EnvironmentLook.Meadow);
        host.Physics.staticFriction = TileTemplates.TileFriction;
        var gmGo = new GameObject("GameManager");
        gmGo.AddComponent<GameManager>(gm => GameContent.Current.Author(gm));
        var tower = GameObject.Instantiate(GameContent.Current.Tower(worldTag));
        var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        camGo.AddComponent<Camera>(c => { c.fieldOfView = 60f; c.nearClipPlane = 0.5f; c.farClipPlane = 160f; });
        camGo.AddComponent<PostProcessVolume>(v => { v.weight = 1f; v.vignetteIntensity = 0.25f; v.vignetteColor = Color.FromHex("#1B2A4A"); });
        // If the tower's root has no group manager this stays null, and the control then does
        // nothing.
        camGo.AddComponent<TowerSandboxControl>(c => c.tower = tower.GetComponent<WorldTileTowerGroupManager>());
    }
}

/// <summary>Drives the tower sandbox's view and its clicks.</summary>
public sealed class TowerSandboxControl : Behaviour
{
    public WorldTileTowerGroupManager? tower;
    /// <summary>
    /// Index into the tower's layers, kept within the list: S steps to the next one, W back towards
    /// 0.
    /// </summary>
    private int _layerIndex;
    private float _yaw;

    protected override void Update()
    {
        if (tower == null || tower.allTowerElements.Count == 0) return;
        var layers = tower.allTowerElements;
        if (Input.GetKeyDown(Key.S)) _layerIndex = Math.Min(_layerIndex + 1, layers.Count - 1);
        if (Input.GetKeyDown(Key.W)) _layerIndex = Math.Max(_layerIndex - 1, 0);
        // Turns 60 degrees a second, a full circle in six seconds.
        if (Input.GetKey(Key.A)) _yaw -= 60f * Time.deltaTime;
        if (Input.GetKey(Key.D)) _yaw += 60f * Time.deltaTime;

        var target = new Vector3(0f, layers[_layerIndex].transform.position.Y, 0f);
        // At yaw 0 this points along -z, so the camera heads for a spot 13 behind and 15 above the
        // layer's centre, looking down about 49 degrees.
        var back = Vector3.Transform(new Vector3(0f, 0f, -1f), Mathv.Euler(0f, _yaw, 0f));
        var wanted = target + back * 13f + Vector3.UnitY * 15f;
        transform.position = Mathv.Lerp(transform.position, wanted, Time.deltaTime * 6f);
        // Aims again after each move, so the layer stays centred while the camera is still
        // gliding.
        transform.LookAt(target);

        if (!Input.GetMouseButtonDown(0) || Camera.main == null) return;
        var ray = Camera.main.ScreenPointToRay(Input.mousePosition);
        bool shift = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
        if (shift) RespawnNear(ray, layers);
        else if (Physics.Raycast(ray.origin, ray.direction, out var hit, 500f))
            hit.collider.GetComponent<WorldTileControl>()?.TryDrop(null, true, true);
    }

    private static void RespawnNear(Ray ray, List<WorldTileGroupManager> layers)
    {
        // Takes the layers in list order and restores at most one tile, in the first layer that
        // has a dropped one near enough.
        foreach (var layer in layers)
        {
            float y = layer.transform.position.Y;
            // A nearly level ray would make the division below blow up.
            if (MathF.Abs(ray.direction.Y) < 1e-4f) continue;
            // Distance along the ray to the layer's plane: from height 15 with direction -0.75, a
            // layer at 0 gives t = 20. Zero or less means the plane isn't ahead of the camera.
            float t = (y - ray.origin.Y) / ray.direction.Y;
            if (t <= 0f) continue;
            var p = ray.origin + ray.direction * t;
            WorldTileControl? best = null;
            // Starting at the tile radius makes it the limit as well: a dropped tile further away
            // than that is never chosen.
            float bestD = TileTemplates.TileRadius;
            // Passing true includes inactive tiles, which a physics ray might not hit.
            foreach (var tile in layer.GetComponentsInChildren<WorldTileControl>(true))
            {
                if (!tile.hasDropped) continue;
                // Compares x and z only, so a tile that has fallen below its layer is still found
                // by its place in the grid.
                float d = Vector2.Distance(new Vector2(tile.transform.position.X, tile.transform.position.Z), new Vector2(p.X, p.Z));
                if (d < bestD) { bestD = d; best = tile; }
            }
            if (best != null) { best.Respawn(); return; }
        }
    }
}
