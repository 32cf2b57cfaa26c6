using System.Numerics;
using TamselBingo.Core;
using TamselBingo.Engine.Scene;

namespace TamselBingo.UI;

/// <summary>
/// Stacks the screens on nine fixed layers: loads a screen's template on first open and
/// keeps it for reuse, opens and closes screens with their animations and callbacks,
/// queues popups that wait for the popup in front, and tells whether a layer shows a screen.
/// </summary>
public sealed class UIManager
{
    private readonly Dictionary<UILayer, Node> layerParents = [];
    private readonly Dictionary<UILayer, List<UIView>> curLayers = [];
    private readonly Dictionary<string, UIView> uiViewDic = new(StringComparer.Ordinal);
    private readonly Dictionary<UIView, PendingClose> hiding = [];
    private Node? uiCanvas;

    /// <summary>Where every open request is reported as a page view (the statistics service by default).</summary>
    public Action<string> ReportPageView { get; set; } = MainController.ReportShowPage;

    /// <summary>
    /// Told the reward layer's container (fly icons) and the normal layer's (gift balloon)
    /// once the layers exist; the composition root points it at the reward fly.
    /// </summary>
    public Action<Node, Node>? LayersBuilt { get; set; }

    /// <summary>The canvas all layer containers live under.</summary>
    public Node? UiCanvas => uiCanvas;

    /// <summary>Every loaded screen by class name.</summary>
    public IReadOnlyDictionary<string, UIView> LoadedViews => uiViewDic;

    /// <summary>Builds the nine layer containers under <paramref name="canvas"/>, lowest first so higher layers draw above.</summary>
    public void InitLayers(Node canvas)
    {
        if (uiCanvas is not null)
        {
            LogUtil.LogWarning("UIManager.InitLayers called again; the layers already exist");
            return;
        }
        uiCanvas = canvas;
        if (canvas.Stage is { } stage)
        {
            ResLoader.Stage = stage;
            UIComponents.Register(stage.Assets);
        }
        foreach (var layer in Enum.GetValues<UILayer>().OrderBy(l => (int)l))
        {
            var container = new Node(layer + "Parent");
            layerParents[layer] = container;
        }
        foreach (var layer in Enum.GetValues<UILayer>().OrderBy(l => (int)l))
        {
            var container = layerParents[layer];
            container.SetParent(canvas);
            container.LocalScale = Vector2.One;
            container.AnchorMin = Vector2.Zero;
            container.AnchorMax = Vector2.One;
            container.SizeDelta = Vector2.Zero;
            container.LocalPosition = Vector2.Zero;
        }
        LayersBuilt?.Invoke(layerParents[UILayer.RewardLayer], layerParents[UILayer.NormalLayer]);
    }

    /// <summary>The container of <paramref name="layer"/>, or null before the layers exist.</summary>
    public Node? GetLayerParent(UILayer layer) => layerParents.GetValueOrDefault(layer);

    /// <summary>
    /// Opens a screen without a message: the screen when it really opened; null when it waits
    /// behind a popup (<paramref name="delay"/>) or could not open, in which case
    /// <paramref name="failed"/> runs, now or when its turn in the queue comes, so a caller can
    /// release what it held for the screen (the game's pause above all).
    /// </summary>
    public UIView? OpenView(ViewKey key, Action? showCallBack = null, bool delay = false, Action? failed = null) =>
        Open(key, null, showCallBack, delay, failed);

    /// <summary>Opens a screen with its message; the rest as <see cref="OpenView(ViewKey, Action?, bool, Action?)"/>.</summary>
    public UIView? OpenView<TMsg>(ViewKey<TMsg> key, TMsg msg, Action? showCallBack = null, bool delay = false, Action? failed = null) =>
        Open(key, msg, showCallBack, delay, failed);

    internal UIView? Open(ScreenKey key, object? msg, Action? showCallBack, bool delay, Action? failed)
    {
        var name = key.Name;
        if (key.Message is { } expected && !expected.IsInstanceOfType(msg))
        {
            // Only a null can slip past the typed keys; the screen would read nothing useful.
            LogUtil.LogError($"{name} needs a {expected.Name} to open, got {msg?.GetType().Name ?? "none"}; not opened");
            failed?.Invoke();
            return null;
        }
        if (!UIViewRegistry.IsRegistered(key))
        {
            // A screen still to be written: its buttons are hidden, so this is a caller's slip.
            LogUtil.LogWarning($"{name} is not built yet; nothing opened");
            failed?.Invoke();
            return null;
        }
        if (uiViewDic.TryGetValue(name, out var stale) && stale.Node.IsDestroyed)
        {
            // Something destroyed the screen behind the manager's back: build it anew.
            LogUtil.LogWarning($"{name} was destroyed without a close; loading it again");
            Forget(stale);
        }
        if (!uiViewDic.TryGetValue(name, out var view))
        {
            view = LoadView(name);
            if (view is null)
            {
                LogUtil.LogError("加载失败" + name);
                failed?.Invoke();
                return null;
            }
            uiViewDic[name] = view;
            view.Node.SetActive(false);
        }
        ReportPageView(name);

        if (delay && view.Layer == UILayer.PopupLayer)
        {
            foreach (var other in uiViewDic.Values)
            {
                if (other.Layer != UILayer.PopupLayer || !other.Node.ActiveInHierarchy) continue;
                other.panelStack.Push(new PanelRequest(key, showCallBack, msg, failed));
                return null;
            }
        }

        // Still hiding from an earlier close: let that close finish first.
        if (hiding.ContainsKey(view)) view.FinishAnimation();

        if (!curLayers.TryGetValue(view.Layer, out var stack))
        {
            stack = [];
            curLayers[view.Layer] = stack;
        }
        // A screen opened again while it is already in its stack moves to the top, once.
        stack.Remove(view);
        if (stack.Count > 0) stack[^1].Node.SetActive(false);
        stack.Add(view);
        view.Node.SetActive(true);
        Guard(view, "OnOpen", () => view.Open(msg));
        view.PlayShowAnimation(view.Layer, showCallBack);
        return view;
    }

    /// <summary>Closes the screen of <paramref name="key"/> with its animation; a screen never loaded is logged.</summary>
    public void CloseView(ScreenKey key, Action? hideCallBack = null)
    {
        var view = GetView(key);
        if (view is not null) HideView(view, hideCallBack, false);
    }

    /// <summary>Closes <paramref name="view"/> with its hide animation, then runs <paramref name="hideCallBack"/>.</summary>
    public void HideView(UIView view, Action? hideCallBack, bool destroy)
    {
        if (hiding.TryGetValue(view, out var pending))
        {
            // Already closing: this caller's callback runs when that close ends.
            pending.Callbacks += hideCallBack;
            pending.Destroy |= destroy;
            return;
        }
        if (!CanClose(view))
        {
            // It is closed already, which is what the caller wants; let its flow go on.
            if (destroy && !view.Node.IsDestroyed) Destroy(view);
            hideCallBack?.Invoke();
            return;
        }
        RemoveFromStack(view);
        var closing = new PendingClose(hideCallBack, destroy, TopOf(view.Layer));
        hiding[view] = closing;
        view.PlayHideAnimation(view.Layer, () =>
        {
            hiding.Remove(view);
            view.Node.SetActive(false);
            Guard(view, "OnClose", view.OnClose);
            closing.Callbacks?.Invoke();
            AfterClose(view, closing.Destroy, closing.Beneath);
        });
    }

    /// <summary>Closes <paramref name="view"/> at once: no animation, no callback.</summary>
    public void HideViewImmediately(UIView view, bool destroy)
    {
        if (hiding.TryGetValue(view, out var pending))
        {
            // A close already under way ends now; the destroy asked for here still applies.
            pending.Destroy |= destroy;
            view.FinishAnimation();
            return;
        }
        if (!CanClose(view))
        {
            if (destroy && !view.Node.IsDestroyed) Destroy(view);
            return;
        }
        RemoveFromStack(view);
        var beneath = TopOf(view.Layer);
        view.Node.SetActive(false);
        Guard(view, "OnClose", view.OnClose);
        AfterClose(view, destroy, beneath);
    }

    /// <summary>The loaded screen of <paramref name="key"/>; null (logged) when it is not loaded.</summary>
    public UIView? GetView(ScreenKey key)
    {
        if (uiViewDic.TryGetValue(key.Name, out var view)) return view;
        LogUtil.LogError("输入错误没有找到" + key.Name);
        return null;
    }

    /// <summary>The loaded screen of <paramref name="key"/> as <typeparamref name="T"/>, quietly null when it is not loaded.</summary>
    public T? TryGetView<T>(ScreenKey key) where T : UIView => uiViewDic.GetValueOrDefault(key.Name) as T;

    /// <summary>True when an active child of the layer's container carries a screen.</summary>
    public bool IsLayerShowing(UILayer layer)
    {
        if (!layerParents.TryGetValue(layer, out var container)) return false;
        // Asked every frame while a game runs (its pause check): walked by index, as a
        // foreach over the read-only child list would box an enumerator on each call.
        for (var i = 0; i < container.ChildCount; i++)
        {
            var child = container.GetChild(i);
            if (child.ActiveSelf && child.GetComponent<UIView>() is not null) return true;
        }
        return false;
    }

    /// <summary>Forgets the loaded screen under the view's object name.</summary>
    public void RemoveView(UIView view)
    {
        if (uiViewDic.TryGetValue(view.Node.Name, out var loaded) && loaded == view) uiViewDic.Remove(view.Node.Name);
    }

    /// <summary>True while <paramref name="view"/> is in its layer's stack (open or covered).</summary>
    public bool IsInStack(UIView view) => curLayers.TryGetValue(view.Layer, out var stack) && stack.Contains(view);

    /// <summary>The screen on top of <paramref name="layer"/>, or null.</summary>
    public UIView? TopOf(UILayer layer) => curLayers.TryGetValue(layer, out var stack) && stack.Count > 0 ? stack[^1] : null;

    private UIView? LoadView(string name)
    {
        var instance = ResLoader.InstantiateTemplate(name);
        if (instance is null) return null;
        var view = UIViewRegistry.Create(name);
        if (view is null)
        {
            instance.Destroy();
            return null;
        }
        // Switched off and put on the canvas before OnInit, so the screen can reach its
        // stage while it sets up, and its widgets wake only when it opens.
        instance.SetActive(false);
        if (uiCanvas is not null) instance.SetParent(uiCanvas);
        instance.AddComponent(view);
        if (!Guard(view, "OnInit", view.OnInit) || !Guard(view, "OnInitTexts", view.OnInitTexts))
        {
            instance.Destroy();
            return null;
        }
        if (!layerParents.TryGetValue(view.Layer, out var container))
        {
            LogUtil.LogError("将UICanvas脚本挂载到Canvas下");
            instance.Destroy();
            return null;
        }
        instance.SetParent(container);
        instance.Name = name;
        instance.LocalScale = Vector2.One;
        instance.LocalPosition = Vector2.Zero;
        instance.AnchoredPosition = Vector2.Zero;
        instance.OffsetMin = Vector2.Zero;
        instance.OffsetMax = Vector2.Zero;
        return view;
    }

    // A screen already closed is not closed twice: its OnClose and the reveal of the
    // screen below would run again.
    private bool CanClose(UIView view)
    {
        if (view.Node.IsDestroyed)
        {
            LogUtil.LogWarning($"{view.GetType().Name} was destroyed; close ignored");
            Forget(view);
            return false;
        }
        if (!IsInStack(view) && !view.Node.ActiveSelf)
        {
            LogUtil.LogWarning($"{view.Node.Name} is not open; nothing to close");
            return false;
        }
        return true;
    }

    private void RemoveFromStack(UIView view)
    {
        if (curLayers.TryGetValue(view.Layer, out var stack)) stack.Remove(view);
    }

    // Only the screen that lay beneath is revealed: one the close itself opened (the next
    // step of a flow, opened from the close event) has just had its OnOpen and is not back.
    private void AfterClose(UIView view, bool destroy, UIView? beneath)
    {
        if (!view.OpenNextQueued() && curLayers.TryGetValue(view.Layer, out var stack) && stack.Count > 0)
        {
            var top = stack[^1];
            top.Node.SetActive(true);
            if (top == beneath) Guard(top, "OnReveal", top.OnReveal);
        }
        if (destroy) Destroy(view);
    }

    private void Destroy(UIView view)
    {
        RemoveView(view);
        view.Node.Destroy();
    }

    private void Forget(UIView view)
    {
        RemoveView(view);
        hiding.Remove(view);
        foreach (var stack in curLayers.Values) stack.Remove(view);
    }

    // A fault in one screen's step is logged; the manager's own bookkeeping goes on.
    private static bool Guard(UIView view, string step, Action action)
    {
        try
        {
            action();
            return true;
        }
#pragma warning disable CA1031 // any fault of a screen's own code must not take the manager down
        catch (Exception e)
#pragma warning restore CA1031
        {
            LogUtil.LogError($"{view.GetType().Name}.{step} failed: {e}");
            return false;
        }
    }

    private sealed class PendingClose(Action? callback, bool destroy, UIView? beneath)
    {
        public Action? Callbacks { get; set; } = callback;
        public bool Destroy { get; set; } = destroy;

        /// <summary>The screen the closing one covered, which its close reveals.</summary>
        public UIView? Beneath { get; } = beneath;
    }
}
