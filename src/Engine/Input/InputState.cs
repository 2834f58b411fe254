using System.Numerics;

namespace Engine.Input;

public enum PointerPhase
{
    /// <summary>The pointer is up and did not change this frame.</summary>
    None,
    Began,
    Moved,
    Stationary,
    Ended,
}

public enum Key
{
    Escape,
    Enter,
    Space,
    Back,
    Left,
    Right,
    Up,
    Down,
    F1,
    F2,
    F12,

    /// <summary>Either shift key.</summary>
    Shift,
    F,
    LeftBracket,
    RightBracket,

    /// <summary>Either alt key.</summary>
    Alt,
    Tab,
    F11,
    Y,
    N,
    P,
    M,

    /// <summary>The digit keys above the letters (and the keypad's): 1 to 9.</summary>
    Digit1,
    Digit2,
    Digit3,
    Digit4,
    Digit5,
    Digit6,
    Digit7,
    Digit8,
    Digit9,
}

/// <summary>
/// One pointer (the mouse acting as a single touch), the mouse's right button and wheel, and the
/// keys, as the game sees them this frame. Positions are in view pixels: 720 × 1496, origin at the
/// bottom left, y up.
/// <para>
/// The host queues raw events; each frame takes at most one press or release of each button, so a
/// press and a release that arrive within one frame (a touchpad tap) still show as a began frame
/// and an ended frame. The right button is not a touch: the UI and colliders never see it.
/// </para>
/// </summary>
public sealed class InputState
{
    private readonly Queue<InputEvent> queue = new();
    private readonly HashSet<Key> held = [];
    private readonly HashSet<Key> pressedThisFrame = [];
    private readonly HashSet<Key> releasedThisFrame = [];
    private bool pointerDown;
    private bool rightDown;

    public Vector2 PointerPosition { get; private set; } = new(-1, -1);

    /// <summary>Movement of the pointer since the previous frame, in view pixels.</summary>
    public Vector2 PointerDelta { get; private set; }

    public PointerPhase PointerPhase { get; private set; }

    /// <summary>Where the current (or last) press began.</summary>
    public Vector2 PressPosition { get; private set; }

    public bool PointerHeld => pointerDown;

    public bool PointerPressedThisFrame => PointerPhase == PointerPhase.Began;

    public bool PointerReleasedThisFrame => PointerPhase == PointerPhase.Ended;

    /// <summary>Set by the UI system: whether the pointer is over a UI element that takes pointer events.</summary>
    public Func<bool>? PointerOverUiQuery { get; set; }

    public bool IsPointerOverUi => PointerOverUiQuery?.Invoke() ?? false;

    /// <summary>
    /// Set by the UI system: whether a full-screen input blocker (a screen mask, a modal card) is up,
    /// so pointer events must not reach the 3D colliders either. Ordinary UI does not block them.
    /// </summary>
    public Func<bool>? WorldInputBlockedQuery { get; set; }

    public bool IsWorldInputBlocked => WorldInputBlockedQuery?.Invoke() ?? false;

    /// <summary>
    /// Set while a key works the pointer on the player's behalf (a tap or a drag): the window host
    /// holds the mouse's own moves and presses back until it is cleared, then sends where the mouse is.
    /// </summary>
    public bool PointerTakenByKeys { get; set; }

    /// <summary>Whether the right mouse button is held.</summary>
    public bool RightButton => rightDown;

    public bool RightButtonPressedThisFrame { get; private set; }

    public bool RightButtonReleasedThisFrame { get; private set; }

    /// <summary>Wheel notches turned this frame: positive away from the player (scrolling up).</summary>
    public float WheelDelta { get; private set; }

    public bool GetKeyDown(Key key) => pressedThisFrame.Contains(key);

    public bool GetKeyUp(Key key) => releasedThisFrame.Contains(key);

    public bool GetKey(Key key) => held.Contains(key);

    // ---- Feeding (hosts and tests) ----

    public void QueuePointerMove(Vector2 position) => queue.Enqueue(new InputEvent(InputEventKind.PointerMove, position, default));

    public void QueuePointerDown(Vector2 position) => queue.Enqueue(new InputEvent(InputEventKind.PointerDown, position, default));

    public void QueuePointerUp(Vector2 position) => queue.Enqueue(new InputEvent(InputEventKind.PointerUp, position, default));

    public void QueueRightButtonDown() => queue.Enqueue(new InputEvent(InputEventKind.RightDown, default, default));

    public void QueueRightButtonUp() => queue.Enqueue(new InputEvent(InputEventKind.RightUp, default, default));

    public void QueueWheel(float notches) => queue.Enqueue(new InputEvent(InputEventKind.Wheel, new Vector2(0f, notches), default));

    public void QueueKeyDown(Key key) => queue.Enqueue(new InputEvent(InputEventKind.KeyDown, default, key));

    public void QueueKeyUp(Key key) => queue.Enqueue(new InputEvent(InputEventKind.KeyUp, default, key));

    /// <summary>Applies queued events for the new frame.</summary>
    internal void BeginFrame()
    {
        pressedThisFrame.Clear();
        releasedThisFrame.Clear();
        RightButtonPressedThisFrame = false;
        RightButtonReleasedThisFrame = false;
        WheelDelta = 0f;
        var previous = PointerPosition;
        var phase = pointerDown ? PointerPhase.Stationary : PointerPhase.None;

        while (queue.Count > 0)
        {
            var next = queue.Peek();
            var isTransition = next.Kind is InputEventKind.PointerDown or InputEventKind.PointerUp;
            var isRightTransition = next.Kind is InputEventKind.RightDown or InputEventKind.RightUp;
            if ((isTransition && phase is PointerPhase.Began or PointerPhase.Ended)
                || (isRightTransition && (RightButtonPressedThisFrame || RightButtonReleasedThisFrame)))
            {
                // One press or release a frame: the rest waits for the next frame.
                break;
            }

            queue.Dequeue();
            switch (next.Kind)
            {
                case InputEventKind.PointerMove:
                    PointerPosition = next.Position;
                    if (phase == PointerPhase.Stationary && PointerPosition != previous)
                    {
                        phase = PointerPhase.Moved;
                    }

                    break;
                case InputEventKind.PointerDown when !pointerDown:
                    PointerPosition = next.Position;
                    PressPosition = next.Position;
                    pointerDown = true;
                    phase = PointerPhase.Began;
                    previous = next.Position;
                    break;
                case InputEventKind.PointerUp when pointerDown:
                    PointerPosition = next.Position;
                    pointerDown = false;
                    phase = PointerPhase.Ended;
                    break;
                case InputEventKind.RightDown when !rightDown:
                    rightDown = true;
                    RightButtonPressedThisFrame = true;
                    break;
                case InputEventKind.RightUp when rightDown:
                    rightDown = false;
                    RightButtonReleasedThisFrame = true;
                    break;
                case InputEventKind.Wheel:
                    WheelDelta += next.Position.Y;
                    break;
                case InputEventKind.KeyDown:
                    if (held.Add(next.Key))
                    {
                        pressedThisFrame.Add(next.Key);
                    }

                    break;
                case InputEventKind.KeyUp:
                    if (held.Remove(next.Key))
                    {
                        releasedThisFrame.Add(next.Key);
                    }

                    break;
            }
        }

        PointerDelta = phase == PointerPhase.Began ? Vector2.Zero : PointerPosition - previous;
        PointerPhase = phase;
    }

    private enum InputEventKind
    {
        PointerMove,
        PointerDown,
        PointerUp,
        KeyDown,
        KeyUp,
        RightDown,
        RightUp,
        Wheel,
    }

    private readonly record struct InputEvent(InputEventKind Kind, Vector2 Position, Key Key);
}
