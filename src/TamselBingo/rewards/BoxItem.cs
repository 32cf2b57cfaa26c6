using System.Globalization;
using System.Numerics;
using TamselBingo.Config;
using TamselBingo.Core;
using TamselBingo.Engine;
using TamselBingo.Engine.Animation;
using TamselBingo.Engine.Rendering;
using TamselBingo.Engine.Scene;
using TamselBingo.Engine.Widgets;
using TamselBingo.UI;

namespace TamselBingo.Rewards;

/// <summary>
/// One box of the draw box: a closed box to tap, and once opened the open box with its light,
/// the reward's picture and amount. Opening grants the reward: gold (and cash without Pack B)
/// flies from the box, everything else goes through its reward popup.
/// </summary>
public sealed class BoxItem : Component
{
    /// <summary>Seconds the lid shows half open before the box stands open.</summary>
    public const float OpeningSeconds = 0.14f;

    private const float LightPulseSeconds = 1f;
    private const float LightSmallScale = 0.8f;
    private const float IconPopSeconds = 0.32f;

    private static readonly Color GoldTextColor = Color.FromHex("#FFC53D");
    private static readonly Color CashTextColor = Color.FromHex("#3DDC97");

    private Action<int>? onClick;
    private Image? openImage;
    private Sprite? openSprite;
    private Node? iconHolder;
    private Vector2 iconHome = Vector2.One;
    private Tween? opening;
    private float numSize;

    /// <summary>The closed box; tapping it asks the draw box to open this one.</summary>
    public Button? boxButton { get; private set; }

    /// <summary>The opened box's panel: the open box, its light, the reward and its amount.</summary>
    public Node? rewardGo { get; private set; }

    /// <summary>The reward's picture, at its own size.</summary>
    public Image? iconImage { get; private set; }

    /// <summary>The light behind the open box, breathing in and out.</summary>
    public Node? light { get; private set; }

    /// <summary>The reward's amount.</summary>
    public Label? numText { get; private set; }

    /// <summary>True once the box was opened in this visit.</summary>
    public bool HasOpen => mHasOpen;

    private bool mHasOpen;

    /// <summary>The box's place in the draw box; -1 until first prepared.</summary>
    public int mIndex { get; private set; } = -1;

    protected override void Awake()
    {
        boxButton = Node.Find("boxButton")?.GetComponent<Button>();
        rewardGo = Node.Find("rewardGo");
        openImage = Node.Find("rewardGo/Open")?.GetComponent<Image>();
        light = Node.Find("rewardGo/light");
        iconHolder = Node.Find("rewardGo/Icon");
        iconImage = Node.Find("rewardGo/Icon/iconImage")?.GetComponent<Image>();
        numText = Node.Find("rewardGo/numText")?.GetComponent<Label>();
        if (boxButton is null || rewardGo is null || iconImage is null || numText is null || light is null)
            LogUtil.LogError($"BoxItem: {Node} lacks one of boxButton, rewardGo, rewardGo/light, rewardGo/Icon/iconImage, rewardGo/numText");
        openSprite = openImage?.Sprite;
        numSize = numText?.FontSize ?? 0f;
        if (iconHolder is not null) iconHome = iconHolder.LocalScale;
    }

    /// <summary>Closes the box for a new visit; the first time also binds its tap and starts its light.</summary>
    public void PrepareBox(int index, Action<int> callback)
    {
        if (mIndex < 0)
        {
            mIndex = index;
            onClick = callback;
            boxButton?.AddClick(() => onClick?.Invoke(mIndex));
            if (light is not null)
            {
                light.LocalScale = new(LightSmallScale, LightSmallScale);
                light.ScaleTo(1f, LightPulseSeconds).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
            }
        }
        mHasOpen = false;
        if (opening is { IsActive: true }) opening.Kill();
        opening = null;
        if (iconHolder is not null) iconHolder.LocalScale = iconHome;
        if (openImage is not null) openImage.Sprite = openSprite;
        boxButton?.Node.SetActive(true);
        rewardGo?.SetActive(false);
    }

    /// <summary>Opens the box on <paramref name="reward"/> x <paramref name="num"/> and grants it.</summary>
    public void OpenBox(RewardType reward, int num)
    {
        mHasOpen = true;
        if (iconImage is not null)
        {
            iconImage.Sprite = GameUtil.GetRewardSprite(reward);
            iconImage.SetNativeSize();
        }
        var from = (iconImage?.Node ?? Node).Position;
        switch (reward)
        {
            case RewardType.Cash:
                SetAmount(DisplayFormat.Cash(num), CashTextColor);
                if (MainController.IsPackB) Popup(reward, num);
                else MainController.AddRewardFrom(RewardType.Cash, num, from);
                break;
            case RewardType.Amazon:
                SetAmount(DisplayFormat.Amazon(num), CashTextColor);
                Popup(reward, num);
                break;
            default:
                SetAmount("+" + DisplayFormat.Number(num), reward == RewardType.Gold ? GoldTextColor : Color.White);
                if (reward == RewardType.Gold) MainController.AddRewardFrom(RewardType.Gold, num, from);
                else Popup(reward, num);
                break;
        }
        boxButton?.Node.SetActive(false);
        rewardGo?.SetActive(true);
        PlayOpening();
    }

    private void SetAmount(string text, Color color)
    {
        if (numText is null) return;
        numText.Text = text;
        numText.Color = color;
        numText.FitOneLine(numSize);
    }

    // Keys, fragments, game cards, cash in Pack B and gift-card value: their popup books them.
    private void Popup(RewardType reward, int num)
    {
        if (GameUtil.RewardPopupFor(reward, num, OpenFrom.DrawBox, 0)?.Open() is not null) return;
        LogUtil.LogWarning($"BoxItem: no popup grants {num} {reward} from the draw box; the box shows it and books nothing");
    }

    // The lid lifts (half open, light bursting), then the box stands open and the reward pops out.
    private void PlayOpening()
    {
        if (Stage is not { } stage || openImage is null || iconHolder is null) return;
        openImage.Sprite = ResLoader.GetSprite(AtlasNames.DrawBox, "box_opening");
        iconHolder.LocalScale = new(0.1f, 0.1f);
        opening = stage.Tweens.Sequence()
            .AppendInterval(OpeningSeconds)
            .AppendCallback(() => openImage.Sprite = openSprite)
            .Append(iconHolder.ScaleTo(iconHome, IconPopSeconds).SetEase(Ease.OutBack))
            .SetTarget(this);
    }
}
