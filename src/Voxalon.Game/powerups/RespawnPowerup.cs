using Voxalon.Engine;
using Voxalon.Game.Arena;
using Voxalon.Game.Audio;
using Voxalon.Game.Characters;

namespace Voxalon.Game.Powerups;

/// <summary>The respawn: every dropped tile within two steps of the powerup's tile comes back; its own tile does not.</summary>
public class RespawnPowerup : Powerup
{
    public override string CaptionText => "Tiles are back!";

    /// <summary>The label of the extra template played where the powerup acts (a wave over the floor).</summary>
    public const string WaveTag = "Wave";

    public override void Activate(CharacterControl character)
    {
        base.Activate(character);
        var own = parentTile;
        if (own == null) return;

        var wave = AdditionalTemplate(WaveTag);
        if (wave != null) GameObject.Instantiate(wave, own.transform.position, System.Numerics.Quaternion.Identity);

        // Each tile once: a tile reached along two paths would otherwise be respawned again while it
        // is still rising, and its layer and neighbours would list it twice.
        foreach (var tile in TwoRings(own))
            tile.Respawn();
        if (PowerupAudio.Audible(character) || PowerupAudio.AudibleIn(own.parentGroupManager)) PowerupAudio.PlayAt(SoundTags.TileRespawn, own.transform.position);
    }

    /// <summary>The neighbours of <paramref name="own"/> and theirs, without <paramref name="own"/>, each once, in the order they are first reached.</summary>
    public static List<WorldTileControl> TwoRings(WorldTileControl own)
    {
        var seen = new HashSet<WorldTileControl> { own };
        var order = new List<WorldTileControl>();
        foreach (var n in own.surroundingTilesConstant)
        {
            if (n == null) continue;
            if (seen.Add(n)) order.Add(n);
            foreach (var m in n.surroundingTilesConstant)
                if (m != null && seen.Add(m)) order.Add(m);
        }
        return order;
    }
}
