using Thornvale.Game.Networking.Echoes;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models.VM;
using Thornvale.Game.Networking.Models;
using Thornvale.Rules;

namespace Thornvale.Game.Replays;

/// <summary>Where a replay stands: the state so far and the next decision, applied one at a time through the rules.</summary>
public sealed class ReplayCursor
{
    private readonly ReplayScript script;
    private readonly MatchRandom random;

    internal ReplayCursor(ReplayScript script, MatchState state, MatchRandom random, int next)
    {
        this.script = script;
        this.random = random;
        State = state;
        Next = next;
        // A replay from a later turn shows the chat from there on.
        var chat = script.Record.Chat;
        double from = next == 0 || next >= script.Record.Decisions.Length ? 0 : script.Record.Decisions[next].At;
        while (next > 0 && nextChat < chat.Length && chat[nextChat].At < from)
            nextChat++;
    }

    private int nextChat;

    public MatchState State { get; private set; }

    /// <summary>The step to play next.</summary>
    public int Next { get; private set; }

    public bool Done => Next >= script.Steps;

    /// <summary>Applies the next decision and hands its echoes, as the game server sent them, to <paramref name="send"/>;
    /// returns the seconds a screen takes to show what it caused.</summary>
    public double Step(Action<ParsedMessage> send)
    {
        if (Done)
            return 0;
        // The lines said before this decision was made come first, as the players saw them.
        SendChat(script.Record.Decisions[Next].At, send);
        var decision = script.Record.Decisions[Next].Decision;
        var before = State;
        var step = MatchRules.Apply(before, decision, random);
        State = step.State;
        Next++;
        EchoMessages.Of(before, decision, step.Events, -1, (msg, _) => send(msg));
        if (Done)
            SendChat(double.MaxValue, send);
        return PresentationTime.Of(step.Events);
    }

    private void SendChat(double until, Action<ParsedMessage> send)
    {
        var chat = script.Record.Chat;
        for (; nextChat < chat.Length && chat[nextChat].At <= until; nextChat++)
        {
            var line = chat[nextChat];
            send(new ParsedMessage(MessageType.Chat, WireJson.Write(new ChatVM { PlayerIdx = line.Seat, Message = line.Text })));
        }
    }
}
