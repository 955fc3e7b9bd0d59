using System.Text.Json;

namespace Voxalon.Game.Services;

/// <summary>What a remote-configuration fetch brought: the values as text, and a warning to log if it went wrong.</summary>
public sealed record RemoteConfigResult(IReadOnlyDictionary<string, string> Values, string? Warning = null)
{
    public static RemoteConfigResult Empty { get; } = new(new Dictionary<string, string>());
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
/// booleans taken as their text). No file, or no folder to look in, gives no values.
/// </summary>
public sealed class LocalRemoteConfigFile(string? path) : IRemoteConfigSource
{
    public string? Path => path;

    public RemoteConfigResult Read()
    {
        if (path == null || !File.Exists(path)) return RemoteConfigResult.Empty;
        try
        {
            return Parse(File.ReadAllText(path), path);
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
