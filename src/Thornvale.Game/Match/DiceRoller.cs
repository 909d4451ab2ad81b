using System.Collections;
using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Data;

namespace Thornvale.Game.Match;

/// <summary>The match's one on-screen die: prompts for a roll, tumbles its faces on a press and shows the face it is
/// given. It never draws a face: the rules do (offline the match's authority, online the server), and the die stops on
/// what they rolled.</summary>
public sealed class DiceRoller : Component, IPointerDownHandler
{
    public const float ROLL_TIME = 0.5f;

    /// <summary>The die's faces are 1 to this.</summary>
    public const int FACES = 6;
    public static readonly Vector2 BOTTOM_ANCHOR = new(0.5f, 0f);
    public static readonly Vector2 BOTTOM_OFFSET = new(0f, 250f);
    public static readonly Vector2 TOP_ANCHOR = new(0.5f, 1f);
    public static readonly Vector2 TOP_OFFSET = new(0f, -350f);

    /// <summary>The most recently created die of the world running its frame.</summary>
    public static DiceRoller? instance => World.Current?.Instance<DiceRoller>();

    /// <summary>The most recently created die of <paramref name="world"/>.</summary>
    public static DiceRoller? Of(World world) => world.Instance<DiceRoller>();

    public Texture? diceTapToRoll;
    public Texture? enemyDiceTapToRoll;
    public Texture?[] diceSides = new Texture?[6];
    public Texture?[] diceDarkSides = new Texture?[6];
    public Texture?[] diceSidesToUse = [];
    public Text? txtRollPrompt;
    public AudioClip? acRoll;
    public bool diceRolling;
    public bool shouldPulsateText;
    public TypeOfRoll currentType;
    public bool block;
    public bool hasInit;
    public Routine? rollRoutine;

    protected override void OnAttached() => World.SetInstance(this);

    /// <summary>Raised once per tumble the die was not told the face of, when its wait is over: the roll is asked
    /// for, and the die tumbles on until the rolled face comes (<see cref="SetManualRoll"/>).</summary>
    public event Action? rolled;

    private Image? DieImage => GetComponent<Image>();

    public override void Start()
    {
        Init();
        SetRolling(false);
    }

    public override void Update()
    {
        if (diceRolling)
        {
            if (DieImage is { } image) GraphicAnimator.RollDice(image, diceSidesToUse, Time.DeltaTime);
        }
        else if (shouldPulsateText && txtRollPrompt is not null)
        {
            GraphicAnimator.Pulsate(txtRollPrompt.GameObject, Time.DeltaTime);
        }
    }

    public void SetTypeOfRoll(TypeOfRoll type)
    {
        Init();
        shouldPulsateText = false;
        currentType = type;
        diceSidesToUse = diceSides;
        Place(BOTTOM_ANCHOR, BOTTOM_OFFSET);
        switch (type)
        {
            case TypeOfRoll.First:
                SetPrompt("TAP TO ROLL");
                shouldPulsateText = true;
                ShowFace(diceTapToRoll);
                break;
            case TypeOfRoll.Enemy:
                SetPrompt("ENEMY IS PLAYING");
                diceSidesToUse = diceDarkSides;
                ShowFace(enemyDiceTapToRoll);
                Place(TOP_ANCHOR, TOP_OFFSET);
                break;
            case TypeOfRoll.Final:
                SetPrompt("PLAY TURN");
                ShowFace(diceTapToRoll);
                break;
            case TypeOfRoll.RollToKill:
                SetPrompt("ROLL TO FIGHT");
                shouldPulsateText = true;
                ShowFace(diceTapToRoll);
                break;
        }
    }

    public void SetRolling(bool isRolling)
    {
        Init();
        if (diceRolling && isRolling) return;
        diceRolling = isRolling;
        if (!isRolling)
        {
            StopRoutine(rollRoutine);
            // A tumble cut short still ends on the face it was showing for, and the next one is the die's own.
            if (shownFace is >= 1 and <= 6 && shownFace <= diceSidesToUse.Length) ShowFace(diceSidesToUse[shownFace - 1]);
            shownFace = 0;
            ShowPrompt(true);
            return;
        }
        ShowPrompt(false);
        StopRoutine(rollRoutine);
        rollRoutine = StartRoutine(Roll());
    }

    public void Block(bool toggle)
    {
        Init();
        block = toggle;
        ShowPrompt(!toggle);
    }

    /// <summary>Stops the tumble on the face the rules rolled (the local authority, the server); no event.</summary>
    public void SetManualRoll(int numRolled)
    {
        Init();
        shownFace = 0;
        SetRolling(false);
        // A result outside 1–6 would index past the faces: keep the face shown rather than fail mid-match.
        if (numRolled < 1 || numRolled > diceSidesToUse.Length)
        {
            Log.Write($"Die ignored a manual roll of {numRolled}");
            return;
        }
        ShowFace(diceSidesToUse[numRolled - 1]);
    }

    public void OnPointerDown(PointerEventData e) => Press();

    /// <summary>The player's press: rolls once per First/RollToKill prompt unless blocked.</summary>
    public void Press()
    {
        Init();
        if (block) return;
        if (currentType is not (TypeOfRoll.First or TypeOfRoll.RollToKill)) return;
        SetTypeOfRoll(TypeOfRoll.Final);
        SetRolling(true);
    }

    /// <summary>The face the tumble under way ends on, known before it began (0: the face is still to come).</summary>
    private int shownFace;

    /// <summary>Tumbles for another seat's roll whose face is known already, and ends on it; no event.</summary>
    public void Present(int face)
    {
        Init();
        SetRolling(false);
        shownFace = face;
        SetRolling(true);
    }

    private IEnumerator Roll()
    {
        GetComponent<AudioSource>()?.PlayOneShot(acRoll);
        yield return new WaitForSeconds(ROLL_TIME);
        if (shownFace > 0)
            SetRolling(false);
        else
            rolled?.Invoke();
    }

    private void Init()
    {
        if (hasInit) return;
        diceSidesToUse = diceSides;
        txtRollPrompt ??= GetComponentInChildren<Text>(true);
        ShowFace(diceTapToRoll);
        hasInit = true;
    }

    private void ShowFace(Texture? face)
    {
        if (DieImage is { } image) image.Sprite = face;
    }

    private void SetPrompt(string text)
    {
        if (txtRollPrompt is not null) txtRollPrompt.Content = text;
    }

    private void ShowPrompt(bool visible) => txtRollPrompt?.GameObject.SetActive(visible);

    private void Place(Vector2 anchor, Vector2 offset)
    {
        var rt = GetComponent<RectTransform>();
        if (rt is null) return;
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.AnchoredPosition = offset;
    }
}
