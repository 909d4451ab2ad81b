using System.Globalization;
using static Thornvale.Cluster.Tests.Commands;

namespace Thornvale.Cluster.Tests;

// Delay on a host's link, both ways (this kernel has no netem): the host's bridge port moves onto a bridge of its own
// with tap A; a vde hub on A hands every frame to wirefilter, which delays it onto tap B on the shared bridge.
internal sealed partial class NetnsLab
{
    private readonly Dictionary<string, (string Folder, Action Undo)> delays = [];

    public static string? DelayMissing => Find("vde_switch") is null || Find("wirefilter") is null ? "vde_switch or wirefilter is not installed (Debian: vde2)" : null;

    /// <summary>Delays every frame to and from the host by <paramref name="milliseconds"/> ± <paramref name="jitter"/>.</summary>
    public void Delay(string host, int milliseconds, int jitter)
    {
        Undelay(host);
        string br = Ns(BRIDGE_HOST);
        string tapA = "da-" + host, tapB = "db-" + host, own = "bh-" + host;
        string folder = Directory.CreateTempSubdirectory(TestHosts.PREFIX + "-vde-").FullName;
        var undo = () =>
        {
            KillFrom(Path.Combine(folder, "wf.pid"), group: true);
            KillFrom(Path.Combine(folder, "sw.pid"), group: false);
            Run("ip", ["-n", br, "link", "set", PortName(host), "master", "br0"], mayFail: true);
            foreach (string link in new[] { tapA, tapB, own })
                Run("ip", ["-n", br, "link", "del", link], mayFail: true);
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        };
        delays[host] = (folder, undo);
        OnDispose(() => Undelay(host));
        Run("ip", "-n", br, "tuntap", "add", tapA, "mode", "tap");
        Run("ip", "-n", br, "tuntap", "add", tapB, "mode", "tap");
        Run("ip", "-n", br, "link", "add", own, "type", "bridge");
        Run("ip", "-n", br, "link", "set", PortName(host), "master", own);
        Run("ip", "-n", br, "link", "set", tapA, "master", own);
        Run("ip", "-n", br, "link", "set", tapB, "master", "br0");
        foreach (string link in new[] { tapA, tapB, own })
            Run("ip", "-n", br, "link", "set", link, "up");
        // Their output goes to files, never to this process's pipes, which a daemon would hold open.
        Run("ip", "netns", "exec", br, "sh", "-c",
            $"vde_switch --daemon --hub --tap {tapA} --sock {folder}/sw --pidfile {folder}/sw.pid </dev/null >{folder}/sw.log 2>&1");
        File.WriteAllText(Path.Combine(folder, "wf.sh"),
            $"echo $$ > {folder}/wf.pid\nsleep infinity | wirefilter -v {folder}/sw:tap://{tapB} -d {milliseconds.ToString(CultureInfo.InvariantCulture)}+{jitter.ToString(CultureInfo.InvariantCulture)}\n");
        Run("ip", "netns", "exec", br, "sh", "-c", $"setsid -f sh {folder}/wf.sh </dev/null >{folder}/wf.log 2>&1");
    }

    /// <summary>Takes the host's delay away (its link is on the shared bridge again).</summary>
    public void Undelay(string host)
    {
        if (delays.Remove(host, out var delay))
            delay.Undo();
    }

    // Processes this lab started itself, by the id they wrote down (a group: the session wirefilter runs in).
    private static void KillFrom(string pidFile, bool group)
    {
        if (!File.Exists(pidFile) || !int.TryParse(File.ReadAllText(pidFile).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int pid))
            return;
        Run("kill", group ? ["-TERM", "--", "-" + pid.ToString(CultureInfo.InvariantCulture)] : ["-TERM", pid.ToString(CultureInfo.InvariantCulture)], mayFail: true);
    }
}
