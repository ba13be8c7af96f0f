using Raylib_cs;

namespace Dashling.Engine.RaylibBackend;

/// <summary>Feeds a world's input from raylib: pointer, keys, the first gamepad, typed characters and the wheel.</summary>
internal sealed class RaylibInput : IDisposable
{
    static readonly (KeyboardKey Raylib, Key Key)[] Keys =
    {
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
        (KeyboardKey.A, Key.A), (KeyboardKey.D, Key.D), (KeyboardKey.W, Key.W), (KeyboardKey.S, Key.S),
        (KeyboardKey.Space, Key.Space), (KeyboardKey.P, Key.P), (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.F11, Key.F11), (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Delete, Key.Delete),
        (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End),
        (KeyboardKey.LeftShift, Key.Shift), (KeyboardKey.RightShift, Key.Shift),
    };

    static readonly (GamepadButton Button, Key Key)[] Buttons =
    {
        (GamepadButton.LeftFaceLeft, Key.GamepadLeft), (GamepadButton.LeftFaceRight, Key.GamepadRight),
        (GamepadButton.LeftFaceUp, Key.GamepadUp), (GamepadButton.LeftFaceDown, Key.GamepadDown),
        (GamepadButton.RightFaceDown, Key.GamepadSouth), (GamepadButton.RightFaceRight, Key.GamepadEast),
        (GamepadButton.RightFaceLeft, Key.GamepadWest), (GamepadButton.RightFaceUp, Key.GamepadNorth),
        (GamepadButton.MiddleRight, Key.GamepadStart),
    };

    /// <summary>The stick counts as pushed past this much, and as let go below <see cref="StickRelease"/>.</summary>
    const float StickPress = 0.5f, StickRelease = 0.3f;

    readonly bool[] held = new bool[(int)Key.Count];
    bool stickLeft, stickRight, stickUp, stickDown;
    bool wasFocused = true;

    /// <summary>Button changes between polls, where the X server gives them; null elsewhere.</summary>
    readonly X11ButtonEvents? buttonEvents = X11ButtonEvents.TryOpen();
    readonly bool[] buttonChanges = new bool[16];
    int buttonChangeCount, buttonChangePolls;

    /// <summary>Polls that raw changes may wait for the window library's state to agree with them.</summary>
    const int AgreementPolls = 3;

    /// <summary>Set when F11 was pressed since the last poll; the host toggles fullscreen.</summary>
    public bool FullscreenToggleRequested { get; private set; }

    public void Poll(World world)
    {
        var input = world.Input;
        input.ScreenWidth = Raylib.GetScreenWidth();
        input.ScreenHeight = Raylib.GetScreenHeight();

        bool focused = Raylib.IsWindowFocused();
        if (wasFocused && !focused) { input.ReleaseAll(); Array.Clear(held); }
        wasFocused = focused;

        PollPointer(input, focused);
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) input.AddWheel(wheel);

        Array.Clear(held);
        foreach (var (rk, k) in Keys) if (Raylib.IsKeyDown(rk)) held[(int)k] = true;

        // presses that came and went within one frame are in raylib's queue of pressed keys
        FullscreenToggleRequested = false;
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            if (code == (int)KeyboardKey.F11) FullscreenToggleRequested = true;
            foreach (var (rk, k) in Keys) if ((int)rk == code) input.TapKey(k);
        }

        if (Raylib.IsGamepadAvailable(0))
        {
            foreach (var (b, k) in Buttons) if (Raylib.IsGamepadButtonDown(0, b)) held[(int)k] = true;
            float x = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
            float y = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY);
            stickLeft = Hysteresis(stickLeft, -x);
            stickRight = Hysteresis(stickRight, x);
            stickUp = Hysteresis(stickUp, -y);
            stickDown = Hysteresis(stickDown, y);
            if (stickLeft) held[(int)Key.GamepadLeft] = true;
            if (stickRight) held[(int)Key.GamepadRight] = true;
            if (stickUp) held[(int)Key.GamepadUp] = true;
            if (stickDown) held[(int)Key.GamepadDown] = true;
        }
        else stickLeft = stickRight = stickUp = stickDown = false;

        // a held key or stick is one press: the world takes the edges from the held state
        for (int i = 0; i < held.Length; i++) input.SetKey((Key)i, held[i]);

        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c < 32 || c == 127) continue;
            if (c <= 0xFFFF) input.TypeChar((char)c);
            else if (c <= 0x10FFFF)
            {
                int s = c - 0x10000;
                input.TypeChar((char)(0xD800 + (s >> 10)));
                input.TypeChar((char)(0xDC00 + (s & 0x3FF)));
            }
        }
    }

    /// <summary>
    /// The primary button. Raw changes are played in order once they end in the state the window library
    /// reports (the two connections may be a poll apart, so they wait a few polls for it), and only while the
    /// pointer is over the focused window; without raw changes, or when they never agree, the polled state is used.
    /// </summary>
    void PollPointer(InputState input, bool focused)
    {
        var pos = Raylib.GetMousePosition();
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (buttonEvents != null) buttonChangeCount = buttonEvents.Drain(buttonChanges, buttonChangeCount);
        if (buttonChangeCount > 0 && !(focused && Raylib.IsCursorOnScreen())) buttonChangeCount = 0;
        if (buttonChangeCount == 0) { buttonChangePolls = 0; input.SetPointer(pos, down); return; }
        if (buttonChanges[buttonChangeCount - 1] == down)
        {
            for (int i = 0; i < buttonChangeCount; i++) input.SetPointer(pos, buttonChanges[i]);
            buttonChangeCount = 0;
            buttonChangePolls = 0;
        }
        else if (++buttonChangePolls >= AgreementPolls)
        {
            buttonChangeCount = 0;
            buttonChangePolls = 0;
            input.SetPointer(pos, down);
        }
        else input.MovePointer(pos);
    }

    public void Dispose() => buttonEvents?.Dispose();

    static bool Hysteresis(bool on, float amount) => on ? amount > StickRelease : amount > StickPress;
}
