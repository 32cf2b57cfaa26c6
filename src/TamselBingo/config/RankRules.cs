using TamselBingo.Core;

namespace TamselBingo.Config;

/// <summary>
/// How bingos turn into places on the rank board: every showing divides the bingos scored
/// since the last one by a number drawn from 25 to 54 and climbs that many places, never
/// above first.
/// </summary>
public static class RankRules
{
    /// <summary>The fewest and the most bingos one place costs; each showing draws one in between.</summary>
    public const int MinScorePerPlace = 25;
    public const int MaxScorePerPlace = 54;

    /// <summary>The bingos one place costs at this showing.</summary>
    public static int DrawScorePerPlace() => MainController.Rand.Range(MinScorePerPlace, MaxScorePerPlace + 1);

    /// <summary>
    /// The rank after <paramref name="gain"/> bingos from <paramref name="lastRank"/>, at
    /// <paramref name="scorePerPlace"/> bingos a place (remainders are dropped). A record whose
    /// score went down or whose rank is not a place gains nothing rather than sliding back.
    /// </summary>
    public static int NewRank(int lastRank, int gain, int scorePerPlace)
    {
        var from = Math.Max(lastRank, 1);
        if (gain <= 0 || scorePerPlace <= 0) return from;
        return Math.Max(from - gain / scorePerPlace, 1);
    }

    /// <summary>
    /// True when the bingos since the board was last shown buy at least one place whatever
    /// the draw: the moment to show it after a game, so it never shows a climb of nothing.
    /// </summary>
    public static bool IsClimbDue(int lastScore, int score, int lastRank) =>
        lastRank > 1 && (long)score - lastScore >= MaxScorePerPlace;
}
