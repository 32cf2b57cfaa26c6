/*
 * Exercises the helpers that screens share: routing a reward to its popup, counting a balance up,
 * centring an icon beside its text, button clicks and delays, and choosing reward pictures. The
 * tests call GameUtil or the button extensions directly on nodes hung under the stage root, then
 * run host frames where the result arrives over time. UiWorld supplies the shipped config, assets
 * and English texts, and is rebuilt for each test because MainController is shared state.
 */
using System.Numerics;
using TamselBingo.Config;
using TamselBingo.Core;
using TamselBingo.Engine.Scene;
using TamselBingo.Engine.Widgets;
using TamselBingo.UI;

namespace TamselBingo.Tests.UI;

[Collection("World")]
public sealed class UIHelpersTests : IDisposable
{
    private readonly UiWorld world = new(probes: false);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Columns are the reward, the rate, the expected screen and its expected message; two nulls
    /// mean that no popup opens. The rate can change the route: GameCard goes to the multiplicity
    /// popup at rate 2 but to GetMoreBingoCards at 0. Gold at 0 has its own test because its rate
    /// is drawn.
    /// </summary>
    public static TheoryData<RewardType, int, ScreenKey?, object?> RewardPopups() => new()
    {
        { RewardType.Gold, 3, Views.MultiplicityReward, new MultiplyPopupMsg(OpenFrom.Wheel, RewardType.Gold, 50, 3) },
        { RewardType.GameCard, 2, Views.MultiplicityReward, new MultiplyPopupMsg(OpenFrom.Wheel, RewardType.GameCard, 50, 2) },
        { RewardType.BingoStar, 5, Views.MultiplicityReward, new MultiplyPopupMsg(OpenFrom.Wheel, RewardType.BingoStar, 50, 5) },
        { RewardType.GameCard, 0, Views.GetMoreBingoCards, new GetMoreCardsMsg(OpenFrom.Wheel, 50) },
        { RewardType.BingoStar, 0, null, null },
        { RewardType.Cash, 4, Views.GetCash, new CashPopupMsg(RewardType.Cash, 50, OpenFrom.Wheel) },
        { RewardType.Amazon, 0, Views.GetCash, new CashPopupMsg(RewardType.Amazon, 50, OpenFrom.Wheel) },
        { RewardType.Key, 0, Views.GetKey, new KeyPopupMsg(OpenFrom.Wheel, 50) },
        { RewardType.Macbook, 0, Views.GetReward, new RewardPopupMsg(RewardType.Macbook, 50, OpenFrom.Wheel) },
        { RewardType.CashCard, 2, Views.GetReward, new RewardPopupMsg(RewardType.CashCard, 50, OpenFrom.Wheel) },
        { RewardType.Gem, 0, null, null },
        { RewardType.Scratch, 0, null, null },
    };

    [Theory]
    [MemberData(nameof(RewardPopups))]
    public void EachRewardGoesToItsPopup(RewardType type, int rate, ScreenKey? screen, object? msg)
    {
        var routed = GameUtil.RewardPopupFor(type, 50, OpenFrom.Wheel, rate);

        Assert.Equal(screen, routed?.Key);
        Assert.Equal(msg, routed?.Msg);
    }

    [Fact]
    public void GoldWithoutARateDrawsOneFromItsTable()
    {
        var routed = GameUtil.RewardPopupFor(RewardType.Gold, 50, OpenFrom.DrawBox, 0);

        Assert.Equal(Views.MultiplicityReward, routed?.Key);
        // The rate is drawn, so the test checks that it belongs to the "Gold" row instead of
        // expecting one number.
        var rate = Assert.IsType<MultiplyPopupMsg>(routed?.Msg).Rate;
        var row = MainController.GetConfig<MultiplicityRewardCommon_Record>("Gold")!;
        Assert.Contains(rate, row.RandomRate);
    }

    [Fact]
    public void ASecondCountUpOnTheSameTextStartsFromItsOwnBase()
    {
        var node = new Node("Balance");
        node.SetParent(world.Host.Stage.Root);
        var label = node.AddComponent<Label>();
        MainController.UserData.Gold = 5000;

        // The last argument is where the count starts; it ends at the balance in UserData, here
        // 5000.
        GameUtil.TweenRewardText(label, RewardType.Gold, 0);
        world.Host.RunSeconds(0.1f);
        var midway = label.Text;
        // Restarted while the first count is still running. One frame later the text must lie
        // between 4000 and 4999, so neither the old base of 0 nor the finished value may show.
        GameUtil.TweenRewardText(label, RewardType.Gold, 4000);
        world.Host.RunFrames(1);
        // The label groups thousands with commas, which must go before the text can be parsed.
        var afterRestart = int.Parse(label.Text.Replace(",", "", StringComparison.Ordinal), System.Globalization.CultureInfo.InvariantCulture);

        Assert.NotEqual("5,000", midway);
        Assert.InRange(afterRestart, 4000, 4999);
        world.Host.RunSeconds(0.3f);
        Assert.Equal("5,000", label.Text);
    }

    // Icon 50 wide at scale 2 (100), text "abcd" at size 20 on the headless measure (44), gap 16.
    [Theory]
    [InlineData(true, true, -30f, 58f)]
    [InlineData(false, true, 0f, 0f)]
    [InlineData(true, false, 0f, 0f)]
    public void IconAndTextAreCentredSideBySide(bool iconActive, bool textActive, float iconX, float textX)
    {
        var parent = new Node("Row");
        parent.SetParent(world.Host.Stage.Root);
        // The odd starting positions make any move visible: X must change, while Y (7 here, 9 for
        // the text) must survive the alignment.
        var icon = new Node("Icon") { SizeDelta = new Vector2(50, 50), LocalScale = new Vector2(2, 2), AnchoredPosition = new Vector2(300, 7) };
        icon.SetParent(parent);
        icon.AddComponent<Image>();
        var textNode = new Node("Text") { SizeDelta = new Vector2(400, 60), AnchoredPosition = new Vector2(-300, 9) };
        textNode.SetParent(parent);
        var text = textNode.AddComponent<Label>();
        text.FontSize = 20;
        text.Text = "abcd";
        icon.SetActive(iconActive);
        textNode.SetActive(textActive);

        GameUtil.AlignIconAndText(icon, text, 16f);
        // The call itself moves nothing yet; the new position is there after the next frame.
        Assert.Equal(300f, icon.LocalPosition.X);
        world.Host.RunFrames(1);

        // The row is 100 + 16 + 44 = 160 wide and so starts at -80. The icon's centre is -80 + 50
        // = -30 and the text's is -80 + 100 + 16 + 22 = 58. The text counts with its measured
        // width, not its 400 wide rect. With one of the two inactive, the other is centred at 0.
        if (iconActive) Assert.Equal(iconX, icon.LocalPosition.X, 3);
        if (textActive) Assert.Equal(textX, textNode.LocalPosition.X, 3);
        Assert.Equal(7f, icon.LocalPosition.Y);
        Assert.Equal(9f, textNode.LocalPosition.Y);
    }

    [Fact]
    public void AClickRunsItsCallThenTheButtonSound()
    {
        MainController.AudioMgr.Backend = world.Host.Backends.Audio;
        MainController.AudioMgr.ClipLoader = path => world.Host.Stage.Assets.LoadAudioClip(path);
        var node = new Node("Button") { SizeDelta = new Vector2(200, 100) };
        node.SetParent(world.Host.Stage.Root);
        node.AddComponent<ColorRect>();
        var button = node.AddComponent<Button>();
        // Stays -1 if the click never reaches the call; 0 shows that the call ran before the
        // button sound was recorded.
        var soundsAtCall = -1;
        button.AddClick(() => soundsAtCall = MainController.AudioMgr.AllPlayerType.Count(t => t == AudioConst.Button));

        Assert.True(world.Host.Click("Button"));

        Assert.Equal(0, soundsAtCall);
        Assert.Contains(AudioConst.Button, MainController.AudioMgr.AllPlayerType);
    }

    [Fact]
    public void ADelayedButtonComesBackOnRealTimeEvenWhenTheGameIsPaused()
    {
        var node = new Node("Later");
        node.SetParent(world.Host.Stage.Root);
        var button = node.AddComponent<Button>();
        // With scaled time stopped, only a delay that counts real time can bring the button back.
        world.Host.Stage.Clock.TimeScale = 0f;

        button.DelayShowButton(1f);
        Assert.False(node.ActiveSelf);
        world.Host.RunSeconds(0.9f);
        Assert.False(node.ActiveSelf);
        world.Host.RunSeconds(0.2f);

        Assert.True(node.ActiveSelf);
    }

    [Fact]
    public void RewardPicturesFollowTheTypeAndTheLanguage()
    {
        // The language suffix in the logo and card names below follows the English that UiWorld
        // sets.
        Assert.Equal("reward_Gold", GameUtil.GetRewardSprite(RewardType.Gold)?.Name);
        Assert.Equal("icon_Key", GameUtil.GetRewardIconSprite(RewardType.Key)?.Name);
        Assert.Equal("paypal_English", GameUtil.GetCashLogoSprite()?.Name);
        Assert.Equal("Card_English", GameUtil.GetCardSprite()?.Name);
        Assert.Empty(world.Errors);
    }
}
