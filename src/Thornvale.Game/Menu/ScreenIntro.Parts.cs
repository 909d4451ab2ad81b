/*
 * Finds the account screen's objects, switches its panels and turns server replies into error
 * texts. Start calls FindFields before it hooks buttons or sets panels, because both work on the
 * fields filled there. From then on connection reports and button presses choose between the
 * sign-up, log-in and not-connected panels. Log-in and sign-up replies pass through ReadStatus,
 * and those that don't succeed end in ShowError. Button hooks gather in one ButtonHooks, which
 * OnDestroy clears.
 */
using Thornvale.Engine;
using Thornvale.Game.Menu.Widgets;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;

namespace Thornvale.Game.Menu;

/// <summary>The account screen's look-ups, panel switches and error texts.</summary>
public sealed partial class ScreenIntro
{
    public const int ERROR_MAX_LENGTH = 200;
    public const string NO_REPLY_TEXT = "The server sent an answer the game cannot read. Please try again.";

    private readonly ButtonHooks buttons = new();

    private void FindFields()
    {
        panelIntro = GameObject.FindDescendant("panelIntro");
        panelLogin = GameObject.FindDescendant("panelLogin");
        panelNotConnected = GameObject.FindDescendant("panelNotConnected");
        signupBox = GameObject.FindDescendant("signupBox");
        successBox = GameObject.FindDescendant("successBox");
        inpName = GameObject.FindDescendant<TextInput>("inpName");
        inpLoginName = GameObject.FindDescendant<TextInput>("inpLoginName");
        passwordBox = GameObject.FindDescendant<PasswordBox>("passwordBox");
        passwordBoxRemember = GameObject.FindDescendant<PasswordBox>("passwordBoxRemember");
        btnCreateAccount = GameObject.FindDescendant<RegularIcon>("btnCreateAccount");
        btnAlreadyHaveAccount = GameObject.FindDescendant<RegularIcon>("btnAlreadyHaveAccount");
        btnLoginBack = GameObject.FindDescendant<RegularIcon>("btnLoginBack");
        btnLogin = GameObject.FindDescendant<RegularIcon>("btnLogin");
        btnContinueOffline = GameObject.FindDescendant<RegularIcon>("btnContinueOffline");
        btnConfirmSignup = GameObject.FindDescendant<RegularIcon>("btnConfirmSignup");
        imgSignUpError = GameObject.FindDescendant("imgSignUpError");
        imgLoginError = GameObject.FindDescendant("imgLoginError");
    }

    private void On(RegularIcon? button, Action action) => buttons.On(button, action);

    /// <summary>
    /// Being authenticated makes no difference to the panels; only the connection does.
    /// </summary>
    private void OnConnectionChanged(bool connected, bool authenticated) => ShowConnected(connected);

    private void ShowConnected(bool connected)
    {
        // A lost connection closes the log-in panel too: the not-connected panel takes the place of both.
        if (!connected) panelLogin?.SetActive(false);
        // Read after the hiding above, so a loss with the log-in panel open gives false here, and
        // the next connection brings up the sign-up panel. While connected, a repeated report
        // leaves an open log-in panel in place.
        bool login = panelLogin?.ActiveSelf == true;
        panelIntro?.SetActive(connected && !login);
        panelNotConnected?.SetActive(!connected);
    }

    private void OpenLogin()
    {
        panelLogin?.SetActive(true);
        panelIntro?.SetActive(false);
    }

    /// <summary>The back key: from the log-in panel back to the sign-up panel.</summary>
    public void GoBack()
    {
        if (panelLogin?.ActiveSelf == true) CloseLogin();
    }

    private void CloseLogin()
    {
        panelLogin?.SetActive(false);
        // Without a connection the sign-up panel stays hidden, leaving its place to the
        // not-connected panel.
        panelIntro?.SetActive(network?.IsConnected ?? false);
    }

    private void HideSignUpError(string _) => imgSignUpError?.SetActive(false);

    private void HideLoginError(string _) => imgLoginError?.SetActive(false);

    private void ContinueOffline() => accountCreated?.Invoke(false);

    /// <summary>
    /// OnSignUpReply has stored the token by the time it shows the success box, but raises no
    /// event; the screen's listeners hear of the new account only from here.
    /// </summary>
    private void ConfirmSignup() => accountCreated?.Invoke(true);

    /// <summary>
    /// Null stands for unreadable content; both reply handlers treat it as a failure, and ShowError
    /// then falls back to NO_REPLY_TEXT.
    /// </summary>
    private static StatusResponse? ReadStatus(ParsedMessage msg) =>
        WireJson.TryRead<StatusResponse>(msg.Content, out var reply) ? reply : null;

    // The server's text is shown as written (no markup) and cut to a length the panel can hold.
    private static void ShowError(GameObject? image, string? message)
    {
        if (image is null) return;
        image.SetActive(true);
        var text = image.GetComponentInChildren<Text>(true);
        if (text is null) return;
        string shown = string.IsNullOrWhiteSpace(message) ? NO_REPLY_TEXT : message.Trim();
        // The limit counts trimmed characters without the ellipsis: 200 are shown whole, while 250
        // become the first 200 plus "…", 201 in all.
        if (shown.Length > ERROR_MAX_LENGTH) shown = shown[..ERROR_MAX_LENGTH] + "…";
        text.RichText = false;
        text.Content = shown;
    }
}
