using System.Numerics;

namespace CouchMonsters.Engine;

/// <summary>
/// The engine's random numbers. Integer ranges include the lower bound and exclude the upper one (equal
/// bounds give the lower one); float ranges include both ends. Seed it for repeatable runs.
/// Each runtime owns one generator (<see cref="Runtime.Random"/>), which game code reaches as
/// <see cref="Shared"/>: a seeded run draws the same numbers whatever other runtimes do beside it.
/// </summary>
public sealed class GameRandom
{
    [ThreadStatic] private static GameRandom? _outsideRuntimes;

    private Random _random;

    public GameRandom(int seed) => _random = new Random(seed);

    public GameRandom() => _random = new Random();

    /// <summary>
    /// The generator game code draws from: the current runtime's (<see cref="Runtime.Random"/>), or one of
    /// this thread's own where no runtime exists. <see cref="Seed"/> makes a run repeatable.
    /// </summary>
    public static GameRandom Shared => Runtime.CurrentOrNull?.Random ?? (_outsideRuntimes ??= new GameRandom());

    /// <summary>Seeds <see cref="Shared"/>: the current runtime's generator.</summary>
    public static void Seed(int seed) => Shared.Reseed(seed);

    public void Reseed(int seed) => _random = new Random(seed);

    /// <summary>An integer in [min, max); min when max is not above it.</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float max)
    {
        if (max <= min) return min;
        // Draw from 2^24 + 1 evenly spaced values so that both ends can come out.
        const int steps = 1 << 24;
        float t = _random.Next(steps + 1) / (float)steps;
        return min + (max - min) * t;
    }

    /// <summary>A float in [0, 1].</summary>
    public float Value => Range(0f, 1f);

    public bool Chance(float probability) => _random.NextDouble() < probability;

    /// <summary>A random identifier in the standard form (version 4) drawn from this generator.</summary>
    public Guid NewGuid()
    {
        Span<byte> bytes = stackalloc byte[16];
        _random.NextBytes(bytes);
        bytes[7] = (byte)((bytes[7] & 0x0F) | 0x40);
        bytes[8] = (byte)((bytes[8] & 0x3F) | 0x80);
        return new Guid(bytes);
    }

    public Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    public Vector3 OnUnitSphere()
    {
        while (true)
        {
            var v = InsideUnitSphere();
            float l = v.Length();
            if (l > 1e-3f) return v / l;
        }
    }

    public Vector2 InsideUnitCircle()
    {
        while (true)
        {
            var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }
}
