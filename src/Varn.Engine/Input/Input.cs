/*
 * Holds the input of the current frame and answers questions about keys, buttons, touches and the
 * pointer. BeginFrame has to run once per frame before game code asks: it saves the last sample's
 * buttons, keys and pointer position, then refills the current state from the host's source or
 * from the scripted state. Down and up queries compare the two samples, so a second BeginFrame
 * within a frame would lose the edges.
 */
namespace Varn.Engine;

/// <summary>
/// Names without a number count on from the one before, so A to Z are 97 to 122 and F1 to F12 are
/// 282 to 293. Inserting a name inside a run shifts those after it.
/// </summary>
public enum KeyCode
{
    None = 0,
    Backspace = 8,
    Tab = 9,
    Return = 13,
    Escape = 27,
    Space = 32,
    Alpha0 = 48,
    Alpha1,
    Alpha2,
    Alpha3,
    Alpha4,
    Alpha5,
    Alpha6,
    Alpha7,
    Alpha8,
    Alpha9,
    A = 97,
    B,
    C,
    D,
    E,
    F,
    G,
    H,
    I,
    J,
    K,
    L,
    M,
    N,
    O,
    P,
    Q,
    R,
    S,
    T,
    U,
    V,
    W,
    X,
    Y,
    Z,
    Delete = 127,
    Plus = 270,
    Minus = 269,
    UpArrow = 273,
    DownArrow = 274,
    RightArrow = 275,
    LeftArrow = 276,
    PageUp = 280,
    PageDown = 281,
    F1 = 282,
    F2,
    F3,
    F4,
    F5,
    F6,
    F7,
    F8,
    F9,
    F10,
    F11,
    F12,
    LeftShift = 304,
    RightShift = 303,
    LeftControl = 306,
    RightControl = 305,
    LeftAlt = 308,
    RightAlt = 307,
}

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>What a host read from its devices for one frame. Screen positions have their origin at the bottom left.</summary>
public sealed class InputState
{
    public Vector2 MousePosition { get; set; }

    public bool MousePresent { get; set; } = true;

    public float ScrollDelta { get; set; }

    public bool[] MouseButtons { get; } = new bool[3];

    public HashSet<KeyCode> KeysHeld { get; } = new();

    public List<Touch> Touches { get; } = new();

    public string TextTyped { get; set; } = string.Empty;

    /// <summary>
    /// Leaves the pointer position and presence alone, so a source that reports no new position
    /// yields a zero MouseDelta.
    /// </summary>
    public void Clear()
    {
        ScrollDelta = 0;
        Array.Clear(MouseButtons);
        KeysHeld.Clear();
        Touches.Clear();
        TextTyped = string.Empty;
    }
}

public interface IInputSource
{
    /// <summary>
    /// The state arrives already cleared, so a source reports everything held now, not just
    /// changes; a key left out counts as released.
    /// </summary>
    void Sample(InputState state);
}

/// <summary>The input of the current frame, with edges (down this frame, up this frame) derived from two samples.</summary>
public static class Input
{
    private static readonly InputState Current = new();
    private static readonly bool[] PreviousButtons = new bool[3];
    private static readonly HashSet<KeyCode> PreviousKeys = new();
    private static Vector2 _previousMouse;

    public static Vector2 MousePosition => Current.MousePosition;

    public static Vector2 MouseDelta { get; private set; }

    public static bool MousePresent => Current.MousePresent;

    /// <summary>Wheel movement this frame; positive scrolls up.</summary>
    public static float MouseScrollDelta => Current.ScrollDelta;

    public static int TouchCount => Current.Touches.Count;

    public static IReadOnlyList<Touch> Touches => Current.Touches;

    public static string InputString => Current.TextTyped;

    public static bool AnyKeyDown { get; private set; }

    /// <summary>Tests and scripted runs set the state the next frame reads when no host source is present.</summary>
    public static InputState Scripted { get; } = new();

    /// <summary>
    /// The index runs from 0 to TouchCount - 1; any other throws.
    /// </summary>
    public static Touch GetTouch(int index) => Current.Touches[index];

    public static bool GetMouseButton(int button) => Valid(button) && Current.MouseButtons[button];

    /// <summary>
    /// For a button held in frames 5 and 6, this is true only in frame 5, and GetMouseButtonUp only
    /// in frame 7. An invalid button number answers false.
    /// </summary>
    public static bool GetMouseButtonDown(int button) => Valid(button) && Current.MouseButtons[button] && !PreviousButtons[button];

    public static bool GetMouseButtonUp(int button) => Valid(button) && !Current.MouseButtons[button] && PreviousButtons[button];

    public static bool GetKey(KeyCode key) => Current.KeysHeld.Contains(key);

    public static bool GetKeyDown(KeyCode key) => Current.KeysHeld.Contains(key) && !PreviousKeys.Contains(key);

    public static bool GetKeyUp(KeyCode key) => !Current.KeysHeld.Contains(key) && PreviousKeys.Contains(key);

    internal static void Reset()
    {
        Current.Clear();
        Scripted.Clear();
        Array.Clear(PreviousButtons);
        // With both samples empty, a key still held down counts as newly pressed in the next
        // frame.
        PreviousKeys.Clear();
        _previousMouse = Vector2.Zero;
        MouseDelta = Vector2.Zero;
        AnyKeyDown = false;
    }

    internal static void BeginFrame(IInputSource? source)
    {
        // Contents are copied, not references, because Current is cleared and refilled in place
        // just below.
        Array.Copy(Current.MouseButtons, PreviousButtons, PreviousButtons.Length);
        PreviousKeys.Clear();
        PreviousKeys.UnionWith(Current.KeysHeld);
        _previousMouse = Current.MousePosition;

        Current.Clear();
        if (source is not null)
        {
            source.Sample(Current);
        }
        else
        {
            // Scripted is not cleared afterwards, so its keys, scroll and text repeat each frame
            // until the script changes them.
            Copy(Scripted, Current);
        }

        MouseDelta = Current.MousePosition - _previousMouse;
        AnyKeyDown = false;
        foreach (var key in Current.KeysHeld)
        {
            if (!PreviousKeys.Contains(key))
            {
                AnyKeyDown = true;
                break;
            }
        }

        // Mouse buttons count as keys here, touches do not. The loop is skipped if a new key was
        // already found.
        for (int i = 0; i < 3 && !AnyKeyDown; i++)
        {
            AnyKeyDown = Current.MouseButtons[i] && !PreviousButtons[i];
        }
    }

    private static void Copy(InputState from, InputState to)
    {
        to.MousePosition = from.MousePosition;
        to.MousePresent = from.MousePresent;
        to.ScrollDelta = from.ScrollDelta;
        Array.Copy(from.MouseButtons, to.MouseButtons, 3);
        // Sets and lists are added to, not replaced, so the target must have been cleared first.
        to.KeysHeld.UnionWith(from.KeysHeld);
        to.Touches.AddRange(from.Touches);
        to.TextTyped = from.TextTyped;
    }

    private static bool Valid(int button) => button is >= 0 and < 3;
}
