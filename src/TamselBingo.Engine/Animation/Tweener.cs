using System.Numerics;

namespace TamselBingo.Engine.Animation;

/// <summary>How values of one type are blended and offset; progress may leave 0..1 (Back, Elastic, incremental loops).</summary>
public abstract class TweenMath<T>
{
    public abstract T Lerp(T from, T to, float progress);
    public abstract T Add(T a, T b);
}

/// <summary>The blends of the value types tweens animate.</summary>
public static class TweenMaths
{
    public static readonly TweenMath<float> Float = new FloatMath();
    public static readonly TweenMath<int> Int = new IntMath();
    public static readonly TweenMath<Vector2> Vector2 = new Vector2Math();
    public static readonly TweenMath<Color> Color = new ColorMath();

    private sealed class FloatMath : TweenMath<float>
    {
        public override float Lerp(float from, float to, float progress) => from + (to - from) * progress;
        public override float Add(float a, float b) => a + b;
    }

    private sealed class IntMath : TweenMath<int>
    {
        public override int Lerp(int from, int to, float progress)
        {
            var v = Math.Round(from + ((double)to - from) * progress, MidpointRounding.AwayFromZero);
            return (int)Math.Clamp(v, int.MinValue, int.MaxValue);
        }

        public override int Add(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);
    }

    private sealed class Vector2Math : TweenMath<Vector2>
    {
        public override Vector2 Lerp(Vector2 from, Vector2 to, float progress) => from + (to - from) * progress;
        public override Vector2 Add(Vector2 a, Vector2 b) => a + b;
    }

    private sealed class ColorMath : TweenMath<Color>
    {
        public override Color Lerp(Color from, Color to, float progress) => Engine.Color.Lerp(from, to, progress);
        public override Color Add(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
    }
}

/// <summary>A tween of one value reached through a getter and a setter.</summary>
public class Tweener<T> : Tween
{
    private readonly Func<T>? getter;
    private readonly Action<T> setter;
    private readonly TweenMath<T> math;
    private readonly T endValue;
    private T startValue;
    private T targetValue;
    private readonly bool hasFixedStart;

    /// <summary>A tween from whatever the getter reads when it starts to <paramref name="to"/>.</summary>
    public Tweener(Func<T> getter, Action<T> setter, T to, float duration, TweenMath<T> math) : base(duration)
    {
        this.getter = getter;
        this.setter = setter;
        this.math = math;
        endValue = to;
        startValue = to;
        targetValue = to;
    }

    /// <summary>A tween between two given values (a value tween feeding a callback).</summary>
    public Tweener(T from, T to, Action<T> setter, float duration, TweenMath<T> math) : base(duration)
    {
        this.setter = setter;
        this.math = math;
        endValue = to;
        startValue = from;
        targetValue = to;
        hasFixedStart = true;
    }

    /// <summary>The value the tween started from (read when it started).</summary>
    public T StartValue => startValue;

    /// <summary>The value it ends at.</summary>
    public T EndValue => targetValue;

    private protected override void Startup()
    {
        if (!hasFixedStart && getter is not null) startValue = getter();
        targetValue = IsRelative ? math.Add(startValue, endValue) : endValue;
        AdjustStart(ref startValue, targetValue);
    }

    /// <summary>Lets a tween change its start once read (a rotation picks its shortest way here).</summary>
    private protected virtual void AdjustStart(ref T start, T end) { }

    private protected override void Apply(float progress, int loop)
    {
        if (IsGone(Target))
        {
            MarkTargetLost();
            return;
        }
        if (LoopType == LoopType.Incremental && loop > 0) progress += loop;
        setter(math.Lerp(startValue, targetValue, progress));
    }
}

/// <summary>How a rotation tween travels to its angle.</summary>
public enum RotateMode
{
    /// <summary>The shortest way round; the end angle is the one asked for.</summary>
    Fast,

    /// <summary>Straight from the current angle to the one asked for, however many turns apart.</summary>
    FastBeyond360,
}

/// <summary>A rotation in degrees that may take the shortest way.</summary>
public sealed class RotationTweener : Tweener<float>
{
    private readonly RotateMode mode;

    public RotationTweener(Func<float> getter, Action<float> setter, float to, float duration, RotateMode mode)
        : base(getter, setter, to, duration, TweenMaths.Float) => this.mode = mode;

    private protected override void AdjustStart(ref float start, float end)
    {
        if (mode != RotateMode.Fast || IsRelative) return;
        // Start from the equivalent angle nearest the end, so it turns at most half a turn
        // and still lands on the exact angle asked for.
        var delta = (end - start) % 360f;
        if (delta > 180f) delta -= 360f;
        else if (delta < -180f) delta += 360f;
        start = end - delta;
    }
}

/// <summary>A wait that runs its callbacks when it ends: the delayed call.</summary>
public sealed class IntervalTween : Tween
{
    public IntervalTween(float duration) : base(duration) => Ease = Ease.Linear;

    private protected override void Startup() { }

    private protected override void Apply(float progress, int loop) { }
}
