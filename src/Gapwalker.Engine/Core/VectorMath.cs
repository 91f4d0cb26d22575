using System.Numerics;

namespace Gapwalker.Engine;

public static class VectorMath
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>Moves toward the target by at most maxDelta; within reach it lands exactly on it.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        Vector3 d = target - current;
        float sq = d.LengthSquared();
        if (sq == 0f || (maxDelta >= 0f && sq <= maxDelta * maxDelta)) return target;
        float dist = MathF.Sqrt(sq);
        return current + d / dist * maxDelta;
    }

    /// <summary>Positions are equal when their squared distance is below 1e-10.</summary>
    public static bool Approximately(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Math.Clamp(t, 0f, 1f));

    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, Math.Clamp(t, 0f, 1f));

    /// <summary>Rotation from Euler angles in degrees: z first, then x, then y.</summary>
    public static Quaternion FromEuler(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * Deg2Rad, degrees.X * Deg2Rad, degrees.Z * Deg2Rad);

    public static Quaternion FromEuler(float x, float y, float z) => FromEuler(new Vector3(x, y, z));

    /// <summary>Euler angles in degrees, each in [0, 360), matching <see cref="FromEuler(Vector3)"/>.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        Vector3 f = Vector3.Transform(Vector3.UnitZ, q);
        float pitch = MathF.Asin(Math.Clamp(-f.Y, -1f, 1f));
        float yaw;
        float roll;
        if (MathF.Abs(f.Y) > 0.99999f)
        {
            // Looking straight up or down: fold the roll into the yaw.
            Vector3 r = Vector3.Transform(Vector3.UnitX, q);
            yaw = MathF.Atan2(-r.Z, r.X);
            roll = 0f;
        }
        else
        {
            yaw = MathF.Atan2(f.X, f.Z);
            Quaternion yp = Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f);
            Quaternion z = Quaternion.Inverse(yp) * q;
            roll = 2f * MathF.Atan2(z.Z, z.W);
        }
        return new Vector3(Wrap360(pitch * Rad2Deg), Wrap360(yaw * Rad2Deg), Wrap360(roll * Rad2Deg));
    }

    private static float Wrap360(float deg)
    {
        deg %= 360f;
        if (deg < 0f) deg += 360f;
        if (deg >= 359.9999f) deg = 0f;
        return deg;
    }

    public static Quaternion AngleAxis(float degrees, Vector3 axis) =>
        Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Deg2Rad);

    /// <summary>The rotation whose forward (+z) looks along the direction with the given up.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        Vector3 f = Vector3.Normalize(forward);
        Vector3 r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f) r = Vector3.Cross(Vector3.UnitY, f);
        if (r.LengthSquared() < 1e-12f) r = Vector3.UnitX;
        r = Vector3.Normalize(r);
        Vector3 u = Vector3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
