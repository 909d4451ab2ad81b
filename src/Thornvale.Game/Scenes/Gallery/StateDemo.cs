using System.Collections;
using Thornvale.Engine;
using Thornvale.Game.Match;

namespace Thornvale.Game.Scenes.Gallery;

/// <summary>Plays pawn states: a fixed one (replayed so one-shot states repeat) or all seven in turn.</summary>
public sealed class StateDemo : Component
{
    public static readonly string[] STATES = ["Idle", "WalkForward", "Attack", "Claim", "Die", "Dizzy", "Sleep"];

    public PlayerPawnCtrl? pawn;

    /// <summary>The state to hold, or null to cycle through all of them.</summary>
    public string? state;
    public Text? caption;
    public float hold = 2.2f;

    public override void Start() => StartRoutine(Loop());

    private IEnumerator Loop()
    {
        int i = 0;
        while (pawn is not null)
        {
            string s = state ?? STATES[i++ % STATES.Length];
            pawn.SetState(s);
            if (caption is not null) caption.Content = s;
            yield return new WaitForSeconds(hold);
        }
    }
}
