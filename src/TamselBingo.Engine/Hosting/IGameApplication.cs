using TamselBingo.Engine.Scene;

namespace TamselBingo.Engine.Hosting;

/// <summary>What a host runs: the game or the gallery. Every call comes on the main thread.</summary>
public interface IGameApplication
{
    /// <summary>Called once after the stage exists, before the first frame.</summary>
    void Start(Stage stage);

    /// <summary>Called at the start of every frame, before the stage steps, with the capped delta.</summary>
    void Frame(float deltaTime);

    void OnFocusChanged(bool focused);
    void OnPauseChanged(bool paused);

    /// <summary>Called once before the process ends; the game saves here.</summary>
    void OnQuit();
}
