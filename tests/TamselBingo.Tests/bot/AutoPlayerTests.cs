using System.Text.RegularExpressions;
using TamselBingo.Core;
using TamselBingo.Data;
using TamselBingo.Engine.Hosting;
using TamselBingo.Game;
using TamselBingo.Tests.Core;

namespace TamselBingo.Tests.Game;

[Collection("World")]
public sealed partial class AutoPlayerTests
{
    [GeneratedRegex(@"^game (\d+): cards (1|2|4), balls (\d+), bingos (\d+), rewards (none|[A-Za-z]+ \d+(, [A-Za-z]+ \d+)*), keys spent (\d+), boxes (\d+)$")]
    private static partial Regex ReportShape();

    [Fact]
    public void The_bot_plays_two_games_through_the_screens_reports_each_and_quits_saved()
    {
        var lines = new List<string>();
        using var world = new ControllerWorld(() =>
        {
            MainController.Options = new HostOptions { Autoplay = true, Games = 2 };
            MainController.ReportLine = lines.Add;
        });
        var platform = world.Host.Platform!;
        var settingChanges = 0;
        MainController.Events.Subscribe<PlaySettingsChangedEvent>(lines, _ => settingChanges++);
        // Two games at the bot's speed, their ends and the lobby between: well inside ten minutes of frames.
        Assert.True(world.Host.RunUntil(() => platform.QuitRequested, 60 * 60 * 10), "the bot never finished: " + string.Join(" | ", lines));

        var bot = MainController.AutoPlay!;
        Assert.True(bot.Finished);
        Assert.Equal(2, bot.GamesPlayed);
        Assert.Equal(2, lines.Count);
        for (var i = 0; i < lines.Count; i++)
        {
            var match = ReportShape().Match(lines[i]);
            Assert.True(match.Success, "not a game line: " + lines[i]);
            Assert.Equal(i + 1, int.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
            Assert.InRange(int.Parse(match.Groups[3].Value, System.Globalization.CultureInfo.InvariantCulture), 1, BingoGameManager.MAX_BALL_NUM + 30);
        }
        // A fresh player starts with the tutorial's single card and is through the guides after the second game.
        Assert.StartsWith("game 1: cards 1,", lines[0], StringComparison.Ordinal);
        Assert.Equal(5, MainController.UserData.GuideStep);
        Assert.True(bot.SettingsVisited, "the bot never looked at the settings");
        // It flipped each play switch there and back, so the player keeps the defaults.
        Assert.True(settingChanges >= 8, $"only {settingChanges} play-setting changes");
        Assert.Equal([true, true, true, false, false], TamselBingo.Lobby.UI_Setting.SwitchStates());
        // The games were played, not faked: the record counts them and the bot tapped its way through.
        Assert.Equal(2, MainController.UserData.CompleteGameTimes);
        Assert.True(bot.Taps > 20, $"only {bot.Taps} taps");
        Assert.False(world.Host.Stage.Input.Synthetic.Active);
        // Quitting saved the record: a fresh load of the store sees both games.
        using var saved = System.Text.Json.JsonDocument.Parse(PrefsUtil.GetString(DataManager.saveKey));
        Assert.Equal(2, saved.RootElement.GetProperty(nameof(GameData.CompleteGameTimes)).GetInt32());
    }

    [Fact]
    public void Out_of_cards_with_games_still_to_play_the_bot_waits_for_the_next_card_instead_of_quitting()
    {
        var lines = new List<string>();
        using var world = new ControllerWorld(() =>
        {
            MainController.Options = new HostOptions { Autoplay = true, Games = 1 };
            MainController.ReportLine = lines.Add;
        });
        var data = MainController.UserData;
        data.CardNum = 0;
        data.TotdayGetMoreCardsTimes = GameConst.GetMoreBingoCardsChancePerDay;
        data.NextGetCardTime = world.Clock.Now.AddSeconds(GameConst.NextBingoCardNeedSeconds);
        var bot = MainController.AutoPlay!;

        Assert.True(world.Host.RunUntil(() => bot.WaitingForCards, 60 * 60), "the bot never reached the lobby");
        world.Host.RunFrames(600);
        Assert.False(bot.Finished);
        Assert.Empty(lines);

        // The card comes when its time comes; then the game is played and the run ends.
        world.Clock.AdvanceSeconds(GameConst.NextBingoCardNeedSeconds + 1);
        Assert.True(world.Host.RunUntil(() => world.Host.Platform!.QuitRequested, 60 * 60 * 10), "no game after the card came: " + string.Join(" | ", lines));
        Assert.Equal(1, bot.GamesPlayed);
        Assert.StartsWith("game 1: cards 1,", Assert.Single(lines), StringComparison.Ordinal);
    }

    [Fact]
    public void In_pack_b_the_bot_looks_at_the_new_player_screens_names_its_card_once_and_plays_on()
    {
        var lines = new List<string>();
        using var world = new ControllerWorld(() =>
        {
            // The guides lead a new player from the welcome cash into the first game; the tour
            // of the balances comes once the bot is back in the lobby before the second.
            MainController.Options = new HostOptions { Autoplay = true, Games = 2, PackB = true };
            MainController.ReportLine = lines.Add;
        });
        var platform = world.Host.Platform!;
        Assert.True(world.Host.RunUntil(() => platform.QuitRequested, 60 * 60 * 20), "the bot never finished: " + string.Join(" | ", world.Logs.TakeLast(20)));

        Assert.Equal(2, MainController.AutoPlay!.GamesPlayed);
        var seen = MainController.UIMgr.LoadedViews.Keys;
        foreach (var screen in new[] { "UI_NewPlayerActive", "UI_NewPlayerEditInfo", "UI_NewPlayerAmazonTask", "UI_CashOutHelp" })
            Assert.Contains(screen, seen);
        // Typed into both fields through the keyboard and stored for the channel it picked.
        var data = MainController.UserData;
        Assert.InRange(data.CurCashCashOutType, (int)CardLogo.English, (int)CardLogo.Indonesian);
        Assert.Equal(Bot.NewPlayerEditInfoAnswer.Nickname, data.CashOutInfos[data.CurCashCashOutType]);
        Assert.Single(data.CashOutInfos, info => info.Length > 0);
        // The day's token went on one spin of the giveaways on the way, and only one.
        Assert.Equal(1, data.GiveawaysPlayCount);
        Assert.Equal(0, data.GiveawaysToken);
    }

    [Fact]
    public void Without_autoplay_no_bot_starts_and_the_pointer_stays_the_players()
    {
        using var world = new ControllerWorld();
        world.Host.RunFrames(5);

        Assert.Null(MainController.AutoPlay);
        Assert.False(world.Host.Stage.Input.Synthetic.Active);
    }

    [Theory]
    [InlineData(null, 0, false)]
    [InlineData("4", 4, false)]
    [InlineData(" 2 ", 2, false)]
    [InlineData("3", 0, true)]
    [InlineData("four", 0, true)]
    public void The_lobby_card_setting_takes_only_one_two_or_four(string? setting, int expected, bool logged)
    {
        using var world = new ControllerWorld(start: false);

        Assert.Equal(expected, MainController.ReadPreferredCards(setting));
        Assert.Equal(logged, world.Logs.Any(l => l.Contains(MainController.AutoPlayCardsVariable, StringComparison.Ordinal)));
    }
}
