using System.Globalization;
using Voxalon.Engine;

namespace Voxalon.Game.Core;

/// <summary>
/// Date-times kept in the preference store as text. They are written in the round-trip ISO 8601
/// form, so a change of the device's culture cannot make them unreadable; text written in the
/// culture's own form by an older build is still accepted.
/// </summary>
public static class StoredDateTime
{
    /// <summary>
    /// A stored start is the clock's time when it was written, so it is never later than now,
    /// give or take a change of time zone (the time is local) or a clock set back a little.
    /// </summary>
    public static readonly TimeSpan MaxAhead = TimeSpan.FromDays(2);
    /// <summary>Older than this it was never written by the game; also keeps the owners' date arithmetic in range.</summary>
    public static readonly TimeSpan MaxAge = TimeSpan.FromDays(100 * 365);
    /// <summary>The round-trip form is 33 characters at most; longer text is not parsed at all.</summary>
    public const int MaxTextLength = 64;

    public static string Write(DateTime time) => time.ToString("o", CultureInfo.InvariantCulture);

    /// <summary>The stored time, or false for text that is neither the round-trip form nor a date in <paramref name="culture"/>.</summary>
    public static bool TryRead(string text, CultureInfo culture, out DateTime time)
    {
        time = default;
        if (text.Length > MaxTextLength) return false;
        if (DateTime.TryParseExact(text, "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out time)) return true;
        return DateTime.TryParse(text, culture, DateTimeStyles.AllowWhiteSpaces, out time);
    }

    /// <summary>Whether <paramref name="time"/> can be a start written at or before <paramref name="now"/>.</summary>
    public static bool IsPlausible(DateTime time, DateTime now)
    {
        // A difference of two date-times always fits a TimeSpan; adding to either may not.
        var ahead = time - now;
        return ahead <= MaxAhead && ahead >= -MaxAge;
    }

    /// <summary>
    /// The stored text of a start time as its owner should see it: "" (absent) when it reads as a
    /// date too far from <paramref name="now"/> to be one the game wrote, else the text as stored.
    /// Text that does not read as a date at all is passed on for the owner's own rule. Either kind
    /// of bad value is logged once per launch, not at every scene start.
    /// </summary>
    public static string ReadStart(StringPref key, IClock clock)
    {
        string text = key.Get();
        if (text.Length == 0) return text;
        if (!TryRead(text, clock.Culture, out var time))
        {
            WarnOnce(key, text, $"The stored time {key.Key} = '{Shown(text)}' cannot be read as a date.");
            return text;
        }
        if (IsPlausible(time, clock.LocalNow)) return text;
        WarnOnce(key, text, $"The stored time {key.Key} = '{Shown(text)}' is not a plausible date; it is taken as absent.");
        return "";
    }

    private sealed class Warned
    {
        public readonly HashSet<(string key, string text)> seen = new();
    }

    private static void WarnOnce(StringPref key, string text, string message)
    {
        if (GameHost.Current.State<Warned>().seen.Add((key.Key, text))) Debug.LogWarning(message);
    }

    private static string Shown(string text) => text.Length <= MaxTextLength ? text : text[..MaxTextLength] + "...";
}
