namespace Voxalon.Engine;

/// <summary>
/// Counts, per type that searches have asked for, the components of running objects (live,
/// active in the hierarchy, not destroyed), and remembers the last one found. A search for a type
/// that no running object holds answers at once, and one that exactly one holds answers from the
/// last find, instead of walking every object of every scene (a bot polls half a dozen popups a
/// frame). The counts move with the running flag of the objects, so they are exact whenever no
/// activation, destruction or scene load is under way (<see cref="Lifecycle.Settling"/>).
/// </summary>
internal sealed class RunningCensus
{
    private readonly Dictionary<Type, int> _slotOf = new();
    private readonly List<Type> _queries = new();
    private readonly List<int> _counts = new();
    private readonly List<Component?> _last = new();
    // The slots a concrete component type counts towards; emptied when a new query type arrives.
    private readonly Dictionary<Type, int[]> _slotsOf = new();

    public void Added(Component c)
    {
        if (_queries.Count == 0) return;
        var slots = SlotsOf(c.GetType());
        for (int i = 0; i < slots.Length; i++) _counts[slots[i]]++;
    }

    public void Removed(Component c)
    {
        if (_queries.Count == 0) return;
        var slots = SlotsOf(c.GetType());
        for (int i = 0; i < slots.Length; i++)
        {
            _counts[slots[i]]--;
            // A find remembered past its object's run would keep a destroyed scene reachable.
            if (ReferenceEquals(_last[slots[i]], c)) _last[slots[i]] = null;
        }
    }

    public bool TryGetSlot(Type query, out int slot) => _slotOf.TryGetValue(query, out slot);

    /// <summary>A slot for a new query type, with what runs of it at this moment (counted by a walk).</summary>
    public int AddSlot(Type query, int runningNow)
    {
        int slot = _queries.Count;
        _queries.Add(query);
        _counts.Add(runningNow);
        _last.Add(null);
        _slotOf[query] = slot;
        _slotsOf.Clear();
        return slot;
    }

    public int Count(int slot) => _counts[slot];

    public Component? Last(int slot) => _last[slot];

    public void SetLast(int slot, Component? c) => _last[slot] = c;

    private int[] SlotsOf(Type t)
    {
        if (_slotsOf.TryGetValue(t, out var slots)) return slots;
        var list = new List<int>();
        for (int i = 0; i < _queries.Count; i++)
            if (_queries[i].IsAssignableFrom(t)) list.Add(i);
        slots = list.ToArray();
        _slotsOf[t] = slots;
        return slots;
    }
}
