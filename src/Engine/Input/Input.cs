using System.Numerics;

namespace CapsuleCats.Engine;

/// <summary>The pointer (mouse, single-touch semantics) and keys of the current frame.</summary>
public static class Input
{
    static InputState S => World.Current.Input;

    /// <summary>Pointer position in screen pixels from the lower left.</summary>
    public static Vector2 mousePosition => S.PointerPosition;
    public static bool GetMouseButtonDown(int button) => button == 0 && S.PointerDown;
    public static bool GetMouseButton(int button) => button == 0 && S.PointerHeld;
    public static bool GetMouseButtonUp(int button) => button == 0 && S.PointerUp;
    public static float mouseScrollDelta => S.ScrollDelta;
    public static int touchCount => S.PointerHeld || S.PointerUp ? 1 : 0;
    public static bool multiTouchEnabled { get; set; }

    public static bool GetKey(KeyCode key) => S.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => S.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => S.GetKeyUp(key);

    /// <summary>The back key (Escape on the desktop).</summary>
    public static bool BackPressed => S.GetKeyDown(KeyCode.Escape);
}
