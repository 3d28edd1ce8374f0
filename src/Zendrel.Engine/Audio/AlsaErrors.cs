using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Zendrel.Engine.Audio;

/// <summary>Keeps the ALSA library from printing its errors to the terminal; the engine reports a failed device itself.</summary>
internal static unsafe class AlsaErrors
{
    // ALSA's handler is (file, line, function, error, format, ...); the extra arguments are ignored.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Ignore(nint file, int line, nint function, int error, nint format) { }

    public static void Silence()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)setHandler)(&Ignore);
    }
}
