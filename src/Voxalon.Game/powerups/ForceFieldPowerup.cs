using System.Numerics;
using Voxalon.Game.Audio;
using Voxalon.Game.Characters;
using Voxalon.Game.Effects;

namespace Voxalon.Game.Powerups;

/// <summary>The force field: for 5 seconds a shield around the collector throws away everyone who touches it.</summary>
public class ForceFieldPowerup : Powerup
{
    public override string CaptionText => "Shield!";

    public const string PoolTag = "ForceFieldPowerup";
    /// <summary>The shield's centre above the character's position.</summary>
    public const float ShieldHeight = 0.389f;

    public override void Activate(CharacterControl character)
    {
        var shield = ResourceManager.Require(this)?.SpawnFromPool(PoolTag, character.transform.position + Vector3.UnitY * ShieldHeight);
        shield?.GetComponent<ForceField>()?.Initialize(character);
        PowerupAudio.PlayIfAudible(character, SoundTags.Shield);
        base.Activate(character);
    }
}
