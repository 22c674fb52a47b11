using System.Numerics;
using Engine.UI;

namespace Zanthope.Common.Misc;

public static partial class Utils
{
    public static class UI
    {
        /// <summary>
        /// The virtual screen: the shorter side 750 when the aspect is at least 1.5, else the longer side 1334;
        /// sides rounded halves-to-even and given in the screen's orientation (width first).
        /// </summary>
        public static Vector2 UIScreenSize
        {
            get
            {
                int w = Engine.Screen.Width, h = Engine.Screen.Height;
                bool landscape = w >= h;
                float longer = landscape ? w : h, shorter = landscape ? h : w;
                float aspect = longer / shorter;
                float vLong, vShort;
                if (aspect >= 1.5f)
                {
                    vShort = 750f;
                    vLong = aspect * 750f;
                }
                else
                {
                    vLong = 1334f;
                    vShort = 1334f / aspect;
                }
                vLong = MathF.Round(vLong, MidpointRounding.ToEven);
                vShort = MathF.Round(vShort, MidpointRounding.ToEven);
                return landscape ? new Vector2(vLong, vShort) : new Vector2(vShort, vLong);
            }
        }

        public static Vector2 InputToVirtualCoords(Vector2 input) => InputToVirtualCoords(input.X, input.Y);

        /// <summary>A screen point scaled into the virtual screen.</summary>
        public static Vector2 InputToVirtualCoords(float x, float y)
        {
            var size = UIScreenSize;
            return new Vector2(size.X * x / Engine.Screen.Width, size.Y * y / Engine.Screen.Height);
        }

        /// <summary>The position of <paramref name="from"/> expressed in the anchored coordinates of <paramref name="to"/>.</summary>
        public static Vector2 SwitchToRectTransform(UiRect from, UiRect to)
        {
            var screen = new Vector2(from.Position.X, from.Position.Y) + PivotOffset(from);
            to.TryScreenToLocal(screen, null, out var local);
            return to.AnchoredPosition + local - PivotOffset(to);
        }

        private static Vector2 PivotOffset(UiRect t) =>
            new(t.Rect.Width * t.Pivot.X + t.Rect.XMin, t.Rect.Height * t.Pivot.Y + t.Rect.YMin);
    }
}
