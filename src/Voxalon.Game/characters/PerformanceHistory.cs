using System.Globalization;

namespace Voxalon.Game.Characters;

/// <summary>
/// The player's recent placings as the opponents' skill reads them: one value a match (1 for first
/// place, 1/N for last, to two decimals), kept as text, comma-separated, oldest first, at most
/// <see cref="Length"/> entries. The text is what the preference store holds, so the rules work on it
/// directly and need no scene.
/// </summary>
public static class PerformanceHistory
{
    /// <summary>How many matches the history remembers.</summary>
    public const int Length = 5;

    /// <summary>The mean of a history without entries.</summary>
    public const float NoHistoryMean = 0.5f;

    /// <summary>1 − place/N + 1/N, taken to the nearest hundredth (a half to even); 0 with no characters.</summary>
    public static double MatchValue(int place, int characterCount)
    {
        if (characterCount <= 0) return 0.0;
        return Math.Round((1.0 - (double)place / characterCount + 1.0 / characterCount) * 100.0) / 100.0;
    }

    /// <summary><paramref name="history"/> with <paramref name="value"/> appended in its shortest form, cut to the last <see cref="Length"/> entries.</summary>
    public static string Append(string history, double value)
    {
        if (history.Length > 0) history += ",";
        history += value.ToString("R", CultureInfo.InvariantCulture);
        var entries = history.Split(',');
        if (entries.Length > Length) history = string.Join(",", entries, entries.Length - Length, Length);
        return history;
    }

    /// <summary>The mean of the entries, <see cref="NoHistoryMean"/> for an empty history; an entry that does not read as a value from 0 to 1 ("NaN" and "Infinity" read as numbers) counts as 0 but still counts.</summary>
    public static float Mean(string history)
    {
        if (history.Length == 0) return NoHistoryMean;
        var entries = history.Split(',');
        float sum = 0f;
        foreach (var e in entries)
            if (float.TryParse(e, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && v >= 0f && v <= 1f) sum += v;
        return sum / entries.Length;
    }
}
