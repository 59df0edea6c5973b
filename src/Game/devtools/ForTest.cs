using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>The test-mode switch. While <see cref="IsTest"/> is false, <c>Util.DebugLog</c> drops its lines.</summary>
public sealed partial class ForTest : Component
{
    /// <summary>The test mode in force.</summary>
    public static bool IsTest { get; set; }

    /// <summary>Off until a ForTest of the new scene says otherwise.</summary>
    internal static void ResetStatics() => IsTest = false;

    /// <summary>The test mode wanted; set up with the scene (from --test-mode or settings.json's testMode).</summary>
    public bool isTest;

    protected override void OnEnable() => IsTest = isTest;
}
