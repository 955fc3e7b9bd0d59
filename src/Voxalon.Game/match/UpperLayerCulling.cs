using Voxalon.Engine;
using Voxalon.Game.Arena;

namespace Voxalon.Game.Match;

/// <summary>
/// Once the followed character has dropped below a layer, that layer's tiles stop being drawn: the
/// rig's camera sits only a little under the layer above, whose tiles would otherwise fill the
/// bottom of the picture. Characters still up there stay visible.
/// </summary>
public sealed class UpperLayerCulling : Behaviour
{
    private int hiddenAbove;

    protected override void LateUpdate()
    {
        var player = CameraControl.Require(this)?.followCharacter;
        var tower = WorldTileTowerGroupManager.Instance;
        if (player == null || tower == null || player.currentWorldTileGroup == null) return;
        int index = tower.allTowerElements.IndexOf(player.currentWorldTileGroup);
        if (index <= hiddenAbove) return;
        for (int i = hiddenAbove; i < index; i++)
            foreach (var tile in tower.allTowerElements[i].GetComponentsInChildren<WorldTileControl>(true))
                if (tile.rend != null) tile.rend.enabled = false;
        hiddenAbove = index;
    }
}
