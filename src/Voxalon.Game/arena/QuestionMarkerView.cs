using Voxalon.Engine;
using Voxalon.Game.Characters;
using Voxalon.Game.Core;

namespace Voxalon.Game.Arena;

/// <summary>
/// Shows the hidden-door question marks only where they help: on the layer the player stands on
/// and the one just below, where they will land. The layers further down keep theirs out of sight,
/// so the holes do not look down onto a field of signs. Looks again whenever the player changes layer.
/// </summary>
public sealed class QuestionMarkerView : Behaviour
{
    /// <summary>Layers with visible marks, counted from the player's own.</summary>
    public const int VisibleLayers = 2;

    private int _shownFrom = -1;

    /// <summary>The first layer (0 = top) whose marks show now; -1 before the first look.</summary>
    public int ShownFrom => _shownFrom;

    protected override void LateUpdate()
    {
        var tower = WorldTileTowerGroupManager.Instance;
        if (tower == null || tower.gameMode != GameMode.HiddenDoor) return;
        int from = _shownFrom < 0 ? 0 : _shownFrom;
        var player = AllCharacterManager.Instance?.ReturnPlayerCharacter();
        if (player != null && player.isAlive && !player.hasWon && player.currentWorldTileGroup != null)
        {
            int index = tower.allTowerElements.IndexOf(player.currentWorldTileGroup);
            if (index >= 0) from = index;
        }
        // The tiles place their marks when they start, which is before this first late update of theirs.
        if (from == _shownFrom) return;
        _shownFrom = from;
        var layers = tower.allTowerElements;
        for (int i = 0; i < layers.Count; i++)
        {
            bool show = i >= from && i < from + VisibleLayers;
            foreach (var tile in layers[i].allTiles)
            {
                var marker = tile.QuestionMarker;
                if (marker == null || !marker.IsAlive()) continue;
                var sprite = marker.GetComponent<SpriteRenderer>();
                if (sprite != null && sprite.enabled != show) sprite.enabled = show;
            }
        }
    }
}
