using TamselBingo.Services;

namespace TamselBingo.Tests.Services;

/// <summary>
/// The one grant / decline / close flow every ad offer uses, as a table of moves: what the
/// player does (claim, decline, close, a new opening) and what the ad gate answers when
/// (a video watched, no video, an interstitial that ended), and what the offer did then.
/// </summary>
public sealed class AdOfferTests
{
    // claim, decline, grant: the player; close, begin: the popup; reward, fail, iv: the gate answering its oldest request.
    [Theory]
    [InlineData("claim reward", 1, 0, 0, 0, 1)]
    [InlineData("claim reward reward", 1, 0, 0, 0, 1)]           // a doubled callback pays once
    [InlineData("claim claim reward", 1, 0, 0, 0, 1)]            // no second video while one is pending
    [InlineData("claim fail claim reward", 1, 0, 1, 0, 2)]       // no video: the button may be tried again
    [InlineData("claim close reward", 0, 0, 0, 1, 1)]            // a video after the popup closed pays only the late path
    [InlineData("claim close begin reward", 0, 0, 0, 1, 1)]      // nor does it pay the next opening
    [InlineData("claim decline reward", 0, 0, 0, 1, 1)]          // declined while the video played
    [InlineData("decline iv", 0, 1, 0, 0, 0)]
    [InlineData("decline iv iv", 0, 1, 0, 0, 0)]                 // shown or failed, the decline goes on once
    [InlineData("decline decline iv", 0, 1, 0, 0, 0)]            // a second tap asks for no second interstitial
    [InlineData("decline claim iv", 0, 1, 0, 0, 0)]              // no claim after a decline
    [InlineData("decline close iv", 0, 0, 0, 0, 0)]              // closed some other way before the interstitial ended
    [InlineData("grant claim", 1, 0, 0, 0, 0)]                   // granted without an ad: nothing more to claim
    [InlineData("grant grant decline", 1, 0, 0, 0, 0)]
    [InlineData("close claim decline grant", 0, 0, 0, 0, 0)]     // a closed offer takes nothing
    [InlineData("claim reward begin claim reward", 2, 0, 0, 0, 2)] // every opening offers afresh
    public void An_offer_grants_or_declines_once_per_opening_and_ignores_late_answers(
        string moves, int granted, int declined, int failed, int late, int videosAsked)
    {
        var gate = new ScriptedGate();
        var offer = new AdOffer(gate);
        var counts = new int[4];
        offer.Begin();

        foreach (var move in moves.Split(' '))
        {
            switch (move)
            {
                case "claim": offer.Claim("test", () => counts[0]++, () => counts[2]++, () => counts[3]++); break;
                case "decline": offer.Decline("test", () => counts[1]++); break;
                case "grant": offer.Grant(() => counts[0]++); break;
                case "close": offer.End(); break;
                case "begin": offer.Begin(); break;
                case "reward": gate.Answer(watched: true); break;
                case "fail": gate.Answer(watched: false); break;
                case "iv": gate.Answer(watched: true); break;
                default: throw new ArgumentException(move);
            }
        }

        Assert.Equal((granted, declined, failed, late, videosAsked), (counts[0], counts[1], counts[2], counts[3], gate.VideosAsked));
    }

    [Fact]
    public void A_decline_without_a_placement_goes_on_at_once_without_an_interstitial()
    {
        var gate = new ScriptedGate();
        var offer = new AdOffer(gate);
        var then = 0;
        offer.Begin();

        offer.Decline(null, () => then++);

        Assert.Equal(1, then);
        Assert.True(offer.Declined);
        Assert.Equal(0, gate.Pending);
    }

    // Holds every request until the test answers it; the oldest one answers first. A request
    // answered before (a doubled callback) answers again when nothing newer waits.
    private sealed class ScriptedGate : IAdGate
    {
        private readonly List<(Action Done, Action? Failed)> requests = [];
        private (Action Done, Action? Failed)? last;

        public int VideosAsked { get; private set; }

        public int Pending => requests.Count;

        public void PlayRewardedAd(Action rewarded, string placement, Action? failed)
        {
            VideosAsked++;
            requests.Add((rewarded, failed));
        }

        public void PlayInterstitialAd(Action done, string placement, Action? failed) => requests.Add((done, failed));

        public void Answer(bool watched)
        {
            var request = requests.Count > 0 ? requests[0] : last;
            if (request is not { } r) return;
            if (requests.Count > 0) requests.RemoveAt(0);
            last = r;
            if (watched) r.Done();
            else r.Failed?.Invoke();
        }
    }
}
