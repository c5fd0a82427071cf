using System.Globalization;
using System.Text;

namespace Gloop.Game.Util;

// Text helpers of the shared utilities: Base64 of labels, object names, dates.
public static partial class GameUtils
{
    /// <summary>Base64 (standard alphabet with '+', '/' and '=' padding) of the text's UTF-8 bytes.</summary>
    public static string Base64Encode(string plainText) => Convert.ToBase64String(Encoding.UTF8.GetBytes(plainText ?? ""));

    /// <summary>The text whose UTF-8 bytes the Base64 text holds; a <see cref="FormatException"/> when the text is not
    /// valid Base64. Bytes that are not valid UTF-8 become U+FFFD.</summary>
    public static string Base64Decode(string base64EncodedData)
    {
        if (base64EncodedData == null) throw new FormatException("The Base64 text is missing");
        return Encoding.UTF8.GetString(Convert.FromBase64String(base64EncodedData));
    }

    /// <summary>The part of an object name before the first '(' with surrounding white space removed
    /// ("Sprinkle (Clone)" gives "Sprinkle").</summary>
    public static string CleanObjName(string? objName)
    {
        if (string.IsNullOrEmpty(objName)) return "";
        int p = objName.IndexOf('(');
        return (p >= 0 ? objName[..p] : objName).Trim();
    }

    /// <summary>The date's 64-bit serialised form (kind bits and ticks) as a decimal integer; for a date of
    /// unspecified kind this is its tick count.</summary>
    public static string DateToStr(DateTime date) => date.ToBinary().ToString(CultureInfo.InvariantCulture);
}
