namespace Thornvale.Rules;

/// <summary>A participant's team; its value is its seat. None: no owner, no team.</summary>
public enum Teams
{
    None = -1,
    Blue = 0,
    Red = 1,
    Green = 2,
}
