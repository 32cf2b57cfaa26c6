/*
 * Holds a fixed in-memory table from text keys to short English words and answers lookups from it,
 * giving an empty string instead of throwing for a key the table lacks.
 */
using TamselBingo.Core;

namespace TamselBingo.Config;

/// <summary>English stand-ins for the texts the shared helpers read before any language is loaded.</summary>
public static class DefaultTexts
{
    /// <summary>
    /// The first two entries are parsed, not just shown: CommonFormat needs Money_Multiple to be a
    /// positive integer and Money_Symbol to be a string.Format pattern whose {0} takes the amount.
    /// With these values 1234 cents becomes "12.34" and then "$12.34". The indexer form lets a
    /// repeated key silently replace the earlier text.
    /// </summary>
    private static readonly Dictionary<LanguageEnum, string> Texts = new()
    {
        [LanguageEnum.Money_Multiple] = "1",
        [LanguageEnum.Money_Symbol] = "${0}",
        [LanguageEnum.Module_Giveaways_RewardDes_Gold] = "Gold",
        [LanguageEnum.cash] = "Cash",
        [LanguageEnum.Module_Giveaways_RewardDes_Key] = "Key",
        [LanguageEnum.Module_Giveaways_RewardDes_Amazon] = "Gift Card",
        [LanguageEnum.Module_Giveaways_RewardDes_Macbook] = "Laptop",
        [LanguageEnum.Module_Giveaways_RewardDes_SamsungPhone] = "Phone",
        [LanguageEnum.Module_Giveaways_RewardDes_SonyTV] = "TV",
        [LanguageEnum.Module_Giveaways_RewardDes_LV_Bag] = "Bag",
        [LanguageEnum.Module_Giveaways_RewardDes_iPad] = "Tablet",
        [LanguageEnum.Module_Giveaways_RewardDes_DysonHairDryer] = "Hair Dryer",
        [LanguageEnum.Module_Giveaways_RewardDes_Switch] = "Game Console",
        [LanguageEnum.Module_Giveaways_RewardDes_PhilipsCoffeeMachine] = "Coffee Machine",
        [LanguageEnum.Module_Giveaways_RewardDes_GucciPerfume] = "Perfume",
        [LanguageEnum.Module_Giveaways_RewardDes_ChanelLipstick] = "Lipstick",
        [LanguageEnum.CashFragment] = "Cash Card",
        [LanguageEnum.gem] = "Gem",
        [LanguageEnum.Module_Giveaways_RewardDes_GameCard] = "Game Card",
    };

    /// <summary>The stand-in text of <paramref name="key"/>, or empty when there is none.</summary>
    public static string Get(LanguageEnum key) => Texts.GetValueOrDefault(key, "");
}
