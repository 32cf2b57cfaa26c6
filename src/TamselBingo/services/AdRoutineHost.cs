using TamselBingo.Core;
using TamselBingo.Engine.Animation;
using TamselBingo.Engine.Scene;

namespace TamselBingo.Services;

/// <summary>The component the ad service's waits run on: a quiet node under the canvas root.</summary>
public sealed class AdRoutineHost : Component
{
    public const string NodeName = "AdService";

    /// <summary>Starts <paramref name="routine"/> on the running stage; without one it is dropped with a log line naming <paramref name="what"/>.</summary>
    public static bool Run(Stage? stage, IEnumerator<Wait> routine, string what)
    {
        var host = Get(stage);
        if (host is null)
        {
            LogUtil.LogWarning($"ad service: no stage is running, so {what} cannot wait across frames; dropped");
            return false;
        }
        host.StartRoutine(routine);
        return true;
    }

    /// <summary>The host on <paramref name="stage"/>, made on first use; null without a stage.</summary>
    public static AdRoutineHost? Get(Stage? stage)
    {
        if (stage is null) return null;
        var node = stage.Root.Find(NodeName);
        if (node is { IsDestroyed: false } && node.GetComponent<AdRoutineHost>() is { } host) return host;
        node = new Node(NodeName);
        node.SetParent(stage.Root);
        return node.AddComponent<AdRoutineHost>();
    }
}
