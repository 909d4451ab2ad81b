using System.Net;
using static Thornvale.Cluster.Tests.Commands;

namespace Thornvale.Cluster.Tests;

// Faults of a host's network, made with nftables inside its own namespace (a table of the lab's, removed by Heal or
// with the namespace).
internal sealed partial class NetnsLab
{
    private const string TABLE = "inet tvfault";

    /// <summary>Nothing in or out of the host (its loopback still works).</summary>
    public void CutOff(string host) => Fault(host, "drop", "drop", "");

    /// <summary>Nothing reaches the host; what it sends still leaves.</summary>
    public void CutInbound(string host) => Fault(host, "drop", "accept", "");

    /// <summary>The host and <paramref name="other"/> no longer reach each other; everything else does.</summary>
    public void CutBetween(string host, IPAddress other) =>
        Fault(host, "accept", "accept", $"add rule {TABLE} in ip saddr {other} drop\nadd rule {TABLE} out ip daddr {other} drop\n");

    /// <summary>Each packet in or out of the host is lost with the given chance.</summary>
    public void Loss(string host, int percent) =>
        Fault(host, "accept", "accept", $"add rule {TABLE} in numgen random mod 100 < {percent} drop\nadd rule {TABLE} out numgen random mod 100 < {percent} drop\n");

    /// <summary>Takes the host's faults away.</summary>
    public void Heal(string host) => In(host, "nft", "delete", "table", "inet", "tvfault");

    private void Fault(string host, string input, string output, string rules)
    {
        Run("ip", ["netns", "exec", Ns(host), "nft", "delete", "table", "inet", "tvfault"], mayFail: true);
        string script =
            $"add table {TABLE}\n" +
            $"add chain {TABLE} in {{ type filter hook input priority 0; policy {input}; }}\n" +
            $"add chain {TABLE} out {{ type filter hook output priority 0; policy {output}; }}\n" +
            $"add rule {TABLE} in iif lo accept\n" +
            $"add rule {TABLE} out oif lo accept\n" + rules;
        Run("ip", ["netns", "exec", Ns(host), "nft", "-f", "-"], input: script);
    }
}
