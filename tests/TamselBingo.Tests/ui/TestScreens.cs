using System.Numerics;
using TamselBingo.Core;
using TamselBingo.UI;

namespace TamselBingo.Tests.UI;

/// <summary>Opens any screen of the game by name, with a message that fits it, for the tests that walk every screen.</summary>
internal static class TestScreens
{
    /// <summary>The keys of every screen whose class exists.</summary>
    public static IEnumerable<ScreenKey> Built => Views.All.Where(UIViewRegistry.IsRegistered);

    public static ScreenKey KeyOf(string name) => Views.All.Single(k => k.Name == name);

    /// <summary>A plain message for the screen: the counts are the smallest that show the screen at rest.</summary>
    public static object? SampleMessage(ScreenKey key)
    {
        if (key == Views.Game) return 1;
        // One card stays up covered, so its texts are there to be measured; no spin leaves the wheel at rest.
        if (key == Views.Scratch) return 1;
        if (key == Views.Wheel) return 0;
        return key.Message switch
        {
            null => null,
            var t when t == typeof(GameOverMsg) => new GameOverMsg(2, new() { [RewardType.Gold] = 120 }, bingos: 1, cardsPlayed: 1),
            var t when t == typeof(GetMoreCardsMsg) => new GetMoreCardsMsg(OpenFrom.GamePlay, 2),
            var t when t == typeof(ExtraRewardType) => ExtraRewardType.ExtraGold,
            var t when t == typeof(MultiplyPopupMsg) => new MultiplyPopupMsg(OpenFrom.Wheel, RewardType.Gold, 100, 2),
            var t when t == typeof(RewardPopupMsg) => new RewardPopupMsg(RewardType.Macbook, 1, OpenFrom.Wheel),
            var t when t == typeof(KeyPopupMsg) => new KeyPopupMsg(OpenFrom.GamePlay, 1),
            var t when t == typeof(CashPopupMsg) => new CashPopupMsg(RewardType.Cash, 100, OpenFrom.Wheel),
            var t when t == typeof(GuideRequest) => new GuideRequest(GuideType.PlayGame, Vector3.Zero, new Vector2(200, 100)),
            var t when t == typeof(CashOutStateMsg) => new CashOutStateMsg(CardLogo.English, CashOutType.Cash, 1),
            var t => throw new InvalidOperationException($"no sample message of {t.Name} for {key.Name}; add one here"),
        };
    }

    /// <summary>Opens the screen of <paramref name="key"/> with <paramref name="msg"/>, or its sample message.</summary>
    public static UIView? Open(ScreenKey key, object? msg = null) => MainController.UIMgr.Open(key, msg ?? SampleMessage(key), null, false, null);

    /// <summary>Opens the screen named <paramref name="name"/>; <inheritdoc cref="Open(ScreenKey, object?)" path="/summary"/></summary>
    public static UIView? Open(string name, object? msg = null) => Open(KeyOf(name), msg);
}
