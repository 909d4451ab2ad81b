namespace Thornvale;

/// <summary>One command-line option: its name, the name of its value (null for a flag), a help line, and how it
/// changes the options; <see cref="Apply"/> returns an error message or null. <see cref="Alias"/> is a short
/// spelling of the same option.</summary>
public sealed record LaunchOption(string Name, string? ValueName, string Help, Func<LaunchOptions, string, string?> Apply)
{
    public string? Alias { get; init; }
}
