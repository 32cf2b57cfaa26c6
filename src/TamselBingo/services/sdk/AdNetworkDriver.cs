using TamselBingo.Engine.Scene;

namespace TamselBingo.Services.Sdk;

/// <summary>Steps the stand-in ad network from the frame loop, in real frame time (ads ignore the game's time scale).</summary>
public sealed class AdNetworkDriver : Component
{
    public AdSdk? Network { get; set; }

    public override void Update(float deltaTime) => Network?.Tick(Stage?.Clock.UnscaledDeltaTime ?? deltaTime);
}
