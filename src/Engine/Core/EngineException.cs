namespace CapsuleCats.Engine;

/// <summary>An exception from game code, rethrown by the frame loop with where it happened.</summary>
public sealed class EngineException(string message, Exception inner) : Exception(message, inner);
