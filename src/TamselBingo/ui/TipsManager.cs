using TamselBingo.Core;
using TamselBingo.Engine.Animation;
using TamselBingo.Engine.Scene;
using TamselBingo.Engine.Widgets;

namespace TamselBingo.UI;

/// <summary>The toast overlay: one short text over everything, fading out after its time.</summary>
public sealed class TipsManager
{
    /// <summary>Seconds the fade-out of a tip takes.</summary>
    public const float FadeOutTime = 0.5f;

    private Node? tipsManager;
    private Node? mask;
    private Label? tipText;
    private CanvasGroup? cgTips;
    private Tween? tween;
    private Tween? tween2;

    /// <summary>The tips canvas, once built.</summary>
    public Node? Canvas => tipsManager;

    /// <summary>The text of the tip panel.</summary>
    public Label? TipText => tipText;

    /// <summary>The canvas group that fades the tip panel.</summary>
    public CanvasGroup? TipsGroup => cgTips;

    /// <summary>Builds the tips canvas above the UI layers (once).</summary>
    public void InitTips()
    {
        if (tipsManager is { IsDestroyed: false }) return;
        var stage = ResLoader.Stage;
        if (stage is null)
        {
            LogUtil.LogError("TipsManager.InitTips: no running stage; tips stay hidden");
            return;
        }
        var canvas = ResLoader.InstantiateTemplate(stage.Root, "TipsCanvas");
        if (canvas is null) return;
        canvas.Name = "TipsManager";
        canvas.SetAsLastSibling();
        if (canvas.ChildCount == 0 || canvas.GetChild(0).ChildCount == 0)
        {
            LogUtil.LogError("TipsCanvas needs a tip panel with a text as its first child; tips stay hidden");
            canvas.Destroy();
            return;
        }
        tipsManager = canvas;
        mask = canvas.GetChild(0);
        tipText = mask.GetChild(0).GetComponent<Label>();
        if (tipText is null) LogUtil.LogError("TipsCanvas: the tip panel's first child has no Label; tips show no text");
        cgTips = mask.GetComponent<CanvasGroup>() ?? mask.AddComponent<CanvasGroup>();
        // Tips never stand between the player's finger and the screen below.
        cgTips.BlocksRaycasts = false;
        cgTips.Alpha = 0f;
    }

    /// <summary>Shows <paramref name="content"/> at once, replacing any tip on screen, and fades it out after <paramref name="durationTime"/> seconds.</summary>
    public void ShowTip(string content, float durationTime)
    {
        if (cgTips is null || tipsManager is not { IsDestroyed: false })
        {
            LogUtil.LogWarning($"tip not shown, the tips canvas is missing: {content}");
            return;
        }
        cgTips.Alpha = 1f;
        tween?.Kill();
        tween2?.Kill();
        tween2 = null;
        if (tipText is not null) tipText.Text = content;
        // Keep the tip above screens opened since the canvas was built (the ad mask, house ads).
        tipsManager.SetAsLastSibling();
        var group = cgTips;
        tween = tipsManager.Stage?.Tweens.DelayedCall(Math.Max(0f, durationTime), () => tween2 = group.FadeTo(0f, FadeOutTime));
    }
}
