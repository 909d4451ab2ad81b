namespace Thornvale.Rules;

/// <summary>A power-up lying on a square, waiting to be collected.</summary>
public readonly record struct Pickup(PowerUpType Kind, int X, int Z);
