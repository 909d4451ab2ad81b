namespace Thornvale.Server;

/// <summary>The server program: the social and game roles on one Generic Host.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("thornvale-server: not started (the host is being built)");
        return 1;
    }
}
