/*
 * Builds the stations of the pieces gallery, each a small set in the current world. A station
 * registers the participants, then makes the camera with its sun, the ground and the pieces
 * through GalleryStage and the helpers further down. Where something has to keep moving, a
 * "Director" object carries demo components that run their own routines. Their fields are filled
 * right after AddComponent, because a demo whose piece is null when its loop checks ends for good.
 */
using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Art;
using Thornvale.Game.Data;
using Thornvale.Game.Match;
using Thornvale.Game.MatchUI;
using Thornvale.Game.Scenes.Pieces;

namespace Thornvale.Game.Scenes.Gallery;

public static partial class PiecesGallery
{
    /// <summary>
    /// One house with a pawn held in its claim pose before it. The pawn is Red like the first team
    /// ClaimDemo uses; later claims go on to Green and Blue while the pawn stays Red.
    /// </summary>
    private static void HouseStation(bool fromAbove)
    {
        GalleryStage.Participants(World.Current!);
        var cam = GalleryStage.Camera(new Vector3(1.6f, 2.3f, -2.6f), new Vector3(0, 0.55f, 0.4f), 44f);
        // From above: close enough to watch the land picture fade during a claim.
        if (fromAbove)
            LookDown(cam, new Vector3(0, 6f, 0.6f));
        GalleryStage.Ground(-5, -5, 5, 5, [new Vector2(0, -1f)]);
        var house = Building(BuildingFactory.CreateHouse("House_A"), new Vector3(0, 0, 0.6f));
        // TopSignView acts in its first Update and then disables itself, so overview has to be set
        // here, before that frame.
        if (fromAbove) house.GameObject.AddComponent<TopSignView>().overview = true;
        ClaimOverAndOver(house, 0.6f);
        Pawn(1, Teams.Red, new Vector3(0, 0, -1f)).SetState("Claim");
    }

    private static void PawnsStation(World world)
    {
        GalleryStage.Participants(World.Current!);
        GalleryStage.Camera(new Vector3(0, 2.6f, -5.6f), new Vector3(0, 0.55f, 0), 42f);
        // Eight squares centred on x = 0: index 0 lands at -3.5 and index 7 at 3.5. The pawns and
        // labels below repeat the formula, so a different MODEL_COUNT needs all of them changed
        // together.
        var squares = Enumerable.Range(0, 8).Select(i => new Vector2(i - 3.5f, 0)).ToList();
        GalleryStage.Ground(-7, -4, 7, 5, squares);
        PieceUI.CreatePowerupCard(GalleryStage.Hud());
        for (int i = 0; i < MatchPieces.MODEL_COUNT; i++)
        {
            var pawn = Pawn(i, (Teams)(i % 3), new Vector3(i - 3.5f, 0, 0));
            GalleryStage.Label(PawnTemplates.MODEL_NAMES[i], new Vector3(i - 3.5f, 1.8f, 0), 1.1f);
            // Pawn() has already called SetOnTurn(false), so the highlight must come after it. The
            // even models each show one extra: turn, target, Shield, Sword.
            if (i == 0) pawn.SetOnTurn(true);
            if (i == 2) pawn.SetTargetable(true);
            if (i == 4) pawn.AddPowerUp(PowerUpType.Shield);
            if (i == 6) pawn.AddPowerUp(PowerUpType.Sword);
        }
    }

    private static void StatesStation(World world)
    {
        GalleryStage.Participants(World.Current!);
        GalleryStage.Camera(new Vector3(0, 2.8f, -5.4f), new Vector3(0, 0.5f, 0), 42f);
        // Seven squares, 1.1 apart, from -3.3 to 3.3. The count and the centre index 3 match the
        // length of StateDemo.STATES; another state would stand off the squares and off centre.
        var squares = Enumerable.Range(0, 7).Select(i => new Vector2((i - 3) * 1.1f, 0)).ToList();
        GalleryStage.Ground(-7, -4, 7, 5, squares);
        var director = new GameObject("Director");
        for (int i = 0; i < StateDemo.STATES.Length; i++)
        {
            var at = new Vector3((i - 3) * 1.1f, 0, 0);
            // One StateDemo per pawn, all on the same object, so each replays its state on its own
            // timer.
            var sd = director.AddComponent<StateDemo>();
            sd.pawn = Pawn(i, (Teams)(i % 3), at);
            // A non-null state makes StateDemo replay this one rather than cycle through the list.
            sd.state = StateDemo.STATES[i];
            // Die gets a second more than the others before it is replayed.
            sd.hold = StateDemo.STATES[i] == "Die" ? 2.6f : 1.6f;
            GalleryStage.Label(StateDemo.STATES[i], at + new Vector3(0, 2.05f, 0), 1.1f);
        }
    }

    private static void PickupStation(World world)
    {
        GalleryStage.Participants(World.Current!);
        GalleryStage.Camera(new Vector3(0, 1.9f, -2.8f), new Vector3(0, 0.4f, 0), 40f);
        GalleryStage.Ground(-5, -5, 5, 5, [new Vector2(0, 0), new Vector2(-1, 0), new Vector2(1, 0)]);
        var hud = GalleryStage.Hud();
        var pd = new GameObject("Director").AddComponent<PickupDemo>();
        pd.template = PowerupFactory.CreateTemplate();
        pd.caption = GalleryStage.Banner(hud, "");
        pd.wait = 1.6f;
        // The same index picks the icon and, cast to PowerUpType, the title, so PowerupArt.Icons
        // must follow the enum's order.
        for (int i = 0; i < 4; i++)
        {
            var icon = new GameObject("imgIcon" + i, hud);
            // Centres the four icons: x is -450, -150, 150 and 450, and a width of 270 leaves gaps
            // of 30.
            icon.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0f), new Vector2((i - 1.5f) * 300, 140), new Vector2(270, 270), new Vector2(0.5f, 0f));
            icon.AddComponent<Image>().Sprite = PowerupArt.Icons[i];
            var label = new GameObject("txtIcon" + i, icon);
            // Anchored to the icon's bottom edge with its own top as pivot, so the text hangs 8
            // units below the picture.
            label.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0f), new Vector2(0, -8), new Vector2(240, 60), new Vector2(0.5f, 1f));
            var t = label.AddComponent<Text>();
            t.Content = Constants.GetPowerupTitle("en", (PowerUpType)i);
            t.FontSize = 40;
            t.OutlineColor = new Color(0, 0, 0, 0.85f);
        }
    }

    private static void CardStation(World world)
    {
        GalleryStage.Participants(World.Current!);
        GalleryStage.Camera(new Vector3(0, 3.4f, -4.2f), new Vector3(0, 0.4f, 0));
        GalleryStage.Ground(-6, -4, 6, 6, [new Vector2(0, 0)]);
        Pawn(5, Teams.Green, Vector3.Zero).AddPowerUp(PowerUpType.Roll);
        var hud = GalleryStage.Hud();
        var card = PieceUI.CreatePowerupCard(hud);
        var dice = PieceUI.CreateDie(hud);
        dice.SetTypeOfRoll(TypeOfRoll.Enemy);
        var player = PieceUI.CreateRollPanel(hud, "rollPlayer", new Vector2(0.5f, 0f), new Vector2(-260, 260));
        var enemy = PieceUI.CreateRollPanel(hud, "rollEnemy", new Vector2(0.5f, 0f), new Vector2(260, 260));
        // Both panels are switched on here because FightPanelsDemo only fills them and does not
        // activate them.
        player.GameObject.SetActive(true);
        enemy.GameObject.SetActive(true);
        var director = new GameObject("Director");
        var cd = director.AddComponent<CardDemo>();
        cd.card = card;
        var fight = director.AddComponent<FightPanelsDemo>();
        fight.left = player;
        fight.right = enemy;
    }

    /// <summary>
    /// Makes a live pawn in its team's colours, off turn. Callers add a turn mark, power-up or
    /// state afterwards.
    /// </summary>
    private static PlayerPawnCtrl Pawn(int model, Teams team, Vector3 at)
    {
        var pawn = PawnTemplates.CreateLive(model);
        pawn.Transform.Position = at;
        // A half turn, so the pawn faces the station cameras, which stand on the negative z side.
        pawn.Transform.Rotation = Angles.Yaw(180f);
        // The team's number is the index into both arrays, so their order must match the Teams
        // enum.
        pawn.SetMaterials(Materials.Body[(int)team], Materials.Weapon[(int)team]);
        pawn.Team = team;
        pawn.SetOnTurn(false);
        return pawn;
    }

    /// <summary><paramref name="building"/> at <paramref name="at"/>, facing the camera.</summary>
    private static ClaimTarget Building(ClaimTarget building, Vector3 at)
    {
        building.Transform.Position = at;
        building.Transform.Rotation = Angles.Yaw(180f);
        return building;
    }

    /// <summary>A director that claims <paramref name="building"/> again and again, the first time after <paramref name="firstDelay"/> seconds.</summary>
    private static void ClaimOverAndOver(ClaimTarget building, float firstDelay)
    {
        var demo = new GameObject("Director").AddComponent<ClaimDemo>();
        demo.building = building;
        demo.firstDelay = firstDelay;
    }

    /// <summary>The overview camera's own angle from <paramref name="at"/>: straight down, screen-up along +x.</summary>
    private static void LookDown(Camera cam, Vector3 at)
    {
        // Replaces the position and rotation that GalleryStage.Camera set; the field of view
        // stays.
        cam.Transform.Position = at;
        cam.Transform.Rotation = GameLogicCtrl.OVERVIEW_ROTATION;
    }

    /// <summary>Every face and both tap-to-roll pictures, light set and dark set side by side, to judge the art.</summary>
    private static void FaceStrip(GameObject hud, DiceRoller dice)
    {
        // Order matters for the layout: the light sides, their prompt, the dark sides, their
        // prompt. With six sides in a set, each set and its prompt fill one column of seven.
        var faces = dice.diceSides.Append(dice.diceTapToRoll).Concat(dice.diceDarkSides).Append(dice.enemyDiceTapToRoll).ToList();
        for (int i = 0; i < faces.Count; i++)
        {
            var go = new GameObject("imgFace" + i, hud);
            // Down the left edge, clear of the die's top and bottom places.
            int col = i / 7, row = i % 7;
            // Row 0 sits at y = 390 and row 6 at -390. Index 8, for example, is column 1, row 1,
            // so it lands at (230, 260); 116-unit pictures on a 130 step leave gaps of 14.
            go.AddComponent<RectTransform>().Place(new Vector2(0f, 0.5f), new Vector2(100 + col * 130, (3 - row) * 130), new Vector2(116, 116), new Vector2(0.5f));
            go.AddComponent<Image>().Sprite = faces[i];
        }
    }

    /// <summary>
    /// Static, so the materials are created once and the same instances are handed to every pawn of
    /// a team, across stations too.
    /// </summary>
    private static class Materials
    {
        public static readonly Material[] Body = PawnTemplates.CreateBodyMaterials();
        public static readonly Material[] Weapon = PawnTemplates.CreateWeaponMaterials();
    }
}
