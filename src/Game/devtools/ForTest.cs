namespace CapsuleCats;

/// <summary>The test-mode switch. While <see cref="IsTest"/> is false, <c>Util.DebugLog</c> drops its lines.</summary>
public partial class ForTest
{
    public static bool IsTest { get; set; }
}
