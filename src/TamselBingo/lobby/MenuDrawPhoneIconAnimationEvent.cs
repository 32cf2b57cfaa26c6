using TamselBingo.Config;
using TamselBingo.Core;
using TamselBingo.Engine.Animation;
using TamselBingo.Engine.Scene;
using TamselBingo.Engine.Widgets;

namespace TamselBingo.Lobby;

/// <summary>
/// Cycles the prize pictures on the menu bar's prize button. The button's animation swaps its
/// two pictures in a loop: while A is hidden it calls <see cref="SetIconA"/>, and at the end of
/// each cycle, with B hidden, <see cref="OnAniamtionEnd"/>; each call shows the next prize.
/// </summary>
public sealed class MenuDrawPhoneIconAnimationEvent : Component
{
    private static readonly RewardType[] Order =
    [
        RewardType.ChanelLipstick, RewardType.DysonHairDryer, RewardType.GucciPerfume, RewardType.iPad, RewardType.LV_Bag,
        RewardType.Macbook, RewardType.PhilipsCoffeeMachine, RewardType.SamsungPhone, RewardType.SonyTV, RewardType.Switch,
    ];

    private bool started;

    public Image? iconA { get; private set; }
    public Image? iconB { get; private set; }

    /// <summary>The prizes in the order they come round.</summary>
    public IReadOnlyList<RewardType> drawPhoneButtonIconOrder => Order;

    /// <summary>The prize shown last; -1 before the first.</summary>
    public int drawPhoneButtonIconIndex { get; private set; } = -1;

    protected override void Awake()
    {
        iconA = Node.Find("IconA")?.GetComponent<Image>();
        iconB = Node.Find("IconB")?.GetComponent<Image>();
        if (iconA is null || iconB is null) LogUtil.LogError($"MenuDrawPhoneIconAnimationEvent at {Node}: no IconA or IconB image");
        if (Node.GetComponent<Animator>() is { } animator)
        {
            animator.RegisterEvent(nameof(SetIconA), SetIconA);
            animator.RegisterEvent(nameof(OnAniamtionEnd), OnAniamtionEnd);
        }
    }

    protected override void OnEnable()
    {
        if (started) return;
        started = true;
        SetIconA();
        // B comes in before the first cycle ends, so it gets its picture now too.
        OnAniamtionEnd();
    }

    /// <summary>The next prize, on picture A.</summary>
    public void SetIconA() => Show(iconA);

    /// <summary>The next prize, on picture B.</summary>
    public void OnAniamtionEnd() => Show(iconB);

    /// <summary>Moves on to the next prize of the order, wrapping at its end, and returns its icon.</summary>
    public Engine.Rendering.Sprite? NextIcon()
    {
        drawPhoneButtonIconIndex = (drawPhoneButtonIconIndex + 1) % Order.Length;
        return GameUtil.GetRewardIconSprite(Order[drawPhoneButtonIconIndex]);
    }

    private void Show(Image? icon)
    {
        var sprite = NextIcon();
        if (icon is not null && sprite is not null) icon.Sprite = sprite;
    }
}
