/*
 * Finds the menu's widgets and the network object, and keeps the button hooks that the rest of the
 * class wires and clears. Init only looks things up and attaches no handler, so it can run before
 * Start, when Show or UpdateForConnection comes first.
 */
using Thornvale.Engine;
using Thornvale.Game.Menu.Widgets;
using Thornvale.Game.Networking;

namespace Thornvale.Game.Menu;

/// <summary>The main menu's look-up and button wiring.</summary>
public sealed partial class ScreenMenu
{
    /// <summary>
    /// Filled through On during Start and emptied in OnDestroy.
    /// </summary>
    private readonly ButtonHooks buttons = new();

    public void Init()
    {
        // Each look-up goes by object name, so renaming an object in the scene means changing its
        // string here too.
        txtPlayOnlineTitle = GameObject.FindDescendant<Text>("txtPlayOnlineTitle");
        txtPlayOnlineDescription = GameObject.FindDescendant<Text>("txtPlayOnlineDescription");
        btnPlayOnline = GameObject.FindDescendant<RegularIcon>("btnPlayOnline");
        btnPlayOffline = GameObject.FindDescendant<RegularIcon>("btnPlayOffline");
        btnAccount = GameObject.FindDescendant<RegularIcon>("btnAccount");
        btnSettings = GameObject.FindDescendant<RegularIcon>("btnSettings");
        btnQuit = GameObject.FindDescendant<RegularIcon>("btnQuit");
        profileBox = GameObject.FindDescendant<ProfileBox>("profileBox");
        btnRankings = GameObject.FindDescendant<RegularIcon>("btnRankings");
        imgRunTutorial = GameObject.FindDescendant("imgRunTutorial");
        btnStartTutorial = GameObject.FindDescendant<RegularIcon>("btnStartTutorial");
        btnSkipTutorial = GameObject.FindDescendant<RegularIcon>("btnSkipTutorial");
        btnTutorial = GameObject.FindDescendant<RegularIcon>("btnTutorial");
        txtTStarting = GameObject.FindDescendant("txtTStarting");
        txtGameResuming = GameObject.FindDescendant("txtGameResuming");
        network = World.FindObjectOfType<NetworkLogic>(true);
        // Set last; callers test it to avoid repeating the look-up.
        hasPreInit = true;
    }

    private void On(RegularIcon? button, Action action) => buttons.On(button, action);
}
