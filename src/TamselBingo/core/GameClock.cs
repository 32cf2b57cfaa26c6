namespace TamselBingo.Core;

/// <summary>Where game code reads the local wall-clock time. Tests and the host swap it.</summary>
public interface IGameClock
{
    DateTime Now { get; }
}

/// <summary>The machine's local clock; the only place the game reads it.</summary>
public sealed class SystemGameClock : IGameClock
{
#pragma warning disable RS0030 // this is the one sanctioned reader of the system clock
    public DateTime Now => DateTime.Now;
#pragma warning restore RS0030
}

/// <summary>A clock that stands still until told to move.</summary>
public sealed class ManualGameClock(DateTime start) : IGameClock
{
    public DateTime Now { get; set; } = start;

    public void Advance(TimeSpan by) => Now += by;
    public void AdvanceSeconds(double seconds) => Now = Now.AddSeconds(seconds);
}

/// <summary>
/// The game's one random source. Seeded from --seed or by tests; otherwise from the
/// system's entropy once at start.
/// </summary>
public sealed class GameRandom
{
    private Random random;

#pragma warning disable RS0030 // the one place a Random is made
    public GameRandom(int? seed = null) => random = seed is { } s ? new Random(s) : new Random();

    public void Reseed(int seed) => random = new Random(seed);
#pragma warning restore RS0030

    /// <summary>An int from <paramref name="minInclusive"/> to <paramref name="maxExclusive"/> - 1 (min when the range is empty).</summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : random.Next(minInclusive, maxExclusive);

    /// <summary>A float from <paramref name="minInclusive"/> to <paramref name="maxInclusive"/>.</summary>
    public float Range(float minInclusive, float maxInclusive) =>
        minInclusive + (float)random.NextDouble() * (maxInclusive - minInclusive);

    /// <summary>A double in [0, 1).</summary>
    public double NextDouble() => random.NextDouble();

    public int Next(int maxExclusive) => maxExclusive <= 0 ? 0 : random.Next(maxExclusive);

    /// <summary>Fisher-Yates in place.</summary>
    public void Shuffle<T>(IList<T> list)
    {
        for (var i = list.Count - 1; i > 0; i--)
        {
            var j = random.Next(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
