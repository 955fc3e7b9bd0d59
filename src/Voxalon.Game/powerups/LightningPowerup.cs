using Voxalon.Engine;
using Voxalon.Game.Audio;
using Voxalon.Game.Characters;

namespace Voxalon.Game.Powerups;

/// <summary>
/// The lightning: up to ten strikes hit random standing tiles of the powerup's layer within one
/// second, dropping them and stunning the other characters they catch.
/// </summary>
public class LightningPowerup : Powerup
{
    public override string CaptionText => "Lightning!";

    public const int MaxStrikes = 10;
    /// <summary>Seconds between two strikes; the first tile picked is struck last.</summary>
    public const float StrikeStepSeconds = 0.1f;

    public override void Activate(CharacterControl character)
    {
        base.Activate(character);
        var layer = parentTile != null ? parentTile.parentGroupManager : null;
        if (layer == null) return;
        PowerupAudio.PlayIfAudible(character, SoundTags.Lightning);

        // The layer's own list: struck tiles leave it at once, so nobody aims for them any more.
        var tiles = layer.allTiles;
        tiles.Remove(parentTile!);
        var template = additionalPowerupInformation.Count > 0 ? additionalPowerupInformation[0].obj : null;
        for (int n = MaxStrikes - 1; n >= 0 && tiles.Count > 0; n--)
        {
            int i = Rng.Range(0, tiles.Count);
            var tile = tiles[i];
            tiles.RemoveAt(i);
            if (template == null || tile == null) continue;
            var strike = GameObject.Instantiate(template, tile.transform).GetComponent<LightningStrikeControl>();
            if (strike == null) continue;
            strike.triggeredCharacter = character;
            strike.delay = n * StrikeStepSeconds;
            strike.tile = tile;
        }
    }
}
