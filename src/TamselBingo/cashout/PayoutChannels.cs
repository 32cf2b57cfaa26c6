using TamselBingo.Core;

namespace TamselBingo.CashOut;

/// <summary>The cash payout channels in the order the channel rows show them.</summary>
public static class PayoutChannels
{
    /// <summary>
    /// The six cash channels: the one named by <paramref name="languageSuffix"/> first, the
    /// others in descending value (English: English, Indonesian, Russian, Hindi, Korean, Japanese).
    /// </summary>
    public static List<CardLogo> InDisplayOrder(string languageSuffix)
    {
        var list = new List<CardLogo>(6);
        for (var channel = CardLogo.Indonesian; channel >= CardLogo.English; channel--) list.Add(channel);
        var own = list.FindIndex(c => string.Equals(c.ToString(), languageSuffix, StringComparison.Ordinal));
        if (own > 0)
        {
            var first = list[own];
            list.RemoveAt(own);
            list.Insert(0, first);
        }
        return list;
    }

    /// <summary>True for the six cash channels a player can choose for cash redemptions.</summary>
    public static bool IsCashChannel(int value) => value >= (int)CardLogo.English && value <= (int)CardLogo.Indonesian;
}
