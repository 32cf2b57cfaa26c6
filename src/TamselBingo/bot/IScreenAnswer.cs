using TamselBingo.UI;

namespace TamselBingo.Bot;

/// <summary>
/// How the bot answers one screen while that screen is in front. A screen that needs more than
/// "press the button that takes the offer" gets one of these and a line in <see cref="ScreenAnswers"/>.
/// </summary>
internal interface IScreenAnswer
{
    /// <summary>Called every frame the screen is in front; the bot has already faced it.</summary>
    void Answer(AutoPlayer bot, UIView screen);

    /// <summary>The screen is no longer in front; what the answer kept about it is forgotten.</summary>
    void Leave() { }
}
