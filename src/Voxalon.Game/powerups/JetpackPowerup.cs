using Voxalon.Game.Characters;

namespace Voxalon.Game.Powerups;

/// <summary>The jetpack: for 5 seconds the collector hovers above the powerup's layer, dropping every tile it flies over.</summary>
public class JetpackPowerup : Powerup
{
    public override string CaptionText => "Jetpack!";

    public const float JetpackTimer = 5f;

    public override void Activate(CharacterControl character)
    {
        var layer = parentTile != null ? parentTile.parentGroupManager : null;
        if (layer != null)
        {
            character.ActivateJetpack(JetpackTimer, layer);
            JetpackHum.Follow(character);
        }
        base.Activate(character);
    }
}
