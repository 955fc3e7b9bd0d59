using System.Text.Json;

namespace Voxalon.Game.Services;

/// <summary>What a remote-configuration fetch brought: the values as text, and a warning to log if it went wrong.</summary>
public sealed record RemoteConfigResult(IReadOnlyDictionary<string, string> Values, string? Warning = null)
{
    /// <summary>
    /// The longest value kept. The values are short switches ("1", "top"); each one is copied into
    /// an analytics event at every scene start, so a longer one is taken for absent.
    /// </summary>
    public const int MaxValueLength = 256;

    public static RemoteConfigResult Empty { get; } = new(new Dictionary<string, string>());

    /// <summary>
    /// The values without those longer than <see cref="MaxValueLength"/>, and one warning naming
    /// the keys left out (null when none were).
    /// </summary>
    public static (IReadOnlyDictionary<string, string> values, string? warning) WithinLimits(IReadOnlyDictionary<string, string> values)
    {
        List<string>? dropped = null;
        foreach (var kv in values)
            if (kv.Value.Length > MaxValueLength) (dropped ??= new()).Add($"'{Clip(kv.Key)}' ({kv.Value.Length} characters)");
        if (dropped == null) return (values, null);
        var kept = new Dictionary<string, string>();
        foreach (var kv in values)
            if (kv.Value.Length <= MaxValueLength) kept[kv.Key] = kv.Value;
        return (kept, $"Remote configuration values longer than {MaxValueLength} characters are ignored: {string.Join(", ", dropped)}.");
    }

    private static string Clip(string key) => key.Length <= 40 ? key : key[..40] + "...";
}

/// <summary>Where the analytics stand-in fetches its remote configuration.</summary>
public interface IRemoteConfigSource
{
    /// <summary>Fetches the values. Called on a worker thread: touches files only, never the game.</summary>
    RemoteConfigResult Read();
}

/// <summary>Fixed values (tests and tools).</summary>
public sealed class FixedRemoteConfig(IReadOnlyDictionary<string, string> values) : IRemoteConfigSource
{
    public RemoteConfigResult Read() => new(values);
}

/// <summary>
/// The remote configuration as a local JSON object of keys to values (strings, or numbers and
/// booleans taken as their text). No file, or no folder to look in, gives no values; nor does a
/// file larger than <see cref="MaxFileBytes"/>, which is never read into memory.
/// </summary>
public sealed class LocalRemoteConfigFile(string? path) : IRemoteConfigSource
{
    /// <summary>Far more than a handful of short values need.</summary>
    public const int MaxFileBytes = 64 * 1024;

    public string? Path => path;

    public RemoteConfigResult Read()
    {
        if (path == null || !File.Exists(path)) return RemoteConfigResult.Empty;
        try
        {
            // Read at most one byte past the limit: the file may grow after its length was looked at.
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            var bytes = new byte[MaxFileBytes + 1];
            int n = 0, got;
            while (n < bytes.Length && (got = file.Read(bytes, n, bytes.Length - n)) > 0) n += got;
            if (n > MaxFileBytes)
                return new RemoteConfigResult(new Dictionary<string, string>(), $"The remote configuration {path} is larger than {MaxFileBytes} bytes; going on without it.");
            return Parse(new System.Text.UTF8Encoding(false).GetString(bytes, 0, n).TrimStart('\uFEFF'), path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new RemoteConfigResult(new Dictionary<string, string>(), $"The remote configuration {path} could not be read ({e.Message}); going on without it.");
        }
    }

    /// <summary>Reads the values out of the file's text; anything but a JSON object gives none and a warning.</summary>
    public static RemoteConfigResult Parse(string json, string source)
    {
        var values = new Dictionary<string, string>();
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                return new RemoteConfigResult(values, $"The remote configuration {source} is not a JSON object; going on without it.");
            foreach (var p in doc.RootElement.EnumerateObject())
                values[p.Name] = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString() ?? "",
                    JsonValueKind.Null => "",
                    _ => p.Value.GetRawText(),
                };
            return new RemoteConfigResult(values);
        }
        catch (JsonException e)
        {
            return new RemoteConfigResult(new Dictionary<string, string>(), $"The remote configuration {source} is not valid JSON ({e.Message}); going on without it.");
        }
    }
}
