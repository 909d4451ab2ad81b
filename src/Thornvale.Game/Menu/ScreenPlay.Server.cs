using System.Globalization;
using Thornvale.Engine;
using Thornvale.Game.Networking;

namespace Thornvale.Game.Menu;

/// <summary>The line that says which server the play screen plays on: players meet only on the same one.</summary>
public sealed partial class ScreenPlay
{
    public const string SERVER_SHARED = "Playing on the server of another Thornvale on this computer: both meet in rooms and quick games.";
    public const string SERVER_OWN = "Playing on this game's own server on this computer: another Thornvale opened here plays on it too.";
    public const string SERVER_NONE = "This game's own server could not start, and no other Thornvale here runs one: online play is off.";

    public Text? txtSGServer;

    /// <summary>What the line says for the server in use.</summary>
    public static string ServerLine(ILocalServer? local, string ip, int port)
    {
        if (local is { IsStarting: false, SocialUrl: null }) return SERVER_NONE;
        if (local is { Shared: true }) return SERVER_SHARED;
        if (local is not null) return SERVER_OWN;
        return "Playing on the server at " + ip + ":" + port.ToString(CultureInfo.InvariantCulture) + ".";
    }

    private void ShowServerLine()
    {
        if (txtSGServer is null || network is null) return;
        txtSGServer.RichText = false;
        txtSGServer.Content = ServerLine(network.LocalServer, network.SOCIAL_SERVER_IP, network.SOCIAL_SERVER_PORT);
    }
}
