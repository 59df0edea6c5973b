namespace CapsuleCats.Game.Tests.Progression;

/// <summary>A random source whose range draws are given in order (the range's low end once they run out); it records every range asked for.</summary>
public sealed class ScriptedDraws(params int[] draws) : Random
{
    readonly Queue<int> _draws = new(draws);

    public List<(int Min, int Max)> Calls { get; } = new();

    public override int Next(int minValue, int maxValue)
    {
        Calls.Add((minValue, maxValue));
        return _draws.Count > 0 ? _draws.Dequeue() : minValue;
    }

    public override int Next(int maxValue) => Next(0, maxValue);

    public override int Next() => Next(0, int.MaxValue);

    public override double NextDouble() => 0;
}
