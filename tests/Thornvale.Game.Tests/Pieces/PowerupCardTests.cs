/*
 * Checks the power-up card's animation, the power-up wording, and the fight panel that shows one
 * side's roll. The card and panel tests build their pieces under a HUD canvas in a headless host,
 * call Show or DisplayRollSide, and read the resulting texts, sprites and active flags. The
 * wording tests need no host: they call the lookups in Constants directly.
 */
using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Art;
using Thornvale.Game.Data;
using Thornvale.Game.MatchUI;

namespace Thornvale.Game.Tests.Pieces;

public sealed class PowerupCardTests
{
    [Fact]
    public void The_card_pops_in_over_twenty_steps_stays_three_seconds_then_reports_it_faded()
    {
        // Frames of 5 ms are shorter than the card's growth steps, so the loop below sees each
        // scale; longer frames could skip some.
        using var host = new HeadlessHost(new HeadlessOptions { FrameTime = 0.005f });
        PowerupUI card = null!;
        host.World.Build(() => card = PieceUI.CreatePowerupCard(Canvas.CreateScreen("HUD").GameObject));
        host.Step();
        Assert.Same(card, PowerupUI.instance);
        // The card is already reachable through instance while hidden, and Show is what activates
        // it.
        Assert.False(card.GameObject.ActiveSelf);
        var faded = new List<(PowerUpType Type, double At)>();
        card.powerupFaded += t => faded.Add((t, host.World.Time.TotalTimeExact));

        double start = host.World.Time.TotalTimeExact;
        card.Show(PowerUpType.Roll);
        Assert.True(card.GameObject.ActiveSelf);
        Assert.Equal("Roll Again", card.txtPowerupType!.Content);
        Assert.Equal("Lucky. You can roll the dice again!", card.txtPowerupDescription!.Content);
        // The enum value is the index into Icons, so the order of the icons must follow
        // PowerUpType.
        Assert.Same(PowerupArt.Icons[(int)PowerUpType.Roll], card.imgPowerupImage!.Sprite);

        // The scale is sampled before any frame runs, because Show itself sets the first 0.05. A
        // start at 0 would make twenty-one different values.
        var scales = new List<float> { card.Transform.LocalScale.X };
        while (card.Transform.LocalScale.X < 1f)
        {
            host.Step();
            scales.Add(card.Transform.LocalScale.X);
        }
        // 0.05, 0.10, … 1.0: twenty steps.
        Assert.Equal(20, scales.Distinct().Count());
        // Four more frames show that the scale stops at 1 and does not grow past it.
        host.RunFor(0.02f);
        Assert.Equal(Vector3.One, card.Transform.LocalScale);
        Assert.True(host.RunUntil(() => faded.Count > 0, 5f));
        var (type, at) = Assert.Single(faded);
        Assert.Equal(PowerUpType.Roll, type);
        // Twenty growth steps of 0.01 s take 0.2 s, and with the three-second stay that makes 3.2
        // s from Show. The upper margin leaves room for a few late frames.
        Assert.InRange(at - start, 3.2 - 1e-3, 3.2 + 0.02);
        Assert.False(card.GameObject.ActiveSelf);
        Assert.Equal(Vector3.Zero, card.Transform.LocalScale);
    }

    [Theory]
    [InlineData(PowerUpType.Shield, "Shield", "You are protected from the next defeat.", "Защитен си от следващата загуба в битка.")]
    [InlineData(PowerUpType.Sword, "Sword", "Your roll in the next fight will have a bonus +1.", "Хвърлянето на зара в следващата битка ще има бонус +1.")]
    [InlineData(PowerUpType.Stun, "Dizziness", "You were bit by a snake. You are now dizzy and will skip your next turn.", "Ухапа те змия. Вие ти се свят и пропускаш следващия си ход.")]
    [InlineData(PowerUpType.Roll, "Roll Again", "Lucky. You can roll the dice again!", "Късмет. Можеш да хвърлиш зара отново!")]
    public void Titles_and_texts_in_english_and_bulgarian(PowerUpType type, string title, string en, string bg)
    {
        // Titles stay English in both languages; only the descriptions are translated.
        Assert.Equal(title, Constants.GetPowerupTitle("bg", type));
        Assert.Equal(title, Constants.GetPowerupTitle("en", type));
        Assert.Equal(en, Constants.GetPowerupText("en", type));
        // A language without its own texts, here "de", gets the English one.
        Assert.Equal(en, Constants.GetPowerupText("de", type));
        Assert.Equal(bg, Constants.GetPowerupText("bg", type));
        // A value with no text must give an empty result in either language, not an exception.
        Assert.Equal("", Constants.GetPowerupText("bg", (PowerUpType)9));
        Assert.Equal("", Constants.GetPowerupText("en", (PowerUpType)9));
    }

    // Another participant's card names them: the text must not tell the local player that they were protected.
    [Theory]
    [InlineData(PowerUpType.Shield, "Sprig is protected from the next defeat.", "Sprig е защитен от следващата загуба в битка.")]
    [InlineData(PowerUpType.Sword, "Sprig's roll in the next fight will have a bonus +1.", "Хвърлянето на зара на Sprig в следващата битка ще има бонус +1.")]
    [InlineData(PowerUpType.Stun, "Sprig was bit by a snake, is now dizzy and will skip the next turn.", "Змия ухапа Sprig. Вие му се свят и ще пропусне следващия си ход.")]
    [InlineData(PowerUpType.Roll, "Lucky. Sprig can roll the dice again!", "Късмет. Sprig може да хвърли зара отново!")]
    public void Texts_of_another_participants_power_up_name_them(PowerUpType type, string en, string bg)
    {
        // The name stands inside the sentence, with its own wording for each type and language, so
        // it cannot simply be put in front of the local player's text.
        Assert.Equal(en, Constants.GetPowerupTextFor("en", type, "Sprig"));
        Assert.Equal(bg, Constants.GetPowerupTextFor("bg", type, "Sprig"));
        Assert.Equal("", Constants.GetPowerupTextFor("en", (PowerUpType)9, "Sprig"));
        // This tests the expected string, which the first assertion has tied to the real result.
        // Ignoring case also catches "your".
        Assert.DoesNotContain("You", en, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void A_roll_side_shows_name_face_and_only_a_carried_power_up()
    {
        using var host = new HeadlessHost();
        RollDisplayer panel = null!;
        host.World.Build(() =>
        {
            var hud = Canvas.CreateScreen("HUD").GameObject;
            PieceUI.CreateDie(hud);
            PieceUI.CreatePowerupCard(hud);
            panel = PieceUI.CreateRollPanel(hud, "rollPlayer", new Vector2(0.5f), Vector2.Zero);
        });
        host.Step();
        var frame = panel.GameObject.FindDescendant("imgPowerupFrame")!;

        // With null for the power-up the icon frame is hidden, not left empty.
        panel.DisplayRollSide("Ann", 6, null);
        Assert.False(frame.ActiveSelf);
        Assert.Equal("Ann", panel.GetComponentInChildren<Text>(true)!.Content);
        Assert.Same(DiceArt.LightFaces[5], panel.GetComponent<Image>()!.Sprite);

        // The same panel is used again, so the frame hidden by the previous call must come back.
        panel.DisplayRollSide("Rex", 2, PowerUpType.Sword);
        Assert.True(frame.ActiveSelf);
        Assert.Same(PowerupArt.Icons[(int)PowerUpType.Sword], panel.imgPowerupIcon!.Sprite);
        Assert.Same(DiceArt.LightFaces[1], panel.GetComponent<Image>()!.Sprite);

        // A roll with no face (bad data) keeps the last face rather than failing mid-fight.
        panel.DisplayRollSide("Gus", 7, null);
        // The name still changes although the roll has no picture: 7 would need index 6, one past
        // the last face. The panel keeps the 2 from the call before and logs the bad roll.
        Assert.Equal("Gus", panel.GetComponentInChildren<Text>(true)!.Content);
        Assert.Same(DiceArt.LightFaces[1], panel.GetComponent<Image>()!.Sprite);
        Assert.Contains(host.LogLines, l => l.Contains("Fight roll 7"));
    }
}
