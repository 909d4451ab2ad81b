using Thornvale.Engine;
using Thornvale.Game.Data;
using Thornvale.Game.Match;
using Thornvale.Game.Menu;

namespace Thornvale;

/// <summary>How the scripted person plays online: the name it signs up with, whether it opens a friend room
/// (writing the password its screen shows to a file) or joins the one whose password appears in a file, and whether
/// it leaves once the first move has shown instead of playing the match to its end.</summary>
internal sealed record OnlinePlan(string Name, bool Host, string? JoinFile, bool LeaveAfterFirstMove = false);

internal sealed partial class ScriptedPerson
{
    public const string ROOM_PASSWORD_FILE = "room-password.txt";
    public const string RESULT_FILE = "result.txt";
    public const string MOVES_FILE = "moves.txt";

    private readonly HashSet<string> pressed = [];
    private readonly List<string> moves = [];
    private string? roomPassword;
    private bool typedName;

    // The online way through the menu: whichever step the screen offers, each looked at a moment first. A button
    // that asks the server for something is pressed once; its answer moves the screen on.
    private void WalkOnlineMenu(World world, double now)
    {
        var plan = online!;
        if (Showing(world, "inpName") is { } name && Showing(world, "btnCreateAccount") is not null && !pressed.Contains("btnCreateAccount"))
        {
            var input = name.GetComponent<TextInput>()!;
            if (!typedName)
            {
                if (!input.IsFocused)
                {
                    if (Calm("inpName", now)) Tap(Center(name));
                    return;
                }
                world.Input.AddText(plan.Name);
                typedName = true;
                return;
            }
            Press(world, "btnCreateAccount", now, "m-01-sign-up", once: true);
            return;
        }
        if (Press(world, "btnConfirmSignup", now, "m-02-colour-code")) return;
        if (Press(world, "btnSkipTutorial", now, "m-03-main-menu")) return;
        if (Press(world, "btnPlayOnline", now, "m-04-play-online")) return;
        if (plan.Host)
        {
            if (Press(world, "btnFriendGame", now, "m-05-game-type")) return;
            if (Press(world, "btnFindGame", now, "m-06-friend-settings", once: true)) return;
            HostLobby(world, now);
            return;
        }
        if (Press(world, "btnJoinGame", now, "m-05-game-type")) return;
        // The pawn is picked before the password is asked for; the board is the room's.
        if (Press(world, "btnFindGame", now, "m-06-join-settings", once: true)) return;
        if (!pressed.Contains("btnJoinRoom") && Showing(world, "pbJoin") is { } join)
        {
            EnterRoomPassword(world, join.GetComponent<PasswordBox>()!, now);
            return;
        }
        Lobby(world);
    }

    // In the room: read the password off the screen, hand it over, then add a bot to one of the two open seats.
    private void HostLobby(World world, double now)
    {
        if (Showing(world, "pbLobby")?.GetComponent<PasswordBox>() is not { Password: not null } box)
            return;
        if (roomPassword is null)
        {
            if (!Calm("pbLobby", now) || ReadShown(box) is not { } shown)
                return;
            roomPassword = shown;
            Shot("m-07-room");
            // Written next to the file and moved in, so a reader never sees half of it.
            string path = Path.Combine(shotDir, ROOM_PASSWORD_FILE);
            File.WriteAllText(path + ".new", shown);
            File.Move(path + ".new", path, overwrite: true);
            Log.Write("person wrote down the room password its screen shows");
            return;
        }
        if (Press(world, "btnAddBot", now, "m-08-room-before-bot", once: true)) return;
        Lobby(world);
    }

    private void Lobby(World world)
    {
        if (Showing(world, "txtLobbyStarting") is not null)
            Shot("m-10-lobby-starting");
        else if (Showing(world, "pbLobby") is not null)
            Shot("m-09-lobby");
    }

    // The join screen: wait for the password to be handed over, set each slot with its up arrow until the box shows
    // it, then join.
    private void EnterRoomPassword(World world, PasswordBox box, double now)
    {
        if (roomPassword is null)
        {
            try
            {
                var text = File.Exists(online!.JoinFile) ? File.ReadAllText(online.JoinFile!).Trim() : "";
                if (text.Length != PasswordBox.LENGTH)
                    return;
                roomPassword = text;
            }
            catch (IOException)
            {
                return;
            }
        }
        string? shown = ReadShown(box);
        for (int slot = 0; slot < PasswordBox.SLOTS; slot++)
        {
            if (shown is not null && shown.Substring(2 * slot, 2) == roomPassword.Substring(2 * slot, 2))
                continue;
            if (slot >= box.arrowsUp.Count || !Calm("pbJoin", now))
                return;
            Tap(Center(box.arrowsUp[slot].GameObject));
            // The next arrow is tapped as soon as this tap is done, as a person clicking through quickly.
            calmSince = now - MENU_THINK_TIME;
            lastSituation = "pbJoin";
            return;
        }
        Press(world, "btnJoinRoom", now, "m-07-join-entered", once: true);
    }

    /// <summary>The code a password box draws, read from its slots' icons and tints; null while a slot shows
    /// something that is no code.</summary>
    private static string? ReadShown(PasswordBox box)
    {
        var code = new System.Text.StringBuilder();
        foreach (var arrow in box.arrowsUp)
        {
            var icon = arrow.GameObject.Parent?.GetComponentsInChildren<Image>(true).FirstOrDefault(i => i.Name == "imgIcon");
            int digit = icon is null ? -1 : Array.IndexOf(box.sprIcons, icon.Sprite);
            int colour = icon is null ? -1 : "brg".ToList().FindIndex(c => PasswordBox.TintOf(c) == icon.Color);
            if (digit < 0 || colour < 0)
                return null;
            code.Append((char)('1' + digit)).Append("brg"[colour]);
        }
        return code.Length == PasswordBox.LENGTH ? code.ToString() : null;
    }

    // Presses a button that shows, after looking at it a moment; true when it shows (pressed now or waiting).
    private bool Press(World world, string name, double now, string shot, bool once = false)
    {
        if (once && pressed.Contains(name) || Showing(world, name) is not { } button)
            return false;
        if (!Calm(name, now))
            return true;
        Shot(shot);
        Log.Write("person presses " + name);
        if (once)
            pressed.Add(name);
        Tap(Center(button));
        return true;
    }

    private bool Calm(string what, double now)
    {
        if (what != lastSituation)
        {
            lastSituation = what;
            calmSince = now;
        }
        return now - calmSince >= MENU_THINK_TIME;
    }

    private static GameObject? Showing(World world, string name) =>
        world.Find(name) is { ActiveInHierarchy: true } go && go.GetComponent<RectTransform>() is not null ? go : null;

    private static System.Numerics.Vector2 Center(GameObject go) => go.GetComponent<RectTransform>()!.GetScreenRect().Center;

    private static Teams LocalTeam(GameLogicCtrl ctrl) =>
        ctrl.Participants.FirstOrDefault(p => !p.IsBot && !p.IsNetworkPlayer)?.Team ?? Teams.Blue;

    /// <summary>Every pawn's square and every building's owner, as all screens of a match must agree on them.</summary>
    private static string BoardOf(GameLogicCtrl ctrl) => string.Join(";",
        ctrl.pawnInstances.Select(p => $"{p.Team}@{p.X},{p.Z}").Concat(ctrl.claimTargets.Select(t => t.OwnedByPlayer.ToString())));

    // The pawns' squares each time one of them changes while no pawn walks, so two screens of one match can be
    // laid side by side. Squares passed on a walk are left out: a slow frame may step over one, and where the walk
    // ends is what both screens must agree on.
    private void TraceMoves(GameLogicCtrl ctrl)
    {
        if (ctrl.targetTiles.Count > 0 && !ctrl.gameEnded)
            return;
        string squares = string.Join(" ", ctrl.pawnInstances.Select(p => $"{p.Team}@{p.X},{p.Z}"));
        if (moves.Count > 0 && moves[^1] == squares)
            return;
        moves.Add(squares);
        File.AppendAllText(Path.Combine(shotDir, MOVES_FILE), squares + "\n");
    }

    /// <summary>The match's first move has shown here (the squares traced twice: the start, then where the first
    /// walk ended): look at it a moment, then quit.</summary>
    private bool LeftAfterFirstMove(World world, double now)
    {
        if (online is not { LeaveAfterFirstMove: true } || moves.Count < 2)
            return false;
        Shot("m-11-first-move");
        quitAt ??= now + END_SCREEN_TIME;
        if (now > quitAt)
        {
            Log.Write("person leaves after the first move");
            world.Quit();
        }
        return true;
    }

    private void WriteResult(GameLogicCtrl ctrl)
    {
        TraceMoves(ctrl);
        var winner = ctrl.pawnInstances[ctrl.playerOnTurn].Team;
        File.WriteAllText(Path.Combine(shotDir, RESULT_FILE), $"local {LocalTeam(ctrl)}\nwinner {winner}\nboard {BoardOf(ctrl)}\n");
        Log.Write($"person sees the end screen: winner {winner}");
    }
}
