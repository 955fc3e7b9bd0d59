using Voxalon.Engine.Storage;

namespace Voxalon.Game.Services;

/// <summary>
/// Where the local stand-ins of the analytics services keep their files: in the folder of the
/// preference store. A store that lives in memory has no folder, so nothing is written or read.
/// </summary>
public static class LocalServiceFiles
{
    public const string EventsFileName = "analytics-events.jsonl";
    public const string RemoteConfigFileName = "remote-config.json";

    /// <summary>The analytics events file next to the store, or null for an in-memory store.</summary>
    public static string? EventsPath(IPreferenceStore prefs) => Beside(prefs, EventsFileName);

    /// <summary>The remote-configuration file next to the store, or null for an in-memory store.</summary>
    public static string? RemoteConfigPath(IPreferenceStore prefs) => Beside(prefs, RemoteConfigFileName);

    private static string? Beside(IPreferenceStore prefs, string fileName)
    {
        if (prefs.Path is not { Length: > 0 } p) return null;
        var dir = Path.GetDirectoryName(Path.GetFullPath(p));
        return dir == null ? null : Path.Combine(dir, fileName);
    }
}
