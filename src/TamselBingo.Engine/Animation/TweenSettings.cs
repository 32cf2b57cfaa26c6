namespace TamselBingo.Engine.Animation;

/// <summary>The fluent settings of a tween; each returns the tween itself, keeping its type.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.Ease = ease;
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> passes (-1: for ever) in the given way.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        if (loops == 0 || loops < -1)
        {
            Log.Warning($"SetLoops({loops}) read as one pass; use -1 to loop for ever");
            loops = 1;
        }
        if (tween.HasStarted || tween.Parent is not null)
        {
            Log.Warning("SetLoops ignored: loops are set before a tween plays and before it joins a sequence");
            return tween;
        }
        tween.Loops = loops;
        tween.LoopType = type;
        return tween;
    }

    /// <summary>Waits <paramref name="seconds"/> before starting (once, not before every pass).</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        if (!float.IsFinite(seconds) || seconds < 0f)
        {
            Log.Warning($"SetDelay({seconds}) ignored: not a length of time");
            return tween;
        }
        if (tween.Parent is not null)
        {
            Log.Warning("SetDelay ignored: a tween in a sequence is placed by the sequence");
            return tween;
        }
        tween.Delay = seconds;
        return tween;
    }

    /// <summary>With <paramref name="unscaled"/>, the tween runs on real frame time even while the game's time is paused.</summary>
    public static T SetUpdate<T>(this T tween, bool unscaled) where T : Tween
    {
        tween.IsUnscaled = unscaled;
        return tween;
    }

    /// <summary>Takes the end value as a change from the starting value.</summary>
    public static T SetRelative<T>(this T tween, bool relative = true) where T : Tween
    {
        if (tween.HasStarted) Log.Warning("SetRelative ignored: the tween already started");
        else tween.IsRelative = relative;
        return tween;
    }

    /// <summary>Names what the tween animates, for kill-by-target.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    /// <summary>Adds a callback run once when the tween reaches its end.</summary>
    public static T OnComplete<T>(this T tween, Action callback) where T : Tween
    {
        if (callback is not null) tween.AddOnComplete(callback);
        return tween;
    }

    /// <summary>Adds a callback run once when the tween dies: completed, killed or with its target.</summary>
    public static T OnKill<T>(this T tween, Action callback) where T : Tween
    {
        if (callback is not null) tween.AddOnKill(callback);
        return tween;
    }

    /// <summary>Adds a callback run after every frame the tween moved.</summary>
    public static T OnUpdate<T>(this T tween, Action callback) where T : Tween
    {
        if (callback is not null) tween.AddOnUpdate(callback);
        return tween;
    }

    /// <summary>Adds a callback run once when the tween starts playing, after its delay.</summary>
    public static T OnStart<T>(this T tween, Action callback) where T : Tween
    {
        if (callback is not null) tween.AddOnStart(callback);
        return tween;
    }
}
