using TamselBingo.Core;
using TamselBingo.Engine.Animation;
using TamselBingo.Engine.Scene;
using TamselBingo.Engine.Widgets;

namespace TamselBingo.UI;

/// <summary>
/// Plays a screen's show and hide animation. Popups pop in and out on their first three
/// children (dimmed background, content panel, input-blocking mask); every other screen
/// appears and disappears at once.
/// </summary>
public abstract class UIAnimation : Component
{
    private const float BackgroundFade = 0.1f;

    private Tween? running;
    private Tween? backgroundFade;

    /// <summary>Whether this screen animates at all; false shows and hides it at once.</summary>
    public bool NeedAnim { get; set; } = true;

    /// <summary>True while a show or hide animation is still playing.</summary>
    public bool IsAnimating => running is { IsActive: true };

    /// <summary>Shows the screen on <paramref name="layer"/>; <paramref name="openCallBack"/> runs when it stands.</summary>
    public void PlayShowAnimation(UILayer layer, Action? openCallBack)
    {
        FinishAnimation();
        if (!NeedAnim)
        {
            openCallBack?.Invoke();
            return;
        }
        if (layer != UILayer.PopupLayer)
        {
            var group = Node.GetComponent<CanvasGroup>() ?? Node.AddComponent<CanvasGroup>();
            group.Alpha = 1f;
            group.Interactable = true;
            group.BlocksRaycasts = true;
            openCallBack?.Invoke();
            return;
        }
        if (!TryGetPopupParts(out var background, out var panel, out var mask))
        {
            openCallBack?.Invoke();
            return;
        }
        var backgroundGroup = GroupOf(background);
        var panelGroup = GroupOf(panel);
        backgroundGroup.Alpha = 0f;
        backgroundFade = backgroundGroup.FadeTo(1f, BackgroundFade);
        panelGroup.Alpha = 0f;
        panel.LocalScale = new(0.5f, 0.5f);
        mask.SetActive(true);
        var stage = Stage!;
        var sequence = stage.Tweens.Sequence()
            .Append(panel.ScaleTo(1.2f, 0.2f))
            .Append(panel.ScaleTo(1f, 0.05f))
            .Insert(0f, panelGroup.FadeTo(1f, 0.2f));
        Run(sequence, () =>
        {
            mask.SetActive(false);
            openCallBack?.Invoke();
        });
    }

    /// <summary>Hides the screen on <paramref name="layer"/>; <paramref name="action"/> runs when it is gone from view.</summary>
    public void PlayHideAnimation(UILayer layer, Action? action)
    {
        FinishAnimation();
        if (!NeedAnim || layer != UILayer.PopupLayer || !TryGetPopupParts(out var background, out var panel, out var mask))
        {
            action?.Invoke();
            return;
        }
        var backgroundGroup = GroupOf(background);
        var panelGroup = GroupOf(panel);
        backgroundGroup.Alpha = 1f;
        backgroundFade = backgroundGroup.FadeTo(0f, BackgroundFade);
        mask.SetActive(true);
        panel.LocalScale = new(1f, 1f);
        panelGroup.Alpha = 1f;
        var sequence = Stage!.Tweens.Sequence()
            .Append(panel.ScaleTo(1.2f, 0.05f))
            .Append(panel.ScaleTo(0.5f, 0.2f))
            .Insert(0.05f, panelGroup.FadeTo(0f, 0.2f));
        Run(sequence, () =>
        {
            action?.Invoke();
            mask.SetActive(false);
        });
    }

    /// <summary>
    /// Jumps a playing animation to its end so its closing step runs now: a screen asked to
    /// open while it is still hiding first finishes hiding, and the other way round.
    /// </summary>
    public void FinishAnimation()
    {
        backgroundFade?.Kill(complete: true);
        backgroundFade = null;
        // Completing runs the end step through the sequence's own completion, exactly once.
        if (running is { IsActive: true } tween) tween.Kill(complete: true);
        running = null;
    }

    private void Run(Sequence sequence, Action end)
    {
        running = sequence;
        sequence.OnComplete(() =>
        {
            if (running == sequence) running = null;
            end();
        });
    }

    private bool TryGetPopupParts(out Node background, out Node panel, out Node mask)
    {
        if (Node.ChildCount < 3 || Stage is null)
        {
            LogUtil.LogError($"{Node.Name}: a popup needs a background, a panel and a mask as its first three children; shown without animation");
            background = panel = mask = Node;
            return false;
        }
        background = Node.GetChild(0);
        panel = Node.GetChild(1);
        mask = Node.GetChild(2);
        return true;
    }

    private static CanvasGroup GroupOf(Node node) => node.GetComponent<CanvasGroup>() ?? node.AddComponent<CanvasGroup>();
}
