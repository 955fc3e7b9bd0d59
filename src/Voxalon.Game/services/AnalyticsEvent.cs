using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Voxalon.Engine;

namespace Voxalon.Game.Services;

/// <summary>
/// One analytics event as sent to the analytics back end: its kind ("progression:start",
/// "design", "ad:show", ...), its name (the level string, the design event's name, the ad
/// placement), an optional value, and the game time it was sent at.
/// </summary>
public sealed record AnalyticsEvent(string Kind, string Name, float? Value, float GameTime)
{
    /// <summary>Ad events: the kind of advert ("rewardedvideo").</summary>
    public string? AdType { get; init; }
    /// <summary>Ad events: the ad network's name.</summary>
    public string? Network { get; init; }
    /// <summary>Ad events that failed: why.</summary>
    public string? Error { get; init; }
}

/// <summary>Receives analytics events on the main thread.</summary>
public interface IAnalyticsBackend
{
    void Send(AnalyticsEvent e);
}

/// <summary>
/// The local stand-in's outbox: every event appended as one JSON object per line to a file, with
/// the device's local time. Nothing leaves the machine. A file that cannot be written is reported
/// once and then left alone.
/// </summary>
public sealed class JsonLinesAnalyticsFile(string path, IClock clock, Log log) : IAnalyticsBackend
{
    private static readonly UTF8Encoding _utf8NoMark = new(encoderShouldEmitUTF8Identifier: false);
    // The lines are read by tools, never put in a page: keep "+" and quotes as they are.
    private static readonly JsonWriterOptions _options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private bool _failed;

    public string Path => path;

    public void Send(AnalyticsEvent e)
    {
        if (_failed) return;
        try
        {
            File.AppendAllText(path, ToJson(e, clock.LocalNow) + "\n", _utf8NoMark);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _failed = true;
            log.Warning($"Analytics events cannot be written to {path} ({ex.Message}); they are no longer kept.");
        }
    }

    /// <summary>One event as a line of JSON.</summary>
    public static string ToJson(AnalyticsEvent e, DateTime localTime)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, _options))
        {
            w.WriteStartObject();
            w.WriteString("time", localTime.ToString("o", CultureInfo.InvariantCulture));
            w.WriteNumber("gameTime", Math.Round(e.GameTime, 3));
            w.WriteString("kind", e.Kind);
            w.WriteString("name", e.Name);
            if (e.Value is { } v) w.WriteNumber("value", v);
            if (e.AdType != null) w.WriteString("adType", e.AdType);
            if (e.Network != null) w.WriteString("network", e.Network);
            if (e.Error != null) w.WriteString("error", e.Error);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
