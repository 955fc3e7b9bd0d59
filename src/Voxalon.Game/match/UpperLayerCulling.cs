using Voxalon.Engine;
using Voxalon.Game.Arena;

namespace Voxalon.Game.Match;

/// <summary>
/// Once the followed character has sunk below a layer's surface (through a hole or over the edge),
/// nothing of that layer is drawn any more: the rig's camera sits above the character, so the
/// layer it fell through would otherwise lie between the camera and the character for the whole
/// fall and fill the bottom of the picture after it. Everything on the layer's tiles (powerups,
/// markers) goes with them; a tile brought back up there stays hidden. Characters up there stay visible.
/// </summary>
public sealed class UpperLayerCulling : Behaviour
{
    /// <summary>How far the character's centre may be above a layer's surface and count as below it (a standing centre is about 0.64 up).</summary>
    public const float SunkCentreHeight = 0.3f;

    private int _hiddenAbove;
    private readonly List<MeshRenderer[]> _hidden = new();

    /// <summary>How many layers, from the top, are no longer drawn.</summary>
    public int HiddenLayers => _hiddenAbove;

    protected override void LateUpdate()
    {
        var player = CameraControl.Require(this)?.followCharacter;
        var tower = WorldTileTowerGroupManager.Instance;
        if (player == null || tower == null) return;
        var layers = tower.allTowerElements;
        int index = _hiddenAbove;
        if (player.isAlive)
        {
            if (player.currentWorldTileGroup != null) index = Math.Max(index, layers.IndexOf(player.currentWorldTileGroup));
            float y = player.transform.position.Y;
            while (index < layers.Count && layers[index] != null && y < layers[index].transform.position.Y + SunkCentreHeight) index++;
        }
        for (int i = _hiddenAbove; i < index; i++)
            if (layers[i] != null) _hidden.Add(layers[i].GetComponentsInChildren<MeshRenderer>(true));
        if (index > _hiddenAbove) _hiddenAbove = index;
        // A respawned tile turns its renderer back on; an upper layer must stay out of the picture.
        foreach (var renderers in _hidden)
            foreach (var r in renderers)
                if (r.enabled && r.IsAlive()) r.enabled = false;
    }
}
