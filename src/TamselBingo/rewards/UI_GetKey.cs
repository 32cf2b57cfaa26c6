using TamselBingo.Core;
using TamselBingo.Engine.Scene;
using TamselBingo.Engine.Widgets;
using TamselBingo.Services;
using TamselBingo.UI;

namespace TamselBingo.Rewards;

/// <summary>
/// Offers draw-box keys for a rewarded video; declining shows a paced interstitial and grants
/// nothing. Reports its closing through ViewClosedEvent (param 0), on which a paused game resumes.
/// </summary>
public sealed class UI_GetKey : UIView
{
    private Button? closeButton;
    private Button? freeButton;
    private Node? keyImage;
    private Label? numText;
    private bool granted;
    private bool declined;
    private bool closed;

    /// <summary>The ad mark on the free button.</summary>
    public Node? mAdIcon { get; private set; }

    /// <summary>What this opening offers.</summary>
    public KeyPopupMsg? mData { get; private set; }

    public override void OnInit()
    {
        mAdIcon = FindNode("Panel/freeButton/AdIcon");
        mAdIcon?.SetActive(AdHelper.IsAdEnabled());
        Layer = UILayer.PopupLayer;
        closeButton = Find<Button>("Panel/closeButton");
        freeButton = Find<Button>("Panel/freeButton");
        keyImage = FindNode("Panel/Icon");
        numText = Find<Label>("Panel/Num");
        closeButton?.AddClick(Decline);
        freeButton?.AddClick(Watch);
    }

    public override void OnInitTexts()
    {
        var texts = Node.GetComponent<LanguageComponent>() ?? Node.AddComponent<LanguageComponent>();
        texts.AddText("Panel/Title/Text", LanguageEnum.GetMoreKeys_Title);
        texts.AddText("Panel/freeButton/Text", LanguageEnum.FREE);
    }

    public override void OnOpen(object? msg)
    {
        granted = false;
        declined = false;
        closed = false;
        if (msg is not KeyPopupMsg data)
        {
            LogUtil.LogError($"UI_GetKey: opened with {msg?.GetType().Name ?? "no message"} instead of a KeyPopupMsg; offering no keys");
            data = new KeyPopupMsg(OpenFrom.GamePlay, 0);
        }
        else if (data.Num < 0)
        {
            LogUtil.LogError($"UI_GetKey: asked to offer {data.Num} keys; offering none");
            data = data with { Num = 0 };
        }
        mData = data;
        if (numText is not null) numText.Text = "+" + data.Num;
        MainController.PlayWindowSound();
    }

    public override void OnClose()
    {
        closed = true;
        EventCenter.Instance.Send(new ViewClosedEvent { from = nameof(UI_GetKey), param = 0 });
    }

    /// <summary>The close button: a paced interstitial, then the popup closes; no keys.</summary>
    public void Decline()
    {
        if (mData is null || granted || declined) return;
        declined = true;
        AdHelper.PlayInterstitialAd(ClosePopup, "放弃获得更多钥匙," + mData.OpenBy, ClosePopup);
    }

    /// <summary>The free button: a rewarded video for the keys; without any ad the popup closes.</summary>
    public void Watch()
    {
        if (mData is null || granted || declined) return;
        AdHelper.PlayRewardedAd(OnRewarded, "获得更多钥匙," + mData.OpenBy, ClosePopup);
    }

    /// <summary>The video was watched: the keys fly from the popup to the key slots, and it closes.</summary>
    public void OnRewarded()
    {
        // Only a video of this opening pays: a decline or a close ended the offer.
        if (mData is not { } data || granted || declined || closed) return;
        granted = true;
        // The key picture is where the player's eye is; the popup's own centre when it is missing.
        var from = keyImage?.Position ?? Node.Position;
        MainController.AddRewardFrom(RewardType.Key, data.Num, from);
        ClosePopup();
    }

    // The offer ends as the popup starts to close; ad callbacks may still come after the
    // popup closed some other way, and the manager ignores a second close.
    private void ClosePopup()
    {
        closed = true;
        Close();
    }
}
