using System.Globalization;
using Thornvale.Server.Persistence;

namespace Thornvale.Server.Tests.Persistence.Crash;

/// <summary>
/// The entry point of this test assembly when it runs as a child process: "store-crash-child"
/// opens the store named by the environment and buys and credits gold without end until it is
/// killed. Each step is written to standard output: "A" before a purchase is asked, "P" once it
/// has returned, "G" once a credit has returned, so the parent knows what the store confirmed.
/// It ends by itself when its standard input closes.
/// </summary>
public static class StoreCrashChild
{
    public const string COMMAND = "store-crash-child";
    public const string PROVIDER_VARIABLE = "THORNVALE_CRASH_PROVIDER";
    public const string CONNECTION_VARIABLE = "THORNVALE_CRASH_CONNECTION";
    public const string FOLDER_VARIABLE = "THORNVALE_CRASH_FOLDER";
    public const int ITEMS = 500;

    /// <summary>Price of item i of either kind: 1 … 20 gold.</summary>
    public static int[] Prices { get; } = Enumerable.Range(0, ITEMS).Select(i => 1 + i * 7 % 20).ToArray();

    public static int Main(string[] args)
    {
        if (args.Length < 3 || args[0] != COMMAND)
        {
            Console.Error.WriteLine($"usage: {COMMAND} SEED ACCOUNT-IDS [RETRY-PURCHASE]");
            return 2;
        }
        // The parent holds our standard input open; should it die without killing us, stop too.
        new Thread(() =>
        {
            while (Console.In.Read() >= 0)
            {
            }
            Environment.Exit(3);
        }) { IsBackground = true }.Start();
        RunAsync(args).GetAwaiter().GetResult();
        return 0;
    }

    private static async Task RunAsync(string[] args)
    {
        var random = new Random(int.Parse(args[1], CultureInfo.InvariantCulture));
        var accounts = args[2].Split(',').Select(s => long.Parse(s, CultureInfo.InvariantCulture)).ToArray();
        var options = new StoreOptions(
            Enum.Parse<StoreProvider>(Environment.GetEnvironmentVariable(PROVIDER_VARIABLE)!),
            Environment.GetEnvironmentVariable(CONNECTION_VARIABLE) ?? "",
            Environment.GetEnvironmentVariable(FOLDER_VARIABLE) ?? "");
        await using var store = await ServerStore.OpenAsync(options, TimeProvider.System);
        Console.Out.WriteLine("ready");
        if (args.Length > 3)
        {
            // The purchase that was in flight when the last child died, asked again under its id.
            var retry = PlannedPurchase.Parse(args[3]);
            var result = await store.PurchaseAsync(retry.Account, retry.Id, retry.Kind, retry.Index, Prices);
            Console.Out.WriteLine($"R {retry.Id} {result.Outcome}");
        }
        while (true)
        {
            var account = accounts[random.Next(accounts.Length)];
            if (random.Next(4) == 0)
            {
                var op = Guid.NewGuid().ToString("N");
                await store.ChangeGoldAsync(account, new GoldChange(LedgerReason.Bonus, random.Next(1, 60), op));
                Console.Out.WriteLine($"G {op}");
                continue;
            }
            var planned = new PlannedPurchase(Guid.NewGuid(), account, (ShopItemKind)random.Next(2), random.Next(ITEMS));
            Console.Out.WriteLine($"A {planned}");
            var bought = await store.PurchaseAsync(planned.Account, planned.Id, planned.Kind, planned.Index, Prices);
            Console.Out.WriteLine($"P {planned.Id} {bought.Outcome}");
        }
    }
}
