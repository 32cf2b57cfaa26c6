using TamselBingo.Config;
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
public sealed class UI_GetKey : UIView<KeyPopupMsg>
{
    private Button? closeButton;
    private Button? freeButton;
    private Node? keyImage;
    private Label? numText;
    private readonly AdOffer offer = new();

    /// <summary>The ad mark on the free button.</summary>
    public Node? mAdIcon { get; private set; }

    /// <summary>What this opening offers.</summary>
    public KeyPopupMsg? mData { get; private set; }

    public override void OnInit()
    {
        mAdIcon = FindNode("Panel/freeButton/AdIcon");
        AdMark.Show(mAdIcon, AdHelper.IsAdEnabled());
        Layer = UILayer.PopupLayer;
        closeButton = Find<Button>("Panel/closeButton");
        freeButton = Find<Button>("Panel/freeButton");
        MainButton = freeButton;
        CloseButton = closeButton;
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

    public override void OnOpen(KeyPopupMsg data)
    {
        offer.Begin();
        if (data.Num < 0)
        {
            LogUtil.LogError($"UI_GetKey: asked to offer {data.Num} keys; offering none");
            data = data with { Num = 0 };
        }
        mData = data;
        if (numText is not null) numText.Text = "+" + DisplayFormat.Number(data.Num);
        MainController.PlayWindowSound();
    }

    public override void OnClose()
    {
        offer.End();
        MainController.Events.Send(new ViewClosedEvent { from = nameof(UI_GetKey), param = 0 });
    }

    /// <summary>The close button: a paced interstitial, then the popup closes; no keys.</summary>
    public void Decline()
    {
        if (mData is { } data) offer.Decline("放弃获得更多钥匙," + data.OpenBy, ClosePopup);
    }

    /// <summary>The free button: a rewarded video for the keys; without any ad the popup closes.</summary>
    public void Watch()
    {
        if (mData is { } data) offer.Claim("获得更多钥匙," + data.OpenBy, GiveKeys, ClosePopup);
    }

    /// <summary>The video was watched: the keys fly from the popup to the key slots, and it closes; once per opening.</summary>
    public void OnRewarded() => offer.Grant(GiveKeys);

    private void GiveKeys()
    {
        if (mData is not { } data) return;
        // The key picture is where the player's eye is; the popup's own centre when it is missing.
        var from = keyImage?.Position ?? Node.Position;
        MainController.AddRewardFrom(RewardType.Key, data.Num, from);
        ClosePopup();
    }

    // The offer ends as the popup starts to close; ad callbacks that still come are void.
    private void ClosePopup()
    {
        offer.End();
        Close();
    }
}
