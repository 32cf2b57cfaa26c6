using TamselBingo.Engine.Scene;

namespace TamselBingo.Engine.Animation;

/// <summary>Runs component-owned routines across frames.</summary>
public sealed class RoutineScheduler
{
    private readonly Stage stage;

    public RoutineScheduler(Stage stage) => this.stage = stage;

    internal void Tick() => _ = stage;
    internal void TickEndOfFrame() { }

    internal void StopAllOwnedBy(Component owner) => _ = owner;
}
