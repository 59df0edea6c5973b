namespace CapsuleCats.Game.Tests.Economy;

/// <summary>A random source that gives the listed draws in order, then the range's low end.</summary>
public sealed class FixedDraws(params int[] draws) : Random
{
    readonly Queue<int> _draws = new(draws);

    public override int Next(int minValue, int maxValue) => _draws.Count > 0 ? _draws.Dequeue() : minValue;
    public override int Next(int maxValue) => Next(0, maxValue);
}
