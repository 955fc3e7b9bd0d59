/*
 * Supplies the made-up identities that opponents play under, as a table written out row by row
 * rather than computed. Each call to All builds a new list with newly constructed entries, so a
 * caller can remove or reorder entries in its own list without changing what the next call
 * returns. No state is kept here, so no call has to come before another. The two constants state
 * the table's shape but do not produce it, so they and the rows have to be changed together.
 * Country codes in the rows run from 0 to 45, so reordering the flag catalogue would give these
 * names different flags.
 */
using Voxalon.Game.Characters;
using Voxalon.Game.Profile;

namespace Voxalon.Game.AI;

/// <summary>
/// The opponents' identities: ten profiles for each of eight ranks, in ascending order of
/// trophies (so of rank). Country codes are indices of <see cref="FlagsCatalogue"/>.
/// </summary>
public static class OpponentProfiles
{
    /// <summary>
    /// Ranks are numbered from 0, so the rows carry rank 0 to 7 and this count is one past the
    /// highest. All does not read it: raising it to 9 adds no profiles, and a lookup for rank 8
    /// would find no row until ten with that rank are appended. New rows belong at the end with
    /// more than 943 trophies, the present highest, to keep the list ascending.
    /// </summary>
    public const int Ranks = 8;
    /// <summary>
    /// With equal blocks in rank order, entry i (from 0) of rank r sits at index r * PerRank + i:
    /// rank 3, entry 4 is index 34, Tomasz. Adding or dropping a single row shifts every later
    /// block and breaks that arithmetic. Trophies follow the same grid, 4 + 120 * r + 11 * i, which
    /// gives Tomasz 4 + 360 + 44 = 408. Neighbours within a rank are therefore 11 apart, while the
    /// step into the next rank is 21, as from 103 to 124, so the trophy ranges of two ranks do not
    /// overlap.
    /// </summary>
    public const int PerRank = 10;

    /// <summary>A fresh list of the profiles (the rank manager hands them out and remembers which).</summary>
    public static List<PlayerProfile> All() =>
    [
        new() { playerName = "Bouncy_Bo", countryCode = 1, rank = 0, trophyNum = 4 },
        new() { playerName = "Mochi", countryCode = 19, rank = 0, trophyNum = 15 },
        new() { playerName = "Tilly", countryCode = 13, rank = 0, trophyNum = 26 },
        new() { playerName = "PipSqueak", countryCode = 27, rank = 0, trophyNum = 37 },
        new() { playerName = "Luca_R", countryCode = 2, rank = 0, trophyNum = 48 },
        new() { playerName = "Noodle", countryCode = 0, rank = 0, trophyNum = 59 },
        new() { playerName = "Ziggy", countryCode = 3, rank = 0, trophyNum = 70 },
        new() { playerName = "Yumi", countryCode = 19, rank = 0, trophyNum = 81 },
        new() { playerName = "Kiwi_Kid", countryCode = 36, rank = 0, trophyNum = 92 },
        new() { playerName = "Rafa", countryCode = 7, rank = 0, trophyNum = 103 },
        new() { playerName = "Jellybean", countryCode = 26, rank = 1, trophyNum = 124 },
        new() { playerName = "Sunny", countryCode = 32, rank = 1, trophyNum = 135 },
        new() { playerName = "Olek", countryCode = 11, rank = 1, trophyNum = 146 },
        new() { playerName = "Biscuit", countryCode = 27, rank = 1, trophyNum = 157 },
        new() { playerName = "Mateo", countryCode = 23, rank = 1, trophyNum = 168 },
        new() { playerName = "Freya", countryCode = 13, rank = 1, trophyNum = 179 },
        new() { playerName = "Hopper", countryCode = 12, rank = 1, trophyNum = 190 },
        new() { playerName = "Ines", countryCode = 42, rank = 1, trophyNum = 201 },
        new() { playerName = "Kenji", countryCode = 19, rank = 1, trophyNum = 212 },
        new() { playerName = "Zuzu", countryCode = 38, rank = 1, trophyNum = 223 },
        new() { playerName = "Waffles", countryCode = 4, rank = 2, trophyNum = 244 },
        new() { playerName = "Anya", countryCode = 8, rank = 2, trophyNum = 255 },
        new() { playerName = "Dario", countryCode = 2, rank = 2, trophyNum = 266 },
        new() { playerName = "Pebble", countryCode = 15, rank = 2, trophyNum = 277 },
        new() { playerName = "Soren", countryCode = 15, rank = 2, trophyNum = 288 },
        new() { playerName = "Lupita", countryCode = 24, rank = 2, trophyNum = 299 },
        new() { playerName = "Bram", countryCode = 4, rank = 2, trophyNum = 310 },
        new() { playerName = "Ayla", countryCode = 31, rank = 2, trophyNum = 321 },
        new() { playerName = "Chip", countryCode = 27, rank = 2, trophyNum = 332 },
        new() { playerName = "Nina_K", countryCode = 10, rank = 2, trophyNum = 343 },
        new() { playerName = "Gustavo", countryCode = 21, rank = 3, trophyNum = 364 },
        new() { playerName = "Piko", countryCode = 29, rank = 3, trophyNum = 375 },
        new() { playerName = "Elin", countryCode = 13, rank = 3, trophyNum = 386 },
        new() { playerName = "Mango", countryCode = 40, rank = 3, trophyNum = 397 },
        new() { playerName = "Tomasz", countryCode = 11, rank = 3, trophyNum = 408 },
        new() { playerName = "Leilani", countryCode = 27, rank = 3, trophyNum = 419 },
        new() { playerName = "Rocket", countryCode = 0, rank = 3, trophyNum = 430 },
        new() { playerName = "Aiko", countryCode = 19, rank = 3, trophyNum = 441 },
        new() { playerName = "Finn_O", countryCode = 6, rank = 3, trophyNum = 452 },
        new() { playerName = "Zara", countryCode = 43, rank = 3, trophyNum = 463 },
        new() { playerName = "Crumble", countryCode = 28, rank = 4, trophyNum = 484 },
        new() { playerName = "Hugo", countryCode = 1, rank = 4, trophyNum = 495 },
        new() { playerName = "Priya", countryCode = 32, rank = 4, trophyNum = 506 },
        new() { playerName = "Milo", countryCode = 3, rank = 4, trophyNum = 517 },
        new() { playerName = "Katya", countryCode = 8, rank = 4, trophyNum = 528 },
        new() { playerName = "Tamsin", countryCode = 28, rank = 4, trophyNum = 539 },
        new() { playerName = "Bolt", countryCode = 26, rank = 4, trophyNum = 550 },
        new() { playerName = "Sofia_M", countryCode = 7, rank = 4, trophyNum = 561 },
        new() { playerName = "Jun", countryCode = 30, rank = 4, trophyNum = 572 },
        new() { playerName = "Pika", countryCode = 45, rank = 4, trophyNum = 583 },
        new() { playerName = "Marisol", countryCode = 22, rank = 5, trophyNum = 604 },
        new() { playerName = "Viktor", countryCode = 9, rank = 5, trophyNum = 615 },
        new() { playerName = "Ola", countryCode = 14, rank = 5, trophyNum = 626 },
        new() { playerName = "Dumpling", countryCode = 29, rank = 5, trophyNum = 637 },
        new() { playerName = "Chiara", countryCode = 2, rank = 5, trophyNum = 648 },
        new() { playerName = "Thabo", countryCode = 35, rank = 5, trophyNum = 659 },
        new() { playerName = "Rosa", countryCode = 44, rank = 5, trophyNum = 670 },
        new() { playerName = "Emre", countryCode = 32, rank = 5, trophyNum = 681 },
        new() { playerName = "Yuki", countryCode = 19, rank = 5, trophyNum = 692 },
        new() { playerName = "Basil", countryCode = 28, rank = 5, trophyNum = 703 },
        new() { playerName = "Wobble", countryCode = 5, rank = 6, trophyNum = 724 },
        new() { playerName = "Astrid", countryCode = 13, rank = 6, trophyNum = 735 },
        new() { playerName = "Kofi", countryCode = 35, rank = 6, trophyNum = 746 },
        new() { playerName = "Lenka", countryCode = 39, rank = 6, trophyNum = 757 },
        new() { playerName = "Taro", countryCode = 19, rank = 6, trophyNum = 768 },
        new() { playerName = "Niamh", countryCode = 6, rank = 6, trophyNum = 779 },
        new() { playerName = "Santi", countryCode = 24, rank = 6, trophyNum = 790 },
        new() { playerName = "Daisy", countryCode = 37, rank = 6, trophyNum = 801 },
        new() { playerName = "Ivo", countryCode = 40, rank = 6, trophyNum = 812 },
        new() { playerName = "Mika", countryCode = 17, rank = 6, trophyNum = 823 },
        new() { playerName = "Captain_Hop", countryCode = 26, rank = 7, trophyNum = 844 },
        new() { playerName = "Eero", countryCode = 16, rank = 7, trophyNum = 855 },
        new() { playerName = "Lola", countryCode = 7, rank = 7, trophyNum = 866 },
        new() { playerName = "Nikos", countryCode = 33, rank = 7, trophyNum = 877 },
        new() { playerName = "Sakura", countryCode = 19, rank = 7, trophyNum = 888 },
        new() { playerName = "Pablo", countryCode = 23, rank = 7, trophyNum = 899 },
        new() { playerName = "Vera", countryCode = 8, rank = 7, trophyNum = 910 },
        new() { playerName = "Quinn", countryCode = 28, rank = 7, trophyNum = 921 },
        new() { playerName = "Arjun", countryCode = 32, rank = 7, trophyNum = 932 },
        new() { playerName = "Tumble", countryCode = 26, rank = 7, trophyNum = 943 },
    ];
}
