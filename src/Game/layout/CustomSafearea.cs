using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// Simulated safe areas of a few device shapes, for trying the layout without the device: on an object named
/// "forDisplayTest", it hands the chosen preset and its switch to the HUD's safe-area fitting.
/// </summary>
public sealed class CustomSafearea : Component
{
#pragma warning disable CS8981 // the enumeration keeps its given lower-case name
    public enum phone { FOLD = 0, IPADPRO2 = 1, CUSTOM = 2 }
#pragma warning restore CS8981

    public Rect CustomSafeArea = new(0, 0, 720, 1280);
    public Rect FOLD = new(0, 0, 1536, 2100);
    public Rect IPADPRO2 = new(0, 66, 1024, 1300);
    public Rect CUSTOM = new(0, 70, 720, 1200);
    public bool UseCustomSafeArea;
    public phone PhoneType = phone.CUSTOM;

    protected override void OnEnable() => CustomSafeArea = PresetOf(this, PhoneType);

    /// <summary>The rectangle of a preset as this object holds it.</summary>
    public static Rect PresetOf(CustomSafearea presets, phone type) => type switch
    {
        phone.FOLD => presets.FOLD,
        phone.IPADPRO2 => presets.IPADPRO2,
        _ => presets.CUSTOM,
    };
}
