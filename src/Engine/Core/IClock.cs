namespace CapsuleCats.Engine;

/// <summary>The source of local wall-clock time. Nothing reads DateTime.Now directly.</summary>
public interface IClock
{
    DateTime Now { get; }
}
