using TamselBingo.Engine.Hosting;

namespace TamselBingo.Bot;

/// <summary>What a simulation is asked: how many days, from which date, with which seed and which install.</summary>
public sealed record SimulationOptions
{
    /// <summary>
    /// Seconds of game time per frame: twenty frames a second. Every rule runs on elapsed time,
    /// so this plays the game sixty frames a second play, in a third of the frames; coarser
    /// steps stretch the bot's waits and so the game time (docs/simulation.md compares them).
    /// </summary>
    public const float DefaultStep = 1f / 20f;

    /// <summary>Game time a sitting may go without finishing a game before the run counts as stuck.</summary>
    public const float DefaultStuckSeconds = 2 * 60 * 60;

    public int Days { get; init; } = 1;

    /// <summary>Draws the sittings and each day's game seed.</summary>
    public int Seed { get; init; }

    /// <summary>The first day; the player installs the game at its first sitting.</summary>
    public DateTime FirstDay { get; init; }

    /// <summary>The install: language, Pack B, the ad stand-in, attribution. Autoplay and the seed are the simulator's.</summary>
    public HostOptions Host { get; init; } = HostOptions.Default;

    /// <summary>The assets folder; empty finds it as the game does.</summary>
    public string AssetRoot { get; init; } = "";

    /// <summary>Where the simulated player's events.jsonl goes; empty writes none.</summary>
    public string DataDirectory { get; init; } = "";

    public float Step { get; init; } = DefaultStep;

    public float StuckSeconds { get; init; } = DefaultStuckSeconds;
}

/// <summary>One simulated day, as the player record and the statistics counters tell it at the end of its last sitting.</summary>
public sealed record SimulationDay
{
    public int Day { get; init; }
    public DateTime Date { get; init; }
    public int Sittings { get; init; }
    public int Games { get; init; }
    public int CardsPlayed { get; init; }
    public int Bingos { get; init; }

    /// <summary>Balances at the end of the day: gold, play cash (new-player and common parts, cents), gift-card value (cents).</summary>
    public int Gold { get; init; }
    public int Cash { get; init; }
    public int GiftCard { get; init; }

    public int KeysWon { get; init; }
    public int BoxesOpened { get; init; }
    public int ScratchCards { get; init; }
    public int WheelSpins { get; init; }
    public int TasksClaimed { get; init; }

    /// <summary>Prize pieces held at the end of the day (every prize together); they reset with the giveaways period.</summary>
    public int Fragments { get; init; }

    /// <summary>Rewarded videos watched to the end and interstitials shown.</summary>
    public int Videos { get; init; }
    public int Interstitials { get; init; }

    /// <summary>The record's login day at the end of the day: one more with every daily refresh.</summary>
    public int LoginDay { get; init; }
}

/// <summary>How one sitting went.</summary>
public sealed record SittingRecord(int Day, DateTime Start, DateTime End, int Planned, int Played, int CardsAtStart, int CardsAtEnd, string Ended);

/// <summary>A cash-out goal of the sheets, what the figures of the card sheet say of it, and when the simulated player reached it.</summary>
public sealed record GoalRecord
{
    public string Name { get; init; } = "";

    /// <summary>What the sheet asks, in words.</summary>
    public string Condition { get; init; } = "";

    /// <summary>The analytic figure from the card sheet, or empty when there is none.</summary>
    public string Analytic { get; init; } = "";

    /// <summary>Day and moment the balance (or the main part of the condition) was first there; null when never.</summary>
    public int? BalanceDay { get; init; }

    /// <summary>Day and moment the whole condition, videos included, first held; null when never.</summary>
    public int? ReachedDay { get; init; }
    public DateTime? ReachedAt { get; init; }

    /// <summary>Cards played and videos watched when the whole condition first held.</summary>
    public int CardsPlayed { get; init; }
    public int Videos { get; init; }

    /// <summary>Set for a goal with a deadline: whether it was reached in time.</summary>
    public bool? InTime { get; init; }
}

/// <summary>The simulation's outcome: its days, its sittings, the goals and how much was run.</summary>
public sealed class SimulationResult
{
    public required SimulationOptions Options { get; init; }
    public List<SimulationDay> Days { get; } = [];
    public List<SittingRecord> Sittings { get; } = [];
    public List<GoalRecord> Goals { get; } = [];

    /// <summary>Frames stepped, all days together.</summary>
    public long Frames { get; set; }

    /// <summary>Set when the run stopped before its last day, with the reason.</summary>
    public string? Problem { get; set; }

    public bool Completed => Problem is null && Days.Count == Options.Days;
}
