/*
 * Checks that a node's name is tied to its data folder: asking twice for one folder gives the same
 * name, a second folder gives another, and a spoilt name file stops the start.
 */
using Thornvale.Server.Hosting;

namespace Thornvale.Server.Tests.Hosting;

public sealed class NodeIdentityTests
{
    [Fact]
    public void A_node_keeps_its_name_across_starts_and_another_data_folder_is_another_node()
    {
        var one = Directory.CreateTempSubdirectory("thornvale-node-");
        var two = Directory.CreateTempSubdirectory("thornvale-node-");
        try
        {
            string name = NodeIdentity.Of(one.FullName);
            Assert.Equal(name, NodeIdentity.Of(one.FullName));
            Assert.NotEqual(name, NodeIdentity.Of(two.FullName));
            string file = Path.Combine(one.FullName, NodeIdentity.FILE_NAME);
            // Windows has no Unix file modes to read. Elsewhere the comparison is exact, so any
            // right for group or others fails it.
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));

            // A file that is not a name is the operator's to look at, not to be overwritten.
            File.WriteAllText(file, "not a name");
            Assert.Throws<ServerStartException>(() => NodeIdentity.Of(one.FullName));
        }
        finally
        {
            one.Delete(recursive: true);
            two.Delete(recursive: true);
        }
    }
}
