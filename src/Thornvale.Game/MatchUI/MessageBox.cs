using Thornvale.Engine;
using Thornvale.Game.Menu.Widgets;

namespace Thornvale.Game.MatchUI;

/// <summary>The chat dialog of an online match: one line of text, handed to the HUD as typed (empty included).</summary>
public sealed class MessageBox : Component
{
    public TextInput? inpChat;
    public RegularIcon? btnSendChat;
    public bool hasInit;

    public event Action<string>? sendChat;

    public override void Start() => Init();

    public void Show()
    {
        Init();
        if (inpChat is not null) inpChat.Content = "";
        GameObject.SetActive(true);
        inpChat?.Focus();
    }

    public void Toggle()
    {
        if (GameObject.ActiveInHierarchy) GameObject.SetActive(false);
        else Show();
    }

    private void Init()
    {
        if (hasInit) return;
        hasInit = true;
        inpChat = GameObject.FindDescendant<TextInput>("inpChat");
        btnSendChat = GameObject.FindDescendant<RegularIcon>("btnSendChat");
        if (btnSendChat is not null) btnSendChat.clicked += Send;
        // Enter in the field sends too, as a keyboard player expects.
        if (inpChat is not null) inpChat.submitted += OnSubmitted;
    }

    public override void OnDestroy()
    {
        if (btnSendChat is not null) btnSendChat.clicked -= Send;
        if (inpChat is not null) inpChat.submitted -= OnSubmitted;
    }

    private void OnSubmitted(string _) => Send();

    private void Send()
    {
        sendChat?.Invoke(inpChat?.Content ?? "");
        GameObject.SetActive(false);
    }
}
