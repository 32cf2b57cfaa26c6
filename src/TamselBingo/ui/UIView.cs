using TamselBingo.Core;
using TamselBingo.Engine.Backends;
using TamselBingo.Engine.Scene;
using TamselBingo.Engine.Widgets;

namespace TamselBingo.UI;

/// <summary>
/// Base of every screen: a component on the root node of the screen's template, driven by
/// the UI manager through OnInit (once), OnInitTexts (once), OnOpen (every open),
/// OnClose (every close) and OnReveal (back on top of its layer). Its template is
/// assets/UI/&lt;class name&gt;.yaml; a popup's template starts with its dimmed background,
/// its content panel and an input-blocking mask, the three children its animation plays on.
/// </summary>
public abstract class UIView : UIAnimation
{
    private readonly List<string> missedLookups = [];

    /// <summary>The layer this screen lives on; set it in OnInit.</summary>
    public UILayer Layer { get; set; } = UILayer.DefaultLayer;

    /// <summary>Popups that asked to open while this one was in front; newest on top.</summary>
    public Stack<PanelRequest> panelStack { get; } = new();

    /// <summary>The widget paths this screen looked up and did not find (each also logged).</summary>
    public IReadOnlyList<string> MissedLookups => missedLookups;

    /// <summary>The button Enter and Space press while this screen is in front: its main action (claim, collect, OK, play).</summary>
    public Button? MainButton { get; protected set; }

    /// <summary>The button Esc presses while this screen is in front: its close, no-thanks or back; none when it shows none.</summary>
    public Button? CloseButton { get; protected set; }

    /// <summary>
    /// True for a frame around the screens beneath it (the menu bar): a key it has no button
    /// for goes on to the screen below. Any other screen in front takes every key.
    /// </summary>
    public virtual bool PassesKeys => false;

    /// <summary>
    /// What <paramref name="key"/> presses on this screen, or null. The press still only
    /// happens when a tap on that widget would work right now (see <see cref="KeyboardMap"/>).
    /// </summary>
    public virtual Selectable? KeyTarget(EditKey key) => key switch
    {
        EditKey.Enter or EditKey.Space => MainButton,
        EditKey.Escape => CloseButton,
        _ => null,
    };

    /// <summary>The first of <paramref name="buttons"/> that is shown, for screens whose main or close button changes with their state.</summary>
    protected static Button? FirstShown(params Button?[] buttons)
    {
        foreach (var button in buttons)
            if (button is { Node.ActiveInHierarchy: true }) return button;
        return null;
    }

    /// <summary>Once, right after the template was built: find widgets, bind buttons, choose the layer.</summary>
    public abstract void OnInit();

    /// <summary>
    /// Every open, after the screen became active and before its show animation. A screen that
    /// opens with a message derives from <see cref="UIView{TMsg}"/> and gets it there instead.
    /// </summary>
    public virtual void OnOpen() { }

    // The manager hands over the message of this opening; it has checked its type against the key.
    internal virtual void Open(object? msg) => OnOpen();

    /// <summary>Every close, after the screen became inactive: unsubscribe, stop timers.</summary>
    public abstract void OnClose();

    /// <summary>Once, right after OnInit: register the fixed texts with their language keys.</summary>
    public virtual void OnInitTexts() { }

    /// <summary>The screen is on top of its layer again because the one above it closed.</summary>
    public virtual void OnReveal() { }

    /// <summary>Opens the newest waiting popup and hands the rest of the queue to it; false when none waited.</summary>
    public bool OpenNextQueued()
    {
        while (panelStack.Count > 0)
        {
            var request = panelStack.Pop();
            var opened = MainController.UIMgr.Open(request.key, request.msg, request.showCallBack, false, null);
            if (opened is null)
            {
                // A popup that cannot open must not strand the ones queued behind it, nor
                // whatever its requester held for it.
                LogUtil.LogError($"{GetType().Name}: queued {request.key.Name} did not open; trying the next queued popup");
                request.failed?.Invoke();
                continue;
            }
            var rest = new List<PanelRequest>(panelStack.Count);
            while (panelStack.Count > 0) rest.Add(panelStack.Pop());
            foreach (var r in rest) opened.panelStack.Push(r);
            return true;
        }
        return false;
    }

    /// <summary>Closes this screen with its hide animation and no callback.</summary>
    public void Close(bool destroy = false) => MainController.UIMgr.HideView(this, null, destroy);

    /// <summary>Closes this screen at once, without animation or callback.</summary>
    public void CloseImmediately(bool destroy = false) => MainController.UIMgr.HideViewImmediately(this, destroy);

    /// <summary>
    /// The component <typeparamref name="T"/> on the node at <paramref name="path"/> ("." or ""
    /// is the screen's own node); a miss is logged and remembered.
    /// </summary>
    protected T? Find<T>(string path) where T : Component
    {
        var component = Resolve(path)?.GetComponent<T>();
        if (component is null) Miss(path, typeof(T).Name);
        return component;
    }

    /// <summary>The node at <paramref name="path"/> under this screen; a miss is logged and remembered.</summary>
    protected Node? FindNode(string path)
    {
        var node = Resolve(path);
        if (node is null) Miss(path, "node");
        return node;
    }

    private Node? Resolve(string path) => path is "." or "" ? Node : Node.Find(path);

    private void Miss(string path, string what)
    {
        missedLookups.Add(path);
        LogUtil.LogError($"{GetType().Name}: no {what} at \"{path}\"");
    }
}

/// <summary>A screen that opens with a message of type <typeparamref name="TMsg"/>.</summary>
public abstract class UIView<TMsg> : UIView
{
    /// <summary>Typed screens open through <see cref="OnOpen(TMsg)"/>.</summary>
    public sealed override void OnOpen() { }

    /// <summary>Every open, with the message of this opening.</summary>
    public abstract void OnOpen(TMsg msg);

    internal sealed override void Open(object? msg) => OnOpen((TMsg)msg!);
}
