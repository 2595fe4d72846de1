/*
 * Gathers the palette and the layout numbers that the HUD and pop-up builders share, so that a
 * change here reaches each place that reads the value; the colours are built when the type
 * initialises, the sizes are compile-time constants.
 */
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>The colours and sizes of the heads-up display.</summary>
public static class HudStyle
{
    /// <summary>
    /// The constructor takes channels from 0 to 1 with alpha last, so this brown is 62 % opaque;
    /// FromBytes takes 0 to 255.
    /// </summary>
    public static readonly Color Panel = new(0.16f, 0.11f, 0.07f, 0.62f);
    public static readonly Color Cream = Color.FromBytes(255, 248, 230);
    public static readonly Color Ink = Color.FromBytes(60, 44, 34);
    public static readonly Color CounterText = Color.White;
    public static readonly Color Accept = Color.FromBytes(92, 184, 72);
    public static readonly Color Decline = Color.FromBytes(214, 96, 78);
    public static readonly Color Backdrop = new(0f, 0f, 0f, 0.55f);
    public static readonly Color Badge = Color.FromBytes(232, 52, 44);
    public static readonly Color SuperFarmer = Color.FromBytes(255, 170, 30);
    public static readonly Color Loading = Color.FromBytes(120, 190, 90);
    /// <summary>The colour that draws the eye: the tutorial arrow and the tap ripple.</summary>
    public static readonly Color Accent = Color.FromBytes(255, 138, 28);

    public const float CounterFont = 64f;
    public const float HeaderHeight = 190f;
    public const float InventoryWidth = 240f;
    public const float InventorySpacing = 16f;
    public const float InventoryHeight = 1150f;
    public const float RoundButton = 170f;
}
