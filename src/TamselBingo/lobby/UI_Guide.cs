using System.Numerics;
using TamselBingo.Core;
using TamselBingo.Engine.Animation;
using TamselBingo.Engine.Scene;
using TamselBingo.Engine.Widgets;
using TamselBingo.UI;

namespace TamselBingo.Lobby;

/// <summary>
/// The guide overlay: dims everything but a hole around one widget, points a hand at it and,
/// for some guides, says a word, then waits for a tap on the hole (or, for some, anywhere, or
/// three seconds). Closing reports the guide and whether the hole was tapped, so the screen that
/// asked runs the tapped button's action; the first-run guides move the player's guide step on.
/// </summary>
public sealed class UI_Guide : UIView<GuideRequest>
{
    /// <summary>How much wider and taller than its widget the hole and its tap area are.</summary>
    public const float HoleMargin = 50f;

    /// <summary>Seconds an unlock guide stays before it closes by itself.</summary>
    public const float SelfCloseSeconds = 3f;

    // Room a bubble keeps from the canvas edge.
    private const float BubbleMargin = 12f;

    // Below this height the hand points down from above, and right of this it comes from the
    // left, so it stays on the screen.
    private const float HandFlipBelow = -560f;
    private const float HandMirrorRightOf = 330f;

    private GuideMask? mask;
    private Button? maskButton;
    private Button? clickArea;
    private Node? mHand;
    private Node? dialogueRect;
    private Node? cashGuideRect;
    private Image? cashGuideIcon;
    private Node? amazonGuideRect;
    private bool showing;
    private readonly Queue<GuideRequest> waiting = new();

    /// <summary>The guide shown now (the last one shown once closed).</summary>
    public GuideType guideStep { get; private set; }

    /// <summary>True once the player tapped the highlighted area during this guide.</summary>
    public bool isClickGuideArea { get; private set; }

    /// <summary>The hole cut this time, canvas units.</summary>
    public Engine.Rect Hole => mask?.Hole ?? default;

    /// <summary>The tap area over the hole.</summary>
    public Node? ClickArea => clickArea?.Node;

    public override void OnInit()
    {
        Layer = UILayer.MaskLayer;
        var maskNode = FindNode("maskImage");
        if (maskNode is not null) mask = maskNode.GetComponent<GuideMask>() ?? maskNode.AddComponent<GuideMask>();
        maskButton = Find<Button>("maskImage");
        clickArea = Find<Button>("clickArea");
        mHand = FindNode("mHand");
        dialogueRect = FindNode("dialogueRect");
        cashGuideRect = FindNode("cashGuideRect");
        cashGuideIcon = Find<Image>("cashGuideRect/cashGuideIcon");
        amazonGuideRect = FindNode("amazonGuideRect");
        clickArea?.AddClick(OnClickArea);
        // Enter or Space does what the guide asks; there is no close to press on it.
        MainButton = clickArea;
        maskButton?.AddClick(OnMaskTap);
    }

    public override void OnInitTexts()
    {
        var texts = Node.GetComponent<LanguageComponent>() ?? Node.AddComponent<LanguageComponent>();
        texts.AddText("dialogueRect/Text", LanguageEnum.Guide_ExtraPropGuide);
        texts.AddText("cashGuideRect/Text", LanguageEnum.Newbie_Guide_Text1);
        texts.AddText("amazonGuideRect/Text", LanguageEnum.Newbie_Guide_Text2);
    }

    public override void OnOpen(GuideRequest msg)
    {
        if (showing)
        {
            // One guide at a time: this one waits for the player to finish the one in front.
            waiting.Enqueue(msg);
            return;
        }
        showing = true;
        guideStep = msg.type;
        MainController.PlayWindowSound();
        isClickGuideArea = false;
        if (!MainController.IsPackB && guideStep is GuideType.Cashout_Cash or GuideType.Cashout_Amazon)
        {
            // Pack A has no cash-out to point at; the close still reports, so nobody waits for it.
            CloseImmediately();
            return;
        }
        if (!msg.targetShown)
        {
            // A hidden button (its screen is still to come) is no button to tap: the same close.
            LogUtil.Log($"UI_Guide: the {guideStep} guide's button is hidden; the guide closes at once");
            CloseImmediately();
            return;
        }
        msg.maskSize += new Vector2(HoleMargin);
        var size = msg.maskSize;
        var p = CanvasPointOf(msg.maskWorldPos);
        SetMaskHole(p, size);

        cashGuideRect?.SetActive(false);
        amazonGuideRect?.SetActive(false);
        dialogueRect?.SetActive(false);
        if (mHand is not null)
        {
            mHand.SetActive(true);
            mHand.LocalPosition = p;
            mHand.LocalScale = new Vector2(p.X > HandMirrorRightOf ? -1f : 1f, p.Y < HandFlipBelow ? -1f : 1f);
        }

        switch (guideStep)
        {
            case GuideType.Cashout_Cash:
                if (cashGuideRect is not null) ShowBubble(cashGuideRect, new Vector2(p.X, p.Y + size.Y * 0.5f));
                if (cashGuideIcon is not null)
                    cashGuideIcon.Sprite = ResLoader.GetSprite(AtlasNames.Cashout, "Card_" + MainController.LanguageMgr.GetLanguageSuffix());
                break;
            case GuideType.Cashout_Amazon:
                if (amazonGuideRect is not null) ShowBubble(amazonGuideRect, new Vector2(p.X, p.Y - size.Y * 0.5f));
                break;
            case GuideType.PlayGame or GuideType.Unlock_Task or GuideType.Unlock_Giveaways:
                StartRoutine(SelfClose());
                break;
            case GuideType.GameGuide_ExtraProp:
                if (dialogueRect is not null)
                {
                    dialogueRect.SetActive(true);
                    dialogueRect.LocalPosition = new Vector2(KeepOnCanvas(p.X + size.X * 0.5f, dialogueRect.SizeDelta.X), p.Y);
                }
                break;
        }

        if (clickArea is not null)
        {
            clickArea.Node.LocalPosition = p;
            clickArea.Node.SizeDelta = size;
        }
    }

    public override void OnClose()
    {
        showing = false;
        if (MainController.HasUserData && guideStep is GuideType.PlayGame or GuideType.GameGuide_ClickCard or GuideType.GameGuide_ExtraProp)
            MainController.UserData.GuideStep = (int)guideStep + 1;
        MainController.Events.Send(new GuideClosedEvent { guideType = guideStep, isClickGuideArea = isClickGuideArea });
        if (waiting.Count > 0 && Stage is { } stage)
        {
            var next = waiting.Dequeue();
            // Next frame, once this close has run its course in the manager.
            stage.Tweens.DelayedCall(0f, () => MainController.UIMgr.OpenView(Views.Guide, next));
        }
    }

    /// <summary>The tap area over the hole: the player did what the guide asked.</summary>
    public void OnClickArea()
    {
        isClickGuideArea = true;
        Close();
    }

    /// <summary>A tap outside the hole closes only the guides that may be waved away.</summary>
    public void OnMaskTap()
    {
        if (guideStep is GuideType.GameGuide_ExtraProp or GuideType.Unlock_Task or GuideType.Unlock_Giveaways) Close();
    }

    /// <summary>Cuts the hole at <paramref name="p"/> (canvas units) with the full size <paramref name="size"/>.</summary>
    public void SetMaskHole(Vector2 p, Vector2 size)
    {
        if (mask is null) return;
        mask.SetVector(GuideMask.CenterParam, new Vector4(p.X, p.Y, 0f, 0f));
        mask.SetFloat(GuideMask.WidthParam, size.X * 0.5f);
        mask.SetFloat(GuideMask.HeightParam, size.Y * 0.5f);
    }

    // The unlock guides go by themselves; the play guide's wait ends without effect.
    private IEnumerator<Wait> SelfClose()
    {
        yield return Wait.Seconds(SelfCloseSeconds);
        if (guideStep is GuideType.Unlock_Task or GuideType.Unlock_Giveaways) Close();
    }

    // A bubble centred over a button near the screen's side slides back onto the screen; its
    // tail still points at the button.
    private static void ShowBubble(Node bubble, Vector2 at)
    {
        bubble.SetActive(true);
        var half = bubble.SizeDelta.X / 2f;
        var limit = Engine.Scene.Stage.CanvasWidth / 2f - BubbleMargin - half;
        var x = Math.Clamp(at.X, -limit, limit);
        bubble.AnchoredPosition = new Vector2(x, at.Y);
        if (bubble.Find("Tail") is { } tail) tail.AnchoredPosition = tail.AnchoredPosition with { X = at.X - x };
    }

    // A bubble that starts at x and is this wide ends inside the canvas, even beside a wide hole.
    private static float KeepOnCanvas(float x, float width) =>
        MathF.Min(x, Engine.Scene.Stage.CanvasWidth / 2f - BubbleMargin - width);

    // World units over the canvas scale are canvas units, origin at the canvas centre.
    private static Vector2 CanvasPointOf(Vector3 world)
    {
        var scale = MainController.UIMgr.UiCanvas?.Stage?.CanvasScale ?? 1f;
        if (scale <= 0f) scale = 1f;
        return new Vector2(world.X / scale, world.Y / scale);
    }
}
