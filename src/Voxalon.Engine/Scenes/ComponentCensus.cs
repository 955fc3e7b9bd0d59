namespace Voxalon.Engine;

/// <summary>
/// How many components of each type exist, anywhere in the process (templates included) and not
/// destroyed. Lets a search for a type that has no instance at all answer without walking every
/// object (a consent screen that was accepted long ago, polled every frame).
/// </summary>
internal static class ComponentCensus
{
    private static readonly object _gate = new();
    private static readonly Dictionary<Type, int> _counts = new();
    private static readonly Dictionary<Type, (int version, bool any)> _answers = new();
    // Bumped when some type's count reaches or leaves zero: the only changes answers depend on.
    private static int _version;

    public static void Added(Component c)
    {
        lock (_gate)
        {
            var t = c.GetType();
            int n = _counts.GetValueOrDefault(t);
            _counts[t] = n + 1;
            if (n == 0) _version++;
        }
    }

    public static void Removed(Component c)
    {
        lock (_gate)
        {
            var t = c.GetType();
            if (!_counts.TryGetValue(t, out int n) || n == 0) return;
            _counts[t] = n - 1;
            if (n == 1) _version++;
        }
    }

    /// <summary>A copy of the counts, for leak hunts in benchmarks.</summary>
    public static Dictionary<Type, int> Snapshot()
    {
        lock (_gate) return new Dictionary<Type, int>(_counts);
    }

    /// <summary>False only when no component is of type <paramref name="query"/> (a class or an interface).</summary>
    public static bool AnyOf(Type query)
    {
        lock (_gate)
        {
            if (_answers.TryGetValue(query, out var a) && a.version == _version) return a.any;
            bool any = false;
            foreach (var (t, n) in _counts)
            {
                if (n > 0 && query.IsAssignableFrom(t)) { any = true; break; }
            }
            _answers[query] = (_version, any);
            return any;
        }
    }
}
