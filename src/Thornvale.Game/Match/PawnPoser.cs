using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Art;
using Thornvale.Game.Data;

namespace Thornvale.Game.Match;

/// <summary>Draws the pawn's animator state as a pose every frame: walking gait with bob, attack lunge, claim
/// jumps with the weapon raised, death topple and fade, dizzy sway with circling stars, sleep droop with rising
/// "z". Also keeps the limbs in the body's material and the emblems in the team's shape.</summary>
public sealed partial class PawnPoser : Component
{
    public const string IDLE_TIMER = "idleTime";

    public Transform? model;
    public Transform? head;
    public Transform? armR;
    public Transform? armL;
    public Transform? legL;
    public Transform? legR;
    public Transform? weaponGrip;
    public GameObject? stars;
    public GameObject? sleepZ;

    /// <summary>Renderers that wear the body's material (arms, legs, cape).</summary>
    public List<MeshRenderer> limbs = [];

    /// <summary>Sprites showing the team emblem (shield, pointer).</summary>
    public List<SpriteRenderer> emblems = [];

    /// <summary>The team's mark floating above the head, facing the camera.</summary>
    public SpriteRenderer? teamBadge;

    private Material? wornMaterial;
    private Teams shownTeam = (Teams)(-2);

    public override void LateUpdate()
    {
        var pawn = GetComponent<PlayerPawnCtrl>();
        var anim = GetComponent<Animator>();
        if (pawn is null || anim is null) return;
        Dress(pawn);
        var pose = Pose(anim.State, anim.StateTime, anim.GetFloat(IDLE_TIMER));
        Apply(pose);
        Effects(anim.State, anim.StateTime);
    }

    private void Dress(PlayerPawnCtrl pawn)
    {
        if (pawn.body?.Material is { } mat && mat != wornMaterial)
        {
            wornMaterial = mat;
            foreach (var r in limbs) r.Material = mat;
        }
        if (pawn.Team != shownTeam)
        {
            shownTeam = pawn.Team;
            var emblem = PawnArt.EmblemOf(pawn.Team);
            foreach (var s in emblems.Append(teamBadge))
            {
                if (s is null) continue;
                s.Sprite = emblem;
                s.GameObject.SetActive(emblem is not null);
            }
        }
    }

    private void Apply(in PawnPose p)
    {
        if (model is not null)
        {
            model.LocalPosition = p.ModelOffset;
            model.LocalRotation = Angles.Euler(p.ModelEuler);
            model.LocalScale = p.ModelScale;
        }
        if (head is not null) head.LocalRotation = Angles.Euler(p.HeadEuler);
        if (armR is not null) armR.LocalRotation = Angles.Euler(p.ArmREuler);
        if (armL is not null) armL.LocalRotation = Angles.Euler(p.ArmLEuler);
        if (weaponGrip is not null) weaponGrip.LocalRotation = Angles.Euler(p.WeaponEuler);
        if (legL is not null) legL.LocalRotation = Angles.Euler(p.LegLPitch, 0f, 0f);
        if (legR is not null) legR.LocalRotation = Angles.Euler(p.LegRPitch, 0f, 0f);
    }

    private void Effects(string state, float t)
    {
        if (stars is not null)
        {
            bool on = state == "Dizzy";
            if (stars.ActiveSelf != on) stars.SetActive(on);
            if (on) stars.Transform.LocalRotation = Angles.Yaw(t * 240f);
        }
        if (sleepZ is not null)
        {
            bool on = state == "Sleep";
            if (sleepZ.ActiveSelf != on) sleepZ.SetActive(on);
            if (!on) return;
            // Three "z" rise one after another, drifting aside, growing and fading.
            for (int i = 0; i < sleepZ.Transform.ChildCount; i++)
            {
                var z = sleepZ.Transform.GetChild(i);
                float f = (t * 0.5f + i / 3f) % 1f;
                z.LocalPosition = new Vector3(0.12f + 0.15f * f, 0.1f + 0.5f * f, 0f);
                z.LocalScale = new Vector3(0.6f + 0.8f * f);
                if (z.GameObject.GetComponent<SpriteRenderer>() is { } spr) spr.Color = Color.White.WithAlpha(f < 0.15f ? f / 0.15f : 1f - (f - 0.15f) / 0.85f);
            }
        }
    }
}
