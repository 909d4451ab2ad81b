/*
 * Checks how a button's networkAction and networkAuthAction flags turn connection state into its
 * blocked flag. The constructor puts a NetworkLogic into the fixture's world before any button is
 * made, so buttons can find it there. No socket is opened: Announce raises the connection event by
 * hand, and the tests read blocked afterwards.
 */
using System.Reflection;
using Thornvale.Engine;
using Thornvale.Game.Menu.Widgets;
using Thornvale.Game.Networking;

namespace Thornvale.Game.Tests.Widgets;

public sealed class NetworkButtonTests : IDisposable
{
    private readonly WidgetFixture f = new();
    private readonly NetworkLogic net;

    public NetworkButtonTests()
    {
        NetworkLogic n = null!;
        f.host.World.Build(() => n = new GameObject("NetworkLogic").AddComponent<NetworkLogic>());
        net = n;
    }

    public void Dispose() => f.Dispose();

    // The connection manager raises this from its socket handlers; tests raise it directly.
    private void Announce(bool connected, bool authenticated)
    {
        // A field-like event keeps its delegates in a private field of the same name, hence the
        // reflection. Renaming the event still compiles but breaks this lookup at run time. The
        // delegate is null while nobody has subscribed.
        var field = typeof(NetworkLogic).GetField("connectionChanged", BindingFlags.Instance | BindingFlags.NonPublic)!;
        ((Action<bool, bool>?)field.GetValue(net))?.Invoke(connected, authenticated);
    }

    [Theory]
    // networkAction, networkAuthAction, connected, authenticated, blocked afterwards
    [InlineData(true, false, true, false, false)]
    [InlineData(false, true, true, false, true)]
    [InlineData(false, true, true, true, false)]
    [InlineData(true, true, true, false, false)]   // both set: only the connection counts
    [InlineData(true, true, false, false, true)]
    [InlineData(false, false, false, false, false)]
    public void Connection_changes_block_by_the_buttons_flags(bool action, bool authAction, bool connected, bool authenticated, bool blocked)
    {
        var b = f.Button(configure: x => { x.networkAction = action; x.networkAuthAction = authAction; });
        Announce(connected, authenticated);
        Assert.Equal(blocked, b.blocked);
    }

    [Fact]
    public void Network_buttons_start_blocked_while_there_is_no_connection()
    {
        var plain = f.Button("plain");
        var needsNet = f.Button("net", configure: x => x.networkAction = true);
        var needsAuth = f.Button("auth", configure: x => x.networkAuthAction = true);
        // With no announcement made yet, a button with neither flag stays usable, while either
        // flag alone is enough to block.
        Assert.False(plain.blocked);
        Assert.True(needsNet.blocked);
        Assert.True(needsAuth.blocked);
        Assert.Same(net, needsNet.network);
    }
}
