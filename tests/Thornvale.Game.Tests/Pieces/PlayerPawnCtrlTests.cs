/*
 * Covers the pawn's controller: states with their sounds and weapon, targeting and taps, carried
 * power-ups, board coordinates, the turn pointer, materials and the idle timer. Each test takes a
 * fresh PawnRig, calls the pawn's methods and compares the animator, audio source and sprites
 * afterwards. Sounds are checked by taking a mark of the host's sound count first and reading only
 * what was added since. State changes show at once, while the pointer's spin, the emblems and the
 * idle timer need frames to pass.
 */
using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Art;
using Thornvale.Game.Data;
using Thornvale.Game.Helpers;
using Thornvale.Game.Match;

namespace Thornvale.Game.Tests.Pieces;

public sealed class PlayerPawnCtrlTests
{
    [Theory]
    [InlineData("Idle", null, true)]
    [InlineData("WalkForward", "walk_loop", true)]
    [InlineData("Attack", "attack", true)]
    [InlineData("Claim", "claim_fanfare", true)]
    [InlineData("Die", "die_fall", true)]
    [InlineData("Dizzy", null, false)]
    [InlineData("Sleep", null, false)]
    public void Each_state_plays_its_sound_switches_the_animator_and_shows_or_hides_the_weapon(string state, string? sound, bool weapon)
    {
        using var rig = new PawnRig();
        // Starting from Sleep, with the weapon hidden, makes the Idle case prove that the weapon
        // comes back, and makes every row but Sleep a real change of state.
        rig.Pawn.SetState("Sleep");
        int mark = rig.Host.Sounds.Count;
        rig.Pawn.SetState(state);
        Assert.Equal(sound is null ? [] : [sound], rig.SoundsSince(mark));
        Assert.Equal(state, rig.Animator.State);
        Assert.Equal(weapon, rig.WeaponShown);
        // Only the footsteps keep the pawn's own audio source playing; the other sounds appear in
        // the host's list without making it busy.
        Assert.Equal(state == "WalkForward", rig.Audio.IsPlaying);
    }

    [Fact]
    public void Walking_then_attacking_stops_the_footsteps_and_plays_the_swing_once()
    {
        using var rig = new PawnRig();
        rig.Pawn.SetState("WalkForward");
        rig.Host.RunFor(0.6f);
        Assert.True(rig.Audio.IsPlaying);
        Assert.True(rig.Audio.Loop);
        // The mark is taken after walking began, so the footsteps are left out and the swing must
        // be the only new sound.
        int mark = rig.Host.Sounds.Count;
        rig.Pawn.SetState("Attack");
        rig.Host.RunFor(1f);
        Assert.False(rig.Audio.IsPlaying);
        Assert.Equal(["attack"], rig.SoundsSince(mark));
    }

    [Fact]
    public void Dying_hides_the_target_marker_but_leaves_the_tap_area()
    {
        using var rig = new PawnRig();
        var box = rig.Pawn.GetComponent<BoxCollider>()!;
        Assert.False(box.Enabled);
        Assert.False(rig.Pawn.sprTarget!.GameObject.ActiveSelf);
        rig.Pawn.SetTargetable(true);
        Assert.True(box.Enabled);
        Assert.True(rig.Pawn.sprTarget.GameObject.ActiveSelf);
        rig.Pawn.SetState("Die");
        Assert.False(rig.Pawn.sprTarget.GameObject.ActiveSelf);
        // Death hides the marker only. The collider stays on until something else turns it off.
        Assert.True(box.Enabled);
    }

    [Fact]
    public void A_snake_bite_makes_the_pawn_dizzy_until_its_power_ups_are_removed()
    {
        using var rig = new PawnRig();
        var panel = rig.Pawn.powerupCanvas!;
        Assert.False(panel.GameObject.ActiveSelf);
        rig.Pawn.AddPowerUp(PowerUpType.Stun);
        Assert.Equal(PowerUpType.Stun, rig.Pawn.ActivePowerUp);
        // Stun is the one power-up here that also changes the state, so the weapon goes away just
        // as it does for Dizzy.
        Assert.Equal("Dizzy", rig.Animator.State);
        Assert.False(rig.WeaponShown);
        Assert.True(panel.GameObject.ActiveSelf);
        Assert.Same(PowerupArt.Icons[(int)PowerUpType.Stun], panel.GameObject.FindDescendant<Image>("imgPowerupIcon")!.Sprite);
        rig.Host.RunFor(0.5f);
        Assert.True(rig.Pawn.GameObject.FindDescendant("Stars")!.ActiveSelf);

        rig.Pawn.RemovePowerUps();
        Assert.Null(rig.Pawn.ActivePowerUp);
        // Removing Stun has to end Dizzy as well, or the pawn would stay dizzy with nothing left
        // to clear it.
        Assert.Equal("Idle", rig.Animator.State);
        Assert.True(rig.WeaponShown);
        Assert.False(panel.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(PowerUpType.Shield)]
    [InlineData(PowerUpType.Sword)]
    [InlineData(null)]
    public void Removing_anything_but_a_snake_bite_leaves_the_animation_alone(PowerUpType? carried)
    {
        using var rig = new PawnRig();
        if (carried is { } type) rig.Pawn.AddPowerUp(type);
        // The state is set after the power-up is added, so whatever adding it did to the animation
        // cannot blur the result. The null row carries nothing at all.
        rig.Pawn.SetState("WalkForward");
        rig.Pawn.RemovePowerUps();
        Assert.Equal("WalkForward", rig.Animator.State);
        Assert.True(rig.Audio.IsPlaying);
        Assert.Null(rig.Pawn.ActivePowerUp);
    }

    [Theory]
    [InlineData(3.9999f, -0.5f, 3, 0)]
    [InlineData(-0.4f, 12f, 0, 12)]
    [InlineData(-1.7f, -2.2f, -1, -2)]
    public void Board_coordinates_truncate_toward_zero(float x, float z, int bx, int bz)
    {
        using var rig = new PawnRig();
        rig.Pawn.Transform.Position = new Vector3(x, 0, z);
        // Rounding down would give -2 for -1.7 and -1 for -0.5; truncation gives -1 and 0. So
        // anything strictly between -1 and 1 falls on coordinate 0.
        Assert.Equal((bx, bz), (rig.Pawn.X, rig.Pawn.Z));
    }

    [Fact]
    public void The_pointer_grows_and_spins_a_quarter_turn_a_second_on_turn_and_keeps_its_angle_after()
    {
        using var rig = new PawnRig();
        var pointer = rig.Pawn.sprPointer!;
        rig.Pawn.SetOnTurn(true);
        Assert.Same(rig.Pawn.spriteIndicatorTurn, pointer.Sprite);
        Assert.Equal(InteractionsHelper.GetPlayerColorByIndex(Teams.Red), pointer.Color);
        Assert.Equal(new Vector3(0.4f), pointer.Transform.LocalScale);
        var start = pointer.Transform.LocalRotation;
        rig.Host.RunFor(0.5f);
        var half = pointer.Transform.LocalRotation;
        // Ninety degrees a second for 0.5 s is 45 degrees.
        Assert.Equal(45f, Angles.Between(start, half), 0.5f);
        // Repeating the call for a pawn already on turn must not snap the pointer back to its
        // starting angle.
        rig.Pawn.SetOnTurn(true);
        Assert.Equal(0f, Angles.Between(half, pointer.Transform.LocalRotation), 0.01f);
        rig.Host.RunFor(0.5f);
        Assert.Equal(90f, Angles.Between(start, pointer.Transform.LocalRotation), 0.5f);
        // Still lying flat: the spin is about the pointer's own forward axis.
        Assert.Equal(-1f, pointer.Transform.Forward.Y, 3);

        rig.Pawn.SetOnTurn(false);
        // The angle is stored after the turn ends, then compared half a second later to show that
        // the spin has stopped, not merely slowed.
        var stopped = pointer.Transform.LocalRotation;
        rig.Host.RunFor(0.5f);
        Assert.Equal(0f, Angles.Between(stopped, pointer.Transform.LocalRotation), 0.01f);
        Assert.Same(rig.Pawn.spriteIndicator, pointer.Sprite);
        Assert.Equal(new Vector3(0.3f), pointer.Transform.LocalScale);
    }

    [Fact]
    public void Only_a_targetable_pawn_reports_a_tap()
    {
        using var rig = new PawnRig();
        var tapped = new List<PlayerPawnCtrl>();
        rig.Pawn.targetedEnemy += tapped.Add;
        rig.Host.Tap(rig.Pawn.GameObject);
        // The pawn starts out untargetable with its collider off, so this tap raises no event.
        Assert.Empty(tapped);
        rig.Pawn.SetTargetable(true);
        rig.Host.Tap(rig.Pawn.GameObject);
        Assert.Equal([rig.Pawn], tapped);
    }

    [Fact]
    public void Materials_go_to_body_limbs_weapon_and_shield_and_the_volume_follows_the_setting()
    {
        using var rig = new PawnRig(sfxVolume: 3);
        Assert.Equal(0.3f, rig.Audio.Volume, 4);
        var body = rig.Pawn.body!.Material!;
        var weapon = rig.Pawn.weapon!.Material!;
        Assert.Same(weapon, rig.Pawn.shield!.Material);
        Assert.NotSame(body, weapon);
        // Limbs share the body's material by reference, so a change to that one material reaches
        // them all.
        Assert.All(rig.Pawn.GetComponent<PawnPoser>()!.limbs, l => Assert.Same(body, l.Material));
        // Teams read without colour too: the shield and pointer carry the team's emblem.
        rig.Host.Step();
        var emblems = rig.Pawn.GetComponent<PawnPoser>()!.emblems;
        Assert.Equal(4, emblems.Count);
        Assert.All(emblems, e => Assert.Same(PawnArt.EmblemOf(Teams.Red), e.Sprite));
        rig.Pawn.Team = Teams.Green;
        // Changing Team does not need a second SetMaterials call for the emblems; they follow it
        // on the next frame.
        rig.Host.Step();
        Assert.All(emblems, e => Assert.Same(PawnArt.EmblemOf(Teams.Green), e.Sprite));
    }

    [Fact]
    public void Every_pawn_counts_its_own_idle_time()
    {
        using var rig = new PawnRig();
        var other = rig.Spawn(Teams.Blue, new Vector3(2, 0, 0));
        rig.Host.RunFor(0.5f);
        // Leaving Idle resets the other pawn's timer, not this one's.
        other.SetState("WalkForward");
        rig.Host.RunFor(0.5f);
        // The rig's first frame plus two runs of 0.5 s give about 1.02 s. A timer shared between
        // pawns would have been reset halfway and would read about 0.5 s.
        Assert.InRange(rig.Animator.GetFloat(PawnPoser.IDLE_TIMER), 0.95f, 1.1f);
        Assert.Equal(0f, other.GetComponent<Animator>()!.GetFloat(PawnPoser.IDLE_TIMER));
    }
}
