namespace Voxalon.Engine.Storage;

/// <summary>
/// The preference store cannot be used at <see cref="StorePath"/>: the folder cannot be created,
/// the file cannot be created, opened or written, or an unusable file cannot be moved aside.
/// A file that merely is not a readable store never raises this; it is moved aside instead.
/// </summary>
public sealed class PreferenceStoreException : IOException
{
    public PreferenceStoreException(string message, string storePath, Exception? innerException = null)
        : base(message, innerException)
    {
        StorePath = storePath;
    }

    public string StorePath { get; }
}
