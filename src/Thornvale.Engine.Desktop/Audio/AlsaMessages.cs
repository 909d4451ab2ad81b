using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Thornvale.Engine.Desktop;

/// <summary>ALSA writes every failed probe for a sound card to standard error itself, some thirty lines on a
/// machine without one. Its error handler is replaced by one that only counts, so the player sees none of them;
/// the log says in one line what came of opening the sound device.</summary>
internal static unsafe class AlsaMessages
{
    private static int count;
    private static bool installed;

    /// <summary>Messages ALSA reported since <see cref="Quiet"/>.</summary>
    public static int Count => Volatile.Read(ref count);

    /// <summary>Installs the counting handler where ALSA is present (Linux); elsewhere does nothing.</summary>
    public static void Quiet()
    {
        if (installed || !OperatingSystem.IsLinux()) return;
        // The sound library loads this same ALSA later; loading it here first only sets its handler early.
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var set)) return;
        var setHandler = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>, int>)set;
        installed = setHandler(&OnMessage) == 0;
    }

    // ALSA's handler is variadic; the fixed arguments come first, and the rest are left unread.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(IntPtr file, int line, IntPtr function, int error, IntPtr format) => Interlocked.Increment(ref count);
}
