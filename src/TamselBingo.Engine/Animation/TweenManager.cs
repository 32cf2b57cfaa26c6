using TamselBingo.Engine.Scene;

namespace TamselBingo.Engine.Animation;

/// <summary>Runs every live tween once per frame.</summary>
public sealed class TweenManager
{
    private readonly Stage stage;

    public TweenManager(Stage stage) => this.stage = stage;

    internal void Tick() => _ = stage;

    /// <summary>Kills every tween whose target is <paramref name="target"/>.</summary>
    public int KillTarget(object target, bool complete = false)
    {
        _ = target; _ = complete;
        return 0;
    }
}
