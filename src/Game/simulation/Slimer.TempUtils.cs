using System.Numerics;
using Gloop.Engine;

namespace Gloop.Game;

// Stand-ins for shared utilities that are being written elsewhere; removed once those land.
public sealed partial class Slimer
{
    static class PendingUtils
    {
        public static bool IsWorldVectorInScreen(Vector3 p)
        {
            var cam = Camera.main;
            if (cam == null) return false;
            var v = cam.WorldToViewportPoint(p);
            return v.X >= 0 && v.X <= 1 && v.Y >= 0 && v.Y <= 1;
        }

        public static bool IsWorldVectorOverGUI(Vector3 p)
        {
            var cam = Camera.main;
            if (cam == null) return false;
            var s = cam.WorldToScreenPoint(p);
            return UIRaycaster.IsOverUI(new Vector2(s.X, s.Y));
        }

        public static string DateToStr(DateTime d) => d.ToBinary().ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
