using Voxalon.Game.Arena;
using Voxalon.Game.Core;
using Voxalon.Game.Progression;
using Voxalon.Game.Store;

namespace Voxalon;

/// <summary>
/// Every key the game can read, spelled out for <c>--set-pref</c>: the register's fixed keys and its
/// composed keys filled in with the shipped tags (modes, worlds, unlocks, skins, hats, offers). A key
/// outside this list would be stored and never read, so the command line refuses it.
/// </summary>
public static class PrefKeyNames
{
    private const int MaxSuggestions = 5;

    private static readonly Lazy<IReadOnlyList<string>> _allKeys = new(Build);
    private static readonly Lazy<HashSet<string>> _keySet = new(() => new HashSet<string>(_allKeys.Value, StringComparer.Ordinal));

    public static IReadOnlyList<string> All => _allKeys.Value;

    public static bool IsKnown(string key) => _keySet.Value.Contains(key);

    /// <summary>
    /// Known keys that the given text was probably meant to be: the same letters in another case, or
    /// one or two letters typed wrong, missing, extra or swapped. Closest first.
    /// </summary>
    public static IReadOnlyList<string> CloseMatches(string key)
    {
        int allowed = key.Length <= 4 ? 1 : 2;
        return All
            .Select(k => (k, d: string.Equals(k, key, StringComparison.OrdinalIgnoreCase) ? 0 : Distance(k.ToLowerInvariant(), key.ToLowerInvariant(), allowed)))
            .Where(x => x.d <= allowed)
            .OrderBy(x => x.d).ThenBy(x => x.k, StringComparer.Ordinal)
            .Take(MaxSuggestions)
            .Select(x => x.k)
            .ToArray();
    }

    /// <summary>Null for a known key, else the one line that says so and what was probably meant.</summary>
    public static string? Problem(string key)
    {
        if (IsKnown(key)) return null;
        var close = CloseMatches(key);
        if (close.Count > 0) return $"--set-pref: the game keeps no value called '{key}'; did you mean {string.Join(" or ", close)}?";
        var kind = KindOf(key);
        if (kind.Count > 0)
            return $"--set-pref: the game keeps no value called '{key}'; the keys of that kind are {string.Join(", ", kind.Take(MaxSuggestions * 2))}{(kind.Count > MaxSuggestions * 2 ? $" ({kind.Count} in all)" : "")}.";
        return $"--set-pref: the game keeps no value called '{key}'; keys are case-sensitive, and the README lists the useful ones.";
    }

    /// <summary>The composed keys that share the text's prefix up to its first '_' or its suffix from its last one ("Skin_", "_Plays").</summary>
    private static IReadOnlyList<string> KindOf(string key)
    {
        int first = key.IndexOf('_'), last = key.LastIndexOf('_');
        if (first < 0) return Array.Empty<string>();
        string prefix = key[..(first + 1)], suffix = key[last..];
        var byPrefix = All.Where(k => k.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)).ToArray();
        return byPrefix.Length > 0 ? byPrefix : All.Where(k => k.EndsWith(suffix, StringComparison.OrdinalIgnoreCase)).ToArray();
    }

    private static IReadOnlyList<string> Build()
    {
        var keys = new List<string>(PrefKeys.Fixed.Select(k => k.Key));
        foreach (var mode in Enum.GetValues<GameMode>()) keys.Add(PrefKeys.Plays(mode).Key);
        foreach (var d in TowerDesigns.Designs) keys.Add(PrefKeys.TowerPlays(d.Tag).Key);
        foreach (var u in RanksCatalogue.Unlocks())
        {
            keys.Add(PrefKeys.Unlock(u.tag).Key);
            keys.Add(PrefKeys.Snooze(u.tag).Key);
            if (u.type == ProgressionUnlock.UnlockType.LevelType) keys.Add(PrefKeys.Multip(u.tag).Key);
            if (u.doesHaveOverrides) keys.Add(PrefKeys.Override(u.overrideApplyString).Key);
        }
        foreach (var s in ItemCatalogue.Skins)
        {
            keys.Add(PrefKeys.Skin(s.tag).Key);
            if (s.isLimitedOffer) keys.Add(PrefKeys.LimitedOfferDisplayed(s.tag).Key);
        }
        foreach (var h in ItemCatalogue.Hats)
        {
            keys.Add(PrefKeys.Hat(h.tag).Key);
            if (h.isLimitedOffer) keys.Add(PrefKeys.LimitedOfferDisplayed(h.tag).Key);
        }
        return keys.Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal).ToArray();
    }

    /// <summary>Edits (insert, delete, replace, swap of neighbours) from one text to the other; anything above <paramref name="cap"/> reads as cap + 1.</summary>
    private static int Distance(string a, string b, int cap)
    {
        if (Math.Abs(a.Length - b.Length) > cap) return cap + 1;
        var d = new int[a.Length + 1, b.Length + 1];
        for (int i = 0; i <= a.Length; i++) d[i, 0] = i;
        for (int j = 0; j <= b.Length; j++) d[0, j] = j;
        for (int i = 1; i <= a.Length; i++)
            for (int j = 1; j <= b.Length; j++)
            {
                int cost = a[i - 1] == b[j - 1] ? 0 : 1;
                int v = Math.Min(Math.Min(d[i - 1, j] + 1, d[i, j - 1] + 1), d[i - 1, j - 1] + cost);
                if (i > 1 && j > 1 && a[i - 1] == b[j - 2] && a[i - 2] == b[j - 1]) v = Math.Min(v, d[i - 2, j - 2] + 1);
                d[i, j] = v;
            }
        return Math.Min(d[a.Length, b.Length], cap + 1);
    }
}
