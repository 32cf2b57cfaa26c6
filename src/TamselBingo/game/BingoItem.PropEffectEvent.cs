using TamselBingo.Engine.Animation;
using TamselBingo.Engine.Scene;

namespace TamselBingo.Game;

/// <summary>An effect that hides itself when its animation has played.</summary>
public sealed class PropEffectEvent : Component
{
    protected override void Awake() => Node.GetComponent<Animator>()?.RegisterEvent(nameof(OnAnimationEnd), OnAnimationEnd);

    /// <summary>Called by the effect's animation at its end.</summary>
    public void OnAnimationEnd() => Node.SetActive(false);
}
