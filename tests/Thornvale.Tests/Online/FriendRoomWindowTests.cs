using Thornvale.Tests.Support;

namespace Thornvale.Tests.Online;

/// <summary>Two people meet in one friend room, each in a real window (<see cref="FriendRoomRun"/>). The default run
/// checks the meeting and the first move on both screens; the whole match at real speed takes minutes and runs
/// with the slow tests.</summary>
public sealed class FriendRoomWindowTests
{
    private const int FIRST_MOVE_SECONDS = 300;
    private const int MATCH_SECONDS = 1800;

    [DisplayFact]
    public void Two_people_meet_in_one_friend_room_see_the_first_move_alike_and_close_cleanly() =>
        FriendRoomRun.Play(["--leave-after-first-move"], FIRST_MOVE_SECONDS, run =>
        {
            foreach (var dir in new[] { run.HostShots, run.JoinShots })
                Assert.True(File.Exists(Path.Combine(dir, "m-11-first-move.png")), $"the first move did not show in {dir}{run.Why}");
            Assert.Contains("person leaves after the first move", run.Host.Log);
            Assert.Contains("person leaves after the first move", run.Join.Log);
            // Both screens came to show one same board after a move. (Not necessarily at their second trace: a state
            // asked for while a walk was on its way, as a window's focus changes, may lay a pawn down a square early.)
            var host = FriendRoomRun.Moves(run.HostShots);
            var join = FriendRoomRun.Moves(run.JoinShots);
            Assert.True(host.Length >= 2 && join.Length >= 2, $"host traced {host.Length}, joiner {join.Length} boards{run.Why}");
            Assert.True(host.Skip(1).Intersect(join.Skip(1)).Any(b => b != host[0]), $"no board after a move showed on both screens:\n{string.Join('\n', host)}\n--\n{string.Join('\n', join)}");
        });

    [SlowDisplayFact]
    [Trait("Category", SlowDisplayFactAttribute.CATEGORY)]
    public void Two_people_meet_by_the_room_password_and_see_one_match_move_alike_to_the_same_end() =>
        FriendRoomRun.Play([], MATCH_SECONDS, run =>
        {
            string hostShots = run.HostShots, joinShots = run.JoinShots, why = run.Why;
            foreach (var (dir, shot) in new[] { (hostShots, "09-end-screen"), (joinShots, "09-end-screen"), (hostShots, "m-back-in-menu"), (joinShots, "m-back-in-menu") })
                Assert.True(File.Exists(Path.Combine(dir, shot + ".png")), $"{shot} was not taken in {dir}{why}");

            var hostResult = Result(hostShots);
            var joinResult = Result(joinShots);
            Assert.NotEqual(hostResult["local"], joinResult["local"]);
            Assert.Equal(hostResult["winner"], joinResult["winner"]);
            Assert.Equal(hostResult["board"], joinResult["board"]);
            // Every square each pawn came to rest on, in order, as each screen saw it. (How two pawns' moves
            // interleave may differ by a step when an echo arrives late; where each pawn went may not.)
            var hostPaths = PawnPaths(hostShots);
            var joinPaths = PawnPaths(joinShots);
            Assert.Equal(hostPaths.Count, joinPaths.Count);
            for (int pawn = 0; pawn < hostPaths.Count; pawn++)
                Assert.True(hostPaths[pawn].SequenceEqual(joinPaths[pawn]), $"pawn {pawn} walked otherwise on the two screens:\n{string.Join(' ', hostPaths[pawn])}\n{string.Join(' ', joinPaths[pawn])}");
        });

    private static Dictionary<string, string> Result(string dir) =>
        File.ReadAllLines(Path.Combine(dir, "result.txt")).Select(l => l.Split(' ', 2)).ToDictionary(p => p[0], p => p[1]);

    // Each pawn's squares in the order it stood on them, a square held across several lines counted once.
    private static List<List<string>> PawnPaths(string dir)
    {
        var paths = new List<List<string>>();
        foreach (var line in FriendRoomRun.Moves(dir))
        {
            var squares = line.Split(' ');
            for (int pawn = 0; pawn < squares.Length; pawn++)
            {
                if (pawn == paths.Count) paths.Add([]);
                if (paths[pawn].Count == 0 || paths[pawn][^1] != squares[pawn]) paths[pawn].Add(squares[pawn]);
            }
        }
        return paths;
    }
}
