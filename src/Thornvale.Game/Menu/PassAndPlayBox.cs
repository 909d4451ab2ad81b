using Thornvale.Engine;
using Thornvale.Game.Match;
using Thornvale.Game.Menu.Widgets;

namespace Thornvale.Game.Menu;

/// <summary>
/// The play screen's pass-and-play seats: for each of the three teams a person (with a name and a pawn style) or a
/// bot. Starting checks the seats (two or three people, a name each) and says what is wrong in place of starting.
/// </summary>
public sealed class PassAndPlayBox : Component
{
    public const string PERSON = "PERSON";
    public const string BOT = "BOT";

    public readonly RegularIcon?[] kindButtons = new RegularIcon?[PassAndPlaySetup.SEATS];
    public readonly TextInput?[] nameInputs = new TextInput?[PassAndPlaySetup.SEATS];
    public readonly SelectableBox?[] pawnPickers = new SelectableBox?[PassAndPlaySetup.SEATS];

    /// <summary>Which seats are people; two people and a bot to begin with.</summary>
    public readonly bool[] people = [true, true, false];

    public RegularIcon? btnStartPassAndPlay;
    public Text? txtPassAndPlayError;
    public bool hasInit;

    private readonly ButtonHooks buttons = new();

    /// <summary>The seats, once they can be played.</summary>
    public event Action<IReadOnlyList<PassAndPlaySeat>>? start;

    public void Init()
    {
        if (hasInit) return;
        hasInit = true;
        for (int i = 0; i < PassAndPlaySetup.SEATS; i++)
        {
            int seat = i;
            kindButtons[i] = GameObject.FindDescendant<RegularIcon>("btnSeatKind" + i);
            nameInputs[i] = GameObject.FindDescendant<TextInput>("inpSeatName" + i);
            pawnPickers[i] = GameObject.FindDescendant<SelectableBox>("pawnSeat" + i);
            buttons.On(kindButtons[i], () => Toggle(seat));
            if (nameInputs[i] is { } input) input.CharacterLimit = PassAndPlaySetup.MAX_NAME;
        }

        btnStartPassAndPlay = GameObject.FindDescendant<RegularIcon>("btnStartPassAndPlay");
        txtPassAndPlayError = GameObject.FindDescendant<Text>("txtPassAndPlayError");
        buttons.On(btnStartPassAndPlay, StartMatch);
        Refresh();
    }

    public override void Start() => Init();

    public override void OnDestroy() => buttons.Clear();

    /// <summary>The seats as they stand now.</summary>
    public List<PassAndPlaySeat> Seats()
    {
        Init();
        var seats = new List<PassAndPlaySeat>(PassAndPlaySetup.SEATS);
        for (int i = 0; i < PassAndPlaySetup.SEATS; i++)
            seats.Add(new PassAndPlaySeat(people[i], nameInputs[i]?.Content ?? "", pawnPickers[i]?.GetSelectedIndex() ?? 0));
        return seats;
    }

    /// <summary>A seat becomes a bot, or a person again.</summary>
    public void Toggle(int seat)
    {
        Init();
        kindButtons[seat]?.DoneLoading();
        people[seat] = !people[seat];
        Refresh();
    }

    private void Refresh()
    {
        for (int i = 0; i < PassAndPlaySetup.SEATS; i++)
        {
            if (kindButtons[i]?.Label is { } label) label.Content = people[i] ? PERSON : BOT;
            nameInputs[i]?.GameObject.SetActive(people[i]);
            pawnPickers[i]?.GameObject.SetActive(people[i]);
        }

        txtPassAndPlayError?.GameObject.SetActive(false);
    }

    private void StartMatch()
    {
        btnStartPassAndPlay?.DoneLoading();
        var seats = Seats();
        if (PassAndPlaySetup.Problem(seats) is { } problem)
        {
            if (txtPassAndPlayError is not null)
            {
                txtPassAndPlayError.Content = problem;
                txtPassAndPlayError.GameObject.SetActive(true);
            }

            return;
        }

        start?.Invoke(seats);
    }
}
