/*
 * Times the ease curves and the geometry helpers over inputs that Setup draws once. The fixed seed
 * repeats the same inputs in each run, and the benchmarks only read them. Both return their sum,
 * so the calls cannot be dropped as unused work.
 */
using BenchmarkDotNet.Attributes;
using Velnix;
using Wordvale.Engine;

namespace Wordvale.Bench.Framework;

/// <summary>The framework's ease curves and math helpers over a batch of inputs; the allocated column must stay empty.</summary>
[MemoryDiagnoser]
public class MathBench
{
    private const int Batch = 1000;
    private readonly float[] _rates = new float[Batch];
    private readonly Vector3[] _points = new Vector3[Batch];

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(7);
        for (var i = 0; i < Batch; i++)
        {
            // Spreads the rates from -0.1 to 1.1, so the curves also get inputs outside 0 to 1: a
            // draw of 0.95 becomes 1.04.
            _rates[i] = (float)random.NextDouble() * 1.2f - 0.1f;
            _points[i] = new Vector3((float)random.NextDouble() * 10f - 5f, (float)random.NextDouble() * 10f - 5f, (float)random.NextDouble() * 10f - 5f);
        }
    }

    /// <summary>Every curve at every rate: 30 × 1000 values.</summary>
    [Benchmark]
    public float EaseCurves()
    {
        var sum = 0f;
        // Walks the enum by number, so it needs consecutive values from EaseInSine up to Max,
        // which is excluded.
        for (var c = eEaseCurveType.EaseInSine; c < eEaseCurveType.Max; c++)
        {
            foreach (var rate in _rates)
            {
                sum += VUtil.GetEaseCurveValue(c, rate, 1f, 0f);
            }
        }

        return sum;
    }

    /// <summary>Angles, directions, transforms and collision tests over 1000 points.</summary>
    [Benchmark]
    public float Geometry()
    {
        var sum = 0f;
        var rotation = Quaternion.Euler(0f, 0f, 30f);
        var t = 0f;
        // Starts at 1 because each pass pairs a point with the one before it, giving 999 pairs.
        for (var i = 1; i < Batch; i++)
        {
            var a = _points[i - 1];
            var b = _points[i];
            sum += VUtil.Angle(a, b) + VUtil.Angle360(a, b) + VUtil.DistanceXZ(a, b);
            // Times 36 stretches a coordinate of -5 to 5 into an angle of -180 to 180 degrees.
            sum += VUtil.LerpAngle(a.x * 36f, b.x * 36f, 2f, 0.016f);
            sum += VUtil.RestrictAngleBetween(a.y * 36f, b.y * 36f, -30f, 30f);
            sum += VUtil.VectorToEuler(b).x + VUtil.MakeDirection(a, b).x;
            sum += VUtil.InverseTransformPoint(a, rotation, VUtil.TransformPoint(a, rotation, b)).z;
            sum += VUtil.IncrementVectorLengthTowardTargetLength(b, 3f, 0.016f, 2f).y;
            if (VUtil.SphereCollisionDetect(a, a, 0.5f, -b, b, 0.5f, ref t))
            {
                sum += t;
            }
        }

        return sum;
    }
}
