using System.Numerics;
using Jitter2.LinearMath;

namespace CarMissions.Engine;

/// <summary>Conversions between our numerics types and Jitter's.</summary>
internal static class JitterMath
{
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 ToN(this JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion ToN(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>The 3x3 rotation of a row-vector numerics matrix as Jitter's column-vector matrix.</summary>
    public static JMatrix ToJ(Vector3 row1, Vector3 row2, Vector3 row3) => JMatrix.FromColumns(row1.ToJ(), row2.ToJ(), row3.ToJ());
}
