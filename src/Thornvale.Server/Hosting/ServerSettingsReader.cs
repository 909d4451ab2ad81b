using Microsoft.Extensions.Configuration;

namespace Thornvale.Server.Hosting;

/// <summary>Binds the "Server" section strictly: an unknown key or a value of the wrong type is a bad setting.</summary>
public static class ServerSettingsReader
{
    public static ServerSettings Read(IConfiguration configuration)
    {
        var settings = new ServerSettings();
        try
        {
            configuration.GetSection(ServerSettings.SECTION).Bind(settings, o => o.ErrorOnUnknownConfiguration = true);
        }
        catch (InvalidOperationException e)
        {
            throw new ServerSettingsException("bad setting: " + FirstLine(e.Message));
        }

        settings.Validate();
        return settings;
    }

    private static string FirstLine(string text)
    {
        int end = text.IndexOfAny(['\r', '\n']);
        return end < 0 ? text : text[..end];
    }
}
