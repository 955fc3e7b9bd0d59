namespace Voxalon.Engine.Storage;

/// <summary>The scope of one <see cref="IPreferenceStore.BeginBatch"/>: ends its batch once, however often it is disposed.</summary>
internal sealed class BatchScope(Action end) : IDisposable
{
    private Action? end = end;

    public void Dispose() => Interlocked.Exchange(ref end, null)?.Invoke();
}
