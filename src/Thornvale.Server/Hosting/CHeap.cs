using System.Runtime.InteropServices;

namespace Thornvale.Server.Hosting;

/// <summary>The C library's heap (Linux, glibc): hands the free part of every arena back to the system.</summary>
internal static class CHeap
{
    public static bool Trim()
    {
        try
        {
            return malloc_trim(0) != 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library (musl has no malloc_trim): nothing to give back this way.
            return false;
        }
    }

    [DllImport("libc", EntryPoint = "malloc_trim")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int malloc_trim(nuint pad);
}
