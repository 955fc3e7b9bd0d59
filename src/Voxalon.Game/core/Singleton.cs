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

    /// <summary>
    /// The live instance of T for a caller that cannot work without it. A missing one is a fault of the
    /// scene: thrown when the host rethrows (tests), otherwise logged once per manager type and null.
    /// </summary>
    /// <param name="caller">The component asking, or its type when asked from static code.</param>
    public static T? Require<T>(object caller) where T : Component
    {
        var v = Get<T>();
        if (v != null) return v;
        var host = GameHost.CurrentOrNull;
        if (host == null) return null;
        var callerType = caller as Type ?? caller.GetType();
        var message = MissingMessage(typeof(T), callerType);
        if (host.Options.RethrowExceptions) throw new InvalidOperationException(message);
        if (host.State<MissingReported>().types.Add(typeof(T))) host.Log.Error(message);
        return null;
    }

    public static string MissingMessage(Type manager, Type caller) => $"{manager.Name} is missing: {caller.Name} needs it.";

    private sealed class MissingReported { public readonly HashSet<Type> types = new(); }
}
