using SkiaSharp;

namespace PebbleStorm.ContentBuilder.Art;

/// <summary>The interface colours, the same hues as the bricks so screens and board read as one game.</summary>
public static class Palette
{
    public static readonly SKColor Green = new(0x5B, 0xCB, 0x5A);
    public static readonly SKColor Blue = new(0x45, 0xA4, 0xF4);
    public static readonly SKColor Orange = new(0xFF, 0x99, 0x3B);
    public static readonly SKColor Red = new(0xFF, 0x5D, 0x62);
    public static readonly SKColor Yellow = new(0xFF, 0xCF, 0x3A);
    public static readonly SKColor Purple = new(0xA4, 0x7C, 0xF6);
    public static readonly SKColor Pink = new(0xFF, 0x8B, 0xC5);
    public static readonly SKColor Gray = new(0xB4, 0xB9, 0xC6);
    public static readonly SKColor Gold = new(0xFF, 0xC2, 0x2E);
    /// <summary>Panel paper and its warm edge.</summary>
    public static readonly SKColor Paper = new(0xFF, 0xF8, 0xEC);
    public static readonly SKColor PaperEdge = new(0xE2, 0xB9, 0x87);
    /// <summary>The board's night-blue.</summary>
    public static readonly SKColor Night = new(0x26, 0x2C, 0x5E);

    /// <summary>The button colours by the name used in sprite names ("ButtonGreen", "RoundButtonGreen").</summary>
    public static readonly IReadOnlyList<(string Name, SKColor Color)> ButtonColors =
    [
        ("Green", Green), ("Blue", Blue), ("Orange", Orange), ("Red", Red), ("Yellow", Yellow), ("Purple", Purple), ("Pink", Pink), ("Gray", Gray),
    ];
}
