using System.Globalization;

namespace Voxalon.Game.Core;

/// <summary>
/// Date-times kept in the preference store as text. They are written in the round-trip ISO 8601
/// form, so a change of the device's culture cannot make them unreadable; text written in the
/// culture's own form by an older build is still accepted.
/// </summary>
public static class StoredDateTime
{
    public static string Write(DateTime time) => time.ToString("o", CultureInfo.InvariantCulture);

    /// <summary>The stored time, or false for text that is neither the round-trip form nor a date in <paramref name="culture"/>.</summary>
    public static bool TryRead(string text, CultureInfo culture, out DateTime time)
    {
        if (DateTime.TryParseExact(text, "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out time)) return true;
        return DateTime.TryParse(text, culture, DateTimeStyles.AllowWhiteSpaces, out time);
    }
}
