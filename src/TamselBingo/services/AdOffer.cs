namespace TamselBingo.Services;

/// <summary>
/// One opening of an offer a popup or card makes for an ad: claim it with a rewarded video, or
/// decline it after a paced interstitial. An opening begins with <see cref="Begin"/> and ends
/// with <see cref="End"/> (the popup closed); it is settled by its first grant or decline.
/// Every ad callback runs at most once and only for the opening that asked, so a video or an
/// interstitial that ends after the offer is over pays nothing and closes nothing twice.
/// </summary>
public sealed class AdOffer(IAdGate? gate = null)
{
    private readonly IAdGate gate = gate ?? AdHelper.Gate;
    private int opening;
    private bool open;

    /// <summary>True once the offer of this opening was granted.</summary>
    public bool Granted { get; private set; }

    /// <summary>True once the offer of this opening was declined.</summary>
    public bool Declined { get; private set; }

    /// <summary>True while a rewarded video asked for by this opening has not answered yet.</summary>
    public bool Pending { get; private set; }

    /// <summary>True while the offer stands: begun, not ended, neither granted nor declined.</summary>
    public bool Standing => open && !Granted && !Declined;

    /// <summary>A new opening: whatever the last one asked for no longer counts.</summary>
    public void Begin()
    {
        opening++;
        open = true;
        Granted = false;
        Declined = false;
        Pending = false;
    }

    /// <summary>The popup closed: callbacks still on their way are void.</summary>
    public void End()
    {
        opening++;
        open = false;
        Pending = false;
    }

    /// <summary>
    /// Asks for a rewarded video for placement <paramref name="placement"/>: <paramref name="granted"/>
    /// runs when it is watched while the offer stands, <paramref name="failed"/> when no ad at all
    /// could play. <paramref name="late"/>, when given, pays a video that ends after the offer was over.
    /// Ignored while a video is pending or the offer does not stand.
    /// </summary>
    public void Claim(string placement, Action granted, Action? failed = null, Action? late = null)
    {
        if (!Standing || Pending) return;
        Pending = true;
        var asked = opening;
        var answered = false;
        gate.PlayRewardedAd(() =>
        {
            // A gate that answers twice is answered once.
            if (answered) return;
            answered = true;
            if (asked == opening) Pending = false;
            if (asked != opening || !Grant(granted)) late?.Invoke();
        }, placement, () =>
        {
            if (answered) return;
            answered = true;
            if (asked != opening) return;
            Pending = false;
            failed?.Invoke();
        });
    }

    /// <summary>Grants at once without an ad, when the offer stands; true when it did.</summary>
    public bool Grant(Action granted)
    {
        if (!Standing) return false;
        Granted = true;
        granted();
        return true;
    }

    /// <summary>
    /// Declines: a paced interstitial for <paramref name="placement"/> (none when null), then
    /// <paramref name="then"/> once, whether or not one showed. Ignored when the offer does not stand.
    /// </summary>
    public void Decline(string? placement, Action then)
    {
        if (!Standing) return;
        Declined = true;
        var asked = opening;
        var done = false;
        void Once()
        {
            if (done || asked != opening) return;
            done = true;
            then();
        }
        if (placement is null) Once();
        else gate.PlayInterstitialAd(Once, placement, Once);
    }
}

/// <summary>The ad gate as an offer uses it; <see cref="AdHelper.Gate"/> is the game's.</summary>
public interface IAdGate
{
    void PlayRewardedAd(Action rewarded, string placement, Action? failed);

    void PlayInterstitialAd(Action done, string placement, Action? failed);
}
