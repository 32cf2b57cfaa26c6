using TamselBingo.Core;

namespace TamselBingo.Bot;

/// <summary>One sitting of the simulated player: when it starts and how many games it is meant to hold.</summary>
public readonly record struct Sitting(DateTime Start, int Games);

/// <summary>
/// The simulated player's day, kept simple on purpose (docs/simulation.md): three sittings,
/// morning, noon and evening, each starting within <see cref="JitterMinutes"/> of its hour and
/// holding <see cref="MinGames"/> to <see cref="MaxGames"/> games, all drawn from the
/// simulation's own seeded source so the game's draws stay as a player's would be.
/// </summary>
public static class PlayerDay
{
    /// <summary>When the sittings are centred, from midnight.</summary>
    public static readonly TimeSpan[] SittingTimes = [new(8, 0, 0), new(12, 30, 0), new(19, 30, 0)];

    /// <summary>A sitting starts up to this many minutes before or after its time.</summary>
    public const int JitterMinutes = 45;

    public const int MinGames = 2;
    public const int MaxGames = 5;

    /// <summary>The sittings of the day that starts at <paramref name="date"/> (its midnight), in order.</summary>
    public static Sitting[] Plan(DateTime date, GameRandom rand)
    {
        var sittings = new Sitting[SittingTimes.Length];
        for (var i = 0; i < sittings.Length; i++)
        {
            var start = date.Date + SittingTimes[i] + TimeSpan.FromMinutes(rand.Range(-JitterMinutes, JitterMinutes + 1));
            sittings[i] = new Sitting(start, rand.Range(MinGames, MaxGames + 1));
        }
        return sittings;
    }
}
