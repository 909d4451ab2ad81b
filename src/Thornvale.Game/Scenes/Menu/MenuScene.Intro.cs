/*
 * Builds the account screen as three panels of one size in one place, with a play-offline button
 * beneath. IntroPanel makes the frame and title that the panels share, and each Build method fills
 * its own and switches off what must not be seen at first, so the screen starts on the name entry.
 * CodeBox makes the row of digit-and-colour slots for both the new code and the log-in, and the
 * room lobby uses it as well. The widgets are not handed to ScreenIntro here, although its fields
 * bear the same names as the objects, so treat those names as fixed.
 */
using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Art;
using Thornvale.Game.Menu;
using static Thornvale.Game.Scenes.HudKit;

namespace Thornvale.Game.Scenes.Menu;

/// <summary>The account screen: the sign-up panel (name entry, then the new colour code), the log-in panel, the
/// not-connected panel, and the way on without an account.</summary>
public static partial class MenuScene
{
    /// <summary>
    /// Shared by the sign-up and log-in inputs, so a name that fits in the one can also be typed in
    /// the other.
    /// </summary>
    public const int NAME_LIMIT = 16;
    private const float INTRO_WIDTH = 1500;

    private static void BuildIntro(GameObject root)
    {
        var screen = Screen<ScreenIntro>(root, "screenIntro").GameObject;
        Header(screen, "");
        BuildSignUpPanel(screen);
        BuildLoginPanel(screen);
        BuildNotConnectedPanel(screen);
        var offline = TextButton("btnContinueOffline", screen, BOTTOM, new Vector2(0, 110), new Vector2(760, 130), "PLAY OFFLINE", BUTTON_GOLD);
        // With the pivot on its lower edge the button stands 110 above the screen's foot and
        // reaches up to 240.
        offline.GameObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0);
    }

    private static GameObject IntroPanel(GameObject screen, string name, string title)
    {
        var panel = Panel(name, screen, CENTER, new Vector2(0, 40), new Vector2(INTRO_WIDTH, 1400)).GameObject;
        // The pivot on the top edge makes the title hang from -50 to -160. The sign-up and log-in
        // contents start below that, at -190 or lower, so a taller title means moving them too.
        Label("txtTitle", panel, TOP, new Vector2(0, -50), new Vector2(INTRO_WIDTH - 100, 110), title, 76, bold: true, color: GOLD)
            .RectTransform.Pivot = new Vector2(0.5f, 1);
        return panel;
    }

    private static void BuildSignUpPanel(GameObject screen)
    {
        var panel = IntroPanel(screen, "panelIntro", "Welcome to Thornvale");

        // This box and successBox both fill the same panel and take turns: this one starts on, the
        // other is switched off at the end of the method.
        var signup = Stretch("signupBox", panel);
        Label("txtSignupHint", signup, TOP, new Vector2(0, -200), new Vector2(1300, 130),
            "Choose a name for your profile. No password to type: the game makes one for you.", 46).RectTransform.Pivot = new Vector2(0.5f, 1);
        Input("inpName", signup, TOP, new Vector2(0, -380), new Vector2(1100, 150), "Your name", NAME_LIMIT).RectTransform.Pivot = new Vector2(0.5f, 1);
        ErrorBox("imgSignUpError", signup, new Vector2(0, -560), 1200);
        TextButton("btnCreateAccount", signup, BOTTOM, new Vector2(0, 330), new Vector2(760, 150), "CREATE PROFILE", BUTTON, withLoader: true);
        TextButton("btnAlreadyHaveAccount", signup, BOTTOM, new Vector2(0, 140), new Vector2(760, 130), "I HAVE A PROFILE", BUTTON_BLUE);

        var success = Stretch("successBox", panel);
        Label("txtSuccessHint", success, TOP, new Vector2(0, -200), new Vector2(1300, 200),
            "Your profile is ready. This is your password: note its colours and numbers to log in on another computer.", 46)
            .RectTransform.Pivot = new Vector2(0.5f, 1);
        CodeBox("passwordBoxRemember", success, TOP, new Vector2(0, -480), displayOnly: true);
        TextButton("btnConfirmSignup", success, BOTTOM, new Vector2(0, 140), new Vector2(760, 150), "I NOTED IT", BUTTON);
        success.SetActive(false);
    }

    private static void BuildLoginPanel(GameObject screen)
    {
        var panel = IntroPanel(screen, "panelLogin", "Log in");
        Input("inpLoginName", panel, TOP, new Vector2(0, -190), new Vector2(1100, 140), "Your name", NAME_LIMIT).RectTransform.Pivot = new Vector2(0.5f, 1);
        Label("txtLoginHint", panel, TOP, new Vector2(0, -350), new Vector2(1300, 60), "Your password: set each number and its colour", 42)
            .RectTransform.Pivot = new Vector2(0.5f, 1);
        CodeBox("passwordBox", panel, TOP, new Vector2(0, -430), displayOnly: false);
        // Placed 460 below the code box, whose editable form is 440 high; a change to that height
        // has to be carried over to here.
        ErrorBox("imgLoginError", panel, new Vector2(0, -890), 1200);
        // Centred at 220 and 560 wide, this covers -60 to 500, and BACK covers -580 to -180, which
        // leaves 120 between them.
        TextButton("btnLogin", panel, BOTTOM, new Vector2(220, 90), new Vector2(560, 150), "LOG IN", BUTTON, withLoader: true);
        TextButton("btnLoginBack", panel, BOTTOM, new Vector2(-380, 90), new Vector2(400, 150), "BACK", BUTTON_BLUE);
        panel.SetActive(false);
    }

    private static void BuildNotConnectedPanel(GameObject screen)
    {
        var panel = IntroPanel(screen, "panelNotConnected", "No connection");
        Picture("imgOfflineIcon", panel, CENTER, new Vector2(0, 170), new Vector2(220), HudIcons.Offline);
        Label("txtNotConnected", panel, CENTER, new Vector2(0, -110), new Vector2(1300, 260),
            "The game server cannot be reached. The game keeps trying; meanwhile you can play offline against two bots.", 48);
        panel.SetActive(false);
    }

    /// <summary>A colour-code box: four slots, each an up arrow, its digit icon and a down arrow.</summary>
    private static PasswordBox CodeBox(string name, GameObject parent, Vector2 anchor, Vector2 position, bool displayOnly)
    {
        const float slot = 190, gap = 40, digitSize = 150;
        // The arrows take 112 plus a margin of 8 at both ends, 240 in all, so only the height of
        // 440 has room for them around the digit. They are built in the lower box too; displayOnly
        // tells the PasswordBox which kind it is.
        float height = displayOnly ? 210 : 440;
        var go = Element(name, parent, anchor, position, new Vector2(SlotsWidth(slot, gap) + 60, height));
        var bg = go.AddComponent<Image>();
        bg.Color = new Color(1, 1, 1, 0.92f);
        bg.CornerRadius = 36;
        bg.RaycastTarget = false;
        for (int i = 0; i < PasswordBox.SLOTS; i++)
        {
            // Centres the row on the box: with four slots 880 wide in all, the first sits at -440
            // + 95 = -345 and the rest follow in steps of 230, at -115, 115 and 345.
            float x = -SlotsWidth(slot, gap) / 2 + slot / 2 + i * (slot + gap);
            var cell = Element("slot" + i, go, CENTER, new Vector2(x, 0), new Vector2(slot, height));
            IconButton("imgAU" + i, cell, TOP, new Vector2(0, -8), 112, MenuArt.ArrowUp);
            // The digit sits a little high, so that its colour's name fits under it between the arrows.
            var icon = Picture("imgIcon", cell, CENTER, new Vector2(0, 22), new Vector2(digitSize), MenuArt.Digit(1));
            icon.Color = PasswordBox.BLUE;
            // In the tall box the arrows leave the band from -100 to 100. The digit fills -53 to
            // 97 and this label, centred at -77 and 46 high, fills -100 to -54, so neither can
            // grow without touching something.
            var colourName = Label("txtColour", cell, CENTER, new Vector2(0, -digitSize / 2 - 2), new Vector2(slot, 46), PasswordBox.NameOf('b'), 36, bold: true, color: COLOUR_NAME);
            colourName.OutlineColor = Color.Clear;
            colourName.WordWrap = false;
            IconButton("imgAD" + i, cell, BOTTOM, new Vector2(0, 8), 112, MenuArt.ArrowDown);
        }
        // The slots are not passed to the component, so it can reach them only through the object
        // tree; keep their names and order when changing the loop.
        var box = go.AddComponent<PasswordBox>();
        box.sprIcons = MenuArt.Digits;
        box.displayOnly = displayOnly;
        return box;
    }

    private static readonly Color COLOUR_NAME = new(0.16f, 0.16f, 0.2f);

    /// <summary>
    /// There is one gap fewer than there are slots: 4 * 190 + 3 * 40 = 880.
    /// </summary>
    private static float SlotsWidth(float slot, float gap) => PasswordBox.SLOTS * slot + (PasswordBox.SLOTS - 1) * gap;
}
