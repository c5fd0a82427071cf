namespace Gloop.Game.Modes;

/// <summary>One classic slime: its name, colour, kind, base picture, decoration, and how its jar shows.</summary>
public sealed class UserSlimeData
{
    /// <summary>Not stored in the list file.</summary>
    public int? Id;
    public string slimeName = "Default Slime";
    /// <summary>Eight hexadecimal digits RRGGBBAA, without a leading "#".</summary>
    public string colorCode = DefaultColorCode;
    public SlimeType slimeType = SlimeType.Classic;
    public int slimeTexture;
    /// <summary>0 = no decoration, n ≥ 1 = decoration picture n − 1.</summary>
    public int decorationItem = 1;
    public bool userCreated = true;
    public int price = 1000;
    public bool isLocked;

    public const string DefaultColorCode = "FF6F6FFF";

    public UserSlimeData Clone() => (UserSlimeData)MemberwiseClone();

    /// <summary>The stored colour as a colour; a code that is not a colour gives the default pink (logged once per
    /// code by the caller, the stored text itself is kept).</summary>
    public Color ColorOrDefault() => TryParseColor(colorCode, out var c) ? c : DefaultColor;

    public static readonly Color DefaultColor = new(1f, 0x6F / 255f, 0x6F / 255f, 1f);

    /// <summary>Reads "#" + code as an HTML colour: RGB, RGBA, RRGGBB or RRGGBBAA hexadecimal digits (the missing
    /// alpha is opaque). Anything else is refused.</summary>
    public static bool TryParseColor(string? code, out Color color)
    {
        color = DefaultColor;
        if (code == null) return false;
        var s = code.StartsWith('#') ? code.AsSpan(1) : code.AsSpan();
        if (s.Length is not (3 or 4 or 6 or 8)) return false;
        foreach (var ch in s) if (!Uri.IsHexDigit(ch)) return false;
        static int H(char c) => c <= '9' ? c - '0' : (c | 0x20) - 'a' + 10;
        if (s.Length <= 4)
        {
            float r = H(s[0]) * 17 / 255f, g = H(s[1]) * 17 / 255f, b = H(s[2]) * 17 / 255f;
            float a = s.Length == 4 ? H(s[3]) * 17 / 255f : 1f;
            color = new Color(r, g, b, a);
            return true;
        }
        float R = (H(s[0]) * 16 + H(s[1])) / 255f, G = (H(s[2]) * 16 + H(s[3])) / 255f, B = (H(s[4]) * 16 + H(s[5])) / 255f;
        float A = s.Length == 8 ? (H(s[6]) * 16 + H(s[7])) / 255f : 1f;
        color = new Color(R, G, B, A);
        return true;
    }

    /// <summary>True for the kinds the list file knows.</summary>
    public bool HasKnownKind => Enum.IsDefined(slimeType);

    public override string ToString() => $"{slimeName} ({slimeType}, {colorCode})";
}
