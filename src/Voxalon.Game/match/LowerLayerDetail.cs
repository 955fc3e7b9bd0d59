using Voxalon.Engine;
using Voxalon.Game.Arena;

namespace Voxalon.Game.Match;

/// <summary>
/// Layers well below the camera draw their tiles without the bevel (the batcher's low-detail
/// tile): from there the bevel is a line of a pixel or two under the fog, while it costs more than
/// the rest of the tile to draw. The layer the camera looks at keeps it, and a layer gets it back
/// as the camera comes down towards it.
/// </summary>
public sealed class LowerLayerDetail : Behaviour
{
    /// <summary>
    /// How far a layer's surface must lie below the camera to lose its bevel: past the layer the
    /// camera follows the player on (the rig rides about 6 above the player), short of the next
    /// one down (a layer spacing below).
    /// </summary>
    public const float LowDetailDepth = 12f;

    protected override void LateUpdate()
    {
        var cam = CameraControl.Require(this)?.cam;
        var tower = WorldTileTowerGroupManager.Instance;
        if (cam == null || tower == null) return;
        float camY = cam.transform.position.Y;
        foreach (var layer in tower.allTowerElements)
        {
            if (layer == null || !layer.IsAlive()) continue;
            var root = layer.GetComponent<StaticBatchRoot>();
            if (root == null) continue;
            bool low = layer.transform.position.Y < camY - LowDetailDepth;
            if (root.lowDetail != low) root.lowDetail = low;
        }
    }
}
