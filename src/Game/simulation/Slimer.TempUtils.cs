using System.Numerics;
using Gloop.Engine;

namespace Gloop.Game;

// Stand-ins for shared utilities that are being written elsewhere; removed once those land.
public sealed partial class Slimer
{
    static class PendingUtils
    {
        public static string DateToStr(DateTime d) => d.ToBinary().ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
