/*
 * Builds tweens from a getter, a setter and an end value, and hands them to the stage of the node
 * they act on. The public methods choose the property and channel; most go through Make, which
 * picks the arithmetic for the value type, while rotation and colour build their tweener
 * themselves. All of them end in Bind, which labels the tween and either registers it or kills it.
 * The caller gets a tween back in both cases, so calls can be chained without a null check.
 */
using System.Numerics;
using TamselBingo.Engine.Scene;
using TamselBingo.Engine.Widgets;

namespace TamselBingo.Engine.Animation;

/// <summary>Tweens of node transforms and widget properties, created on the node's stage.</summary>
public static class NodeTweens
{
    /// <summary>Moves the pivot to a world position.</summary>
    public static Tweener<Vector2> MoveTo(this Node node, Vector2 world, float duration) =>
        Make(node, TweenChannel.Position, () => node.Position, v => node.Position = v, world, duration, "MoveTo");

    /// <summary>Moves the pivot to a position in the parent's space.</summary>
    public static Tweener<Vector2> LocalMoveTo(this Node node, Vector2 local, float duration) =>
        Make(node, TweenChannel.Position, () => node.LocalPosition, v => node.LocalPosition = v, local, duration, "LocalMoveTo");

    /// <summary>
    /// Uses the same Position channel as MoveTo and LocalMoveTo, since all three place the same
    /// node, just in different coordinates.
    /// </summary>
    public static Tweener<Vector2> AnchorMoveTo(this Node node, Vector2 anchored, float duration) =>
        Make(node, TweenChannel.Position, () => node.AnchoredPosition, v => node.AnchoredPosition = v, anchored, duration, "AnchorMoveTo");

    /// <summary>
    /// The setter reads the current position at each write and replaces X alone, so Y changes made
    /// meanwhile by other code or a Y tween survive. From (10, 20), writing 50 gives (50, 20).
    /// </summary>
    public static Tweener<float> AnchorMoveXTo(this Node node, float x, float duration) =>
        Make(node, TweenChannel.PositionX, () => node.AnchoredPosition.X, v => node.AnchoredPosition = node.AnchoredPosition with { X = v }, x, duration, "AnchorMoveXTo");

    /// <summary>
    /// The mirror of AnchorMoveXTo: X is read afresh at each write, and the separate PositionY
    /// channel tells the two axes apart.
    /// </summary>
    public static Tweener<float> AnchorMoveYTo(this Node node, float y, float duration) =>
        Make(node, TweenChannel.PositionY, () => node.AnchoredPosition.Y, v => node.AnchoredPosition = node.AnchoredPosition with { Y = v }, y, duration, "AnchorMoveYTo");

    /// <summary>
    /// Reads and writes world coordinates through Position, so worldX isn't relative to the parent;
    /// use LocalMoveXTo for that.
    /// </summary>
    public static Tweener<float> MoveXTo(this Node node, float worldX, float duration) =>
        Make(node, TweenChannel.PositionX, () => node.Position.X, v => node.Position = node.Position with { X = v }, worldX, duration, "MoveXTo");

    public static Tweener<float> MoveYTo(this Node node, float worldY, float duration) =>
        Make(node, TweenChannel.PositionY, () => node.Position.Y, v => node.Position = node.Position with { Y = v }, worldY, duration, "MoveYTo");

    /// <summary>
    /// Works in the parent's space but carries the same PositionX channel as the world and anchored
    /// versions.
    /// </summary>
    public static Tweener<float> LocalMoveXTo(this Node node, float x, float duration) =>
        Make(node, TweenChannel.PositionX, () => node.LocalPosition.X, v => node.LocalPosition = node.LocalPosition with { X = v }, x, duration, "LocalMoveXTo");

    public static Tweener<float> LocalMoveYTo(this Node node, float y, float duration) =>
        Make(node, TweenChannel.PositionY, () => node.LocalPosition.Y, v => node.LocalPosition = node.LocalPosition with { Y = v }, y, duration, "LocalMoveYTo");

    public static Tweener<Vector2> ScaleTo(this Node node, Vector2 scale, float duration) =>
        Make(node, TweenChannel.Scale, () => node.LocalScale, v => node.LocalScale = v, scale, duration, "ScaleTo");

    /// <summary>
    /// Uses the value for both axes, so 1.5 means (1.5, 1.5). A NaN ends up in both components and
    /// is refused by the vector overload.
    /// </summary>
    public static Tweener<Vector2> ScaleTo(this Node node, float uniform, float duration) =>
        node.ScaleTo(new Vector2(uniform, uniform), duration);

    /// <summary>
    /// Drives SizeDelta, so the end value is a size delta and not a scale factor; LocalScale is
    /// left alone.
    /// </summary>
    public static Tweener<Vector2> SizeTo(this Node node, Vector2 sizeDelta, float duration) =>
        Make(node, TweenChannel.Size, () => node.SizeDelta, v => node.SizeDelta = v, sizeDelta, duration, "SizeTo");

    /// <summary>Turns to <paramref name="degrees"/> (counter-clockwise), the shortest way unless told otherwise.</summary>
    public static Tweener<float> RotateTo(this Node node, float degrees, float duration, RotateMode mode = RotateMode.Fast) =>
        Bind(node, node, TweenChannel.Rotation, new RotationTweener(() => node.LocalRotation, v => node.LocalRotation = v, degrees, duration, mode), "RotateTo", float.IsFinite(degrees));

    /// <summary>Turns by <paramref name="degrees"/> from wherever it stands when it starts, full turns included.</summary>
    public static Tweener<float> RotateBy(this Node node, float degrees, float duration) =>
        node.RotateTo(degrees, duration, RotateMode.FastBeyond360).SetRelative();

    /// <summary>Fades the widget's colour alpha.</summary>
    public static Tweener<float> FadeTo(this Graphic graphic, float alpha, float duration) =>
        Make(graphic, TweenChannel.Color, () => graphic.Color.A, a => graphic.Color = graphic.Color.WithAlpha(a), alpha, duration, "FadeTo");

    /// <summary>
    /// Drives all four components, alpha included, on the same target and channel as the graphic's
    /// FadeTo. That fade rewrites alpha alone and keeps the current red, green and blue.
    /// </summary>
    public static Tweener<Color> ColorTo(this Graphic graphic, Color color, float duration) =>
        Bind(graphic.Node, graphic, TweenChannel.Color, new Tweener<Color>(() => graphic.Color, c => graphic.Color = c, color, duration, TweenMaths.Color), "ColorTo", IsFinite(color));

    /// <summary>Fades a whole subtree through its canvas group.</summary>
    public static Tweener<float> FadeTo(this CanvasGroup group, float alpha, float duration) =>
        Make(group, TweenChannel.Color, () => group.Alpha, a => group.Alpha = a, alpha, duration, "FadeTo");

    /// <summary>
    /// Just the finiteness of the amount is checked here, not its range.
    /// </summary>
    public static Tweener<float> FillTo(this Image image, float amount, float duration) =>
        Make(image, TweenChannel.Fill, () => image.FillAmount, a => image.FillAmount = a, amount, duration, "FillTo");

    /// <summary>
    /// For properties of the node itself: the node is both the tween's target and the way to its
    /// stage.
    /// </summary>
    private static Tweener<T> Make<T>(Node node, TweenChannel channel, Func<T> get, Action<T> set, T to, float duration, string what) =>
        Bind(node, node, channel, new Tweener<T>(get, set, to, duration, MathFor<T>()), what, IsFinite(to));

    /// <summary>
    /// For widget properties: the widget is the target and its node merely leads to the stage. A
    /// tween of a graphic and one of its node therefore have different targets, even on the same
    /// node.
    /// </summary>
    private static Tweener<T> Make<T>(Component widget, TweenChannel channel, Func<T> get, Action<T> set, T to, float duration, string what) =>
        Bind(widget.Node, widget, channel, new Tweener<T>(get, set, to, duration, MathFor<T>()), what, IsFinite(to));

    /// <summary>
    /// One bad component is enough to refuse a value: (100, NaN) fails. Types not listed count as
    /// finite, which holds for int. The duration isn't checked here.
    /// </summary>
    private static bool IsFinite<T>(T value) => value switch
    {
        float f => float.IsFinite(f),
        Vector2 v => float.IsFinite(v.X) && float.IsFinite(v.Y),
        Color c => float.IsFinite(c.R) && float.IsFinite(c.G) && float.IsFinite(c.B) && float.IsFinite(c.A),
        _ => true,
    };

    /// <summary>
    /// The compiler can't convert TweenMath&lt;float&gt; to TweenMath&lt;T&gt; directly, hence the
    /// detour through object. The cast succeeds at run time because T was just compared with that
    /// very type.
    /// </summary>
    private static TweenMath<T> MathFor<T>()
    {
        if (typeof(T) == typeof(float)) return (TweenMath<T>)(object)TweenMaths.Float;
        if (typeof(T) == typeof(Vector2)) return (TweenMath<T>)(object)TweenMaths.Vector2;
        if (typeof(T) == typeof(Color)) return (TweenMath<T>)(object)TweenMaths.Color;
        // Reached for every other T but right for int alone; any other type throws an
        // InvalidCastException here. Add a branch above, and a case in IsFinite if needed, before
        // tweening a new type.
        return (TweenMath<T>)(object)TweenMaths.Int;
    }

    /// <summary>
    /// Generic over the tween so that callers keep the concrete type they passed in. The finite
    /// flag comes from the caller because the end value's type isn't known here.
    /// </summary>
    private static TTween Bind<TTween>(Node? node, object target, TweenChannel channel, TTween tween, string what, bool finite) where TTween : Tween
    {
        // Set before the checks, so the tween is already labelled when the stage receives it, and
        // a refused one carries its target and channel too.
        tween.Target = target;
        tween.Channel = channel;
        if (!finite)
        {
            // A NaN or infinite end would wreck the node's layout for good: refuse it.
            Log.Warning($"{what} on {node?.ToString() ?? "a detached widget"} ignored: its end value is not a number");
            tween.Kill();
            return tween;
        }
        var stage = node?.Stage;
        // A null node gives a null stage, so the first test also covers detached widgets, and node
        // can't be null by the second. A destroyed node is refused even if it still has a stage.
        if (stage is null || node!.IsDestroyed)
        {
            // Nothing would ever run it: hand back a dead tween so the caller's chain still works.
            Log.Warning($"{what} on {node?.ToString() ?? "a detached widget"} ignored: it is not on a stage");
            tween.Kill();
            return tween;
        }
        return stage.Tweens.Register(tween);
    }
}
