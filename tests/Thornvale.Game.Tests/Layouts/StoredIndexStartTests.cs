/*
 * Starts an offline match with unusable pawn and avatar indices in the settings, and checks that
 * both become 0, that the match gets under way and that each rejected value is logged.
 */
using Thornvale.Engine;
using Thornvale.Game.Match;
using Thornvale.Game.Scenes;
using Thornvale.Rules.Layouts;

namespace Thornvale.Game.Tests.Layouts;

/// <summary>The settings file is the player's to edit: stored indices outside their tables must not stop a match
/// from starting on the real board scene.</summary>
public sealed class StoredIndexStartTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public StoredIndexStartTests() => BoardScene.Register(host.World);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The rows cover a value just past the end (36 avatars end at index 35), one just below zero
    /// and both integer extremes.
    /// </summary>
    [Theory]
    [InlineData(BoardLayouts.FOREST_SCENE, 99, 36)]
    [InlineData(BoardLayouts.FOREST_SCENE, -1, -1)]
    [InlineData(BoardLayouts.WINTER_SCENE, int.MaxValue, int.MinValue)]
    public void Out_of_range_pawn_and_avatar_fall_back_to_the_first_with_a_log_line(string scene, int pawn, int avatar)
    {
        // Both values are written before the scene loads, so that start-up already finds them.
        host.World.Settings.SetInt("player_pawn", pawn);
        host.World.Settings.SetInt("player_ava", avatar);
        host.LoadScene(scene);
        host.Step(3);

        var logic = host.World.FindObjectOfType<GameLogicCtrl>()!;
        Assert.True(logic.gameInit, "the match never started");
        Assert.Equal(3, logic.pawnInstances.Count);
        // Participant 0 is the one the stored choices apply to.
        Assert.Equal((0, 0), (logic.Participants[0].ModelIndex, logic.Participants[0].AvaIdx));
        Assert.False(host.World.Find("txtGameInit")!.ActiveSelf, "still getting the board ready");
        Assert.Contains(host.LogLines, l => l.Contains($"Stored \"player_pawn\" {pawn} is not one of the 8 pawn models: using 0"));
        Assert.Contains(host.LogLines, l => l.Contains($"Stored \"player_ava\" {avatar} is not one of the 36 avatars: using 0"));
    }
}
