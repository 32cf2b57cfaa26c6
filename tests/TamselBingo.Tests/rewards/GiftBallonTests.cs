using TamselBingo.Config;
using TamselBingo.Core;
using TamselBingo.Engine.Hosting;
using TamselBingo.Rewards;
using TamselBingo.Tests.Lobby;

using TamselBingo.UI;

namespace TamselBingo.Tests.Rewards;

/// <summary>The gift balloon in the started lobby: the bar's timer sends it, a tap grants through the reward popups.</summary>
[Collection("World")]
public sealed class GiftBallonTests : IDisposable
{
    private const string BalloonPath = "NormalLayerParent/GiftBallon";
    private const string ButtonPath = BalloonPath + "/" + GiftBallon.ButtonPath;

    private LobbyWorld? world;

    private static RewardFlyManager Fly => MainController.RewardFlyMgr;

    // A lobby past the tutorial, in Pack B unless asked otherwise, with the balloon sheet replaced.
    private LobbyWorld Lobby(string rows, bool packB = true)
    {
        world = new LobbyWorld(packB, p =>
        {
            p.FirstGetCash = true;
            p.GuideStep = 5;
        });
        // The new-player cash popup of the very first open would sit above the balloon.
        while (MainController.UIMgr.TopOf(TamselBingo.UI.UILayer.PopupLayer) is { } popup) popup.CloseImmediately();
        Assert.True(MainController.mEEDataManager.LoadSheetFromJson(typeof(DrawReward_GiftBallon_Sheet), "{\"elements\":[" + rows + "]}"));
        return world;
    }

    private static string Row(int id, string name, int weight, int num, int limit) =>
        $"{{\"_Id\":{id},\"_Name\":\"{name}\",\"_Weight\":{weight},\"_Num\":{num},\"_Limit\":{limit}}}";

    public void Dispose()
    {
        world?.Dispose();
        MainController.mEEDataManager.LoadSheet(AssetRootLocator.Find(), typeof(DrawReward_GiftBallon_Sheet));
    }

    [Fact]
    public void The_bar_sends_the_balloon_after_a_minute_and_it_drifts_across_until_sent_again()
    {
        var lobby = Lobby(Row(1, "Gold", 1, 10, 0));
        lobby.Host.RunSeconds(59f);
        Assert.Null(Fly.mGiftBallon);

        lobby.Host.RunSeconds(1.5f);
        var balloon = Assert.IsType<GiftBallon>(Fly.mGiftBallon);
        Assert.True(balloon.Node.ActiveInHierarchy);
        Assert.Same(MainController.UIMgr.GetLayerParent(TamselBingo.UI.UILayer.NormalLayer), balloon.Node.Parent);
        var button = balloon.Node.Find(GiftBallon.ButtonPath)!;
        var early = button.Position;
        lobby.Host.RunSeconds(3f);
        Assert.True(button.Position.X > early.X + 100f, "the balloon did not drift");

        // The next round restarts the same balloon from the start of its path.
        lobby.Host.RunSeconds(57f);
        Assert.Same(balloon, Fly.mGiftBallon);
        Assert.Single(lobby.Host.Stage.Root.Find("NormalLayerParent")!.Children, c => c.Name == "GiftBallon");
        Assert.True(button.Position.X < early.X + 100f, $"the balloon was not sent again: {button.Position}");
    }

    public static TheoryData<string, bool, string?, int> Taps => new()
    {
        // balloon row, Pack B → the popup that grants it (null: none), cash booked at once
        { Row(1, "Key", 1, 1, 3), true, "UI_GetKey", 0 },
        { Row(1, "GameCard", 1, 2, 0), true, "UI_GetMoreBingoCards", 0 },
        { Row(1, "Cash", 1, 25, 0), true, "UI_GetCash", 0 },
        { Row(1, "Cash", 1, 25, 0), false, null, 25 },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void A_tap_pops_the_balloon_grants_through_the_reward_popup_and_shows_the_giveaways(string row, bool packB, string? popup, int cashBooked)
    {
        var lobby = Lobby(row, packB);
        var cash = MainController.DataMgr.Cash;
        Fly.ShowGiftBalloon();
        lobby.Host.RunSeconds(4f);

        lobby.Click(ButtonPath);

        Assert.False(Fly.mGiftBallon!.Node.ActiveSelf);
        if (popup is not null) Assert.True(lobby.Requested(popup), popup + " was not opened");
        Assert.True(lobby.Requested(Views.Giveaways.Name));
        Assert.Equal(cash + cashBooked, MainController.DataMgr.Cash);
        // Cash granted straight away flies from where the balloon was.
        Assert.Equal(cashBooked > 0, Fly.FlyingCount > 0);
    }

    [Fact]
    public void The_draw_skips_rows_the_player_holds_enough_of_and_rows_without_weight()
    {
        var lobby = Lobby(string.Join(",", Row(1, "Key", 100, 1, 3), Row(2, "Gold", 0, 50, 0), Row(3, "GameCard", 1, 2, 20)));
        Fly.ShowGiftBalloon();
        var balloon = Fly.mGiftBallon!;

        MainController.UserData.Key = 3;
        MainController.UserData.CardNum = 5;
        var drawn = Enumerable.Range(0, 40).Select(_ => balloon.GetReward()?.Id).Distinct().ToList();
        Assert.Equal([3], drawn);

        MainController.UserData.CardNum = 20;
        Assert.Null(balloon.GetReward());

        // Nothing qualifies: the tap only pops it.
        lobby.Host.RunSeconds(4f);
        lobby.Click(ButtonPath);
        Assert.False(balloon.Node.ActiveSelf);
        Assert.False(lobby.Requested(Views.Giveaways.Name));
    }
}
