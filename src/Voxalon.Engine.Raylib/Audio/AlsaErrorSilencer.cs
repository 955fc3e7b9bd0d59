using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Voxalon.Engine.Raylib.Audio;

/// <summary>
/// ALSA writes every failed step of its device search straight to stderr (some 35 lines when the
/// machine has no sound card), which buries the backend's own one-line notice. While a scope is
/// open ALSA's error messages go to a handler that drops them; where ALSA is not installed (or not
/// Linux) nothing happens.
/// </summary>
internal static unsafe class AlsaErrorSilencer
{
    private static readonly delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void>, int> _setHandler = Find();

    /// <summary>
    /// The library the audio device layer opens by the same name, so the handler set here is the
    /// one its probes report through (the library is never unloaded).
    /// </summary>
    private static delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void>, int> Find()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var lib)) return null;
        return NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var f)
            ? (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void>, int>)f
            : null;
    }

    /// <summary>True when ALSA is there and its messages can be silenced.</summary>
    public static bool Available => _setHandler != null;

    // ALSA calls it with a format and its arguments (a variadic call); only the fixed leading
    // parameters are declared, and none is read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Drop(byte* file, int line, byte* function, int err, byte* fmt) { }

    /// <summary>Drops ALSA's error messages until the scope is disposed, which gives back ALSA's own printing to stderr.</summary>
    public static Scope Silence()
    {
        if (_setHandler != null) _setHandler(&Drop);
        return default;
    }

    public readonly struct Scope : IDisposable
    {
        public void Dispose()
        {
            if (_setHandler != null) _setHandler(null);
        }
    }
}
