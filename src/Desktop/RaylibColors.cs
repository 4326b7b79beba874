using EngineColor = CapsuleGuard.Engine.Rendering.Color;
using RayColor = Raylib_cs.Color;

namespace CapsuleGuard.Desktop;

/// <summary>Turns the engine's 0-1 float colours into raylib's byte colours.</summary>
internal static class RaylibColors
{
    public static RayColor ToRaylib(this EngineColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float channel) => (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}
