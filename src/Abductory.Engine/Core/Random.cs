using System.Numerics;

namespace Abductory.Engine.Core;

/// <summary>
/// Seedable randomness. Float ranges include both ends; integer ranges include the lower end and
/// exclude the upper.
/// </summary>
public static class Random
{
    internal sealed class State
    {
        public System.Random source = new(0);
    }

    private static System.Random source => EngineWorld.Current.random.source;

    public static void InitState(int seed) => EngineWorld.Current.random.source = new System.Random(seed);

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float min, float max)
    {
        // 2^24 + 1 evenly spaced steps reach max exactly.
        const int steps = 1 << 24;
        var t = source.Next(steps + 1) / (float)steps;
        return min + (max - min) * t;
    }

    /// <summary>An integer in [min, max); min when the range is empty.</summary>
    public static int Range(int min, int max) => max <= min ? min : source.Next(min, max);

    /// <summary>A float in [0, 1].</summary>
    public static float value => Range(0f, 1f);

    public static Vector3 insideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f)
                {
                    return p;
                }
            }
        }
    }

    public static Vector2 insideUnitCircle
    {
        get
        {
            while (true)
            {
                var p = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f)
                {
                    return p;
                }
            }
        }
    }

    /// <summary>A uniformly distributed rotation.</summary>
    public static Quaternion rotationUniform
    {
        get
        {
            var u1 = (float)source.NextDouble();
            var u2 = (float)source.NextDouble() * MathF.Tau;
            var u3 = (float)source.NextDouble() * MathF.Tau;
            var a = MathF.Sqrt(1f - u1);
            var b = MathF.Sqrt(u1);
            return new Quaternion(a * MathF.Sin(u2), a * MathF.Cos(u2), b * MathF.Sin(u3), b * MathF.Cos(u3));
        }
    }
}
