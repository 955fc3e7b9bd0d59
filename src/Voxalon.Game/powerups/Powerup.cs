using Voxalon.Engine;
using Voxalon.Game.Arena;
using Voxalon.Game.Audio;
using Voxalon.Game.Characters;

namespace Voxalon.Game.Powerups;

/// <summary>The base of the powerups that stand on tiles: placed by a tile, collected by the character that drops it.</summary>
public class Powerup : Behaviour
{
    /// <summary>Extra templates a kind needs (a label and a template).</summary>
    public sealed class AdditionalPowerupInformation
    {
        public string tag = "";
        public GameObject? obj;
    }

    public const float DestroyDelaySeconds = 0.2f;

    public List<AdditionalPowerupInformation> additionalPowerupInformation = new();

    /// <summary>The tile the powerup stands on.</summary>
    protected WorldTileControl? parentTile;

    public WorldTileControl? ParentTile => parentTile;

    /// <summary>The template of the extra entry labelled <paramref name="tag"/>, or none.</summary>
    protected GameObject? AdditionalTemplate(string tag)
    {
        foreach (var a in additionalPowerupInformation)
            if (a.tag == tag) return a.obj;
        return null;
    }

    /// <summary>What the screen says when the player collects this kind, in place of its sound.</summary>
    public virtual string CaptionText => "Powerup!";

    /// <summary>Collection: counts the powerup for the character, then the object goes 0.2 s later.</summary>
    public virtual void Activate(CharacterControl character)
    {
        character.lastCollectedPowerup = this;
        character.IncrementPowerupScore();
        GameObject.Destroy(gameObject, DestroyDelaySeconds);
        GetComponent<PowerupLook>()?.Collected();
        if (character.isPlayer) PowerupAudio.Play(SoundTags.PowerupPickup);
    }

    /// <summary>Called by the tile right after it placed the powerup as its child.</summary>
    public virtual void Initialize(WorldTileControl tile) => parentTile = tile;
}
