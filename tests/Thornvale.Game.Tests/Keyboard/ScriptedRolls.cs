namespace Thornvale.Game.Tests.Keyboard;

/// <summary>A die generator that gives the listed faces in order, then ones.</summary>
internal sealed class ScriptedRolls(params int[] faces) : Random
{
    private readonly Queue<int> next = new(faces);

    public override int Next(int minValue, int maxValue) => next.Count > 0 ? next.Dequeue() : minValue;
}
