using System.Numerics;

namespace CapsuleGuard.Game.Capsule;

/// <summary>
/// Rotation helpers in the game's convention: three angles in degrees, applied about z, then x,
/// then y; a rotation of (0, 0, 0) looks along +z with +y up.
/// </summary>
public static class Rotations
{
    private const float ToRadians = MathF.PI / 180f;
    private const float ToDegrees = 180f / MathF.PI;

    public static Quaternion FromEuler(Vector3 degrees) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees.Y * ToRadians)
        * Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees.X * ToRadians)
        * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees.Z * ToRadians);

    public static Vector3 ToEuler(Quaternion q)
    {
        // Rotation matrix entries of q, then angles for the z-x-y order.
        q = Quaternion.Normalize(q);
        var m = Matrix4x4.CreateFromQuaternion(q);
        var sinX = Math.Clamp(-m.M32, -1f, 1f);
        var x = MathF.Asin(sinX);
        float y, z;
        if (MathF.Abs(sinX) < 0.9999f)
        {
            y = MathF.Atan2(m.M31, m.M33);
            z = MathF.Atan2(m.M12, m.M22);
        }
        else
        {
            y = MathF.Atan2(-m.M13, m.M11);
            z = 0;
        }
        return new Vector3(Wrap(x * ToDegrees), Wrap(y * ToDegrees), Wrap(z * ToDegrees));
    }

    /// <summary>The angles that turn +z toward <paramref name="forward"/> with +y as up.</summary>
    public static Vector3 LookRotationEuler(Vector3 forward)
    {
        if (forward.LengthSquared() < 1e-12f) return Vector3.Zero;
        var f = Vector3.Normalize(forward);
        var yaw = MathF.Atan2(f.X, f.Z);
        var pitch = -MathF.Asin(Math.Clamp(f.Y, -1f, 1f));
        return new Vector3(Wrap(pitch * ToDegrees), Wrap(yaw * ToDegrees), 0);
    }

    /// <summary>Spherical interpolation between two rotations given as angles.</summary>
    public static Vector3 Slerp(Vector3 from, Vector3 to, float amount) =>
        ToEuler(Quaternion.Slerp(FromEuler(from), FromEuler(to), amount));

    private static float Wrap(float degrees) => degrees < 0 ? degrees + 360f : degrees;
}
