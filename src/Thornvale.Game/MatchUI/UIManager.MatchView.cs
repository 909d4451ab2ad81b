using Thornvale.Engine;
using Thornvale.Game.Match;
using Thornvale.Game.Menu.Widgets;

namespace Thornvale.Game.MatchUI;

// The HUD as the match's view: the die, the sound holder and the scene's main camera.
public sealed partial class UIManager : IMatchView
{
    bool IMatchView.DiceRolling => dice is { diceRolling: true };

    AudioClip? IMatchView.acSnore => acSnore;

    AudioSource? IMatchView.SoundSource => SoundHolder.Of(World)?.GetComponent<AudioSource>();

    Camera? IMatchView.MainCamera => World.MainCamera;
}
