using System.Net;

namespace Thornvale.Cluster.Tests;

/// <summary>
/// Three server nodes, their PostgreSQL database and the players' devices, each on a host of its own (a network
/// namespace the test makes), play quick games through a run of faults: a node's link delayed, a node cut off, a node losing packets, a
/// node cut from the database only, a node killed mid-match and started again, and every node stopped at the end.
/// Whatever happened, nobody pays a fee twice, gets one back twice or is rewarded twice, and every account's gold is
/// its ledger's sum; the devices' copies of their matches never drift from the servers' echoes, and an offline replay
/// of each match's record gives the echoes its devices heard.
/// </summary>
public sealed class ClusterTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private const int DEVICES = 9;

    [ClusterFact]
    public void Players_on_three_nodes_meet_and_play_through_a_cut_off_lost_packets_a_lost_database_and_a_killed_node_and_money_moves_once()
    {
        var hosts = new Dictionary<string, IPAddress> { ["db"] = TestHosts.Database, ["dev"] = TestHosts.Devices };
        for (int i = 1; i <= 3; i++)
            hosts["n" + i] = TestHosts.Node(i);
        List<string> left;
        using (var lab = new NetnsLab(hosts))
        {
            var pg = NamespacePostgres.Start(lab, "db");
            var nodes = Enumerable.Range(1, 3).Select(i => new NodeProcess(lab, "n" + i, pg.ConnectionString)).ToList();
            var fleet = new DeviceFleet(lab, "dev", [.. nodes.Select(n => n.Social)], DEVICES);
            var devices = fleet.Devices;

            Assert.True(DeviceFleet.Until(() => devices.All(d => d.Playing), 90), Stuck(devices, nodes));
            // Quick queues are shared: the players of one match came through different nodes.
            var matches = devices.GroupBy(d => d.MatchId).ToList();
            Assert.Equal(DEVICES / 3, matches.Count);
            Assert.Contains(matches, m => m.Select(d => d.SocialAt).Distinct().Count() > 1);
            Assert.True(DeviceFleet.Until(() => devices.Sum(d => d.TakeSamples(clear: false).Length) >= DEVICES, 30), "no decision was echoed");
            // The nodes are one cluster: every silo is an active member.
            Assert.True(DeviceFleet.Until(() => Members(lab, pg, ACTIVE, "") == 3, 30), "the three silos never were active members together");

            // Faults that heal. A cut-off longer than the membership's probes may get the node declared dead: its
            // silo then leaves the cluster, which is the cluster's answer to a cut-off node.

            lab.Delay("n1", 60, 30);
            Thread.Sleep(3000);
            lab.Undelay("n1");
            // Cut off for longer than the probes: the devices of its matches hear their match again (from n1 once it is
            // back, or from the node that took the match over) within the bound, however the cluster judged n1.
            var onCut = devices.Where(d => d.GameAt?.Address.Equals(nodes[0].Social.Address) == true && d.Playing).Select(d => (Device: d, Heard: d.EchoLog().Count)).ToList();
            var cut = System.Diagnostics.Stopwatch.StartNew();
            lab.CutOff("n1");
            Thread.Sleep(3000);
            lab.Heal("n1");
            Assert.True(DeviceFleet.Until(() => onCut.All(c => c.Device.EchoLog().Count > c.Heard), 60), "the cut-off node's devices never heard their match again");
            output.WriteLine(FormattableString.Invariant($"cut-off of 3 s: {onCut.Count} devices of its matches heard their match again {cut.Elapsed.TotalSeconds:F1} s after the cut began; n1's silo ")
                + (Members(lab, pg, DEAD, nodes[0].Social.Address.ToString()) > 0 ? "was declared dead" : "stayed a member"));
            lab.Loss("n2", 20);
            Thread.Sleep(3000);
            lab.Heal("n2");
            lab.CutBetween("n3", TestHosts.Database);
            Thread.Sleep(3000);
            lab.Heal("n3");
            int echoed = devices.Sum(d => d.TakeSamples(clear: false).Length);
            Assert.True(DeviceFleet.Until(() => devices.Sum(d => d.TakeSamples(clear: false).Length) > echoed + DEVICES, 30), "the matches did not go on after the faults healed");

            var echoes = devices.SelectMany(d => d.TakeSamples(clear: false)).Order().ToArray();
            output.WriteLine($"{echoes.Length} decisions echoed, p50 {echoes[echoes.Length / 2]:F1} ms, p99 {echoes[(int)(echoes.Length * 0.99)]:F1} ms; "
                + $"{devices.Count(d => d.Lost)} devices lost their node before the kill; unanswered {devices.Sum(d => d.Unanswered)}");

            // A node killed mid-match: the others declare its silo dead, another node takes its matches over from their
            // records, and its devices (which notice when their connection times out) find them there through a
            // social node. Then it starts again on its own data.
            var onKilled = devices.Where(d => d.GameAt?.Address.Equals(nodes[1].Social.Address) == true && d.Playing).ToList();
            var killed = System.Diagnostics.Stopwatch.StartNew();
            double killedAt = fleet.Now;
            nodes[1].Kill();
            Assert.True(DeviceFleet.Until(() => Members(lab, pg, DEAD, nodes[1].Social.Address.ToString()) >= 1, 30), "the killed node's silo was never declared dead");
            double detected = killed.Elapsed.TotalSeconds;
            Assert.True(DeviceFleet.Until(() => onKilled.All(d => d.BackAt is not null || !d.Playing && d.LostGameAt is null), 90),
                "devices of the killed node's matches never heard their match again: " + string.Join(", ", onKilled.Select(d => d.GameAt + " lost " + d.LostGameAt + " back " + d.BackAt)));
            var back = onKilled.Where(d => d.BackAt is not null).ToList();
            output.WriteLine(FormattableString.Invariant($"kill -9: silo declared dead after {detected:F1} s; {back.Count} of {onKilled.Count} devices of its matches heard their match again after ")
                + string.Join(", ", back.Select(d => FormattableString.Invariant($"{d.BackAt - killedAt:F1} s (noticed at {d.LostGameAt - killedAt:F1} s)"))));
            nodes[1].Start();
            Thread.Sleep(3000);
            foreach (var node in nodes)
                node.Terminate();
            foreach (var row in LedgerCheck.Rows(lab, "dev", pg.ConnectionString, "SELECT state, host, COUNT(*) FROM matches GROUP BY state, host ORDER BY host, state"))
                output.WriteLine("matches " + string.Join(' ', row));
            foreach (var row in LedgerCheck.Rows(lab, "dev", pg.ConnectionString, "SELECT reason, SIGN(amount), COUNT(*) FROM gold_ledger GROUP BY reason, SIGN(amount) ORDER BY reason"))
                output.WriteLine("ledger " + string.Join(' ', row));
            Assert.All(devices, d => Assert.Equal(0, d.Drifts));
            // An offline replay of every match's record says what each of its devices heard, in order.
            fleet.Dispose();
            foreach (var match in devices.Where(d => d.MatchId is not null).GroupBy(d => d.MatchId!.Value))
                Assert.Empty(RecordCheck.Problems(lab, "dev", pg.ConnectionString, match.Key, match));
            Assert.Empty(LedgerCheck.Problems(lab, "dev", pg.ConnectionString));
            var unhandled = nodes.Where(n => n.Lines.Any(l => l.Contains("Unhandled exception", StringComparison.Ordinal)))
                .SelectMany(n => n.Lines.Where(l => l.Contains("fail", StringComparison.OrdinalIgnoreCase) || l.Contains("exception", StringComparison.OrdinalIgnoreCase)).Take(20).Select(l => n.Host + ": " + l)).ToList();
            Assert.True(unhandled.Count == 0, string.Join('\n', unhandled));
            left = [.. lab.Existing()];
            Assert.Equal(hosts.Count + 1, left.Count);
        }

        // Everything the lab made is gone.
        Assert.DoesNotContain(Commands.Run("ip", "netns", "list").Split('\n'), l => left.Any(n => l.StartsWith(n, StringComparison.Ordinal)));
    }

    // Orleans' silo states as the members table stores them.
    private const int ACTIVE = 3;
    private const int DEAD = 6;

    // Members of the status, of the node with the address when one is given (the silo's name holds its address).
    private static int Members(NetnsLab lab, NamespacePostgres pg, int status, string address) =>
        int.Parse(LedgerCheck.Rows(lab, "dev", pg.ConnectionString, "SELECT COUNT(*) FROM cluster_members WHERE status = " + status.ToString(System.Globalization.CultureInfo.InvariantCulture)
            + " AND silo LIKE '%" + address + "%'")[0][0], System.Globalization.CultureInfo.InvariantCulture);

    private static string Stuck(IReadOnlyList<TestSupport.Devices.PacedDevice> devices, List<NodeProcess> nodes) =>
        devices.Count(d => d.Playing) + " of " + devices.Count + " devices play; last lines of the nodes:\n"
        + string.Join("\n", nodes.SelectMany(n => n.Lines.TakeLast(8).Select(l => n.Host + ": " + l)));
}
