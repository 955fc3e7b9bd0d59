using Voxalon.Engine;

namespace Voxalon.Game.Arena;

/// <summary>Receives the tile animations' key-frame calls and applies them to the tile.</summary>
public class WorldTileAnimationCallback : Behaviour
{
    public WorldTileControl? childTile;

    public void SetTileToWhite() => childTile?.SetTileToWhite();
    public void SetTileToBase() => childTile?.SetTileToBase();
    public void Deactivate() => childTile?.DeactivateFallen();
}
