using System.Globalization;
using TamselBingo.Core;

namespace TamselBingo.Services.Sdk;

/// <summary>
/// One house ad: a feature of this game, its picture and its words. The English words stand in
/// until a language is loaded, so an ad shown that early still reads.
/// </summary>
public sealed record HouseAdCreative(string Id, string Art, string Headline, string Body, string BannerLine,
    LanguageEnum HeadlineKey, LanguageEnum BodyKey, LanguageEnum BannerKey)
{
    /// <summary>The atlas that holds every house-ad picture.</summary>
    public const string Atlas = "HouseAds";

    public static IReadOnlyList<HouseAdCreative> All { get; } =
    [
        new("wheel", "art_wheel", "Spin the prize wheel after every game!",
            "Every finished game ends with a spin. Gold, keys and extra balls are waiting.",
            "A prize wheel spin after every game!",
            LanguageEnum.Ad_Wheel_Headline, LanguageEnum.Ad_Wheel_Body, LanguageEnum.Ad_Wheel_Banner),
        new("ninebox", "art_ninebox", "Open the nine-box draw with three keys",
            "Collect keys on your bingo cards, then pick the boxes that hide the best gifts.",
            "Three keys open the nine-box draw!",
            LanguageEnum.Ad_NineBox_Headline, LanguageEnum.Ad_NineBox_Body, LanguageEnum.Ad_NineBox_Banner),
        new("scratch", "art_scratch", "Every BINGO brings a scratch card",
            "Complete a line, then scratch away for bonus gold when the game is over.",
            "Every BINGO brings a scratch card!",
            LanguageEnum.Ad_Scratch_Headline, LanguageEnum.Ad_Scratch_Body, LanguageEnum.Ad_Scratch_Banner),
        new("cards", "art_cards", "Play four cards at once!",
            "More cards, more lines, more BINGOs. Pick 1, 2 or 4 cards before each game.",
            "Four cards at once, four times the fun!",
            LanguageEnum.Ad_Cards_Headline, LanguageEnum.Ad_Cards_Body, LanguageEnum.Ad_Cards_Banner),
    ];

    public static HouseAdCreative Pick(GameRandom random) => All[random.Next(All.Count)];

    public string HeadlineText => Text(HeadlineKey, Headline);

    public string BodyText => Text(BodyKey, Body);

    public string BannerText => Text(BannerKey, BannerLine);

    /// <summary>
    /// The player's language's text of <paramref name="key"/>, or <paramref name="english"/> when
    /// no language is loaded yet; <paramref name="args"/> fill its placeholders.
    /// </summary>
    public static string Text(LanguageEnum key, string english, params object[] args)
    {
        if (MainController.TextOf(key).Length > 0) return MainController.GetText(key, args);
        return args.Length == 0 ? english : string.Format(CultureInfo.InvariantCulture, english, args);
    }
}
