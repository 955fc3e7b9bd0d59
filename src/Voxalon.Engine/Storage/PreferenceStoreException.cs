namespace Voxalon.Engine.Storage;

/// <summary>
/// The preference store cannot be opened at <see cref="StorePath"/>: the folder cannot be created,
/// the path is a folder, a FIFO or another non-file, the file can be neither read nor written, or an
/// unusable file cannot be moved aside. The host then plays on an in-memory store.
/// A file that merely is not a readable store never raises this; it is moved aside instead.
/// </summary>
public class PreferenceStoreException : IOException
{
    public PreferenceStoreException(string message, string storePath, Exception? innerException = null)
        : base(message, innerException)
    {
        StorePath = storePath;
    }

    public string StorePath { get; }
}

/// <summary>Another copy of the game holds the store open; opening it too would write over that copy's progress.</summary>
public sealed class PreferenceStoreInUseException : PreferenceStoreException
{
    public PreferenceStoreInUseException(string message, string storePath, Exception? innerException = null)
        : base(message, storePath, innerException)
    {
    }
}
