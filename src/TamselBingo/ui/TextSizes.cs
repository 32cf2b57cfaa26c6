namespace TamselBingo.UI;

/// <summary>Text sizes every screen keeps to.</summary>
public static class TextSizes
{
    /// <summary>
    /// The smallest drawn text, in canvas units once every scale above it is applied: 14
    /// pixels in a 540 x 960 window. A caption that must shrink to fit stops here.
    /// </summary>
    public const float MinReadable = 28f;
}
