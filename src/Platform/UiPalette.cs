/*
 * Holds the colours as shared read-only values built from 0 to 255 bytes in red, green, blue
 * order. UiIcons draws its coin, banknote, tick and checker band from the yellow, ink and cash
 * entries and keeps each picture after first use, so changing one of those entries recolours the
 * matching icon as well as any direct use.
 */
using SkyCab.Engine;

namespace SkyCab.Platform;

/// <summary>The house colours: SkyCab yellow on dark navy, with green for cash and red for "no".</summary>
public static class UiPalette
{
    public static readonly Color Navy = Color.FromBytes(14, 20, 36);
    public static readonly Color Panel = Color.FromBytes(22, 31, 54, 245);
    public static readonly Color Card = Color.FromBytes(34, 46, 78);
    public static readonly Color CardDim = Color.FromBytes(28, 36, 58);
    public static readonly Color Yellow = Color.FromBytes(255, 200, 50);
    public static readonly Color YellowDark = Color.FromBytes(196, 140, 18);
    public static readonly Color Ink = Color.FromBytes(20, 22, 30);
    public static readonly Color TextLight = Color.FromBytes(236, 240, 248);
    public static readonly Color TextMuted = Color.FromBytes(140, 152, 180);
    public static readonly Color Cash = Color.FromBytes(96, 210, 120);
    public static readonly Color CashDark = Color.FromBytes(30, 120, 60);
    public static readonly Color Go = Color.FromBytes(44, 170, 84);
    public static readonly Color Stop = Color.FromBytes(210, 60, 52);
    public static readonly Color Locked = Color.FromBytes(70, 78, 100);
}
