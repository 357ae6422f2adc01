using Wordvale.Engine;

namespace Velnix;

/// <summary>
/// Interpolation, angles, vectors, rotations and collision geometry. Pure functions of their
/// arguments on the engine's value types; nothing here allocates.
/// </summary>
public static partial class VUtil
{
    private const float DirectionEpsilon = 1e-5f;
    private const float RadToDegree = 57.29578f;

    public static float Lerp(float a, float b, float t) => (b - a) * t + a;

    public static float InverseLerp(float a, float b, float value) => a == b ? 0f : (value - a) / (b - a);

    public static float Sin01(float t) => MathF.Sin(t) * 0.5f + 0.5f;

    /// <summary>sin(90 × t) clamped to 0..1, the argument taken in radians as it always was.</summary>
    public static float SmoothLerp(float t) => FloatMath.Clamp01(MathF.Sin(90f * t));

    public static float SmoothLerp2(float t) => MathF.Sin(PI * t - PI / 2f) * 0.5f + 0.5f;

    /// <summary>Turns toward the target with a 45° lead, never past it.</summary>
    public static float LerpAngle(float current_angle, float target_angle, float rotation_speed, float delta_time)
    {
        var d = DeltaAngle(current_angle, target_angle);
        if (d == 0f)
        {
            return current_angle;
        }

        float lead;
        if (d > 0f)
        {
            lead = d + 45f;
            if (lead > 180f)
            {
                lead = 360f - lead;
            }
        }
        else
        {
            lead = d - 45f;
            if (lead < -180f)
            {
                lead = -360f - lead;
            }
        }

        var step = FloatMath.Clamp01(rotation_speed * delta_time);
        var r = current_angle + DeltaAngle(current_angle, current_angle + lead) * step;
        var rest = DeltaAngle(r, target_angle);
        return (rest > 0f && d < 0f) || (rest < 0f && d > 0f) ? current_angle + d : r;
    }

    public static float IncrementValueTowardTarget(float currentValue, float speed, float deltaTime, float targetValue)
    {
        if (currentValue == targetValue)
        {
            return currentValue;
        }

        var gap = targetValue - currentValue;
        var sign = gap >= 0f ? 1f : -1f;
        var step = speed * deltaTime;
        return MathF.Abs(step) > MathF.Abs(gap) ? targetValue : currentValue + sign * step;
    }

    public static Vector3 IncrementVectorLengthTowardTargetLength(Vector3 currentVector, float speed, float deltaTime, float targetLength)
    {
        var length = currentVector.Magnitude;
        return length == targetLength
            ? currentVector
            : currentVector.Normalized * IncrementValueTowardTarget(length, speed, deltaTime, targetLength);
    }

    /// <summary>The largest element above 0, skipping position <paramref name="cheak"/>; 0 at index 0 when none.</summary>
    public static int GetMax(int[] array, out int index, int cheak = 99)
    {
        ArgumentNullException.ThrowIfNull(array);
        var max = 0;
        index = 0;
        for (var i = 0; i < array.Length; i++)
        {
            if (i != cheak && array[i] > max)
            {
                max = array[i];
                index = i;
            }
        }

        return max;
    }

    public static float FrameToTime(int frame) => frame / 30f;

    public static float FrameToTime(int frame, float frameRate) => frame / frameRate;

    public static int TimeToFrame(float time) => (int)(time * 30f);

    public static int TimeToFrame(float time, float frameRate) => (int)(time * frameRate);

    public static bool InRangeFrame(int start, int end, int frame) => start <= frame && frame <= end;

    /// <summary>Degrees between the vectors, 0 to 180; 0 when either is (nearly) zero.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        var lengths = MathF.Sqrt(from.SqrMagnitude * to.SqrMagnitude);
        return lengths < 1e-15f ? 0f : MathF.Acos(FloatMath.Clamp(Vector3.Dot(from, to) / lengths, -1f, 1f)) * RadToDegree;
    }

    public static float Angle(Vector3 unitDit) => Angle(unitDit, Vector3.Right);

    /// <summary>The z angle, 0..360, of the turn from up onto <paramref name="to"/> − <paramref name="from"/>.</summary>
    public static float Angle360(Vector3 from, Vector3 to) => Quaternion.FromToRotation(Vector3.Up, to - from).EulerAngles.z;

    public static float RestrictAngle(float angle)
    {
        if (angle < -360f)
        {
            angle += 360f;
        }

        if (angle > 360f)
        {
            angle -= 360f;
        }

        return angle;
    }

    public static float RestrictInnerAngle(float angle)
    {
        if (angle < -180f)
        {
            angle += 360f;
        }

        if (angle > 180f)
        {
            angle -= 360f;
        }

        return angle;
    }

    /// <summary><paramref name="angle"/> kept within the arc from current + first to current + second.</summary>
    public static float RestrictAngleBetween(float currentAngle, float angle, float firstAmount, float secondAmount)
    {
        var hi = RestrictInnerAngle(currentAngle + secondAmount);
        var lo = RestrictInnerAngle(currentAngle + firstAmount);
        if (hi < lo)
        {
            hi += 360f;
        }

        if (angle < hi - 360f)
        {
            angle += 360f;
        }
        else if (angle > lo + 360f)
        {
            angle -= 360f;
        }

        return angle < lo ? lo : angle > hi ? hi : angle;
    }

    public static float ClampAngle(float angle, float min, float max) => FloatMath.Clamp(RestrictAngle(angle), min, max);

    public static Vector3 AngleToDirection(float yaw, float pitch) => Quaternion.Euler(pitch, yaw, 0f) * Vector3.Forward;

    public static Vector3 AngleToDirection(float yaw) => Quaternion.Euler(0f, yaw, 0f) * Vector3.Forward;

    /// <summary>(yaw, pitch) in degrees: yaw from +z toward +x, pitch 0 straight up to 180 straight down.</summary>
    public static Vector2 VectorToEuler(Vector3 position)
    {
        var n = position.Normalized;
        var h = new Vector2(n.x, n.z).Normalized;
        var yaw = h == Vector2.Zero ? 0f : Vector2.Angle(Vector2.Up, h);
        if (n.x < 0f)
        {
            yaw = 360f - yaw;
        }

        var pitch = MathF.Acos(n.y) / PI * 180f;
        return new Vector2(yaw, pitch);
    }

    public static Vector3 MakeDirection(Vector3 p1, Vector3 p2, bool normalize = true)
    {
        var d = p2 - p1;
        return normalize ? d.Normalized : d;
    }

    public static Vector3 MakeDirectionXZ(Vector3 p1, Vector3 p2, bool normalize = true)
    {
        var d = new Vector3(p2.x - p1.x, 0f, p2.z - p1.z);
        return normalize ? d.Normalized : d;
    }

    public static Vector3 MakeDirectionXZ(Vector3 p, bool normalize = true)
    {
        var d = new Vector3(p.x, 0f, p.z);
        return normalize ? d.Normalized : d;
    }

    public static float DistanceXZ(Vector3 a, Vector3 b) => MathF.Sqrt(DistanceXZSquare(a, b));

    public static float DistanceXZSquare(Vector3 a, Vector3 b)
    {
        var dx = a.x - b.x;
        var dz = a.z - b.z;
        return dx * dx + dz * dz;
    }

    public static float Distance2d(Vector2 a, Vector2 b) => Vector2.Distance(a, b);

    /// <summary>The distance of <paramref name="point"/> from the ray's line.</summary>
    public static float DistanceToLine(Ray ray, Vector3 point) => Vector3.Cross(ray.Direction, point - ray.Origin).Magnitude;

    /// <summary>The smaller of the two projections onto the segment's direction, as the callers tuned it; not a distance.</summary>
    public static float DistanceToLine(Vector3 p1, Vector3 p2, Vector3 point)
    {
        var u = (p2 - p1).Normalized;
        return MathF.Min(Vector3.Dot(point - p1, u), Vector3.Dot(point - p2, -u));
    }

    public static bool InFront(Transform view, Vector3 pos)
    {
        ArgumentNullException.ThrowIfNull(view);
        return Vector3.Dot(pos - view.Position, view.Forward) > 0f;
    }

    public static Vector3 Times(Vector3 self, Vector3 other) => new(self.x * other.x, self.y * other.y, self.z * other.z);

    public static Vector3 TransformPoint(Vector3 worldPosition, Quaternion rotation, Vector3 localPosition) =>
        worldPosition + rotation * localPosition;

    public static Vector3 InverseTransformPoint(Vector3 worldPosition, Quaternion rotation, Vector3 position) =>
        Quaternion.Inverse(rotation) * (position - worldPosition);

    public static Vector3 TransformDirection(Vector3 direction, Quaternion rotation) => rotation * direction;

    public static Vector3 InverseTransformDirection(Vector3 direction, Quaternion rotation) => Quaternion.Inverse(rotation) * direction;

    public static Quaternion TransformQuaternion(Quaternion worldRotation, Quaternion rotation) => worldRotation * rotation;

    public static Quaternion InverseTransformQuaternion(Quaternion worldRotation, Quaternion rotation) =>
        Quaternion.Inverse(worldRotation) * rotation;

    public static Quaternion QuaternionFromMatrix(Matrix4x4 matrix) =>
        Quaternion.LookRotation(new Vector3(matrix.m02, matrix.m12, matrix.m22), new Vector3(matrix.m01, matrix.m11, matrix.m21));

    public static Vector3 PositionFromMatrix(Matrix4x4 matrix) => new(matrix.m03, matrix.m13, matrix.m23);

    public static bool IsUniform(Vector3 scale) =>
        MathF.Abs(scale.x - scale.y) < DirectionEpsilon && MathF.Abs(scale.y - scale.z) < DirectionEpsilon;

    /// <summary>
    /// Whether two moving spheres meet; <paramref name="t"/> is then the time of first contact
    /// (0 when they already overlap) and is left alone otherwise.
    /// </summary>
    public static bool SphereCollisionDetect(Vector3 v1, Vector3 p1, float r1, Vector3 v2, Vector3 p2, float r2, ref float t)
    {
        var s = p1 - p2;
        var r = r1 + r2;
        var c = Vector3.Dot(s, s) - r * r;
        if (c < 0f)
        {
            t = 0f;
            return true;
        }

        var v = v1 - v2;
        var a = Vector3.Dot(v, v);
        if (a < DirectionEpsilon)
        {
            return false;
        }

        var b = Vector3.Dot(v, s);
        if (b >= 0f)
        {
            return false;
        }

        var d = b * b - a * c;
        if (d < 0f)
        {
            return false;
        }

        t = (-b - MathF.Sqrt(d)) / a;
        return true;
    }

    /// <summary>The engine has no capsule collider; see docs/framework-util.md.</summary>
    public static Vector3 CapsuleColliderDirection(Collider2D collider) =>
        throw new NotSupportedException("VUtil.CapsuleColliderDirection: the engine has no capsule collider.");

    /// <summary>The engine has no capsule collider; see docs/framework-util.md.</summary>
    public static float CapsuleColliderHeightMultiplier(Collider2D collider) =>
        throw new NotSupportedException("VUtil.CapsuleColliderHeightMultiplier: the engine has no capsule collider.");

    /// <summary>The largest component of the collider object's world scale.</summary>
    public static float ColliderRadiusMultiplier(Collider2D collider)
    {
        ArgumentNullException.ThrowIfNull(collider);
        var scale = collider.Transform.LossyScale;
        return MathF.Max(scale.x, MathF.Max(scale.y, scale.z));
    }

    /// <summary>The engine has no capsule collider; the explicit-geometry form below works.</summary>
    public static void CapsuleColliderEndCaps(Collider2D collider, Vector3 position, Quaternion rotation, out Vector3 first, out Vector3 second) =>
        throw new NotSupportedException("VUtil.CapsuleColliderEndCaps(collider, ...): the engine has no capsule collider.");

    /// <summary>The centres of a capsule's two end spheres.</summary>
    public static void CapsuleColliderEndCaps(float height, float radius, Vector3 center, Vector3 direction, Vector3 position, Quaternion rotation,
        out Vector3 first, out Vector3 second)
    {
        first = position + rotation * (center + direction * (radius - height / 2f));
        second = first + rotation * direction * (height - 2f * radius);
    }

    /// <summary>
    /// Whether <paramref name="point"/> lies at or below the centre of a circle collider, measured
    /// along <paramref name="transform"/>'s up; other colliders have no centre to test and give false.
    /// </summary>
    public static bool IsUnderCollider(Transform transform, Collider2D collider, Vector3 point)
    {
        ArgumentNullException.ThrowIfNull(transform);
        ArgumentNullException.ThrowIfNull(collider);
        if (collider is not CircleCollider2D circle)
        {
            return false;
        }

        var center = circle.Transform.TransformPoint(circle.Offset);
        return transform.InverseTransformDirection(point - center).y <= 0.001f;
    }

    public static Color IntToColor(int c) =>
        new(((c >> 16) & 255) / 255f, ((c >> 8) & 255) / 255f, (c & 255) / 255f, 1f);

    public static Color32 IntToColor32(int c) =>
        new((byte)((c >> 16) & 255), (byte)((c >> 8) & 255), (byte)(c & 255), 255);

    /// <summary>Only the blue channel, 0..255; callers that stored colours this way read them back so.</summary>
    public static int ColorToInt(Color32 c) => c.b;

    /// <summary>Only the blue channel: clamped to 0..1, times 255, rounded to the nearest step (halves to even).</summary>
    public static int ColorToInt(Color c) => ToChannel(c.b);

    private static float DeltaAngle(float current, float target)
    {
        var d = WrapAngle(target - current);
        return d > 180f ? d - 360f : d;
    }

    private static float WrapAngle(float v) => FloatMath.Clamp(v - MathF.Floor(v / 360f) * 360f, 0f, 360f);

    private static int ToChannel(float value) => (int)MathF.Round(FloatMath.Clamp01(value) * 255f, MidpointRounding.ToEven);
}
