using Wordvale.Engine;

namespace Velnix;

/// <summary>Random values. Float ranges include both ends; integer ranges exclude the upper one.</summary>
public static partial class VUtil
{
    // 2^24 steps: every step is a float exactly, and 1 itself can come out.
    private const int FloatSteps = 1 << 24;

    private static readonly Random s_rangeRandom = new();

    /// <summary>A float from 0 to 1, both included.</summary>
    public static float RandomRange() => s_rangeRandom.Next(FloatSteps + 1) / (float)FloatSteps;

    public static float RandomRange(float min, float max) => min == max ? min : min + (max - min) * RandomRange();

    public static int RandomRange(int min, int max) => min == max ? min : RandomInt(min, max);

    /// <summary>A <paramref name="rate"/> percent chance.</summary>
    public static bool RandomRate(int rate) => RandomInt(0, 100) < rate;

    public static bool RandomRate(float rate) => RandomRange() < rate;

    public static void RandomValues(int[] recordTime, int min, int max)
    {
        ArgumentNullException.ThrowIfNull(recordTime);
        for (var i = 0; i < recordTime.Length; i++)
        {
            recordTime[i] = RandomRange(min, max);
        }
    }

    public static Vector3 RandomVector3(Vector3 size)
    {
        var x = size.x * (RandomRange() - 0.5f);
        var y = size.y * (RandomRange() - 0.5f);
        var z = size.z * (RandomRange() - 0.5f);
        return new Vector3(x, y, z);
    }

    public static Vector3 RandomVector3(float size) => RandomVector3(new Vector3(size, size, size));

    public static Vector3 RandomVectorXZ(float size_x, float size_z, bool normalize = false)
    {
        var x = size_x * (RandomRange() - 0.5f);
        var z = size_z * (RandomRange() - 0.5f);
        var v = new Vector3(x, 0f, z);
        return normalize ? v.Normalized : v;
    }

    public static Vector3 RandomVectorXZ(float size, bool normalize = false) => RandomVectorXZ(size, size, normalize);

    public static Vector3 RandomRange(Vector3 center, Vector3 size) => center + RandomVector3(size);

    public static Vector3 RandomRange(Vector3 center, float size_x, float size_z) => center + RandomVectorXZ(size_x, size_z, false);

    /// <summary>Varies y too, as it always did; the float forms keep to the plane.</summary>
    public static Vector3 RandomVectorXZ(Vector3 center, Vector3 size) => center + RandomVector3(size);

    public static Vector3 RandomVectorXZ(Vector3 center, float size_x, float size_z) => center + RandomVectorXZ(size_x, size_z, false);

    public static Vector3 RandomVectorXZ(Vector3 center, float size) => center + RandomVectorXZ(size, size, false);

    /// <summary>A world point inside the box collider's rectangle.</summary>
    public static Vector3 RandomRange(BoxCollider2D box)
    {
        ArgumentNullException.ThrowIfNull(box);
        var local = (Vector3)box.Offset + RandomVector3(new Vector3(box.Size.x, box.Size.y, 0f));
        return box.Transform.TransformPoint(local);
    }

    // Random.Next(min, max) takes the ends in either order only when min < max.
    private static int RandomInt(int min, int max) => min < max ? s_rangeRandom.Next(min, max) : max + 1 + s_rangeRandom.Next(min - max);
}
