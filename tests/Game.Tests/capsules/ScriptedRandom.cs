namespace CapsuleCats.Game.Tests.Capsules;

/// <summary>A random source whose draws of a range are given in order; other calls give the range's low end.</summary>
public sealed class ScriptedRandom(params int[] draws) : Random
{
    readonly Queue<int> _draws = new(draws);

    public List<(int Min, int Max)> Calls { get; } = new();

    public override int Next(int minValue, int maxValue)
    {
        Calls.Add((minValue, maxValue));
        return _draws.Count > 0 ? _draws.Dequeue() : minValue;
    }
}
