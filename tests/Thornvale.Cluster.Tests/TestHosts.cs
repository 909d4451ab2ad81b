using System.Globalization;
using System.Net;

namespace Thornvale.Cluster.Tests;

/// <summary>
/// The only addresses the cluster tests use: one private block that a test assigns itself, inside network namespaces
/// it made, on a bridge of its own with no default route and no NAT, so nothing it sends can leave those namespaces.
/// Names of everything a test makes begin with <see cref="PREFIX"/> and a run's own tag.
/// </summary>
internal static class TestHosts
{
    public const string PREFIX = "tvcn";
    public const string BLOCK = "10.231.7.0/24";
    public const int PREFIX_LENGTH = 24;

    public static readonly IPAddress Database = Host(2);
    public static readonly IPAddress Devices = Host(50);

    /// <summary>Node 1, 2, 3 … at .11, .12, .13 ….</summary>
    public static IPAddress Node(int index) => Host(10 + index);

    private static IPAddress Host(int last) => IPAddress.Parse("10.231.7." + last.ToString(CultureInfo.InvariantCulture));
}
