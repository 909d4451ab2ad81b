using System.Runtime.InteropServices;

namespace Thornvale.Cluster.Tests;

/// <summary>
/// A thread of this process that lives in a host's network namespace: sockets it opens (the devices', a database
/// connection for the checks) belong to that namespace and reach only its network, wherever they are used later.
/// The test process itself stays where it is.
/// </summary>
internal static partial class NamespaceThread
{
    private const int CLONE_NEWNET = 0x40000000;

    [LibraryImport("libc", SetLastError = true)]
    private static partial int setns(int fd, int nstype);

    /// <summary>Moves the calling thread into the namespace (for good: call it only on a thread of its own).</summary>
    public static void Enter(string ns)
    {
        using var handle = File.OpenHandle("/run/netns/" + ns, FileMode.Open, FileAccess.Read);
        if (setns((int)handle.DangerousGetHandle(), CLONE_NEWNET) != 0)
            throw new InvalidOperationException("setns into " + ns + " failed: errno " + Marshal.GetLastPInvokeError());
    }

    /// <summary>Runs <paramref name="work"/> on a new thread in the namespace and waits for it.</summary>
    public static T Run<T>(string ns, Func<T> work)
    {
        T result = default!;
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                Enter(ns);
                result = work();
            }
            catch (Exception e)
            {
                failure = e;
            }
        }) { IsBackground = true, Name = "in " + ns };
        thread.Start();
        thread.Join();
        if (failure is not null)
            throw new InvalidOperationException("work in " + ns + " failed", failure);
        return result;
    }
}
