/*
 * Loads the server assembly through its Program type and pins its name.
 */
namespace Thornvale.Server.Tests;

public sealed class ServerProgramTests
{
    [Fact]
    public void Server_assembly_loads()
    {
        Assert.Equal("Thornvale.Server", typeof(Program).Assembly.GetName().Name);
    }
}
