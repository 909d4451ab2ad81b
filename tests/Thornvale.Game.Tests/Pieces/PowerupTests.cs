/*
 * Checks a board pickup from the moment it is taken until it is destroyed, along with its icon's
 * two camera modes and its picture. Rig clones a pickup from the factory's template, sets its type
 * and steps one frame; the caller owns the returned host and must dispose it. Pickup hides the
 * icon at once and starts a particle burst, but the pickedUp event and the destruction come a
 * second later.
 */
using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Art;
using Thornvale.Game.Data;
using Thornvale.Game.Match;
using Thornvale.Game.Scenes.Pieces;

namespace Thornvale.Game.Tests.Pieces;

public sealed class PowerupTests
{
    private static (HeadlessHost Host, Powerup Pickup) Rig()
    {
        var host = new HeadlessHost(new HeadlessOptions { Seed = 2, FrameTime = 0.02f });
        var template = PowerupFactory.CreateTemplate();
        var pickup = host.World.Instantiate(template, new Vector3(4, 0, 2)).GetComponent<Powerup>()!;
        pickup.Type = PowerUpType.Sword;
        host.Step();
        return (host, pickup);
    }

    [Fact]
    public void A_pickup_reports_once_a_second_later_and_leaves_the_board()
    {
        var (host, pickup) = Rig();
        using var _ = host;
        Assert.Equal("POWERUP", pickup.GameObject.Tag);
        var raised = new List<(Powerup P, double At)>();
        pickup.pickedUp += p => raised.Add((p, host.World.Time.TotalTimeExact));
        double start = host.World.Time.TotalTimeExact;
        pickup.Pickup();
        // The second call falls inside the one-second delay and must neither raise the event again
        // nor push it back.
        pickup.Pickup();
        Assert.False(pickup.sprPowerupIcon!.GameObject.ActiveSelf);
        Assert.True(pickup.ps!.Count > 0);
        // The burst keeps the kind's colour but ends fully transparent, so the particles fade out.
        Assert.Equal(PowerupArt.ColorOf(PowerUpType.Sword).WithAlpha(0f), pickup.ps.EndColor);
        host.RunFor(0.9f);
        // At 0.9 s the event is still pending; the next 0.2 s carries the time past the full
        // second.
        Assert.Empty(raised);
        host.RunFor(0.2f);
        var only = Assert.Single(raised);
        Assert.Same(pickup, only.P);
        Assert.Equal(1.0, only.At - start, 2);
        Assert.True(pickup.destroyed);
        Assert.True(pickup.GameObject.IsDestroyed);

        // Callers may still hold the destroyed pickup, so both calls must do nothing harmful, and
        // the event must stay at one.
        pickup.Pickup();
        pickup.ToggleCamView(true);
        host.RunFor(1.5f);
        Assert.Single(raised);
    }

    [Fact]
    public void The_icon_lies_still_in_the_overview_and_spins_upright_otherwise()
    {
        var (host, pickup) = Rig();
        using var _ = host;
        var icon = pickup.sprPowerupIcon!.Transform;
        pickup.ToggleCamView(true);
        var flat = icon.Rotation;
        Assert.Equal(0f, Angles.Between(flat, Angles.Euler(90, 90, 0)), 0.01f);
        // Half a second would turn a spinning icon by 90 degrees, so an unchanged rotation proves
        // that the overview holds it still.
        host.RunFor(0.5f);
        Assert.Equal(0f, Angles.Between(flat, icon.Rotation), 0.01f);

        pickup.ToggleCamView(false);
        Assert.Equal(0f, Angles.Between(icon.Rotation, Angles.Euler(0, 90, 0)), 0.01f);
        host.RunFor(0.5f);
        // Half a turn a second, about the icon's own up axis.
        Assert.Equal(90f, Angles.Between(Angles.Euler(0, 90, 0), icon.Rotation), 0.5f);
        Assert.Equal(1f, icon.Up.Y, 3);
    }

    [Fact]
    public void Every_kind_shows_the_same_blue_question_mark_on_the_board()
    {
        var (host, pickup) = Rig();
        using var _ = host;
        var other = host.World.Instantiate(PowerupFactory.CreateTemplate(), new Vector3(1, 0, 1)).GetComponent<Powerup>()!;
        other.Type = PowerUpType.Stun;
        host.Step();
        var picture = pickup.sprPowerupIcon!.Sprite!;
        // The kinds differ, Sword and Stun, yet both use the same sprite object, so the board does
        // not reveal what a pickup holds.
        Assert.Same(picture, other.sprPowerupIcon!.Sprite);
        // The tutorial tells the player to look for blue question marks: the coloured ink must be blue.
        int blue = 0, coloured = 0;
        for (int y = 0; y < picture.Height; y++)
            for (int x = 0; x < picture.Width; x++)
            {
                var c = picture.GetPixel(x, y);
                // This skips see-through and greyish pixels by the gap between the strongest and
                // weakest channel. For example, (0.2, 0.4, 0.9) has a gap of 0.7 and counts, while
                // an even grey has 0 and is skipped.
                if (c.A < 0.9f || MathF.Max(c.R, MathF.Max(c.G, c.B)) - MathF.Min(c.R, MathF.Min(c.G, c.B)) < 0.25f) continue;
                coloured++;
                if (c.B > c.R && c.B > c.G) blue++;
            }
        // Without a minimum count, a picture with hardly any colour could pass the share test
        // below on a few pixels.
        Assert.True(coloured > 500);
        Assert.True(blue > coloured * 0.9, $"{blue} of {coloured} coloured pixels are blue");
    }
}
