using System.Runtime.CompilerServices;
using TamselBingo.Engine.Scene;

namespace TamselBingo.UI;

/// <summary>
/// The video mark on a button that may or may not play an ad. The caption beside it leaves room
/// for the mark; with the mark hidden that room would push the caption right of centre, so the
/// caption's left margin takes its right margin's size until the mark shows again.
/// </summary>
public static class AdMark
{
    private const string CaptionName = "Text";

    // The caption's left margin as the template laid it out, kept to put back when the mark shows.
    private static readonly ConditionalWeakTable<Node, StrongBox<float>> TemplateLeft = [];

    public static void Show(Node? mark, bool shown)
    {
        if (mark is null) return;
        mark.SetActive(shown);
        if (mark.Parent?.Find(CaptionName) is not { } caption) return;
        var left = TemplateLeft.GetValue(caption, c => new StrongBox<float>(c.OffsetMin.X)).Value;
        var offset = caption.OffsetMin;
        caption.OffsetMin = offset with { X = shown ? left : -caption.OffsetMax.X };
    }
}
