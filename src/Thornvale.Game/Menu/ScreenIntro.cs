using System.Collections;
using Thornvale.Engine;
using Thornvale.Game.Menu.Widgets;
using Thornvale.Game.Networking;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;

namespace Thornvale.Game.Menu;

/// <summary>The account screen: sign up with a name, log in with a name and colour code, or go on without an account.</summary>
public sealed partial class ScreenIntro : Component
{
    public const float SIGNUP_TIMEOUT = 5f;

    public GameObject? panelIntro;
    public GameObject? panelLogin;
    public GameObject? panelNotConnected;
    public GameObject? signupBox;
    public GameObject? successBox;
    public TextInput? inpName;
    public TextInput? inpLoginName;
    public PasswordBox? passwordBox;
    public PasswordBox? passwordBoxRemember;
    public RegularIcon? btnCreateAccount;
    public RegularIcon? btnAlreadyHaveAccount;
    public RegularIcon? btnLoginBack;
    public RegularIcon? btnLogin;
    public RegularIcon? btnContinueOffline;
    public RegularIcon? btnConfirmSignup;
    public GameObject? imgSignUpError;
    public GameObject? imgLoginError;

    public NetworkLogic? network;
    /// <summary>
    /// True once Start has found the children and set the panels; Init does nothing before that.
    /// </summary>
    public bool hasPreInit;
    public Routine? signupRoutine;

    /// <summary>True after a log-in or a confirmed new account; false when the player goes on without one.</summary>
    public event Action<bool>? accountCreated;

    public override void Start()
    {
        FindFields();
        network = World.FindObjectOfType<NetworkLogic>(true);
        if (network is { } link)
        {
            Listen(() => link.connectionChanged += OnConnectionChanged, () => link.connectionChanged -= OnConnectionChanged);
            Listen(() => link.receivedMessage += HandleMessage, () => link.receivedMessage -= HandleMessage);
        }

        On(btnCreateAccount, CreateAccountAndLogin);
        On(btnAlreadyHaveAccount, OpenLogin);
        On(btnContinueOffline, ContinueOffline);
        On(btnLoginBack, CloseLogin);
        On(btnLogin, Login);
        On(btnConfirmSignup, ConfirmSignup);

        // An answer about a name the player has since changed no longer applies to what the field holds.
        if (inpName is { } name) Listen(() => name.valueChanged += HideSignUpError, () => name.valueChanged -= HideSignUpError);
        if (inpLoginName is { } login) Listen(() => login.valueChanged += HideLoginError, () => login.valueChanged -= HideLoginError);

        panelLogin?.SetActive(false);
        ShowConnected(network?.IsConnected ?? false);
        signupBox?.SetActive(true);
        successBox?.SetActive(false);
        hasPreInit = true;
        Init();
    }

    public override void OnDestroy()
    {
        buttons.Clear();
    }

    public void Show()
    {
        GameObject.SetActive(true);
        // If Start has not run yet this does nothing, and Start makes the same call itself.
        Init();
    }

    /// <summary>Opens on the sign-up panel, as on a first start (after a log-out, say).</summary>
    public void ShowWelcome()
    {
        GameObject.SetActive(true);
        if (!hasPreInit) return;
        signupBox?.SetActive(true);
        successBox?.SetActive(false);
        panelLogin?.SetActive(false);
        ShowConnected(network?.IsConnected ?? false);
        Init();
    }

    /// <summary>Empties the inputs and hides the errors; the panels stay as they are.</summary>
    public void Init()
    {
        if (!hasPreInit) return;
        imgSignUpError?.SetActive(false);
        imgLoginError?.SetActive(false);
        if (inpName is not null) inpName.Content = string.Empty;
        if (inpLoginName is not null) inpLoginName.Content = string.Empty;
        // A text that is not eight characters long puts every slot on "1b", which also sets
        // Password to "1b1b1b1b". A log-in with untouched arrows therefore still sends a code.
        passwordBox?.SetPassword(string.Empty);
        btnCreateAccount?.GameObject.SetActive(true);
    }

    public void CreateAccountAndLogin()
    {
        imgSignUpError?.SetActive(false);
        if (network is null || !network.IsConnected)
        {
            // Without a connection the button acts like going on offline, and no request is sent.
            accountCreated?.Invoke(false);
            return;
        }

        // A timer left from an earlier try would otherwise give the button back too early in this
        // one.
        StopRoutine(signupRoutine);
        signupRoutine = StartRoutine(RetrySignup());
        network.SendToServer(new ParsedMessage(MessageType.SignUp, inpName?.Content ?? string.Empty));
    }

    /// <summary>Gives the sign-up button back after a while without an answer; nothing is sent again.</summary>
    public IEnumerator RetrySignup()
    {
        yield return new WaitForSeconds(SIGNUP_TIMEOUT);
        btnCreateAccount?.DoneLoading();
    }

    public void Login()
    {
        // The name goes out as typed, without trimming or checks; the server's reply decides
        // whether it is accepted.
        var login = new PlayerLogin { User = inpLoginName?.Content ?? string.Empty, Password = passwordBox?.Password };
        network?.SendToServer(new ParsedMessage(MessageType.Login, WireJson.Write(login)));
    }

    public void HandleMessage(ParsedMessage msg)
    {
        if (msg.Type == MessageType.Login) OnLoginReply(msg);
        else if (msg.Type == MessageType.SignUp) OnSignUpReply(msg);
    }

    private void OnLoginReply(ParsedMessage msg)
    {
        var reply = ReadStatus(msg);
        // Message has two roles: the token when OK is true, the error text otherwise. OK with an
        // empty token counts as a failure and ends in ShowError.
        if (reply is { OK: true } && !string.IsNullOrEmpty(reply.Message))
        {
            // The token is stored before anyone hears of the log-in, so the authentication that follows uses it.
            World.Credentials.Set(NetworkLogic.TOKEN_KEY, reply.Message);
            accountCreated?.Invoke(true);
            btnLogin?.DoneLoading();
            return;
        }

        btnLogin?.DoneLoading();
        ShowError(imgLoginError, reply?.Message);
    }

    private void OnSignUpReply(ParsedMessage msg)
    {
        // An answer came, so the timer must not run on into a later attempt.
        StopRoutine(signupRoutine);
        signupRoutine = null;
        var reply = ReadStatus(msg);
        if (reply is { OK: true } && !string.IsNullOrEmpty(reply.Message))
        {
            // accountCreated is not raised here: ConfirmSignup does that, so the player can note
            // the code first.
            World.Credentials.Set(NetworkLogic.TOKEN_KEY, reply.Message);
            btnCreateAccount?.DoneLoading();
            // Data carries the new account's colour code, shown for the player to remember.
            passwordBoxRemember?.SetPassword(reply.Data);
            signupBox?.SetActive(false);
            successBox?.SetActive(true);
            return;
        }

        // The button is given back on failure too, so the player can change the name and try
        // again.
        btnCreateAccount?.DoneLoading();
        ShowError(imgSignUpError, reply?.Message);
    }
}
