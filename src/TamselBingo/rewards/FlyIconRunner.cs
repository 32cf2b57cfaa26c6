using TamselBingo.Engine.Scene;

namespace TamselBingo.Rewards;

/// <summary>
/// Lives on the fly icons' layer and moves every running fly on once a frame. Finished flies
/// wait here for the next one, so a fly in the air costs no garbage.
/// </summary>
public sealed class FlyIconRunner : Component
{
    private readonly List<RewardFlyFlight> running = [];
    private readonly Stack<RewardFlyFlight> spare = new();

    /// <summary>The fly service whose icons this moves.</summary>
    public RewardFlyManager? Owner { get; set; }

    /// <summary>Flies in the air.</summary>
    public int RunningCount => running.Count;

    internal RewardFlyFlight Rent() => spare.Count > 0 ? spare.Pop() : new RewardFlyFlight();

    internal void Launch(RewardFlyFlight flight) => running.Add(flight);

    public override void Update(float deltaTime)
    {
        if (Owner is not { } owner) return;
        // A fly launched while another lands (a count-up handler granting more) joins the list
        // and starts moving next frame.
        var count = running.Count;
        for (var i = 0; i < count && i < running.Count; i++) running[i].Advance(owner, deltaTime);
        for (var i = running.Count - 1; i >= 0; i--)
        {
            var flight = running[i];
            if (!flight.Done) continue;
            running.RemoveAt(i);
            flight.Clear();
            spare.Push(flight);
        }
    }
}
