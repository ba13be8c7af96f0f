using System.Numerics;

namespace Dashling.Engine;

/// <summary>The desktop keys the game reads.</summary>
public enum Key
{
    Left, Right, Up, Down, A, D, W, S, Space, P, Escape, Backspace, Enter, F11, Tab, Delete, Home, End, Shift,
    GamepadLeft, GamepadRight, GamepadUp, GamepadDown, GamepadSouth, GamepadEast, GamepadWest, GamepadNorth, GamepadStart,
    Count,
}

/// <summary>
/// Pointer and keys as the backend (or a test script) last set them. Edges (pressed, released) are taken
/// once per frame, at the start of <see cref="World.Frame"/>, from the raw state written since the last frame.
/// </summary>
/// <remarks>
/// Pointer presses and releases are queued as they are written and played one per frame, so a click that
/// came and went between two frames is still a press in one frame and a release in the next, and a double
/// click between two frames is two of them.
/// </remarks>
public sealed class InputState
{
    readonly bool[] rawKeys = new bool[(int)Key.Count];
    readonly bool[] keys = new bool[(int)Key.Count];
    readonly bool[] prevKeys = new bool[(int)Key.Count];
    readonly bool[] tappedKeys = new bool[(int)Key.Count];
    readonly bool[] keyTapsPending = new bool[(int)Key.Count];
    readonly char[] typed = new char[64];
    int typedCount, typedPendingCount;
    readonly char[] typedPending = new char[64];

    /// <summary>Pointer changes not yet played; more than this between two frames are folded together.</summary>
    const int PointerQueueLength = 16;
    readonly bool[] queuedHeld = new bool[PointerQueueLength];
    readonly Vector2[] queuedAt = new Vector2[PointerQueueLength];
    int queuedFirst, queuedCount;

    bool rawPointer, pointer, prevPointer;
    Vector2 rawPosition, position;
    float rawWheel;

    /// <summary>Window size in pixels.</summary>
    public int ScreenWidth { get; set; } = 480;
    public int ScreenHeight { get; set; } = 800;

    /// <summary>Pointer position in window pixels, origin at the top left.</summary>
    public Vector2 PointerPosition => position;
    public bool PointerHeld => pointer;
    public bool PointerDown => pointer && !prevPointer;
    public bool PointerUp => !pointer && prevPointer;
    public float Wheel { get; private set; }

    public bool IsKeyHeld(Key k) => keys[(int)k];
    public bool IsKeyPressed(Key k) => keys[(int)k] && !prevKeys[(int)k] || tappedKeys[(int)k];

    bool backTaken;

    /// <summary>The back key (Escape, Backspace or the gamepad's east button) was pressed this frame and nobody has used it yet.</summary>
    public bool BackPressed => !backTaken && (IsKeyPressed(Key.Escape) || IsKeyPressed(Key.Backspace) || IsKeyPressed(Key.GamepadEast));

    /// <summary>Uses this frame's back key press: true for the first taker only, and BackPressed is false after it.</summary>
    public bool TakeBack()
    {
        if (!BackPressed) return false;
        backTaken = true;
        return true;
    }

    /// <summary>Characters typed this frame, for text entry.</summary>
    public ReadOnlySpan<char> TypedText => typed.AsSpan(0, typedCount);

    // ---- writers (backend, harness) --------------------------------------------------------

    /// <summary>The pointer at <paramref name="pos"/>, pressed or not; each change is played in a frame of its own.</summary>
    public void SetPointer(Vector2 pos, bool held)
    {
        rawPosition = pos;
        if (held == rawPointer) return;
        rawPointer = held;
        // changes alternate: with the queue full, this one undoes the last one queued
        if (queuedCount == PointerQueueLength) { queuedCount--; return; }
        int i = (queuedFirst + queuedCount++) % PointerQueueLength;
        queuedHeld[i] = held;
        queuedAt[i] = pos;
    }

    public void MovePointer(Vector2 pos) => rawPosition = pos;

    public void SetKey(Key k, bool held)
    {
        if (held && !rawKeys[(int)k]) keyTapsPending[(int)k] = true;
        rawKeys[(int)k] = held;
    }

    /// <summary>A press and release that both happened since the last frame still count as a press.</summary>
    public void TapKey(Key k) { keyTapsPending[(int)k] = true; }

    public void AddWheel(float delta) => rawWheel += delta;

    public void TypeChar(char c) { if (typedPendingCount < typedPending.Length) typedPending[typedPendingCount++] = c; }

    /// <summary>Forgets every held key and the pointer (a focus loss).</summary>
    public void ReleaseAll()
    {
        Array.Clear(rawKeys);
        SetPointer(rawPosition, false);
    }

    internal void Latch()
    {
        prevPointer = pointer;
        position = rawPosition;
        backTaken = false;
        if (queuedCount > 0)
        {
            pointer = queuedHeld[queuedFirst];
            // a change with more behind it happened where it was written; the last one plays at the latest position
            if (queuedCount > 1) position = queuedAt[queuedFirst];
            queuedFirst = (queuedFirst + 1) % PointerQueueLength;
            queuedCount--;
        }
        Wheel = rawWheel; rawWheel = 0f;
        for (int i = 0; i < keys.Length; i++)
        {
            prevKeys[i] = keys[i];
            keys[i] = rawKeys[i];
            tappedKeys[i] = keyTapsPending[i] && !(keys[i] && !prevKeys[i]);
            keyTapsPending[i] = false;
        }
        Array.Copy(typedPending, typed, typedPendingCount);
        typedCount = typedPendingCount;
        typedPendingCount = 0;
    }
}
