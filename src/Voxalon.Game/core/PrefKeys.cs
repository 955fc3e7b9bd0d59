using System.Globalization;
using Voxalon.Engine;
using Voxalon.Game.Characters;
using Voxalon.Game.Profile;
using Voxalon.Game.Store;

namespace Voxalon.Game.Core;

public enum PrefType { Int, Float, String }

/// <summary>
/// One preference key: its text, its type, the default every read supplies and the values it
/// accepts. A stored value outside them (written by hand, by an older build or by a broken disk)
/// reads as the default and is logged once per launch; the store keeps it until the game writes
/// the key again.
/// </summary>
public abstract record PrefKey(string Key, PrefType Type)
{
    /// <summary>Start of the warning about a stored value the key does not accept.</summary>
    public const string OutOfRangeMessage = "A stored value is not one its key accepts; the default is used: ";

    /// <summary>The longest part of a bad stored text shown in the log.</summary>
    public const int ShownTextLength = 64;

    /// <summary>The value as read (invariant culture), or the default when absent or not accepted.</summary>
    public abstract string Describe();
    /// <summary>What the key accepts, in words (for messages).</summary>
    public abstract string Range { get; }
    /// <summary>Whether a value given as text (invariant culture) fits the key's type and range.</summary>
    public abstract bool Accepts(string text);
    /// <summary>Writes a value given as text, typed by this key; false if the text does not fit its type and range.</summary>
    public abstract bool TrySetFromText(string text);
    public bool Exists => PlayerPrefs.HasKey(Key);

    private sealed class Warned
    {
        public readonly HashSet<(string key, string value)> seen = new();
    }

    /// <summary>Logs, once per launch for each key and value, that the stored value is not accepted.</summary>
    protected void Reject(string defaultText)
    {
        string stored = StoredText(Key);
        var host = GameHost.Current;
        if (host.State<Warned>().seen.Add((Key, stored)))
            host.Log.Warning($"{OutOfRangeMessage}{Key} = {stored} (it accepts {Range}); read as {defaultText}.");
    }

    /// <summary>The stored value of any type as shown in the log: a number, or text in quotes (clipped).</summary>
    private static string StoredText(string key)
    {
        const string none = "\u0000none";
        string s = PlayerPrefs.GetString(key, none);
        if (!string.Equals(s, none, StringComparison.Ordinal))
            return "'" + (s.Length <= ShownTextLength ? s : s[..ShownTextLength] + $"... ({s.Length} characters)") + "'";
        int i = PlayerPrefs.GetInt(key, 0);
        if (PlayerPrefs.GetInt(key, 1) == i) return i.ToString(CultureInfo.InvariantCulture);
        float f = PlayerPrefs.GetFloat(key, 0f);
        if (BitConverter.SingleToInt32Bits(PlayerPrefs.GetFloat(key, 1f)) == BitConverter.SingleToInt32Bits(f))
            return f.ToString("R", CultureInfo.InvariantCulture);
        return "(absent)";
    }
}

/// <summary>An int key accepting <see cref="Min"/> to <see cref="Max"/>; counters stop at <see cref="Max"/> instead of wrapping.</summary>
public sealed record IntPref(string Key, int Default, int Min = 0, int Max = PrefKeys.CounterCap) : PrefKey(Key, PrefType.Int)
{
    public int Get()
    {
        int v = PlayerPrefs.GetInt(Key, Default);
        if (v >= Min && v <= Max && (v != Default || !HoldsAnotherType())) return v;
        Reject(Default.ToString(CultureInfo.InvariantCulture));
        return Default;
    }

    // The store answers the default for a value of another type too; a second default tells the two apart.
    private bool HoldsAnotherType() => PlayerPrefs.GetInt(Key, ~Default) == ~Default && PlayerPrefs.HasKey(Key);

    public void Set(int value) => PlayerPrefs.SetInt(Key, value);

    /// <summary>The value kept within the key's range: what a sum or product becomes instead of wrapping.</summary>
    public int Saturate(long value) => (int)Math.Clamp(value, Min, Max);

    /// <summary>One read followed by one write of the value plus <paramref name="delta"/>, held within the range; returns the new value.</summary>
    public int AddSaturating(int delta)
    {
        int v = Saturate((long)Get() + delta);
        Set(v);
        return v;
    }

    public override string Describe() => Get().ToString(CultureInfo.InvariantCulture);
    public override string Range => Min == 0 && Max == 1 ? "0 or 1" : $"{Min} to {Max}";
    public override bool Accepts(string text) => TryParse(text, out _);
    public override bool TrySetFromText(string text)
    {
        if (!TryParse(text, out int v)) return false;
        Set(v);
        return true;
    }

    private bool TryParse(string text, out int v)
        => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out v) && v >= Min && v <= Max;
}

/// <summary>A float key accepting finite values from <see cref="Min"/> to <see cref="Max"/>.</summary>
public sealed record FloatPref(string Key, float Default, float Min, float Max) : PrefKey(Key, PrefType.Float)
{
    public float Get()
    {
        float v = PlayerPrefs.GetFloat(Key, Default);
        if (InRange(v) && (v != Default || !HoldsAnotherType())) return v;
        Reject(Default.ToString("R", CultureInfo.InvariantCulture));
        return Default;
    }

    private bool InRange(float v) => float.IsFinite(v) && v >= Min && v <= Max;

    private bool HoldsAnotherType()
    {
        float other = Default + 1f;
        return PlayerPrefs.GetFloat(Key, other) == other && PlayerPrefs.HasKey(Key);
    }

    public void Set(float value) => PlayerPrefs.SetFloat(Key, value);
    public override string Describe() => Get().ToString("R", CultureInfo.InvariantCulture);
    public override string Range => $"finite numbers from {Min.ToString(CultureInfo.InvariantCulture)} to {Max.ToString(CultureInfo.InvariantCulture)}";
    public override bool Accepts(string text) => TryParse(text, out _);
    public override bool TrySetFromText(string text)
    {
        if (!TryParse(text, out float v)) return false;
        Set(v);
        return true;
    }

    private bool TryParse(string text, out float v)
        => float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && InRange(v);
}

/// <summary>A string key; <see cref="Rule"/> (when given) says which texts it accepts, described by <see cref="RuleText"/>.</summary>
public sealed record StringPref(string Key, string Default, Func<string, bool>? Rule = null, string RuleText = "any text") : PrefKey(Key, PrefType.String)
{
    public string Get()
    {
        string v = PlayerPrefs.GetString(Key, Default);
        if ((Rule == null || Rule(v)) && (!string.Equals(v, Default, StringComparison.Ordinal) || !HoldsAnotherType())) return v;
        Reject("'" + Default + "'");
        return Default;
    }

    private bool HoldsAnotherType()
    {
        const string other = "\u0000other";
        return string.Equals(PlayerPrefs.GetString(Key, other), other, StringComparison.Ordinal) && PlayerPrefs.HasKey(Key);
    }

    public void Set(string value) => PlayerPrefs.SetString(Key, value);
    public override string Describe() => Get();
    public override string Range => RuleText;
    public override bool Accepts(string text) => Rule == null || Rule(text);
    public override bool TrySetFromText(string text)
    {
        if (!Accepts(text)) return false;
        Set(text);
        return true;
    }
}

/// <summary>
/// The register of everything the game remembers between launches: every fixed key with its type,
/// default and range, and the composed keys as functions of their tag or number. Every read and
/// write of saved state goes through here.
/// </summary>
public static class PrefKeys
{
    /// <summary>
    /// The most a counter holds (coins, trophies, matches, records). Twice it still fits an int, so
    /// sums of two counters (a profile's trophies plus the ladder offset) cannot wrap either.
    /// </summary>
    public const int CounterCap = 1_000_000_000;

    public static readonly IntPref GDPR = Flag("GDPR");
    public static readonly IntPref Level = new("Level", 1, Min: 1);
    public static readonly StringPref LastPlayedLevel = new("LastPlayedLevel", "");
    public static readonly IntPref AskedForRating = Flag("AskedForRating");
    public static readonly IntPref Trophy = Counter("Trophy");
    public static readonly IntPref ConstantCurrency = Counter("ConstantCurrency");
    public static readonly IntPref AllTrophyAdder = Counter("AllTrophyAdder");
    public static readonly IntPref LastCheckedRank = Counter("LastCheckedRank");
    public const int MaxBonusTrophy = 3;
    public static readonly IntPref BonusTrophy = new("BonusTrophy", MaxBonusTrophy, 0, MaxBonusTrophy);
    public static readonly IntPref BumpRecord = Counter("BumpRecord");
    public static readonly IntPref KillRecord = Counter("KillRecord");
    public static readonly IntPref TileRecord = Counter("TileRecord");
    /// <summary>Five entries at most, each short; an entry that is not a performance value counts as 0 where it is read.</summary>
    public static readonly StringPref Performance = new("Performance", "", IsPerformanceHistory,
        $"up to {CharacterControl.PerformanceHistoryLength} comma-separated entries of at most {MaxPerformanceEntryLength} characters");
    public const int MaxPerformanceEntryLength = 16;
    public static readonly IntPref HasDoneHiddenDoor = Counter("HasDoneHiddenDoor");
    public static readonly IntPref LastCheckedRandomSkin = Counter("LastCheckedRandomSkin");
    // The date-time keys take any text: StoredDateTime reads them, warns once about a bad one and
    // leaves the owner's rule for unreadable text in force.
    public static readonly StringPref ZoomOutTimerStart = new("ZoomOutTimerStart", "");
    public static readonly FloatPref LastShownWorldProgression = new("LastShownWorldProgression", 0f, 0f, 1f);
    public static readonly StringPref ActiveSkin = new("ActiveSkin", SkinManager.DefaultTag, IsSkinTag, "the tag of a skin");
    public static readonly StringPref ActiveHat = new("ActiveHat", SkinManager.DefaultTag, IsHatTag, "the tag of a hat");
    public static readonly StringPref LimitedOffer = new("LimitedOffer", "", t => t.Length == 0 || IsSkinTag(t) || IsHatTag(t), "\"\" or the tag of a skin or hat");
    public static readonly StringPref LimitedOfferTimeStart = new("LimitedOfferTimeStart", "");
    public static readonly StringPref PlayerName = new("PlayerName", "");
    public static readonly IntPref PlayerFlag = new("PlayerFlag", 0, 0, FlagsCatalogue.Count - 1);
    // Only 1 means on, and any other number off: every int is a valid answer.
    public static readonly IntPref HapticActive = new("HapticActive", 1, int.MinValue, int.MaxValue);

    // The desktop window as it was last left: its client area while windowed (desktop pixels) and full screen.
    // A monitor left of or above the main one has negative desktop coordinates.
    public static readonly IntPref WindowX = new("WindowX", 0, -WindowCoordinateLimit, WindowCoordinateLimit);
    public static readonly IntPref WindowY = new("WindowY", 0, -WindowCoordinateLimit, WindowCoordinateLimit);
    /// <summary>0 = never saved: the window opens at its default size, centred.</summary>
    public static readonly IntPref WindowWidth = new("WindowWidth", 0, 0, WindowCoordinateLimit);
    public static readonly IntPref WindowHeight = new("WindowHeight", 0, 0, WindowCoordinateLimit);
    public static readonly IntPref WindowFullScreen = new("WindowFullScreen", 0, 0, 1);
    /// <summary>Far beyond any desktop, and small enough that a position plus a size cannot overflow.</summary>
    public const int WindowCoordinateLimit = 1_000_000;

    // The sound settings: each bus's level in percent of its authored level, and the mute switch (1 = muted).
    public const int MaxVolumePercent = 100;
    public static readonly IntPref MusicVolume = new("MusicVolume", MaxVolumePercent, 0, MaxVolumePercent);
    public static readonly IntPref EffectsVolume = new("EffectsVolume", MaxVolumePercent, 0, MaxVolumePercent);
    public static readonly IntPref SoundMuted = new("SoundMuted", 0, 0, 1);

    // The accessibility settings: the colour-vision palette (0 off, 1 red-green mild, 2 red-green
    // full, 3 blue-yellow) and calm motion (1 = no flashes, shake or camera punches).
    public static readonly IntPref ColorVision = new("ColorVision", 0, 0, 3);
    public static readonly IntPref CalmMotion = new("CalmMotion", 0, 0, 1);

    // The size of everything on the screens, in percent of the designed size, in steps of UiScaleStepPercent.
    public const int MinUiScalePercent = 80, MaxUiScalePercent = 150, UiScaleStepPercent = 10;
    public static readonly IntPref UiScale = new("UiScale", 100, MinUiScalePercent, MaxUiScalePercent);

    // The payout a finished match earned and has not paid yet (its base value: bonus and cap applied,
    // not tripled). Saved with the match's end, cleared when it is paid; 0 and 0 = nothing pending.
    public static readonly IntPref PendingTrophies = new("PendingTrophies", 0);
    public static readonly IntPref PendingCoins = new("PendingCoins", 0);

    /// <summary>Every fixed key, in the register's order.</summary>
    public static readonly IReadOnlyList<PrefKey> Fixed = new PrefKey[]
    {
        GDPR, Level, LastPlayedLevel, AskedForRating, Trophy, ConstantCurrency, AllTrophyAdder, LastCheckedRank,
        BonusTrophy, BumpRecord, KillRecord, TileRecord, Performance, HasDoneHiddenDoor, LastCheckedRandomSkin,
        ZoomOutTimerStart, LastShownWorldProgression, ActiveSkin, ActiveHat, LimitedOffer, LimitedOfferTimeStart,
        PlayerName, PlayerFlag, HapticActive,
        WindowX, WindowY, WindowWidth, WindowHeight, WindowFullScreen,
        MusicVolume, EffectsVolume, SoundMuted, ColorVision, CalmMotion, UiScale,
        PendingTrophies, PendingCoins,
    };

    public const string PlaysPrefix = "Plays_";
    public const string TowerPlaysSuffix = "_Plays";
    public const string SnoozePrefix = "Snooze_";
    public const string MultipPrefix = "Multip_";
    public const string SkinPrefix = "Skin_";
    public const string HatPrefix = "Hat_";
    public const string LimitedOfferDisplayedPrefix = "LimitedOfferDisplayed_";
    /// <summary>The authored unlocks name their forced-match keys tag + this suffix.</summary>
    public const string OverrideSuffix = "_Override";

    /// <summary>Finished matches in a mode ("Plays_0" for Standard).</summary>
    public static IntPref Plays(GameMode mode) => Counter(PlaysPrefix + ((int)mode).ToString(CultureInfo.InvariantCulture));
    /// <summary>Matches built in a world tower.</summary>
    public static IntPref TowerPlays(string towerTag) => Counter(towerTag + TowerPlaysSuffix);
    /// <summary>1 = the progression unlock (mode, world or powerup kind) with this tag is unlocked.</summary>
    public static IntPref Unlock(string tag) => Flag(tag);
    /// <summary>World draws still forced to a newly unlocked mode; the key is named by the unlock.</summary>
    public static IntPref Override(string overrideKey) => Counter(overrideKey);
    /// <summary>World draws that still leave a mode out.</summary>
    public static IntPref Snooze(string tag) => Counter(SnoozePrefix + tag);
    /// <summary>The player's answer to the mode question, -1 to 1; absent = not asked yet (test <see cref="PrefKey.Exists"/>).</summary>
    public static FloatPref Multip(string tag) => new(MultipPrefix + tag, 0f, -1f, 1f);
    public static IntPref Skin(string skinTag) => Flag(SkinPrefix + skinTag);
    public static IntPref Hat(string hatTag) => Flag(HatPrefix + hatTag);
    public static IntPref LimitedOfferDisplayed(string offerTag) => Flag(LimitedOfferDisplayedPrefix + offerTag);

    /// <summary>
    /// The key register's answer for any key text: a fixed key, or the composed key it matches
    /// ("Multip_" keys are floats; every other composed or tag key is an int).
    /// </summary>
    public static PrefKey Resolve(string key)
    {
        foreach (var k in Fixed) if (k.Key == key) return k;
        if (key.StartsWith(MultipPrefix, StringComparison.Ordinal)) return Multip(key[MultipPrefix.Length..]);
        if (key.StartsWith(PlaysPrefix, StringComparison.Ordinal) || key.EndsWith(TowerPlaysSuffix, StringComparison.Ordinal)
            || key.StartsWith(SnoozePrefix, StringComparison.Ordinal) || key.EndsWith(OverrideSuffix, StringComparison.Ordinal))
            return Counter(key);
        // Skin_, Hat_, LimitedOfferDisplayed_ and the unlock tags: 1 or 0.
        return Flag(key);
    }

    /// <summary>True for the prefixes and suffixes of the composed keys (reports list the ones that exist).</summary>
    public static bool IsComposed(string key)
        => key.StartsWith(PlaysPrefix, StringComparison.Ordinal) || key.EndsWith(TowerPlaysSuffix, StringComparison.Ordinal)
        || key.StartsWith(SnoozePrefix, StringComparison.Ordinal) || key.StartsWith(MultipPrefix, StringComparison.Ordinal)
        || key.StartsWith(SkinPrefix, StringComparison.Ordinal) || key.StartsWith(HatPrefix, StringComparison.Ordinal)
        || key.StartsWith(LimitedOfferDisplayedPrefix, StringComparison.Ordinal)
        || key.EndsWith(OverrideSuffix, StringComparison.Ordinal);

    private static IntPref Counter(string key) => new(key, 0);
    private static IntPref Flag(string key) => new(key, 0, 0, 1);

    // The scene's skin manager knows the items of this scene; before it exists (or outside a game) the shipped catalogue does.
    private static bool IsSkinTag(string tag)
        => Contains((GameHost.CurrentOrNull != null ? SkinManager.Instance?.allSkins : null) ?? ItemCatalogue.Skins, tag);

    private static bool IsHatTag(string tag)
        => Contains((GameHost.CurrentOrNull != null ? SkinManager.Instance?.allHats : null) ?? ItemCatalogue.Hats, tag);

    // Indexed, so a read allocates nothing.
    private static bool Contains(IReadOnlyList<UnlockableObjectDetails> items, string tag)
    {
        for (int i = 0; i < items.Count; i++) if (items[i].tag == tag) return true;
        return false;
    }

    private static bool IsPerformanceHistory(string text)
    {
        int entries = 1, length = 0;
        foreach (char c in text)
        {
            if (c == ',')
            {
                if (++entries > CharacterControl.PerformanceHistoryLength) return false;
                length = 0;
            }
            else if (++length > MaxPerformanceEntryLength) return false;
        }
        return true;
    }
}
