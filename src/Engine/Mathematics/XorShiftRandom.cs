using System.Numerics;

namespace TileLegion.Engine.Mathematics;

/// <summary>
/// Small, fast, deterministic generator (xorshift32) for simulation code: a value type that jobs can copy and
/// advance without locks. The state must never be 0.
/// </summary>
public struct XorShiftRandom
{
    public uint State;

    public XorShiftRandom(uint seed) => State = seed == 0 ? 0x6E624EB7u : seed;

    public uint NextUInt()
    {
        uint x = State;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        State = x;
        return x;
    }

    /// <summary>A float in [0, 1).</summary>
    public float NextFloat() => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>A float in [min, max).</summary>
    public float NextFloat(float min, float max) => min + (max - min) * NextFloat();

    /// <summary>Three floats in [0, 1), drawn x, then y, then z.</summary>
    public Vector3 NextFloat3() => new(NextFloat(), NextFloat(), NextFloat());

    /// <summary>An integer in [min, max); min when max is not above min.</summary>
    public int NextInt(int min, int max)
    {
        if (max <= min) return min;
        return min + (int)(NextUInt() % (uint)(max - min));
    }
}

/// <summary>The game's uniform random source (main thread): integer draws from [min, max), float draws from [min, max].</summary>
public static class UniformRandom
{
    static System.Random _random = new();

    /// <summary>Restarts the sequence from a seed (tests and replays).</summary>
    public static void InitState(int seed) => _random = new System.Random(seed);

    /// <summary>An integer in [min, max); min when max equals min.</summary>
    public static int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float min, float max)
    {
        if (max <= min) return min;
        // 2^24 + 1 equally spaced values from min to max, so both ends can come up.
        int k = _random.Next(0, (1 << 24) + 1);
        return min + (max - min) * (k / (float)(1 << 24));
    }

    /// <summary>A float in [0, 1].</summary>
    public static float Value => Range(0f, 1f);
}
