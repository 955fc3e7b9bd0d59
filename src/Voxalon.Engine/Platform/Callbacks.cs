using System.Runtime.ExceptionServices;

namespace Voxalon.Engine;

/// <summary>Delivers an event to each subscriber on its own, so one that throws never keeps the others from hearing it.</summary>
public static class Callbacks
{
    /// <summary>
    /// Calls every subscriber of <paramref name="multicast"/> in subscription order. What a subscriber
    /// throws is logged with the event's name and the others still run; a host that rethrows (tests)
    /// rethrows the first exception once every subscriber has run.
    /// </summary>
    public static void InvokeEach<T>(T? multicast, Action<T> call, string eventName) where T : Delegate
    {
        if (multicast == null) return;
        Exception? first = null;
        foreach (var subscriber in multicast.GetInvocationList())
        {
            try { call((T)subscriber); }
            catch (Exception e)
            {
                first ??= e;
                Report(e, eventName, subscriber.Method.DeclaringType?.Name + "." + subscriber.Method.Name);
            }
        }
        if (first != null && GameHost.CurrentOrNull?.Options.RethrowExceptions == true) ExceptionDispatchInfo.Throw(first);
    }

    internal static void Report(Exception e, string eventName, string subscriber)
        => GameHost.CurrentOrNull?.Log.Error($"{e.GetType().Name} in {subscriber}, a subscriber of {eventName}: {e.Message}");

    /// <summary>Runs one listener of a UI event; what it throws is logged and kept as the first fault if none was kept yet.</summary>
    internal static void Guarded<TState>(ref Exception? first, TState state, Action<TState> call, string eventName, Delegate who)
    {
        try { call(state); }
        catch (Exception e)
        {
            first ??= e;
            Report(e, eventName, who.Method.DeclaringType?.Name + "." + who.Method.Name);
        }
    }

    /// <summary>After every listener ran: a host that rethrows (tests) gets the first fault.</summary>
    internal static void RethrowIfAsked(Exception? first)
    {
        if (first != null && GameHost.CurrentOrNull?.Options.RethrowExceptions == true) ExceptionDispatchInfo.Throw(first);
    }
}
