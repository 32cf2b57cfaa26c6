using System.Numerics;
using TamselBingo.Core;
using TamselBingo.Engine.Animation;
using TamselBingo.Engine.Backends;
using TamselBingo.Engine.Input;
using TamselBingo.Engine.Scene;
using TamselBingo.Engine.Widgets;

namespace TamselBingo.Services.Sdk;

/// <summary>
/// A full-screen house ad over every layer. Rewarded: a five-second countdown, then the
/// reward and a close button; interstitial: a close button after two seconds. It swallows
/// every touch beneath it while it is up; Esc presses its close button once that shows.
/// </summary>
public sealed class HouseAdView : Component
{
    public const string Template = "HouseAd";
    public const string NodeName = "HouseAd";
    public const float RewardedSeconds = 5f;
    public const float InterstitialCloseSeconds = 2f;

    private Node? closeNode;
    private Button? closeButton;
    private InputSystem? keys;
    private Node? timerNode;
    private Label? timerText;
    private Node? rewardNode;
    private bool closed;
    private int shownSeconds = -1;

    /// <summary>Set by the network: the player tapped the ad's call to action.</summary>
    public Action? Clicked { get; set; }

    /// <summary>Set by the network: a rewarded ad ran its full length.</summary>
    public Action? RewardEarned { get; set; }

    /// <summary>Set by the network: the player closed the ad.</summary>
    public Action? Closed { get; set; }

    public bool IsRewarded { get; private set; }

    public HouseAdCreative Creative { get; private set; } = HouseAdCreative.All[0];

    /// <summary>Seconds until the reward (rewarded) or the close button (interstitial).</summary>
    public float Remaining { get; private set; }

    public bool RewardGranted { get; private set; }

    public bool CanClose => closeNode is { ActiveSelf: true };

    /// <summary>
    /// Builds the ad on top of everything on <paramref name="stage"/>, counting down
    /// <paramref name="seconds"/> (by default five for a rewarded ad, two for an interstitial);
    /// null (logged) when its template is missing pieces.
    /// </summary>
    public static HouseAdView? Show(Stage stage, HouseAdCreative creative, bool rewarded, float? seconds = null)
    {
        var node = stage.Assets.Instantiate(Template, stage.Root);
        if (node is null)
        {
            LogUtil.LogError($"house ad: template UI/{Template} could not be built; the ad is not shown");
            return null;
        }
        node.Name = NodeName;
        node.SetAsLastSibling();
        var view = node.AddComponent<HouseAdView>();
        if (!view.Bind(creative, rewarded, seconds ?? (rewarded ? RewardedSeconds : InterstitialCloseSeconds)))
        {
            node.Destroy();
            return null;
        }
        return view;
    }

    /// <summary>Closes the ad as the close button does; ignored until the button is up.</summary>
    public void Close()
    {
        if (closed || !CanClose) return;
        closed = true;
        Node.Destroy();
        Closed?.Invoke();
    }

    // Torn down by anything but its close button (a scene cleared under it), it still ends as hidden,
    // so the network frees the unit and the next ad can load.
    protected override void OnDestroy()
    {
        if (keys is not null) keys.Shortcut -= OnKey;
        keys = null;
        if (closed) return;
        closed = true;
        Closed?.Invoke();
    }

    public override void Update(float deltaTime)
    {
        if (closed || Remaining <= 0) return;
        Remaining = MathF.Max(0, Remaining - (Stage?.Clock.UnscaledDeltaTime ?? deltaTime));
        if (Remaining > 0)
        {
            ShowCountdown();
            return;
        }
        if (IsRewarded)
        {
            RewardGranted = true;
            if (rewardNode is not null)
            {
                rewardNode.SetActive(true);
                PopIn(rewardNode, 0.6f, 0.3f);
            }
            RewardEarned?.Invoke();
        }
        timerNode?.SetActive(false);
        if (closeNode is not null)
        {
            closeNode.SetActive(true);
            PopIn(closeNode, 0.3f, 0.25f);
        }
    }

    private bool Bind(HouseAdCreative creative, bool rewarded, float seconds)
    {
        Creative = creative;
        IsRewarded = rewarded;
        // At least a moment: the countdown's end is what grants the reward.
        Remaining = MathF.Max(seconds, 0.001f);
        shownSeconds = -1;

        closeNode = Node.Find("Close");
        closeButton = closeNode?.GetComponent<Button>();
        if (closeNode is null || closeButton is null)
        {
            LogUtil.LogError($"house ad: UI/{Template} has no Close button; an ad that cannot be closed is not shown");
            return false;
        }
        closeButton.OnClick.AddListener(Close);
        closeNode.SetActive(false);
        keys = Stage?.Input;
        if (keys is not null) keys.Shortcut += OnKey;

        timerNode = Node.Find("Timer");
        timerText = Find<Label>("Timer/Text");
        rewardNode = Node.Find("Reward");
        rewardNode?.SetActive(false);

        var art = Find<Image>("Card/Art");
        if (art is not null && Stage?.Assets.GetSprite(HouseAdCreative.Atlas, creative.Art) is { } sprite) art.Sprite = sprite;
        SetText("Card/Headline", creative.HeadlineText);
        SetText("Card/Body", creative.BodyText);
        SetText("Reward/Text", HouseAdCreative.Text(LanguageEnum.Ad_RewardEarned, "Reward earned!"));
        SetText("Badge/Text", HouseAdCreative.Text(LanguageEnum.Ad_Label, "AD"));
        FitPill("Badge", BadgeMinWidth);
        SetText("Card/Cta/Text", HouseAdCreative.Text(LanguageEnum.Ad_PlayNow, "PLAY NOW"));
        Find<Button>("Card/Cta")?.OnClick.AddListener(() => Clicked?.Invoke());

        if (Node.Find("Card") is { } card) PopIn(card, 0.9f, 0.3f);
        ShowCountdown();
        return true;
    }

    // Esc is a tap on the close button: nothing while the countdown runs, and never the call to action.
    private void OnKey(KeyPress key)
    {
        if (key.Key == EditKey.Escape && closeButton is not null) keys?.ClickByKey(closeButton);
    }

    private void ShowCountdown()
    {
        if (timerText is null) return;
        // Called every frame of the ad: the text is rebuilt only when the whole second changes.
        var whole = (int)MathF.Ceiling(Remaining);
        if (whole == shownSeconds) return;
        shownSeconds = whole;
        timerText.Text = IsRewarded
            ? HouseAdCreative.Text(LanguageEnum.Ad_RewardIn, "Reward in {0} s", whole)
            : HouseAdCreative.Text(LanguageEnum.Ad_CloseIn, "Close in {0} s", whole);
        FitPill("Timer", TimerMinWidth);
    }

    // Ads run on real time, whatever the game's time scale.
    private static void PopIn(Node node, float fromScale, float seconds)
    {
        node.LocalScale = new Vector2(fromScale);
        node.ScaleTo(1f, seconds).SetEase(Ease.OutBack).SetUpdate(true);
    }

    // "AD" and "Reward in 5 s" are short; other languages ("ANZEIGE", "Награда через 5 с")
    // widen their pill to fit, away from the screen's edge the pill is pinned to.
    private void FitPill(string path, float minWidth)
    {
        if (Node.Find(path) is not { } pill || pill.Find("Text")?.GetComponent<Label>() is not { } label) return;
        pill.SizeDelta = pill.SizeDelta with { X = MathF.Max(minWidth, label.PreferredWidth + 2f * PillPadding) };
    }

    private const float BadgeMinWidth = 120f;
    private const float TimerMinWidth = 330f;
    private const float PillPadding = 28f;

    private void SetText(string path, string text)
    {
        if (Find<Label>(path) is { } label) label.Text = text;
    }

    private T? Find<T>(string path) where T : class
    {
        var found = Node.Find(path)?.GetComponent<T>();
        if (found is null) LogUtil.LogWarning($"house ad: UI/{Template} has no {typeof(T).Name} at '{path}'; shown without it");
        return found;
    }
}
