using System.Numerics;

namespace CapsuleCats.Engine;

/// <summary>
/// The one pointer and the keys, as the backend last reported them. The backend (or a test) writes the
/// raw state at any time; each frame latches at most one pointer change, so a press and a release that
/// arrive between two frames become a press in one frame and a release in the next.
/// </summary>
public sealed class InputState
{
    const int KeyCount = (int)KeyCode.Count;

    Vector2 _rawPointer;
    bool _lastReported;
    readonly Queue<bool> _transitions = new(8);
    float _rawScroll;
    readonly bool[] _rawKeys = new bool[KeyCount];
    readonly bool[] _rawKeyPressed = new bool[KeyCount];

    readonly bool[] _keys = new bool[KeyCount];
    readonly bool[] _keysPrev = new bool[KeyCount];
    readonly bool[] _keyDown = new bool[KeyCount];

    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerDown { get; private set; }
    public bool PointerUp { get; private set; }
    public float ScrollDelta { get; private set; }

    // ---- written by the backend ----

    public void SetPointerPosition(Vector2 screen) => _rawPointer = screen;

    public void SetPointerButton(bool held)
    {
        if (held == _lastReported) return;
        _lastReported = held;
        if (_transitions.Count < 8) _transitions.Enqueue(held);
    }

    public void AddScroll(float delta) => _rawScroll += delta;

    public void SetKey(KeyCode key, bool held)
    {
        if (held && !_rawKeys[(int)key]) _rawKeyPressed[(int)key] = true;
        _rawKeys[(int)key] = held;
    }

    // ---- latched by the frame ----

    internal void BeginFrame()
    {
        PointerDelta = _rawPointer - PointerPosition;
        PointerPosition = _rawPointer;
        PointerDown = PointerUp = false;
        if (_transitions.Count > 0)
        {
            bool held = _transitions.Dequeue();
            if (held && !PointerHeld) { PointerDown = true; PointerHeld = true; }
            else if (!held && PointerHeld) { PointerUp = true; PointerHeld = false; }
        }
        ScrollDelta = _rawScroll;
        _rawScroll = 0;
        for (int i = 0; i < KeyCount; i++)
        {
            _keysPrev[i] = _keys[i];
            _keyDown[i] = _rawKeyPressed[i];
            _keys[i] = _rawKeys[i] || _rawKeyPressed[i];
            _rawKeyPressed[i] = false;
        }
    }

    public bool GetKey(KeyCode k) => _keys[(int)k];
    public bool GetKeyDown(KeyCode k) => _keyDown[(int)k];
    public bool GetKeyUp(KeyCode k) => !_keys[(int)k] && _keysPrev[(int)k];
}
