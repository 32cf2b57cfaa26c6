using System.Globalization;
using System.Text;
using TamselBingo.Core;
using TamselBingo.Engine.Scene;

namespace TamselBingo.Services.Sdk;

/// <summary>
/// Desktop stand-in for the ad-mediation SDK. Loads answer after a delay and fill at the
/// configured rate; a show puts a full-screen house ad for this game's own features over
/// every layer of the window, and the notifications a mediation SDK gives (loaded, load
/// failed, displayed, display failed, clicked, hidden, reward, revenue) arrive on the main
/// thread from the frame loop. Time runs only while a stage steps it (<see cref="Tick"/>).
/// </summary>
public sealed class AdSdk
{
    public const string InterstitialFormat = "INTER";
    public const string RewardedFormat = "REWARDED";
    public const string BannerFormat = "BANNER";

    /// <summary>The network name revenue notifications carry.</summary>
    public const string NetworkName = "TamselHouse";

    /// <summary>Name of the node that steps the network each frame.</summary>
    public const string DriverNodeName = "AdNetwork";

    /// <summary>Seconds a shown banner stays on one creative before it refreshes (and pays again).</summary>
    public const float BannerRefreshSeconds = 30f;

    private readonly Dictionary<(string Format, string Id), AdUnit> units = [];
    private readonly List<(double Due, Action Run)> pending = [];
    private readonly List<(double Due, Action Run)> dueBuffer = [];
    private GameRandom? random;
    private Stage? attachedStage;
    private HouseAdView? showing;
    private HouseAdBannerView? banner;
    private AdBannerPosition bannerPosition = AdBannerPosition.BottomCenter;
    private string bannerUnit = "";
    private bool bannerWanted;
    private bool initializing;
    private bool warnedNoStage;

    private enum UnitState { Idle, Loading, Ready, Showing }

    private sealed class AdUnit(string id, string format)
    {
        public string Id { get; } = id;
        public string Format { get; } = format;
        public UnitState State { get; set; }
        public int Requests { get; set; }
        public int Fills { get; set; }
        public int NoFills { get; set; }
        public int Errors { get; set; }
        public int Shows { get; set; }
        public int DisplayFailures { get; set; }
        public double Revenue { get; set; }
    }

    /// <summary>How loads and shows behave; read at each request.</summary>
    public AdNetworkSettings Settings { get; set; } = AdNetworkSettings.Normal;

    /// <summary>The draws behind fills, failures, creatives and revenue. Its own source, so ads never shift the game's draws.</summary>
    public GameRandom Random
    {
        get => random ??= new GameRandom(MainController.Rand.Next(int.MaxValue));
        set => random = value;
    }

    /// <summary>The stage ads are drawn on: the attached one, else the running game's.</summary>
    public Stage? Stage => attachedStage ?? MainController.CurStage;

    /// <summary>Seconds of network time stepped so far.</summary>
    public double Time { get; private set; }

    public string SdkKey { get; private set; } = "";

    public bool IsInitialized { get; private set; }

    /// <summary>The house ad on screen, if any.</summary>
    public HouseAdView? ShowingAd => showing is { Node.IsDestroyed: false } ? showing : null;

    public bool IsBannerShowing => banner is { Node.IsDestroyed: false, Node.ActiveSelf: true };

    public AdFormatEvents Interstitial { get; } = new(InterstitialFormat);
    public AdFormatEvents Rewarded { get; } = new(RewardedFormat);
    public AdFormatEvents Banner { get; } = new(BannerFormat);

    /// <summary>Raised once the network is ready to load.</summary>
    public event Action? OnSdkInitialized;

    /// <summary>Draws ads on <paramref name="stage"/> and steps the network from its frames.</summary>
    public void AttachTo(Stage stage)
    {
        attachedStage = stage;
        EnsureDriver();
    }

    public void SetSdkKey(string? key)
    {
        SdkKey = key ?? "";
        if (SdkKey.Length == 0) LogUtil.Log("ad network: no SDK key set; the house network runs without one");
    }

    /// <summary>Starts the network; <see cref="OnSdkInitialized"/> follows after a short delay.</summary>
    public void InitializeSdk()
    {
        if (IsInitialized || initializing)
        {
            LogUtil.LogWarning("ad network: initialise asked again; ignored");
            return;
        }
        initializing = true;
        EnsureDriver();
        After(Settings.InitDelaySeconds, () =>
        {
            initializing = false;
            IsInitialized = true;
            LogUtil.Log($"ad network: initialised ({Settings})");
            OnSdkInitialized?.Invoke();
        });
    }

    public void LoadInterstitial(string adUnitId) => Load(InterstitialFormat, Interstitial, adUnitId);

    public void LoadRewardedAd(string adUnitId) => Load(RewardedFormat, Rewarded, adUnitId);

    public bool IsInterstitialReady(string adUnitId) => IsReady(InterstitialFormat, adUnitId);

    public bool IsRewardedAdReady(string adUnitId) => IsReady(RewardedFormat, adUnitId);

    public void ShowInterstitial(string adUnitId, string? placement = null) => Show(InterstitialFormat, Interstitial, adUnitId, placement);

    public void ShowRewardedAd(string adUnitId, string? placement = null) => Show(RewardedFormat, Rewarded, adUnitId, placement);

    /// <summary>Creates (or moves) the banner; it appears once shown, also when the show came first.</summary>
    public void CreateBanner(string adUnitId, AdBannerPosition position)
    {
        bannerUnit = adUnitId ?? "";
        bannerPosition = position;
        var stage = Stage;
        if (stage is null)
        {
            WarnNoStage("banner");
            return;
        }
        if (banner is null || banner.Node.IsDestroyed)
        {
            banner = HouseAdBannerView.Create(stage, this);
            if (banner is null) return;
        }
        banner.Place(position);
        banner.Node.SetActive(bannerWanted);
        if (bannerWanted) PayBanner();
    }

    public void ShowBanner(string adUnitId)
    {
        bannerUnit = adUnitId ?? bannerUnit;
        var wasShowing = IsBannerShowing;
        bannerWanted = true;
        if (banner is null || banner.Node.IsDestroyed) return;
        banner.Node.SetActive(true);
        banner.Node.SetAsLastSibling();
        if (!wasShowing) PayBanner();
    }

    public void HideBanner(string adUnitId)
    {
        bannerWanted = false;
        if (banner is { Node.IsDestroyed: false }) banner.Node.SetActive(false);
    }

    /// <summary>The mediation debugger: the network's state, written to the log (and returned).</summary>
    public string ShowMediationDebugger()
    {
        var text = new StringBuilder();
        text.AppendLine("ad network: mediation debugger");
        text.AppendLine(CultureInfo.InvariantCulture, $"  network {NetworkName}, SDK key {(SdkKey.Length == 0 ? "(none)" : "set")}, initialised {IsInitialized}, {Settings}");
        foreach (var unit in units.Values.OrderBy(u => u.Format, StringComparer.Ordinal))
        {
            text.AppendLine(CultureInfo.InvariantCulture,
                $"  {unit.Format} '{unit.Id}': {unit.State}; requests {unit.Requests}, filled {unit.Fills}, no fill {unit.NoFills}, errors {unit.Errors}, shown {unit.Shows}, display failures {unit.DisplayFailures}, revenue {unit.Revenue:0.0000} USD");
        }
        text.Append(CultureInfo.InvariantCulture, $"  banner '{bannerUnit}': {(IsBannerShowing ? "showing" : "hidden")} at {bannerPosition}");
        var dump = text.ToString();
        LogUtil.Log(dump);
        return dump;
    }

    /// <summary>Steps network time: answers due loads and notifications. The driver calls it each frame.</summary>
    public void Tick(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0) seconds = 0;
        Time += seconds;
        dueBuffer.Clear();
        // Stepped every frame for the whole run, so this takes what is due without LINQ or
        // lambdas: an idle network must make no garbage.
        var due = Time + 1e-9;
        for (var i = 0; i < pending.Count;)
        {
            if (pending[i].Due > due)
            {
                i++;
                continue;
            }
            // Earliest first, and in request order for equal times: a stable insertion.
            var item = pending[i];
            pending.RemoveAt(i);
            var at = dueBuffer.Count;
            while (at > 0 && dueBuffer[at - 1].Due > item.Due) at--;
            dueBuffer.Insert(at, item);
        }
        foreach (var (_, run) in dueBuffer)
        {
            try
            {
                run();
            }
            catch (Exception e)
            {
                LogUtil.LogError($"ad network: a notification handler failed: {e}");
            }
        }
        if (banner is { Node.IsDestroyed: false } && IsBannerShowing && banner.AdvanceRefresh(seconds)) PayBanner();
    }

    private void Load(string format, AdFormatEvents events, string adUnitId)
    {
        adUnitId ??= "";
        var unit = UnitFor(format, adUnitId);
        if (unit.State is UnitState.Loading or UnitState.Ready or UnitState.Showing)
        {
            LogUtil.Log($"ad network: {format} '{adUnitId}' is already {unit.State.ToString().ToLowerInvariant()}; load ignored");
            return;
        }
        EnsureDriver();
        unit.State = UnitState.Loading;
        unit.Requests++;
        var settings = Settings;
        After(settings.LoadDelaySeconds, () =>
        {
            if (unit.State != UnitState.Loading) return;
            AdErrorInfo? error = null;
            if (!IsInitialized) error = new AdErrorInfo(AdErrorInfo.NotInitializedCode, "the SDK is not initialised");
            else if (adUnitId.Length == 0) error = new AdErrorInfo(AdErrorInfo.InvalidAdUnitCode, "no ad unit id");
            else if (Random.NextDouble() >= settings.FillRateOf(format))
            {
                error = Random.NextDouble() < settings.NetworkErrorShare
                    ? new AdErrorInfo(AdErrorInfo.NetworkErrorCode, "the network did not answer")
                    : new AdErrorInfo(AdErrorInfo.NoFillCode, "no fill");
            }
            if (error is null)
            {
                unit.State = UnitState.Ready;
                unit.Fills++;
                events.Loaded(adUnitId, InfoFor(unit, null, 0));
                return;
            }
            unit.State = UnitState.Idle;
            if (error.Code == AdErrorInfo.NoFillCode) unit.NoFills++;
            else unit.Errors++;
            events.LoadFailed(adUnitId, error);
        });
    }

    private bool IsReady(string format, string adUnitId) =>
        IsInitialized && units.TryGetValue((format, adUnitId ?? ""), out var unit) && unit.State == UnitState.Ready;

    private void Show(string format, AdFormatEvents events, string adUnitId, string? placement)
    {
        adUnitId ??= "";
        var unit = UnitFor(format, adUnitId);
        var stage = Stage;
        AdErrorInfo? error = null;
        // Only a show that got as far as playing uses up the loaded ad.
        var consumed = false;
        if (unit.State != UnitState.Ready) error = new AdErrorInfo(AdErrorInfo.NotReadyCode, "no ad is loaded");
        else if (ShowingAd is not null) error = new AdErrorInfo(AdErrorInfo.DisplayFailedCode, "another ad is on screen");
        else
        {
            consumed = true;
            if (stage is null) error = new AdErrorInfo(AdErrorInfo.DisplayFailedCode, "no window to show the ad in");
            else if (Random.NextDouble() < Settings.DisplayFailRate) error = new AdErrorInfo(AdErrorInfo.DisplayFailedCode, "the ad's media could not be played");
        }

        var creative = HouseAdCreative.Pick(Random);
        var info = InfoFor(unit, creative, 0, placement);
        if (error is null)
        {
            var rewarded = format == RewardedFormat;
            showing = HouseAdView.Show(stage!, creative, rewarded, rewarded ? Settings.RewardedSeconds : Settings.InterstitialCloseSeconds);
            if (showing is null) error = new AdErrorInfo(AdErrorInfo.DisplayFailedCode, "the house ad could not be built");
        }
        if (error is not null)
        {
            LogUtil.LogWarning($"ad network: {format} '{adUnitId}' failed to display: {error}");
            if (consumed) unit.State = UnitState.Idle;
            unit.DisplayFailures++;
            After(0, () => events.DisplayFailed(adUnitId, error, info));
            return;
        }

        unit.State = UnitState.Showing;
        unit.Shows++;
        var paid = info with { Revenue = RevenueFor(format) };
        unit.Revenue += paid.Revenue;
        var view = showing!;
        view.Clicked = () => events.Clicked(adUnitId, paid);
        view.RewardEarned = () => events.ReceivedReward(adUnitId, new AdReward("house", 1), paid);
        view.Closed = () =>
        {
            if (ReferenceEquals(showing, view)) showing = null;
            unit.State = UnitState.Idle;
            events.Hidden(adUnitId, paid);
        };
        LogUtil.Log($"ad network: showing {format} '{adUnitId}' ({creative.Id})");
        // Like a real network, the notifications come on a later frame, never inside the show call.
        After(0, () =>
        {
            events.Displayed(adUnitId, paid);
            events.RevenuePaid(adUnitId, paid);
        });
    }

    private void PayBanner()
    {
        var unit = UnitFor(BannerFormat, bannerUnit);
        unit.Shows++;
        var info = InfoFor(unit, null, RevenueFor(BannerFormat));
        unit.Revenue += info.Revenue;
        Banner.RevenuePaid(bannerUnit, info);
    }

    internal void BannerClicked() => Banner.Clicked(bannerUnit, InfoFor(UnitFor(BannerFormat, bannerUnit), null, 0));

    private double RevenueFor(string format)
    {
        var (low, high) = format switch
        {
            RewardedFormat => (0.010, 0.030),
            InterstitialFormat => (0.003, 0.012),
            _ => (0.0003, 0.0015),
        };
        return Math.Round(low + Random.NextDouble() * (high - low), 6);
    }

    private static AdInfo InfoFor(AdUnit unit, HouseAdCreative? creative, double revenue, string? placement = null) =>
        new(unit.Id, unit.Format, NetworkName, "house_" + (creative?.Id ?? unit.Format.ToLowerInvariant()), placement ?? "", revenue);

    private AdUnit UnitFor(string format, string id)
    {
        if (!units.TryGetValue((format, id), out var unit))
        {
            unit = new AdUnit(id, format);
            units[(format, id)] = unit;
        }
        return unit;
    }

    private void After(float seconds, Action run)
    {
        if (Stage is null) WarnNoStage("notification");
        pending.Add((Time + Math.Max(0, float.IsFinite(seconds) ? seconds : 0), run));
    }

    private void EnsureDriver()
    {
        var stage = Stage;
        if (stage is null) return;
        var node = stage.Root.Find(DriverNodeName);
        if (node is { IsDestroyed: false } && node.GetComponent<AdNetworkDriver>() is not null) return;
        node = new Node(DriverNodeName);
        node.SetParent(stage.Root);
        node.AddComponent<AdNetworkDriver>().Network = this;
    }

    private void WarnNoStage(string what)
    {
        if (warnedNoStage || attachedStage is not null) return;
        warnedNoStage = true;
        LogUtil.LogWarning($"ad network: no stage runs the network yet ({what}); it waits until one steps it");
    }
}
