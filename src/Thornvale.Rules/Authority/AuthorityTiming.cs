namespace Thornvale.Rules;

/// <summary>How an authority paces a match, in seconds: how long a bot "thinks" once what came before has been shown,
/// and how long a person may take for a decision, counted from the same moment (0: no limit).</summary>
public sealed record AuthorityTiming(double BotDelay = 0.0, double TurnLimit = 45.0)
{
    /// <summary>Offline and in the tutorial: bots play as soon as the screen is ready, a person has all the time.</summary>
    public static readonly AuthorityTiming Local = new(0.0, 0.0);
}
