using Voxalon.Engine;

namespace Voxalon.Game.Powerups;

/// <summary>An authored powerup kind: its unlock tag, its weight in the draw, its object and its per-match limit.</summary>
public sealed class PowerupInformation
{
    /// <summary>The kind's name; also the preference key of its unlock.</summary>
    public string tag = "";
    /// <summary>Relative weight of the kind in the draw.</summary>
    public float probability;
    /// <summary>The powerup object placed on a tile.</summary>
    public GameObject? o;
    /// <summary>The most powerups of this kind placed in one match.</summary>
    public int totalNumberAllowed;

    /// <summary>The run-time copy the arena builder consumes; the authored record never changes.</summary>
    public PowerupInformation Copy() => new() { o = o, probability = probability, tag = tag, totalNumberAllowed = totalNumberAllowed };
}
