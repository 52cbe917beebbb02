/*
 * Ties engine key codes to physical raylib keys and polls them. Build fills the table once, when
 * the class is initialized, and Sample walks it on each call to collect the codes currently held.
 */
namespace Varn.Engine.Raylib;

/// <summary>The raylib keys behind each engine key code; a code is held while any of its keys is.</summary>
internal static class KeyMap
{
    public static readonly IReadOnlyList<(KeyCode Code, KeyboardKey[] Keys)> Entries = Build();

    private static List<(KeyCode, KeyboardKey[])> Build()
    {
        // Keys are polled physically, without regard to shift, so the equals key alone counts as
        // Plus.
        var map = new List<(KeyCode, KeyboardKey[])>
        {
            (KeyCode.Backspace, [KeyboardKey.Backspace]),
            (KeyCode.Tab, [KeyboardKey.Tab]),
            (KeyCode.Return, [KeyboardKey.Enter, KeyboardKey.KpEnter]),
            (KeyCode.Escape, [KeyboardKey.Escape]),
            (KeyCode.Space, [KeyboardKey.Space]),
            (KeyCode.Delete, [KeyboardKey.Delete]),
            (KeyCode.Plus, [KeyboardKey.KpAdd, KeyboardKey.Equal]),
            (KeyCode.Minus, [KeyboardKey.KpSubtract, KeyboardKey.Minus]),
            (KeyCode.UpArrow, [KeyboardKey.Up]),
            (KeyCode.DownArrow, [KeyboardKey.Down]),
            (KeyCode.RightArrow, [KeyboardKey.Right]),
            (KeyCode.LeftArrow, [KeyboardKey.Left]),
            (KeyCode.PageUp, [KeyboardKey.PageUp]),
            (KeyCode.PageDown, [KeyboardKey.PageDown]),
            (KeyCode.LeftShift, [KeyboardKey.LeftShift]),
            (KeyCode.RightShift, [KeyboardKey.RightShift]),
            (KeyCode.LeftControl, [KeyboardKey.LeftControl]),
            (KeyCode.RightControl, [KeyboardKey.RightControl]),
            (KeyCode.LeftAlt, [KeyboardKey.LeftAlt]),
            (KeyCode.RightAlt, [KeyboardKey.RightAlt]),
        };

        // Relies on digits being consecutive in both enums: i = 3 pairs Alpha0 + 3 with the
        // main-row 3 and the keypad 3.
        for (int i = 0; i <= 9; i++)
        {
            map.Add((KeyCode.Alpha0 + i, [KeyboardKey.Zero + i, KeyboardKey.Kp0 + i]));
        }

        for (int i = 0; i < 26; i++)
        {
            map.Add((KeyCode.A + i, [KeyboardKey.A + i]));
        }

        // The bound is exclusive and i starts at F1, so the last pass, i = 11, adds F12.
        for (int i = 0; i < 12; i++)
        {
            map.Add((KeyCode.F1 + i, [KeyboardKey.F1 + i]));
        }

        return map;
    }

    /// <summary>
    /// Only adds codes and never removes any, so the caller must pass an emptied set for released
    /// keys to disappear.
    /// </summary>
    public static void Sample(HashSet<KeyCode> held)
    {
        foreach (var (code, keys) in Entries)
        {
            foreach (var key in keys)
            {
                if (Raylib_cs.Raylib.IsKeyDown(key))
                {
                    held.Add(code);
                    // One held key is enough: with Enter down, the keypad Enter is not asked
                    // about.
                    break;
                }
            }
        }
    }
}
