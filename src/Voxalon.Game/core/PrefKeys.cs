using System.Globalization;
using Voxalon.Engine;

namespace Voxalon.Game.Core;

public enum PrefType { Int, Float, String }

/// <summary>One preference key: its text, its type and the default every read supplies.</summary>
public abstract record PrefKey(string Key, PrefType Type)
{
    /// <summary>The stored value as text (invariant culture), or the default when absent.</summary>
    public abstract string Describe();
    /// <summary>Writes a value given as text, typed by this key; false if the text does not fit the type.</summary>
    public abstract bool TrySetFromText(string text);
    public bool Exists => PlayerPrefs.HasKey(Key);
}

public sealed record IntPref(string Key, int Default) : PrefKey(Key, PrefType.Int)
{
    public int Get() => PlayerPrefs.GetInt(Key, Default);
    public void Set(int value) => PlayerPrefs.SetInt(Key, value);
    /// <summary>One read followed by one write; returns the new value.</summary>
    public int Add(int delta) { int v = Get() + delta; Set(v); return v; }
    public override string Describe() => Get().ToString(CultureInfo.InvariantCulture);
    public override bool TrySetFromText(string text)
    {
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)) return false;
        Set(v);
        return true;
    }
}

public sealed record FloatPref(string Key, float Default) : PrefKey(Key, PrefType.Float)
{
    public float Get() => PlayerPrefs.GetFloat(Key, Default);
    public void Set(float value) => PlayerPrefs.SetFloat(Key, value);
    public override string Describe() => Get().ToString("R", CultureInfo.InvariantCulture);
    public override bool TrySetFromText(string text)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v)) return false;
        Set(v);
        return true;
    }
}

public sealed record StringPref(string Key, string Default) : PrefKey(Key, PrefType.String)
{
    public string Get() => PlayerPrefs.GetString(Key, Default);
    public void Set(string value) => PlayerPrefs.SetString(Key, value);
    public override string Describe() => Get();
    public override bool TrySetFromText(string text) { Set(text); return true; }
}

/// <summary>
/// The register of everything the game remembers between launches: every fixed key with its type
/// and default, and the composed keys as functions of their tag or number. Every read and write of
/// saved state goes through here.
/// </summary>
public static class PrefKeys
{
    public static readonly IntPref GDPR = new("GDPR", 0);
    public static readonly IntPref Level = new("Level", 1);
    public static readonly StringPref LastPlayedLevel = new("LastPlayedLevel", "");
    public static readonly IntPref AskedForRating = new("AskedForRating", 0);
    public static readonly IntPref Trophy = new("Trophy", 0);
    public static readonly IntPref ConstantCurrency = new("ConstantCurrency", 0);
    public static readonly IntPref AllTrophyAdder = new("AllTrophyAdder", 0);
    public static readonly IntPref LastCheckedRank = new("LastCheckedRank", 0);
    public static readonly IntPref BonusTrophy = new("BonusTrophy", 3);
    public static readonly IntPref BumpRecord = new("BumpRecord", 0);
    public static readonly IntPref KillRecord = new("KillRecord", 0);
    public static readonly IntPref TileRecord = new("TileRecord", 0);
    public static readonly StringPref Performance = new("Performance", "");
    public static readonly IntPref HasDoneHiddenDoor = new("HasDoneHiddenDoor", 0);
    public static readonly IntPref LastCheckedRandomSkin = new("LastCheckedRandomSkin", 0);
    public static readonly StringPref ZoomOutTimerStart = new("ZoomOutTimerStart", "");
    public static readonly FloatPref LastShownWorldProgression = new("LastShownWorldProgression", 0f);
    public static readonly StringPref ActiveSkin = new("ActiveSkin", "Basic");
    public static readonly StringPref ActiveHat = new("ActiveHat", "Basic");
    public static readonly StringPref LimitedOffer = new("LimitedOffer", "");
    public static readonly StringPref LimitedOfferTimeStart = new("LimitedOfferTimeStart", "");
    public static readonly StringPref PlayerName = new("PlayerName", "");
    public static readonly IntPref PlayerFlag = new("PlayerFlag", 0);
    public static readonly IntPref HapticActive = new("HapticActive", 1);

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
    public static IntPref Plays(GameMode mode) => new(PlaysPrefix + ((int)mode).ToString(CultureInfo.InvariantCulture), 0);
    /// <summary>Matches built in a world tower.</summary>
    public static IntPref TowerPlays(string towerTag) => new(towerTag + TowerPlaysSuffix, 0);
    /// <summary>1 = the progression unlock (mode, world or powerup kind) with this tag is unlocked.</summary>
    public static IntPref Unlock(string tag) => new(tag, 0);
    /// <summary>World draws still forced to a newly unlocked mode; the key is named by the unlock.</summary>
    public static IntPref Override(string overrideKey) => new(overrideKey, 0);
    /// <summary>World draws that still leave a mode out.</summary>
    public static IntPref Snooze(string tag) => new(SnoozePrefix + tag, 0);
    /// <summary>The player's answer to the mode question; absent = not asked yet (test <see cref="PrefKey.Exists"/>).</summary>
    public static FloatPref Multip(string tag) => new(MultipPrefix + tag, 0f);
    public static IntPref Skin(string skinTag) => new(SkinPrefix + skinTag, 0);
    public static IntPref Hat(string hatTag) => new(HatPrefix + hatTag, 0);
    public static IntPref LimitedOfferDisplayed(string offerTag) => new(LimitedOfferDisplayedPrefix + offerTag, 0);

    /// <summary>
    /// The key register's answer for any key text: a fixed key, or the composed key it matches
    /// ("Multip_" keys are floats; every other composed or tag key is an int).
    /// </summary>
    public static PrefKey Resolve(string key)
    {
        foreach (var k in Fixed) if (k.Key == key) return k;
        if (key.StartsWith(MultipPrefix, StringComparison.Ordinal)) return new FloatPref(key, 0f);
        return new IntPref(key, 0);
    }

    /// <summary>True for the prefixes and suffixes of the composed keys (reports list the ones that exist).</summary>
    public static bool IsComposed(string key)
        => key.StartsWith(PlaysPrefix, StringComparison.Ordinal) || key.EndsWith(TowerPlaysSuffix, StringComparison.Ordinal)
        || key.StartsWith(SnoozePrefix, StringComparison.Ordinal) || key.StartsWith(MultipPrefix, StringComparison.Ordinal)
        || key.StartsWith(SkinPrefix, StringComparison.Ordinal) || key.StartsWith(HatPrefix, StringComparison.Ordinal)
        || key.StartsWith(LimitedOfferDisplayedPrefix, StringComparison.Ordinal)
        || key.EndsWith(OverrideSuffix, StringComparison.Ordinal);
}
