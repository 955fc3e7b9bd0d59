using Voxalon.Game.Core;

namespace Voxalon.Game.Profile;

/// <summary>
/// The player's name as every screen and report reads it: the stored text cut to the name field's
/// limit. The store itself takes any length, so a name put there by other means cannot make the
/// screens that draw it, or the files that copy it, grow with it.
/// </summary>
public static class StoredPlayerName
{
    public const int MaxLength = ProfilePanels.NameCharacterLimit;

    public static string Read() => Clip(PrefKeys.PlayerName.Get());

    /// <summary>At most <see cref="MaxLength"/> characters, never ending in half a surrogate pair.</summary>
    public static string Clip(string name)
    {
        if (name.Length <= MaxLength) return name;
        int n = MaxLength;
        if (char.IsHighSurrogate(name[n - 1])) n--;
        return name[..n];
    }
}
