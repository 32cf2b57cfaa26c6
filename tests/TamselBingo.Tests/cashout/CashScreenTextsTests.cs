/*
 * Opens the money screens on the headless host in several languages and reads the labels a player
 * would see. The constructor builds a world with fixed balances and the shipped texts; a test then
 * sets a language, opens a screen, lets it run for a while and collects its visible labels. Two
 * tests compare those labels with the expected amounts, and the third checks that every text stays
 * readable in each task state. Two of the tests create a second world, which has to be given its
 * language data again.
 */
using TamselBingo.CashOut;
using TamselBingo.Config;
using TamselBingo.Core;
using TamselBingo.Engine.Widgets;
using TamselBingo.Tests.UI;
using TamselBingo.UI;

namespace TamselBingo.Tests.CashOut;

/// <summary>
/// The money screens in each language: the cash popup, the three cash-out lists, the state
/// panel and the new-player offer show balances, prices and gem counts with the language's
/// own separators, and nowhere the stored "1,234.56" form.
/// </summary>
[Collection("World")]
public sealed class CashScreenTextsTests : IDisposable
{
    /// <summary>
    /// Named constants keep the no-break space and the narrow no-break space apart in the expected
    /// texts, where both would look like a plain space.
    /// </summary>
    private const string Nbsp = "\u00A0";
    private const string Nnbsp = "\u202F";

    /// <summary>
    /// Cash and gift-card amounts are held in cents, so 123456 is $1,234.56. Gold and gems are
    /// whole numbers.
    /// </summary>
    private const int CashCents = 123456;
    private const int GiftCents = 234567;
    private const int Gold = 1234567;
    private const int Gems = 12345;

    /// <summary>
    /// Field initialisers run before the constructor body, so the world already exists when the
    /// constructor writes to MainController.
    /// </summary>
    private readonly CashOutUiWorld world = new();

    public CashScreenTextsTests()
    {
        MainController.PackBMgr.IsPackB = true;
        MainController.LanguageMgr.UseData(LanguageData.Parse(LanguageWorld.ShippedJson)!);
        var data = CashOutUiWorld.Data;
        MainController.DataMgr.Cash = CashCents;
        MainController.DataMgr.Amazon = GiftCents;
        data.Gold = Gold;
        data.Gem = Gems;
    }

    public void Dispose()
    {
        // The flag is static and would outlive this test if a screen left it set. For the test
        // that disposes of the world itself, the next line is a second Dispose call.
        MainController.IsGamePaused = false;
        world.Dispose();
    }

    // language: the cash balance, the gift-card balance, the gold and the gems as a player reads them
    public static TheoryData<LanguageTypeEnum, string, string, string, string> Balances => new()
    {
        { LanguageTypeEnum.English, "$1,234.56", "$2,345.67", "1,234,567", "12,345" },
        { LanguageTypeEnum.German, "1.234,56 €", "2.345,67 €", "1.234.567", "12.345" },
        { LanguageTypeEnum.Russian, "123" + Nbsp + "456 ₽", "234" + Nbsp + "567 ₽", "1" + Nbsp + "234" + Nbsp + "567", "12" + Nbsp + "345" },
        { LanguageTypeEnum.French, "1" + Nnbsp + "234,56 €", "2" + Nnbsp + "345,67 €", "1" + Nnbsp + "234" + Nnbsp + "567", "12" + Nnbsp + "345" },
        { LanguageTypeEnum.Portuguese, "R$ 6.172,80", "R$ 11.728,35", "1.234.567", "12.345" },
        { LanguageTypeEnum.Hindi, "₹1,23,456", "₹2,34,567", "12,34,567", "12,345" },
        { LanguageTypeEnum.Indonesian, "Rp12.345.600", "Rp23.456.700", "1.234.567", "12.345" },
        { LanguageTypeEnum.Japanese, "123,456円", "234,567円", "1,234,567", "12,345" },
    };

    /// <summary>
    /// Money is converted as well as formatted: $1,234.56 is multiplied by 5 for R$ 6.172,80, by
    /// 100 for 123,456円 and by 10,000 for Rp12.345.600. Gold and gems change only their separators,
    /// as in the Hindi grouping 12,34,567.
    /// </summary>
    [Theory]
    [MemberData(nameof(Balances))]
    public void The_money_screens_show_every_amount_with_the_language_s_separators(
        LanguageTypeEnum language, string cash, string gift, string gold, string gems)
    {
        MainController.LanguageMgr.SetLanguage(language);
        var shown = new Dictionary<string, List<string>>();
        // Opens a screen, waits 0.6 seconds and stores its visible, non-empty texts under the
        // screen's name. It closes the screen without waiting, so the next one opens on its own.
        void Look(ScreenKey key, object? msg = null)
        {
            var view = TestScreens.Open(key, msg);
            Assert.True(view is not null, $"{key.Name}: " + string.Join(" | ", world.Errors));
            world.Host.RunSeconds(0.6f);
            var labels = new List<Label>();
            view.Node.GetComponentsInChildren(labels);
            shown[key.Name] = labels.Where(l => l.Node.ActiveInHierarchy && l.Text.Length > 0).Select(l => l.Text).ToList();
            view.CloseImmediately();
        }

        Look(Views.CashCashOut);
        Look(Views.AmazonCashOut);
        Look(Views.GoldCashOut);
        Look(Views.CashOutAnyState, new CashOutStateMsg(CardLogo.English, CashOutType.Gold, 0));
        // The popup takes its amount from the message, not from the balance, so it is given the
        // same cents to match the same expected text.
        Look(Views.GetCash, new CashPopupMsg(RewardType.Cash, CashCents, OpenFrom.Wheel));

        Assert.Contains(cash, shown["UI_CashCashOut"]);
        Assert.Contains(gift, shown["UI_AmazonCashOut"]);
        Assert.Contains(gold, shown["UI_GoldCashOut"]);
        Assert.Contains(gems, shown["UI_GoldCashOut"]);
        // The panel shows the gold inside a longer text, so this looks for a part of a label where
        // the other checks need a whole one.
        Assert.Contains(shown["UI_CashOutAnyState"], t => t.Contains(gold, StringComparison.Ordinal));
        Assert.Contains(cash, shown["UI_GetCash"]);

        // The stored forms of the same amounts never reach a screen where the language writes them otherwise.
        string[] stored = [CashCents.FormatCash(), GiftCents.FormatAmazon(), Gold.FormatGold(), Gems.FormatGold()];
        // A stored form that equals the language's own form is left out, because it is expected on
        // screen.
        foreach (var form in stored.Except([cash, gift, gold, gems]))
        {
            foreach (var (screen, texts) in shown)
                Assert.False(texts.Any(t => t.Contains(form, StringComparison.Ordinal)), $"{screen} shows the stored \"{form}\"");
        }
        Assert.Empty(world.Errors);
    }

    [Theory]
    // A balance still short of the new-player goal.
    [InlineData(LanguageTypeEnum.German, "43,21 €")]
    [InlineData(LanguageTypeEnum.Russian, "4" + Nbsp + "321 ₽")]
    public void The_new_player_offer_shows_its_balance_in_the_language_s_form(LanguageTypeEnum language, string cash)
    {
        // The class's world is past the new-player phase, so this test needs one that is still in
        // it.
        using var fresh = new CashOutUiWorld(newPlayer: true);
        MainController.LanguageMgr.UseData(LanguageData.Parse(LanguageWorld.ShippedJson)!);
        MainController.LanguageMgr.SetLanguage(language);
        // 4321 cents is 43,21 € in German and, multiplied by 100, 4 321 ₽ in Russian.
        CashOutUiWorld.Data.NewPlayerCash = 4321;

        var view = TestScreens.Open(Views.NewPlayerActive);
        Assert.True(view is not null, string.Join(" | ", fresh.Errors));
        fresh.Host.RunSeconds(0.6f);
        var labels = new List<Label>();
        view.Node.GetComponentsInChildren(labels);
        Assert.Contains(labels, l => l.Node.ActiveInHierarchy && l.Text == cash);
    }

    [Theory]
    [InlineData(LanguageTypeEnum.German)]
    [InlineData(LanguageTypeEnum.Russian)]
    public void Every_state_of_the_lists_and_the_panel_keeps_its_texts_readable(LanguageTypeEnum language)
    {
        // A world of its own on the real fonts, so shrink-to-fit measures the real glyphs.
        world.Dispose();
        using var measured = new CashOutUiWorld(text: DrawnText.Fonts.Value);
        // The constructor made these settings for the world that was just disposed of, so they are
        // repeated for the new one.
        MainController.PackBMgr.IsPackB = true;
        MainController.LanguageMgr.UseData(LanguageData.Parse(LanguageWorld.ShippedJson)!);
        MainController.LanguageMgr.SetLanguage(language);
        MainController.DataMgr.Cash = CashCents;
        CashOutUiWorld.Data.Gold = Gold;
        CashOutUiWorld.Data.Gem = Gems;

        // Problems are collected instead of asserted one by one, so a single run lists every
        // unreadable text.
        var small = new List<string>();
        foreach (var state in Enum.GetValues<CashOutTaskState>())
        {
            foreach (var type in new[] { CashOutType.Cash, CashOutType.Amazon, CashOutType.Gold })
            {
                // All tasks of the channel get the same state, so each list row and the panel,
                // which shows task 1, are drawn in it.
                for (var i = 0; i < CashOutUiWorld.Tasks.GetTasks(type)!.Count; i++) CashOutUiWorld.Put(type, i, state, taskIndex: 0, adNum: 3);
                var list = type switch { CashOutType.Cash => Views.CashCashOut, CashOutType.Amazon => Views.AmazonCashOut, _ => Views.GoldCashOut };
                foreach (var (key, msg) in new (ScreenKey, object?)[] { (list, null), (Views.CashOutAnyState, new CashOutStateMsg(CardLogo.English, type, 1)) })
                {
                    var view = TestScreens.Open(key, msg);
                    // A screen that does not open for this state adds no labels to the check.
                    if (view is null) continue;
                    measured.Host.RunSeconds(0.6f);
                    var labels = new List<Label>();
                    view.Node.GetComponentsInChildren(labels);
                    foreach (var label in labels.Where(l => l.Node.ActiveInHierarchy && l.Text.Length > 0))
                    {
                        // Unreadable gives a reason, or null when the label is fine. The state,
                        // screen and node names make the entry traceable.
                        if (DrawnText.Unreadable(label) is { } why) small.Add($"{state} {key.Name}/{label.Node.Parent?.Name}/{label.Node.Name} \"{label.Text}\": {why}");
                    }
                    view.CloseImmediately();
                }
            }
        }
        // Rows of the same list can yield identical entries, so duplicates are dropped from the
        // message.
        Assert.True(small.Count == 0, string.Join("\n", small.Distinct()));
    }
}
