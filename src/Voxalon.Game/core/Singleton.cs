using Voxalon.Engine;

namespace Voxalon.Game.Core;

/// <summary>The scene-singleton rule shared by the managers: the first instance wins.</summary>
public static class Singleton
{
    public const string DuplicateMessage = "Tried to create a second instance of this singleton!";

    public enum Duplicate
    {
        /// <summary>Log an error and destroy the newcomer's object.</summary>
        Error,
        /// <summary>Log a warning and destroy the newcomer's object.</summary>
        Warning,
        /// <summary>Destroy the newcomer's object without a message.</summary>
        Silent,
    }

    /// <summary>Registers <paramref name="self"/> as the host's instance of T; false (and the object destroyed) if one is alive.</summary>
    public static bool TryRegister<T>(T self, Duplicate onDuplicate = Duplicate.Error) where T : Component
    {
        var host = GameHost.Current;
        var existing = host.GetSingleton<T>();
        if (existing != null && existing.IsAlive() && !ReferenceEquals(existing, self))
        {
            if (onDuplicate == Duplicate.Error) host.Log.Error(DuplicateMessage);
            else if (onDuplicate == Duplicate.Warning) host.Log.Warning(DuplicateMessage);
            GameObject.Destroy(self.gameObject);
            return false;
        }
        host.SetSingleton(self);
        return true;
    }

    /// <summary>Clears the host's instance of T when it is <paramref name="self"/> (call from OnDestroy).</summary>
    public static void Release<T>(T self) where T : Component => GameHost.Current.ClearSingleton(self);

    /// <summary>The live instance of T, or null.</summary>
    public static T? Get<T>() where T : Component
    {
        var v = GameHost.CurrentOrNull?.GetSingleton<T>();
        return v.IsAlive() ? v : null;
    }
}
