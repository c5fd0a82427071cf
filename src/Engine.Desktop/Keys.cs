/*
 * Turns keyboard input into the engine's KeyCode by two separate routes: FromSdl takes the numeric
 * key code SDL reports, and FromName takes a key's written name, as the play script parser does
 * for its key and hold commands. Both compute letters, digits and F1 to F12 by offset and look the
 * remaining keys up in a switch. They share no state or table, so a key added to one route must be
 * added to the other to be known by both. Unmapped input gives KeyCode.None, which the script
 * parser reports as an unknown key.
 */
using SDL;

namespace Gloop.Engine.Desktop;

/// <summary>Maps SDL key codes and key names onto the engine's keys.</summary>
public static class Keys
{
    public static KeyCode FromSdl(SDL_Keycode k)
    {
        uint v = (uint)k;
        // The offset from the first key of a range is added to the engine's first key, so SDLK_C,
        // 2 past SDLK_A, gives KeyCode.A + 2. This needs KeyCode to keep its letters consecutive
        // and in order; the digit and function key ranges below rely on the same.
        if (v >= (uint)SDL_Keycode.SDLK_A && v <= (uint)SDL_Keycode.SDLK_Z) return KeyCode.A + (int)(v - (uint)SDL_Keycode.SDLK_A);
        if (v >= (uint)SDL_Keycode.SDLK_0 && v <= (uint)SDL_Keycode.SDLK_9) return KeyCode.Alpha0 + (int)(v - (uint)SDL_Keycode.SDLK_0);
        if (v >= (uint)SDL_Keycode.SDLK_F1 && v <= (uint)SDL_Keycode.SDLK_F12) return KeyCode.F1 + (int)(v - (uint)SDL_Keycode.SDLK_F1);
        // Only the key code is seen, not the modifiers, so the equals key gives Plus with or
        // without Shift.
        return k switch
        {
            SDL_Keycode.SDLK_ESCAPE => KeyCode.Escape,
            SDL_Keycode.SDLK_LSHIFT => KeyCode.LeftShift,
            SDL_Keycode.SDLK_RSHIFT => KeyCode.RightShift,
            SDL_Keycode.SDLK_LCTRL => KeyCode.LeftControl,
            SDL_Keycode.SDLK_RCTRL => KeyCode.RightControl,
            SDL_Keycode.SDLK_LALT => KeyCode.LeftAlt,
            SDL_Keycode.SDLK_RETURN or SDL_Keycode.SDLK_KP_ENTER => KeyCode.Return,
            SDL_Keycode.SDLK_BACKSPACE => KeyCode.Backspace,
            SDL_Keycode.SDLK_DELETE => KeyCode.Delete,
            SDL_Keycode.SDLK_TAB => KeyCode.Tab,
            SDL_Keycode.SDLK_SPACE => KeyCode.Space,
            SDL_Keycode.SDLK_LEFT => KeyCode.LeftArrow,
            SDL_Keycode.SDLK_RIGHT => KeyCode.RightArrow,
            SDL_Keycode.SDLK_UP => KeyCode.UpArrow,
            SDL_Keycode.SDLK_DOWN => KeyCode.DownArrow,
            SDL_Keycode.SDLK_HOME => KeyCode.Home,
            SDL_Keycode.SDLK_END => KeyCode.End,
            SDL_Keycode.SDLK_PAGEUP => KeyCode.PageUp,
            SDL_Keycode.SDLK_PAGEDOWN => KeyCode.PageDown,
            SDL_Keycode.SDLK_PLUS or SDL_Keycode.SDLK_KP_PLUS or SDL_Keycode.SDLK_EQUALS => KeyCode.Plus,
            SDL_Keycode.SDLK_MINUS or SDL_Keycode.SDLK_KP_MINUS => KeyCode.Minus,
            _ => KeyCode.None,
        };
    }

    /// <summary>The engine key for an SDL key name ("Escape", "LShift", "Left Shift", "F11", "A"), case-insensitive;
    /// None when the name is unknown. Works without SDL being started.</summary>
    public static KeyCode FromName(string name)
    {
        // Dropping spaces and case lets "Left Shift" and "leftshift" match one entry. A lone space
        // becomes empty and ends as None, so that key must be written "space".
        var n = name.Trim().Replace(" ", "").ToLowerInvariant();
        if (n.Length == 1 && n[0] is >= 'a' and <= 'z') return KeyCode.A + (n[0] - 'a');
        if (n.Length == 1 && n[0] is >= '0' and <= '9') return KeyCode.Alpha0 + (n[0] - '0');
        // "F11" parses 11 and gives F1 + 10, while "f13" fails the range test and falls through to
        // None. A bare "f" was already taken as the letter above.
        if (n.Length is 2 or 3 && n[0] == 'f' && int.TryParse(n.AsSpan(1), out int f) && f is >= 1 and <= 12) return KeyCode.F1 + (f - 1);
        return n switch
        {
            "escape" or "esc" => KeyCode.Escape,
            "lshift" or "leftshift" or "shift" => KeyCode.LeftShift,
            "rshift" or "rightshift" => KeyCode.RightShift,
            "lctrl" or "leftctrl" or "leftcontrol" or "ctrl" => KeyCode.LeftControl,
            "rctrl" or "rightctrl" or "rightcontrol" => KeyCode.RightControl,
            "lalt" or "leftalt" or "alt" => KeyCode.LeftAlt,
            "return" or "enter" or "keypadenter" => KeyCode.Return,
            "backspace" => KeyCode.Backspace,
            "delete" => KeyCode.Delete,
            "tab" => KeyCode.Tab,
            "space" => KeyCode.Space,
            "left" => KeyCode.LeftArrow,
            "right" => KeyCode.RightArrow,
            "up" => KeyCode.UpArrow,
            "down" => KeyCode.DownArrow,
            "home" => KeyCode.Home,
            "end" => KeyCode.End,
            "pageup" => KeyCode.PageUp,
            "pagedown" => KeyCode.PageDown,
            "+" or "plus" or "=" or "keypad+" => KeyCode.Plus,
            "-" or "minus" or "keypad-" => KeyCode.Minus,
            _ => KeyCode.None,
        };
    }
}
