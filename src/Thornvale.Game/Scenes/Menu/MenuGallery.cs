/*
 * Registers one scene per View value and supplies sample models for the screens. Opening such a
 * scene builds the menu through MenuScene, then adds a driver that is told which view to hold.
 */
using Thornvale.Engine;
using Thornvale.Game.Menu;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.VM;

namespace Thornvale.Game.Scenes.Menu;

/// <summary>The menu held on one of its screens with sample data, for looking at and screenshots: "MenuGallery.Main",
/// ".Play", ".Room" and the others one screen each. Nothing is sent anywhere: the screens are filled directly.</summary>
public static partial class MenuGallery
{
    public const string NAME = "MenuGallery";

    public enum View { SignUp, Success, Login, Main, Tutorial, Types, Settings, Offline, Lobby, Room, Join, Confirm, Avatar, Shop, Ranks, Options, NewPassword, Ledger, PassAndPlay }

    public static void Register(World world)
    {
        // Each pass has its own view variable, so each stored lambda keeps its own value. The
        // value's name ends the scene name: renaming it renames the scene.
        foreach (var view in Enum.GetValues<View>())
            world.RegisterScene(NAME + "." + view, w => Build(w, view));
    }

    public static void Build(World world, View view)
    {
        var ui = MenuScene.Build(world);
        var driver = new GameObject("MenuGalleryDriver").AddComponent<MenuGalleryDriver>();
        driver.ui = ui;
        driver.view = view;
    }

    /// <summary>
    /// Name, avatar 7 and the 5 wins recur in SampleRanks.YourRank, and name and avatar in
    /// SampleSeats: change them together.
    /// </summary>
    public static PlayerInfoVM SamplePlayer => new()
    {
        OK = true,
        Name = "Ann of the Glade",
        Gold = 1250,
        Games = 12,
        Wins = 5,
        AvaIdx = 7,
        UnlockedBoards = [0, 1],
        UnlockedPawns = [0, 1, 3, 5],
    };

    /// <summary>
    /// Against the sample player's 1250 gold, 750 is within reach, 1250 exactly so, and 2000, 5000
    /// and 12500 are not.
    /// </summary>
    public static PricesVM SamplePrices => new() { BoardPrices = [0, 12500], PawnPrices = [0, 0, 750, 0, 1250, 0, 2000, 5000] };

    /// <summary>
    /// Wins fall by 11 a row, from 140 to 19 at the twelfth name; a fourteenth would get -3. The
    /// remainder keeps avatar numbers within 0 to 35: i = 6 gives 42 % 36 = 6.
    /// </summary>
    public static RankVM SampleRanks => new()
    {
        Ranks = [.. new[] { "Bramble", "Wren", "Old Tom", "Hazel", "Ann of the Glade", "Quill", "Moss", "Pip", "Juniper", "Rook", "Sorrel", "Tansy" }
            .Select((name, i) => new PlayerRankVM { Rank = i + 1, Name = name, AvaIdx = (i * 7) % 36, Wins = 140 - i * 11 })],
        YourRank = new PlayerRankVM { Rank = 57, Name = "Ann of the Glade", AvaIdx = 7, Wins = 5 },
    };

    public static List<PlayerShortInfoVM> SampleSeats => [new() { Name = "Ann of the Glade", AvaIdx = 7 }, new() { Name = "Bramble", AvaIdx = 21 }, new() { Name = "Bot 2", AvaIdx = 30 }];

    public static MatchQueueResult SampleRoom => new() { Players = SampleSeats, Password = "2r3g1b4r" };
}
