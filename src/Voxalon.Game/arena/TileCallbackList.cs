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
    private readonly List<WorldTileControl.TileCallback> _handlers = new();
    private WorldTileControl.TileCallback[] _snapshot = [];
    private bool _raising;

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
        bool outermost = !_raising;
        var called = outermost ? Snapshot(n) : new WorldTileControl.TileCallback[n];
        _handlers.CopyTo(called);
        _raising = true;
        try
        {
            for (int i = 0; i < n; i++) called[i](tile);
        }
        finally
        {
            if (outermost)
            {
                _raising = false;
                Array.Clear(called, 0, n);
            }
        }
    }

    private WorldTileControl.TileCallback[] Snapshot(int n)
    {
        if (_snapshot.Length < n) _snapshot = new WorldTileControl.TileCallback[Math.Max(n, 2 * _snapshot.Length)];
        return _snapshot;
    }
}
