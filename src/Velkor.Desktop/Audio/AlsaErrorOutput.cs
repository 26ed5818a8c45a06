using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Velkor.Desktop.Audio;

/// <summary>
/// ALSA writes its own error lines to stderr while the sound library probes for a device: some 35
/// of them on a machine without a sound card, where the program then says in one line that it runs
/// silent. This mutes ALSA for the probe only, so that errors of a device in use still show. Where
/// there is no ALSA there is nothing to mute.
/// </summary>
public static unsafe class AlsaErrorOutput
{
    private const string Library = "libasound.so.2";

    /// <summary>Runs <paramref name="probe"/> with ALSA's error lines muted, and gives them back their default printer afterwards.</summary>
    public static void MutedDuring(Action probe)
    {
        ArgumentNullException.ThrowIfNull(probe);
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad(Library, out var library))
        {
            probe();
            return;
        }
        try
        {
            var setHandler = NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var export)
                ? (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)export
                : null;
            if (setHandler is not null) setHandler(&Ignore);
            try
            {
                probe();
            }
            finally
            {
                // Null gives ALSA its own printer back.
                if (setHandler is not null) setHandler(null);
            }
        }
        finally
        {
            NativeLibrary.Free(library);
        }
    }

    // ALSA's handler is variadic; the arguments after the format are never read here.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
    }
}
