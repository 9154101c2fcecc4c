/*
 * Turns float colour channels into Raylib's bytes, rounded and clamped: 0.5 gives 128, 1.2 gives
 * 255.
 */
namespace Nettlerun.Engine.Window;

internal static class ColorConversion
{
    public static Raylib_cs.Color ToRaylib(Engine.Color c)
    {
        static byte B(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
        return new Raylib_cs.Color(B(c.R), B(c.G), B(c.B), B(c.A));
    }
}
