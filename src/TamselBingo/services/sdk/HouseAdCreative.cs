using TamselBingo.Core;

namespace TamselBingo.Services.Sdk;

/// <summary>One house ad: a feature of this game, its picture and its words.</summary>
public sealed record HouseAdCreative(string Id, string Art, string Headline, string Body, string BannerLine)
{
    /// <summary>The atlas that holds every house-ad picture.</summary>
    public const string Atlas = "HouseAds";

    public static IReadOnlyList<HouseAdCreative> All { get; } =
    [
        new("wheel", "art_wheel", "Spin the prize wheel after every game!",
            "Every finished game ends with a spin. Gold, keys and extra balls are waiting.",
            "A prize wheel spin after every game!"),
        new("ninebox", "art_ninebox", "Open the nine-box draw with three keys",
            "Collect keys on your bingo cards, then pick the boxes that hide the best gifts.",
            "Three keys open the nine-box draw!"),
        new("scratch", "art_scratch", "Every BINGO brings a scratch card",
            "Complete a line, then scratch away for bonus gold when the game is over.",
            "Every BINGO brings a scratch card!"),
        new("cards", "art_cards", "Play four cards at once!",
            "More cards, more lines, more BINGOs. Pick 1, 2 or 4 cards before each game.",
            "Four cards at once, four times the fun!"),
    ];

    public static HouseAdCreative Pick(GameRandom random) => All[random.Next(All.Count)];
}
