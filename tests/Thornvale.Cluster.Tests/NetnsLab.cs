using System.Globalization;
using System.Net;
using static Thornvale.Cluster.Tests.Commands;

namespace Thornvale.Cluster.Tests;

/// <summary>
/// Test hosts on one machine: a network namespace each, joined by veth pairs to one bridge in a namespace of its
/// own, with addresses of <see cref="TestHosts.BLOCK"/> only, no default route and no NAT. Everything it makes is
/// named with the run's tag and removed on dispose (processes it started, nft tables and delays, then the
/// namespaces), also when the test failed; a process that exits without disposing removes it as it ends.
/// </summary>
internal sealed partial class NetnsLab : IDisposable
{
    private const string BRIDGE_HOST = "br";
    private readonly string tag = Guid.NewGuid().ToString("N")[..6];
    private readonly List<string> made = [];
    private readonly List<Action> undo = [];
    private readonly Dictionary<string, IPAddress> addresses = [];
    private bool disposed;

    /// <summary>Why such a lab cannot be made here, or null.</summary>
    public static string? Missing
    {
        get
        {
            if (!OperatingSystem.IsLinux())
                return "network namespaces are Linux's";
            if (Environment.UserName != "root")
                return "making network namespaces needs root";
            foreach (string tool in new[] { "ip", "nft" })
            {
                if (Find(tool) is null)
                    return tool + " is not installed (Debian: iproute2, nftables)";
            }

            return null;
        }
    }

    public NetnsLab(IReadOnlyDictionary<string, IPAddress> hosts)
    {
        AppDomain.CurrentDomain.ProcessExit += OnExit;
        try
        {
            AddNamespace(BRIDGE_HOST);
            Run("ip", "-n", Ns(BRIDGE_HOST), "link", "add", "br0", "type", "bridge");
            Run("ip", "-n", Ns(BRIDGE_HOST), "link", "set", "br0", "up");
            foreach (var (host, address) in hosts)
                AddHost(host, address);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    /// <summary>The namespace's name of a host.</summary>
    public string Ns(string host) => TestHosts.PREFIX + "-" + tag + "-" + host;

    public IPAddress Address(string host) => addresses[host];

    /// <summary>The namespaces this lab made that still exist (none after dispose).</summary>
    public IReadOnlyList<string> Existing() =>
        [.. Run("ip", "netns", "list").Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split(' ')[0]).Where(n => n.StartsWith(TestHosts.PREFIX + "-" + tag + "-", StringComparison.Ordinal))];

    /// <summary>Runs a tool inside the host's namespace.</summary>
    public string In(string host, params string[] args) => Run("ip", ["netns", "exec", Ns(host), .. args]);

    /// <summary>Something to undo before the namespaces go (a process, a delay), newest first.</summary>
    public void OnDispose(Action action)
    {
        lock (undo)
            undo.Add(action);
    }

    private void AddNamespace(string host)
    {
        Run("ip", "netns", "add", Ns(host));
        made.Add(Ns(host));
        Run("ip", "-n", Ns(host), "link", "set", "lo", "up");
    }

    private void AddHost(string host, IPAddress address)
    {
        AddNamespace(host);
        addresses[host] = address;
        // The host's end is its eth0; the bridge's end is named after the host (interface names stay under 16 characters).
        string port = PortName(host);
        Run("ip", "link", "add", "eth0", "netns", Ns(host), "type", "veth", "peer", "name", port, "netns", Ns(BRIDGE_HOST));
        Run("ip", "-n", Ns(host), "addr", "add", address + "/" + TestHosts.PREFIX_LENGTH.ToString(CultureInfo.InvariantCulture), "dev", "eth0");
        Run("ip", "-n", Ns(host), "link", "set", "eth0", "up");
        Run("ip", "-n", Ns(BRIDGE_HOST), "link", "set", port, "master", "br0");
        Run("ip", "-n", Ns(BRIDGE_HOST), "link", "set", port, "up");
    }

    private static string PortName(string host) => "p-" + host;

    private void OnExit(object? sender, EventArgs e) => Dispose();

    public void Dispose()
    {
        lock (made)
        {
            if (disposed)
                return;
            disposed = true;
        }

        AppDomain.CurrentDomain.ProcessExit -= OnExit;
        List<Action> steps;
        lock (undo)
            steps = [.. Enumerable.Reverse(undo)];
        foreach (var step in steps)
        {
            try
            {
                step();
            }
            catch (Exception e) when (e is InvalidOperationException or TimeoutException or IOException or System.ComponentModel.Win32Exception)
            {
                // The rest is still removed; the namespaces go in any case.
            }
        }

        foreach (string ns in Enumerable.Reverse(made))
            Run("ip", ["netns", "del", ns], mayFail: true);
    }
}
