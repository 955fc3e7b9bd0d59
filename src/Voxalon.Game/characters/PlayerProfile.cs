using Voxalon.Game.Profile;

namespace Voxalon.Game.Characters;

/// <summary>An opponent identity of the rank ladder: a name, a flag, the rank it plays in and its trophies.</summary>
public sealed class PlayerProfile
{
    public string playerName = "";
    /// <summary>True only for the profile that stands for the player on the ladder.</summary>
    public bool isPlayer;
    /// <summary>Index of the country flag (<see cref="CountryFlagManager"/>).</summary>
    public int countryCode;
    public int rank;
    public int trophyNum;
}
