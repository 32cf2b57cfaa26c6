/*
 * Follows reward icons from the moment a grant is made until they land, and checks when the
 * balance, the bar's events and the icon pool change. Each test builds its own LobbyWorld, grants
 * through MainController and then steps the host frame by frame. Tests that watch events call
 * Capture before the grant, because a subscription made later would miss what the grant publishes.
 * Balances are booked at once while the bar hears of them on landing, so the order of checks
 * around the stepping matters. Tests that need the key slots or the scratch target call OpenGame
 * first.
 */
using System.Numerics;
using TamselBingo.Config;
using TamselBingo.Core;
using TamselBingo.Game;
using TamselBingo.Rewards;
using TamselBingo.Tests.Lobby;

using TamselBingo.UI;

namespace TamselBingo.Tests.Rewards;

/// <summary>The reward fly in the started game: the lobby's top bar and, where needed, the game screen as targets.</summary>
[Collection("World")]
public sealed class RewardFlyTests
{
    private static readonly Vector2 From = new(0f, -300f);

    /// <summary>
    /// Read afresh on each use, so it follows whichever manager MainController holds at that
    /// moment.
    /// </summary>
    private static RewardFlyManager Fly => MainController.RewardFlyMgr;

    /// <summary>
    /// The returned list is live: the handler appends to it as events are published, so a caller
    /// can poll its count while frames run.
    /// </summary>
    private static List<T> Capture<T>() where T : class
    {
        var seen = new List<T>();
        MainController.Events.Subscribe<T>(new object(), seen.Add);
        return seen;
    }

    // Frames until the condition holds, or -1 when it never does within two seconds.
    private static int FramesUntil(LobbyWorld world, Func<bool> condition)
    {
        // At 60 frames a second, 120 frames are the two seconds.
        for (var frame = 1; frame <= 120; frame++)
        {
            // The frame runs before the check, so the smallest result is 1 even when the condition
            // already held on entry. Callers can therefore read "greater than 0" as success.
            world.Host.RunFrames(1);
            if (condition()) return frame;
        }
        return -1;
    }

    private static void OpenGame()
    {
        MainController.UIMgr.OpenView(Views.Game, 1);
        // The key test indexes this array by slot, so a screen that filled it differently fails
        // here with a clear message.
        Assert.True(Fly.mKeytargetPos.Length == 3, "the game screen did not hand over its key slots");
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(500, 10)]
    public void Gold_flies_at_most_ten_icons_and_the_bar_counts_up_from_the_old_balance_when_the_first_lands(int amount, int icons)
    {
        using var world = new LobbyWorld(packB: true, player: p => p.FirstGetCash = true);
        var data = MainController.UserData;
        data.Gold = 1000;
        // Subscribed after the balance is set, so the captured events stem from the grant and not
        // from the set-up.
        var events = Capture<GoldChangedEvent>();

        MainController.AddRewardFrom(RewardType.Gold, amount, From);

        // Booked in full at once; the bar only hears of it when the first icon lands.
        Assert.Equal(1000 + amount, data.Gold);
        Assert.Equal(icons, Fly.FlyingCount);
        Assert.Empty(events);

        // 0.2 s of fan-out then 0.3 s of flight: the first lands on frame 30 at 60 frames a second.
        var landed = FramesUntil(world, () => events.Count > 0);
        // 0.5 s at 60 frames a second is frame 30; one frame of slack on either side absorbs
        // rounding of the time steps.
        Assert.InRange(landed, 29, 31);
        var e = Assert.Single(events);
        Assert.Equal(RewardFlyFlight.CountUpDuration(icons), e.AnimDur, 4);
        // The event carries the balance from before the grant, although data.Gold already holds
        // the new one; the bar needs the old figure to count up from.
        Assert.Equal(1000, e.BeginValue);

        Assert.True(FramesUntil(world, () => Fly.FlyingCount == 0) > 0, "icons never all landed");
        // The extra half second lets the count-up run out, so the label can be compared with the
        // final balance. The event count is checked again because the later landings must not
        // announce the gold a second time.
        world.Host.RunSeconds(0.5f);
        Assert.Single(events);
        Assert.Equal(1000 + amount, data.Gold);
        Assert.Equal((1000 + amount).FormatGold(), world.Text(LobbyWorld.MenuPath + "/Top/goldButton/goldText"));
        // Landed icons stay in the list but are switched off, which is what makes them free for
        // the next fly.
        Assert.All(Fly.all_iconImages, i => Assert.False(i.Node.ActiveSelf));
    }

    [Fact]
    public void Four_icons_land_in_order_one_launch_interval_apart_and_the_count_up_lasts_until_the_last()
    {
        using var world = new LobbyWorld(packB: true, player: p => p.FirstGetCash = true);
        var events = Capture<CashChangedEvent>();
        MainController.AddRewardFrom(RewardType.Cash, 4, From);

        // Four icons launch together with the grant, so 4 minus FlyingCount is the number landed
        // so far. Each new landing records the current frame, and two landings in one frame would
        // record it twice.
        var landings = new List<int>();
        for (var frame = 1; frame <= 60; frame++)
        {
            world.Host.RunFrames(1);
            while (landings.Count < 4 - Fly.FlyingCount) landings.Add(frame);
        }

        // 0.30, 0.35, 0.40 and 0.45 s after the fan-out, which takes 0.2 s.
        Assert.Equal(4, landings.Count);
        // The launch interval of 0.05 s is 3 frames, so the windows are 29-31, 32-34, 35-37 and
        // 38-40. They do not overlap, which proves the order as well as the spacing.
        for (var i = 0; i < 4; i++) Assert.InRange(landings[i], 29 + 3 * i, 31 + 3 * i);
        Assert.Equal(0.55f, Assert.Single(events).AnimDur, 4);
    }

    /// <summary>
    /// With no keys held the new one fills slot 0, and with two held it fills slot 2. With three
    /// held the count stays at 3 and the icon still goes to the last slot.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(3, 2)]
    public void A_key_flies_to_the_slot_the_new_key_fills_and_announces_the_keys_when_it_lands(int held, int slot)
    {
        using var world = new LobbyWorld(packB: true, player: p => p.FirstGetCash = true);
        OpenGame();
        MainController.UserData.Key = held;
        var keys = Capture<KeyChangedEvent>();

        MainController.AddRewardFrom(RewardType.Key, 1, From);

        Assert.Empty(keys);
        Assert.True(FramesUntil(world, () => keys.Count > 0) > 0, "the key never landed");
        Assert.Single(keys);
        Assert.Equal(Math.Min(held + 1, 3), MainController.UserData.Key);
        // The slot's centre is converted to world space because the icon's position is compared
        // there. The icon keeps its last position after landing, so it can be read once the event
        // has arrived.
        var target = Fly.mKeytargetPos[slot];
        var landedAt = Fly.all_iconImages[0].Node.Position;
        Assert.True(Vector2.Distance(target.LocalToWorld(target.Rect.Center), landedAt) < 0.01f, $"landed at {landedAt}");
    }

    [Fact]
    public void A_scratch_star_reports_its_arrival_and_its_pooled_icon_comes_back_at_the_template_scale_for_gold()
    {
        using var world = new LobbyWorld(packB: true, player: p => p.FirstGetCash = true);
        OpenGame();
        var bingos = Capture<BingoEvent>();

        MainController.FlyReward(RewardType.Scratch, 1, From);
        var star = Assert.Single(Fly.all_iconImages);
        Assert.Equal(RewardFlyManager.ScratchScale, star.Node.LocalScale.X, 4);
        Assert.Empty(bingos);
        Assert.True(FramesUntil(world, () => bingos.Count > 0) > 0, "the star never landed");
        var arrival = Assert.Single(bingos);
        Assert.Equal((0, true), (arrival.Index, arrival.end));

        // Granted only after the star has landed; while it was still flying, its icon would not be
        // free and a second one would be needed.
        MainController.AddRewardFrom(RewardType.Gold, 1, From);

        // The same pooled icon, back at the template's own scale and the gold picture's size.
        Assert.Same(star, Assert.Single(Fly.all_iconImages));
        Assert.NotEqual(RewardFlyManager.ScratchScale, star.Node.LocalScale.X, 4);
        Assert.Equal(Fly.GetFlyIconSprite(RewardType.Gold), star.Sprite);
        Assert.Equal(star.Sprite!.NativeSize, star.Node.SizeDelta);
    }

    [Fact]
    public void Overlapping_flies_never_share_an_icon_and_landed_icons_are_reused_instead_of_built_again()
    {
        using var world = new LobbyWorld(packB: true, player: p => p.FirstGetCash = true);
        // No frame runs between the two grants, so all five icons are in use together and the
        // second grant cannot take one from the first.
        MainController.AddRewardFrom(RewardType.Gold, 3, From);
        MainController.AddRewardFrom(RewardType.Amazon, 2, From);

        Assert.Equal(5, Fly.all_iconImages.Distinct().Count());
        Assert.Equal(5, Fly.FlyingCount);
        var gold = Fly.GetFlyIconSprite(RewardType.Gold);
        var amazon = Fly.GetFlyIconSprite(RewardType.Amazon);
        Assert.Equal([gold, gold, gold, amazon, amazon], Fly.all_iconImages.Select(i => i.Sprite));

        Assert.True(FramesUntil(world, () => Fly.FlyingCount == 0) > 0, "icons never all landed");
        // Copied with ToList because all_iconImages is the manager's own list; comparing that list
        // with itself later would prove nothing.
        var pool = Fly.all_iconImages.ToList();
        MainController.AddRewardFrom(RewardType.Cash, 4, From);

        // Four icons are needed and five are free, so the pool must keep the same icons in the
        // same order and not grow.
        Assert.Equal(pool, Fly.all_iconImages);
        Assert.Equal(4, Fly.FlyingCount);
    }

    [Fact]
    public void A_fly_with_nowhere_to_go_logs_shows_nothing_and_the_balance_still_refreshes_without_a_count_up()
    {
        using var world = new LobbyWorld(packB: true, player: p => p.FirstGetCash = true);
        world.ExpectErrors("目标点不存在！");
        // Gold has to lose its target here, while BingoStar has none in the bare lobby, so both
        // grants take the missing-target path.
        Fly.mtargetPos.Remove(RewardType.Gold);
        var events = Capture<GoldChangedEvent>();
        var before = MainController.UserData.Gold;

        MainController.AddRewardFrom(RewardType.Gold, 40, From);
        MainController.AddRewardFrom(RewardType.BingoStar, 3, From);

        Assert.True(world.Logged(RewardFlyManager.MissingTargetLog + "Gold"));
        Assert.True(world.Logged(RewardFlyManager.MissingTargetLog + "BingoStar"));
        Assert.Equal(0, Fly.FlyingCount);
        // With no icon to wait for, the refresh arrives within two frames instead of after the
        // half second a flight takes.
        world.Host.RunFrames(2);
        var e = Assert.Single(events);
        Assert.Equal(0f, e.AnimDur);
        Assert.Equal((before + 40).FormatGold(), world.Text(LobbyWorld.MenuPath + "/Top/goldButton/goldText"));
    }

    [Fact]
    public void A_fly_of_nothing_shows_no_icon_and_sends_no_count_up()
    {
        using var world = new LobbyWorld(packB: true, player: p => p.FirstGetCash = true);
        var events = Capture<GoldChangedEvent>();

        MainController.AddRewardFrom(RewardType.Gold, 0, From);
        // A second is twice the time a first icon needs to land, so a late count-up would have
        // shown itself.
        world.Host.RunSeconds(1f);

        Assert.Equal(0, Fly.FlyingCount);
        Assert.Empty(Fly.all_iconImages);
        // A plain refresh with a zero duration is allowed; only an event that would start a
        // count-up fails the test.
        Assert.DoesNotContain(events, e => e.AnimDur > 0);
        Assert.False(world.Logged(RewardFlyManager.MissingTargetLog + "Gold"));
    }
}
