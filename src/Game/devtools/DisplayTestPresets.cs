using System.Globalization;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// Test mode: tries the HUD's layout on the simulated device shapes of the "forDisplayTest" object. A preset gives
/// the window its device's shape (at the window's present height) and hands the HUD that device's safe area,
/// scaled to the window; F9 steps through none, FOLD, IPADPRO2 and CUSTOM, and none gives back the window the
/// first preset found. The first preset comes from settings.json ("safeAreaPreset").
/// </summary>
public sealed class DisplayTestPresets : Component
{
    public const KeyCode CycleKey = KeyCode.F9;

    /// <summary>The screen of each simulated device, in its own pixels; its safe area is the preset rectangle.</summary>
    public static (int width, int height) DeviceScreen(CustomSafearea.phone phone) => phone switch
    {
        CustomSafearea.phone.FOLD => (1536, 2100),
        CustomSafearea.phone.IPADPRO2 => (1024, 1366),
        _ => (720, 1280),
    };

    public CustomSafearea Display = null!;
    /// <summary>The preset in use; null for none. Set up with the scene from the setting.</summary>
    public CustomSafearea.phone? Preset;

    (int width, int height)? _windowBefore;

    // After the object's CustomSafearea has picked its rectangle (it comes first on the object), before the HUD starts.
    protected override void OnEnable()
    {
        if (Preset != null) Apply(Preset);
    }

    protected override void Update()
    {
        if (!Input.GetKeyDown(CycleKey)) return;
        CustomSafearea.phone? next = Preset switch
        {
            null => CustomSafearea.phone.FOLD,
            CustomSafearea.phone.FOLD => CustomSafearea.phone.IPADPRO2,
            CustomSafearea.phone.IPADPRO2 => CustomSafearea.phone.CUSTOM,
            _ => null,
        };
        Apply(next);
        var area = Services.Find<UIArea>();
        if (area == null) return;
        area.TakeDisplayTest();
        area.SafeUIAreaSet2();
    }

    void Apply(CustomSafearea.phone? preset)
    {
        Preset = preset;
        if (preset is not CustomSafearea.phone phone)
        {
            Display.UseCustomSafeArea = false;
            if (_windowBefore is var (w, h)) Screen.SetResolution(w, h);
            _windowBefore = null;
            Debug.Log("Safe-area preset: none");
            return;
        }
        _windowBefore ??= (Screen.width, Screen.height);
        var device = DeviceScreen(phone);
        int height = _windowBefore.Value.height;
        int width = Math.Max(1, (int)MathF.Round(device.width * (height / (float)device.height)));
        Display.PhoneType = phone;
        Display.UseCustomSafeArea = true;
        // The preset rectangle is in the device's pixels: the window is that device, scaled (each way, so the
        // rounding of the window's width leaves no sliver).
        var r = CustomSafearea.PresetOf(Display, phone);
        float sx = width / (float)device.width, sy = height / (float)device.height;
        Display.CustomSafeArea = new Rect(r.x * sx, r.y * sy, r.width * sx, r.height * sy);
        if (Screen.width != width || Screen.height != height) Screen.SetResolution(width, height);
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "Safe-area preset: {0} ({1}x{2} window, safe area {3})",
            phone, width, height, Display.CustomSafeArea));
    }

    /// <summary>The setting's text as a preset, in any case: empty or "none" for none; anything else is logged and means none.</summary>
    public static CustomSafearea.phone? FromSetting(string? text)
    {
        var t = (text ?? "").Trim();
        if (t.Length == 0 || t.Equals("none", StringComparison.OrdinalIgnoreCase)) return null;
        foreach (var phone in Enum.GetValues<CustomSafearea.phone>())
            if (t.Equals(phone.ToString(), StringComparison.OrdinalIgnoreCase)) return phone;
        Debug.Log("[settings] safeAreaPreset is not one of none, FOLD, IPADPRO2, CUSTOM; no preset");
        return null;
    }
}
