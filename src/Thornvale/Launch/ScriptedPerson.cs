using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Adverts;
using Thornvale.Game.Data;
using Thornvale.Game.Helpers;
using Thornvale.Game.Match;
using Thornvale.Game.MatchUI;

namespace Thornvale;

/// <summary>--person: plays the local participant through the window's pointer, as a person would: it waits
/// for the board to settle, then taps the die, a green square (a kill or a claim first, else the one closest to
/// the tower), a fight target, or the sleep icon. It saves a screenshot at each first of the key moments and
/// quits a few seconds after the end screen shows. Taking the tutorial, it starts it from the menu's prompt, does
/// what each card asks (a screenshot of every step), and continues from the end screen back to the menu. Online, it
/// signs up, opens a friend room or joins one by its password, plays its own seat and continues to the menu.</summary>
internal sealed partial class ScriptedPerson(string shotDir, Action<string> screenshot, bool tutorial = false, OnlinePlan? online = null)
{
    private const float THINK_TIME = 0.6f;
    private const float END_SCREEN_TIME = 3f;
    private const float BONUS_WAIT = 30f;
    private const float MENU_THINK_TIME = 1.2f;

    private readonly HashSet<string> shots = [];
    private Vector2? tapAt;
    private int tapFrame;
    private double calmSince;
    private string lastSituation = "";
    private double endedAt = -1;
    private int? goldBefore;
    private double? quitAt;
    private bool playedMatch;
    private bool continued;
    private double? rolledAt;
    private string shotPrefix = "";

    public void BeforeStep(World world)
    {
        if (KeyStep(world))
            return;
        if (tapAt is { } p)
        {
            // Press on one frame, release on the next, at the same spot.
            world.Input.SetPointer(p);
            world.Input.SetPointerButton(tapFrame == 0);
            if (tapFrame++ > 0)
                tapAt = null;
            return;
        }

        var ctrl = world.FindObjectOfType<GameLogicCtrl>();
        double now = world.Time.TotalTimeExact;
        // In the tutorial every step gets its own set of screenshots.
        shotPrefix = ctrl is { gameInit: true, gameEnded: false } && ctrl.match.TutorialMode ? $"t{ctrl.match.TutorialStep}-" : "";
        if (AdvertHandler.Of(world)?.GetComponent<HouseAdverts>()?.View is { } advert)
        {
            WatchAdvert(world, advert, ctrl);
            return;
        }

        // The end screen, whether the match ended here or the scene shows it by itself.
        var hud = ctrl?.Hud ?? world.FindObjectOfType<UIManager>();
        if (ctrl is { gameEnded: true } || hud?.endUI is { ActiveInHierarchy: true })
        {
            if (endedAt < 0)
            {
                endedAt = now;
                if (ctrl is not null && online is not null)
                    WriteResult(ctrl);
            }
            if (now - endedAt > END_SCREEN_TIME && hud is not null)
                AtEndScreen(world, hud, now);
            return;
        }

        if (ctrl is null)
        {
            if (playedMatch)
                BackInMenu(world, now);
            else if (online is not null)
                WalkOnlineMenu(world, now);
            else
                WalkMenu(world, now);
            return;
        }

        if (!ctrl.gameInit)
            return;
        playedMatch = true;
        if (online is not null)
            TraceMoves(ctrl);
        if (LeftAfterFirstMove(world, now))
            return;

        var pawn = ctrl.pawnInstances[ctrl.playerOnTurn];
        var dice = ctrl.Hud!.dice;
        string situation = $"{ctrl.playerOnTurn} {ctrl.enemyTurn} {ctrl.readyToMove} {ctrl.targetTiles.Count} {ctrl.fightingEnemyIdx} {dice?.currentType} {dice?.diceRolling} {dice?.block}";
        if (situation != lastSituation)
        {
            lastSituation = situation;
            calmSince = now;
        }

        if (ctrl.targetTiles.Count > 0)
            Shot(ctrl.enemyTurn ? "07-bot-walking" : "03-walking");
        if (ctrl.fightingEnemyIdx is not null && ctrl.waitingPlayerResponse)
            Shot("05-fight-rolls");
        if (ctrl.Hud!.powerupInfo is { } card && card.GameObject.ActiveInHierarchy && card.Transform.LocalScale.X >= 1f)
            Shot("06-power-up-card");
        // A second after the die was tapped: the face it landed on, and what the roll does (a tower's die fading).
        if (rolledAt is { } tapped && now > tapped + 1.0)
        {
            rolledAt = null;
            Shot("02b-rolled");
        }
        if (now - calmSince < THINK_TIME)
            return;

        if (world.MainCamera is not { } cam || ctrl.enemyTurn || ctrl.targetTiles.Count > 0 || dice is null || dice.diceRolling)
            return;

        // The die can be pressed for a movement, attack or defence roll (a defence comes in another team's turn).
        if (!dice.block && dice.currentType is TypeOfRoll.First or TypeOfRoll.RollToKill && !ctrl.readyToMove)
        {
            string shot = dice.currentType == TypeOfRoll.RollToKill ? "04b-roll-to-fight" : pawn.Team == LocalTeam(ctrl) ? "01-roll-prompt" : "05b-defence-roll";
            Shot(shot);
            if (ByKeyboard) PressKey(Key.Space);
            else Tap(dice.GameObject.GetComponent<RectTransform>()!.GetScreenRect().Center);
            rolledAt = now;
            return;
        }

        if (!ctrl.readyToMove || pawn.Team != LocalTeam(ctrl))
            return;

        foreach (var target in ctrl.enemyTargets)
        {
            if (target.GetComponent<BoxCollider>() is { Enabled: true } box)
            {
                Shot("04-fight-offer");
                if (ByKeyboard) PressKey(Key.Enter);
                else Tap(cam, box.Transform.TransformPoint(box.Center));
                return;
            }
        }

        var pick = ChooseSquare(ctrl, pawn);
        if (pick is not null)
        {
            // By keyboard the highlight gets a look of its own, on a later frame.
            if (Shot("02-green-squares") && ByKeyboard)
                return;
            if (ByKeyboard) KeyToSquare(world, cam, pick);
            else Tap(cam, pick.Transform.Position);
            return;
        }

        // Nothing worth moving to (or a tower roll to keep trying): sleep.
        if (ctrl.Hud!.iconSleepTurn is { } sleep && sleep.GameObject.ActiveInHierarchy)
        {
            var at = pawn.Transform.Position;
            var here = PathFinder.TileAt(ctrl.allTiles, pawn.X, pawn.Z);
            Log.Write($"person sleeps: pawn {ctrl.playerOnTurn} at {at.X:R},{at.Z:R}, roll {ctrl.lastTurnRoll}, square {here?.X},{here?.Z} claim {here?.claimZone} targets [{string.Join(",", here?.claimTarget?.targetRolls ?? [])}]");
            Shot("08-sleep");
            if (ByKeyboard) PressKey(Key.S);
            else Tap(sleep.GameObject.GetComponent<RectTransform>()!.GetScreenRect().Center);
        }
    }

    // The menu's way to an offline match, or to the tutorial, one button at a time, each looked at a moment first.
    private static readonly string[] MENU_PATH = ["btnSkipTutorial", "btnContinueOffline", "btnPlayOffline", "btnStartGameOffline"];
    private static readonly string[] TUTORIAL_PATH = ["btnStartTutorial", "btnContinueOffline"];

    private void WalkMenu(World world, double now)
    {
        foreach (string name in tutorial ? TUTORIAL_PATH : MENU_PATH)
        {
            if (world.Find(name) is not { ActiveInHierarchy: true } button || button.GetComponent<RectTransform>() is not { } rect)
                continue;
            if (button.Name != lastSituation)
            {
                lastSituation = button.Name;
                calmSince = now;
            }
            if (now - calmSince < MENU_THINK_TIME)
                return;
            Shot("m-" + name);
            Log.Write("person presses " + name);
            if (ByKeyboard && button.GetComponent<Thornvale.Game.Menu.Widgets.RegularIcon>() is { } icon) Press(world, icon);
            else Tap(rect.GetScreenRect().Center);
            return;
        }
    }

    // Back from the end screen: a look at the menu, then quit.
    private void BackInMenu(World world, double now)
    {
        if (world.Find("screenMenu") is not { ActiveInHierarchy: true })
            return;
        quitAt ??= now + END_SCREEN_TIME;
        if (now > quitAt - 1)
            Shot("m-back-in-menu");
        if (now > quitAt)
        {
            Log.Write("person is back in the menu");
            world.Quit();
        }
    }

    // An advert: look at it, wait for its close button (a rewarded video to its end), then close it.
    private void WatchAdvert(World world, HouseAdvertView advert, GameLogicCtrl? ctrl)
    {
        if (advert.shownFor < 0.6f)
            return;
        if (advert.Rewarded)
        {
            Shot("11-rewarded-video");
            if (!advert.rewardGranted)
                return;
            Shot("12-reward-earned");
        }
        else
        {
            Shot(ctrl is { gameEnded: true } || endedAt >= 0 ? "10-end-advert" : "00-start-advert");
        }

        if (advert.CanClose && advert.btnAdClose is { } close && advert.shownFor > advert.CloseDelay + THINK_TIME)
        {
            Log.Write($"person closes the {(advert.Rewarded ? "rewarded video" : "advert")} after {advert.shownFor:F1} s");
            Press(world, close);
        }
    }

    // The end screen: take the video offer when there is one, wait for the bonus it brings, then quit (from the
    // tutorial, continue to the menu).
    private void AtEndScreen(World world, UIManager ui, double now)
    {
        Shot("09-end-screen");
        if (tutorial || online is not null)
        {
            if (ui.btnContinue is { } next && next.GameObject.ActiveInHierarchy && !continued)
            {
                Log.Write("person continues to the menu");
                continued = Press(world, next);
            }
            return;
        }
        if (ui.btnWatchVideo is { } video && video.GameObject.ActiveInHierarchy && !video.IsLoading && !ui.bonusClaimed && goldBefore is null)
        {
            if (Press(world, video))
            {
                goldBefore = ui.goldWonThisGame;
                quitAt = now + BONUS_WAIT;
            }
            return;
        }
        if (goldBefore is { } before && ui.goldWonThisGame > before && Shot("13-bonus-gold"))
        {
            Log.Write($"person sees the bonus: gold {before} -> {ui.goldWonThisGame}");
            quitAt = now + 1;
        }
        quitAt ??= now + 1;
        if (now > quitAt)
            world.Quit();
    }

    private static Tile? ChooseSquare(GameLogicCtrl ctrl, PlayerPawnCtrl pawn)
    {
        var here = PathFinder.TileAt(ctrl.allTiles, pawn.X, pawn.Z);
        if (here is { claimZone: true, claimTarget.finishClaim: true })
            return null;
        Tile? best = null;
        int bestScore = int.MaxValue;
        foreach (var go in ctrl.allTiles)
        {
            if (go.GetComponent<Tile>() is not { isReachable: true } tile)
                continue;
            int score = tile.proximityToFinish;
            var kind = ctrl.State is { } state ? Rules.MatchRules.InteractionAt(state, tile.X, tile.Z).Kind : InteractionType.None;
            if (kind == InteractionType.InstantKill)
                score -= 30;
            if (kind == InteractionType.Claim && tile.claimTarget!.OwnedByPlayer != pawn.Team)
                score -= 20;
            // The tutorial's cards ask for a fight in one step and a power-up in another.
            if (ctrl.match.TutorialMode && (ctrl.match.TutorialStep == 2 && kind == InteractionType.RollKill
                || ctrl.match.TutorialStep == 4 && tile.powerup is { destroyed: false }))
                score -= 25;
            if (score < bestScore)
            {
                bestScore = score;
                best = tile;
            }
        }

        return best;
    }

    private void Tap(Camera cam, Vector3 world)
    {
        var p = cam.WorldToScreenPoint(world);
        Tap(new Vector2(p.X, p.Y));
    }

    private void Tap(Vector2 screen)
    {
        tapAt = screen;
        tapFrame = 0;
        calmSince = double.MaxValue / 2;
        lastSituation = "";
    }

    private bool Shot(string name)
    {
        name = shotPrefix + name;
        if (!shots.Add(name))
            return false;
        screenshot(Path.Combine(shotDir, name + ".png"));
        return true;
    }
}
