namespace Voxalon.Engine.Storage;

/// <summary>The persistent key-value store of ints, floats and strings.</summary>
public interface IPreferenceStore : IDisposable
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void Save();
    IReadOnlyList<string> Keys { get; }
    string? Path { get; }
}
