using CapsuleCats.Engine;
using Raylib_cs;

namespace CapsuleCats.Desktop.Input;

/// <summary>Feeds raylib's mouse and keys into the engine's input state once per frame.</summary>
public static class KeyMap
{
    static readonly (KeyboardKey raylib, KeyCode engine)[] Keys = Build();
    // Raylib key codes stay below this; the array marks the keys pressed since the last poll.
    const int RaylibKeyCodes = 512;
    static readonly bool[] s_pressedSincePoll = new bool[RaylibKeyCodes];

    static (KeyboardKey, KeyCode)[] Build()
    {
        var list = new List<(KeyboardKey, KeyCode)>
        {
            (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Space, KeyCode.Space), (KeyboardKey.Enter, KeyCode.Return),
            (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Tab, KeyCode.Tab),
            (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.Down, KeyCode.DownArrow),
            (KeyboardKey.Left, KeyCode.LeftArrow), (KeyboardKey.Right, KeyCode.RightArrow),
            (KeyboardKey.LeftShift, KeyCode.LeftShift), (KeyboardKey.LeftControl, KeyCode.LeftControl),
        };
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, KeyCode.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
        for (int i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        return list.ToArray();
    }

    static readonly MouseButton[] Buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];

    /// <summary>Feeds the engine and says what the player did: where the pointer is, and whether anything was pressed, held or turned.</summary>
    public static PlayerInput Poll(InputState input)
    {
        var m = Raylib.GetMousePosition();
        input.SetPointerPosition(new System.Numerics.Vector2(m.X, Raylib.GetScreenHeight() - m.Y));
        // Pressed and released in one poll means a very short click: report both, in order.
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) input.SetPointerButton(true);
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) input.SetPointerButton(false);
        input.SetPointerButton(Raylib.IsMouseButtonDown(MouseButton.Left));
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) input.AddScroll(wheel);
        bool touching = wheel != 0 || Raylib.GetMouseWheelMoveV().X != 0;
        foreach (var b in Buttons)
            touching |= Raylib.IsMouseButtonDown(b) || Raylib.IsMouseButtonPressed(b) || Raylib.IsMouseButtonReleased(b);
        // A key pressed and released between two polls is down in neither; raylib's queue of presses still has it.
        Array.Clear(s_pressedSincePoll);
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            touching = true; // any key, the game's or not
            if (k > 0 && k < RaylibKeyCodes) s_pressedSincePoll[k] = true;
        }
        foreach (var (rk, ek) in Keys)
        {
            if (Raylib.IsKeyPressed(rk) || s_pressedSincePoll[(int)rk]) input.SetKey(ek, true);
            bool down = Raylib.IsKeyDown(rk);
            input.SetKey(ek, down);
            touching |= down;
        }
        return new PlayerInput(m, touching);
    }
}
