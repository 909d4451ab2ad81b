namespace Thornvale.Engine;

/// <summary>A component's step threw while <see cref="World.ThrowOnComponentErrors"/> was set (tests).</summary>
public sealed class ComponentException(string message, Exception inner) : Exception(message, inner);
