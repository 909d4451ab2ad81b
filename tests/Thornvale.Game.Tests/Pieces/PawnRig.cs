/*
 * Builds the world the pawn tests share: a headless host, a HUD with the power-up card, a pawn
 * template and one red pawn at the origin. Spawn clones the template for further pawns, and the
 * host lives until the rig is disposed.
 */
using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Data;
using Thornvale.Game.Match;
using Thornvale.Game.MatchUI;
using Thornvale.Game.Scenes.Pieces;

namespace Thornvale.Game.Tests.Pieces;

/// <summary>Pawns cloned from a template the way the match makes them, with the power-up card for the icons.</summary>
public sealed class PawnRig : IDisposable
{
    private readonly GameObject template;

    public PawnRig(int sfxVolume = 5, int model = 0)
    {
        Host = new HeadlessHost(new HeadlessOptions { Seed = 5, FrameTime = 0.02f });
        // The volume setting is written before the pawn is spawned, so its audio source can follow
        // it; 3 gives a volume of 0.3.
        Host.World.Settings.SetInt("sfx_vol", sfxVolume);
        Host.World.Build(() => PieceUI.CreatePowerupCard(Canvas.CreateScreen("HUD").GameObject));
        template = PawnTemplates.Create(model);
        Pawn = Spawn(Teams.Red, Vector3.Zero);
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public PlayerPawnCtrl Pawn { get; }
    public AudioSource Audio => Pawn.GetComponent<AudioSource>()!;
    public Animator Animator => Pawn.GetComponent<Animator>()!;
    public bool WeaponShown => Pawn.weapon!.GameObject.ActiveSelf;

    public PlayerPawnCtrl Spawn(Teams team, Vector3 at)
    {
        var pawn = Host.World.Instantiate(template, at, Quaternion.Identity).GetComponent<PlayerPawnCtrl>()!;
        var body = PawnTemplates.CreateBodyMaterials();
        var weapon = PawnTemplates.CreateWeaponMaterials();
        // The team's enum value picks its entry in both material arrays.
        pawn.SetMaterials(body[(int)team], weapon[(int)team]);
        pawn.Team = team;
        return pawn;
    }

    /// <summary>
    /// The mark is an earlier Host.Sounds.Count, so only later sounds are returned.
    /// </summary>
    public List<string> SoundsSince(int mark) => Host.Sounds.Skip(mark).ToList();

    public void Dispose() => Host.Dispose();
}
