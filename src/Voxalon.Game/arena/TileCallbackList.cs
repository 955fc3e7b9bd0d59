namespace Voxalon.Game.Arena;

/// <summary>
/// The subscribers of one tile event. A multicast delegate makes a new invocation list on every
/// += and -=, and opponents subscribe to and leave the tiles they aim at all match long; a list
/// only grows. Raising it behaves as a delegate does: everyone subscribed when it starts is
/// called once, in order, whatever the handlers add or remove meanwhile, and -= takes away the
/// last matching subscription.
/// </summary>
internal sealed class TileCallbackList
{
    private readonly List<WorldTileControl.TileCallback> _handlers;

    /// <param name="capacity">Subscribers the list holds before it grows.</param>
    public TileCallbackList(int capacity = 0) => _handlers = new(capacity);

    // Copies of the lists being raised, shared by every list on the thread: each tile raises its
    // events about once a match, so a copy kept per list would be a new array per dropped tile.
    // Raises nest (a drop raises the neighbours' events), each takes a copy of its own. Only
    // scratch space: the copies are emptied before they go back.
    [ThreadStatic] private static Stack<WorldTileControl.TileCallback[]>? _spare;

    public int Count => _handlers.Count;

    public void Add(WorldTileControl.TileCallback? handler)
    {
        if (handler != null) _handlers.Add(handler);
    }

    public void Remove(WorldTileControl.TileCallback? handler)
    {
        if (handler == null) return;
        int i = _handlers.LastIndexOf(handler);
        if (i >= 0) _handlers.RemoveAt(i);
    }

    public void Raise(WorldTileControl tile)
    {
        int n = _handlers.Count;
        if (n == 0) return;
        // A handler that makes this same tile raise again gets a copy of its own.
        var called = Rent(n);
        _handlers.CopyTo(called);
        try
        {
            for (int i = 0; i < n; i++) called[i](tile);
        }
        finally
        {
            Array.Clear(called, 0, n);
            (_spare ??= new()).Push(called);
        }
    }

    private static WorldTileControl.TileCallback[] Rent(int n)
    {
        var spare = _spare;
        if (spare != null && spare.TryPop(out var copy))
        {
            if (copy.Length >= n) return copy;
            return new WorldTileControl.TileCallback[Math.Max(n, 2 * copy.Length)];
        }
        return new WorldTileControl.TileCallback[Math.Max(n, 8)];
    }
}
