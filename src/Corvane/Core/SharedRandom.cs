using System.Numerics;

namespace Corvane;

/// <summary>
/// The shared pseudo-random generator (xorshift128). One sequence for the whole program; the same
/// seed gives the same sequence on every machine. Main thread only.
/// </summary>
public static class SharedRandom
{
    private static uint _x, _y, _z, _w;

    static SharedRandom() => InitState(Environment.TickCount);

    /// <summary>Reseeds the sequence.</summary>
    public static void InitState(int seed)
    {
        // Spread the seed over the state with a multiplicative sequence so nearby seeds differ.
        uint s = (uint)seed;
        _x = s; _y = _x * 1812433253u + 1; _z = _y * 1812433253u + 1; _w = _z * 1812433253u + 1;
        if ((_x | _y | _z | _w) == 0) _w = 1;
        for (int i = 0; i < 8; i++) NextUInt();
    }

    /// <summary>The whole state: saved and put back around draws from a sequence seeded for one purpose, so the program's sequence goes on as before.</summary>
    public static (uint X, uint Y, uint Z, uint W) State
    {
        get => (_x, _y, _z, _w);
        set => (_x, _y, _z, _w) = value;
    }

    private static uint NextUInt()
    {
        uint t = _x ^ (_x << 11);
        _x = _y; _y = _z; _z = _w;
        return _w = _w ^ (_w >> 19) ^ t ^ (t >> 8);
    }

    /// <summary>An integer in [<paramref name="min"/>, <paramref name="max"/>); <paramref name="min"/> when the range is empty.</summary>
    public static int Range(int min, int max)
    {
        if (max <= min) return min;
        return min + (int)(NextUInt() % (uint)(max - min));
    }

    /// <summary>A float in [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public static float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>A float in [0, 1].</summary>
    public static float Value => (NextUInt() & 0x7FFFFF) / (float)0x7FFFFF;

    /// <summary>A point inside the sphere of radius 1 (uniform in volume).</summary>
    public static Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Value * 2f - 1f, Value * 2f - 1f, Value * 2f - 1f);
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }

    /// <summary>A point inside the circle of radius 1.</summary>
    public static Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var p = new Vector2(Value * 2f - 1f, Value * 2f - 1f);
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }
}
