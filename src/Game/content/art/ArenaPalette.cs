/*
 * Maps an arena theme's name to a fixed set of colours. The lookup builds a new record on each
 * call, and since records compare by value, two palettes for one theme are equal.
 */
using Nettlerun.Engine;

namespace Nettlerun.Game.Content;

/// <summary>One arena theme's colours: sky, the two background layers, ground, ledges, and the accent its props share.</summary>
public sealed record ArenaPalette(
    Color SkyTop,
    Color SkyBottom,
    Color Far,
    Color Near,
    Color GroundTop,
    Color GroundBody,
    Color LedgeTop,
    Color LedgeBody,
    Color Outline,
    Color Accent,
    Color Light)
{
    /// <summary>
    /// Names match exactly, case included, so "City" or null falls to the last arm and throws
    /// rather than giving a default look. Arguments are positional and all of type Color, so a
    /// swapped pair still compiles; keep them in the record's order, where the tenth in "city",
    /// C(255, 196, 64), is Accent.
    /// </summary>
    public static ArenaPalette For(string theme) => theme switch
    {
        "city" => new(C(92, 170, 238), C(206, 236, 255), C(150, 178, 214), C(96, 108, 150), C(176, 180, 192), C(72, 74, 88), C(236, 120, 72), C(150, 66, 52), C(34, 30, 52), C(255, 196, 64), C(255, 236, 150)),
        "haunted" => new(C(32, 20, 64), C(104, 66, 136), C(44, 30, 74), C(74, 52, 98), C(150, 104, 70), C(86, 56, 44), C(164, 116, 76), C(98, 64, 46), C(22, 14, 34), C(150, 236, 120), C(255, 214, 120)),
        "pirate" => new(C(104, 192, 246), C(226, 246, 255), C(60, 142, 204), C(36, 110, 176), C(196, 146, 92), C(118, 70, 44), C(176, 124, 74), C(112, 72, 44), C(44, 28, 22), C(232, 64, 64), C(255, 232, 160)),
        "tower" => new(C(44, 52, 118), C(238, 150, 120), C(84, 72, 126), C(62, 56, 102), C(110, 176, 88), C(104, 104, 122), C(176, 176, 192), C(118, 118, 138), C(30, 28, 48), C(236, 92, 70), C(255, 210, 110)),
        "workshop" => new(C(58, 68, 82), C(92, 106, 122), C(74, 86, 100), C(66, 76, 90), C(238, 196, 56), C(84, 92, 104), C(238, 196, 56), C(118, 128, 140), C(26, 30, 38), C(72, 200, 232), C(255, 240, 170)),
        _ => throw new ArgumentException($"No arena theme \"{theme}\".", nameof(theme)),
    };

    private static Color C(byte r, byte g, byte b) => Color.FromBytes(r, g, b);
}
