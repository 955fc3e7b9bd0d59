namespace Voxalon.Engine.Storage;

/// <summary>The scope of one <see cref="IPreferenceStore.BeginBatch"/>: ends its batch once, however often it is disposed.</summary>
internal sealed class BatchScope(Action end) : IDisposable
{
    private Action? _end = end;

    public void Dispose() => Interlocked.Exchange(ref _end, null)?.Invoke();
}
