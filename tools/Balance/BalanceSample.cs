using System.Numerics;

namespace CapsuleCats.Balance;

/// <summary>One point of the curve. Gold per second is the board's, without the double-gold factor.</summary>
public readonly record struct BalanceSample(double TimeSeconds, int PlayerLevel, int MaxCatLevel, BigInteger Gold, BigInteger GoldPerSecond);
