using Thornvale.Engine;

// Runs one store operation in a process of its own, so that tests can run it as another user than
// themselves and see whether it ends, what it logs and what it leaves on disk.
//   settings PATH              load, print music_vol, set sfx_vol to 2, save
//   credentials-get PATH       print the stored token
//   credentials-set PATH VALUE store the token
Log.AddSink(line => Console.WriteLine("log: " + line));
switch (args)
{
    case ["settings", var path]:
        var settings = new SettingsStore(path);
        Console.WriteLine("music_vol=" + settings.GetInt("music_vol", 5));
        settings.SetInt("sfx_vol", 2);
        settings.Save();
        break;
    case ["credentials-get", var path]:
        Console.WriteLine("token=" + (new CredentialStore(path).Get("token") ?? "none"));
        break;
    case ["credentials-set", var path, var value]:
        new CredentialStore(path).Set("token", value);
        break;
    default:
        Console.Error.WriteLine("usage: settings PATH | credentials-get PATH | credentials-set PATH VALUE");
        return 2;
}

Console.WriteLine("done");
return 0;
