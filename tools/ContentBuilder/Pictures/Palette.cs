/*
 * Holds a fixed set of colours as static data. PictureTable looks up names from the sheet through
 * TryGet and lists Names when one is not found; PictureRenderer takes Ink, Shadow and Highlight
 * directly and derives hover, pressed and folded shades with Mix.
 */
using SkiaSharp;

namespace KnottyDays.Tools.ContentBuilder;

/// <summary>The game's colours by name. Generated pictures use only these, so they sit with the hand-drawn art.</summary>
public static class Palette
{
    public static readonly SKColor Ink = new(0x5B, 0x3A, 0x29);
    /// <summary>
    /// Static fields initialise in textual order, so Ink must stay above Shadow and the table;
    /// below them, they would read a default, all-zero colour. Alpha 51 of 255 is 20% opacity.
    /// </summary>
    public static readonly SKColor Shadow = Ink.WithAlpha(51);
    public static readonly SKColor Highlight = SKColors.White.WithAlpha(89);

    /// <summary>
    /// Ordinal keys make lookup case-sensitive: "ink" is found, "Ink" is not.
    /// </summary>
    private static readonly Dictionary<string, SKColor> s_named = new(StringComparer.Ordinal)
    {
        ["ink"] = Ink,
        ["cream"] = new(0xFF, 0xF4, 0xE0),
        ["paper"] = new(0xFB, 0xE7, 0xC6),
        ["coral"] = new(0xF2, 0x7A, 0x5E),
        ["peach"] = new(0xF7, 0xA2, 0x78),
        ["butter"] = new(0xF9, 0xD1, 0x62),
        ["sage"] = new(0x8C, 0xC0, 0x84),
        ["teal"] = new(0x4F, 0xA3, 0xA5),
        ["sky"] = new(0x9A, 0xD0, 0xEC),
        ["plum"] = new(0x8E, 0x6C, 0x9E),
        ["rose"] = new(0xF4, 0xA7, 0xB9),
        ["wood"] = new(0xC9, 0x8B, 0x5A),
        ["darkwood"] = new(0x9A, 0x62, 0x40),
        ["stone"] = new(0xB8, 0xAF, 0xA6),
        ["white"] = SKColors.White,
    };

    public static IEnumerable<string> Names => s_named.Keys;

    public static bool TryGet(string name, out SKColor color) => s_named.TryGetValue(name, out color);

    /// <summary>Mixes toward another colour: t = 0 keeps <paramref name="a"/>, 1 gives <paramref name="b"/>.</summary>
    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)Math.Round(a.Red + ((b.Red - a.Red) * t)),
        (byte)Math.Round(a.Green + ((b.Green - a.Green) * t)),
        (byte)Math.Round(a.Blue + ((b.Blue - a.Blue) * t)),
        (byte)Math.Round(a.Alpha + ((b.Alpha - a.Alpha) * t)));
}
