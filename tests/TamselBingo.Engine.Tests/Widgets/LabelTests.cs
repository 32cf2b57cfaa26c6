/*
 * Checks when a label asks for a new text layout and where it places the result. A wrapper around
 * the headless text backend records the layout requests, so the tests can count them and inspect
 * their contents after running frames. Request counts stand for caching: an unchanged label must
 * reuse its layout from frame to frame.
 */
using System.Numerics;
using TamselBingo.Engine.Backends;
using TamselBingo.Engine.Hosting;
using TamselBingo.Engine.Scene;
using TamselBingo.Engine.Widgets;

namespace TamselBingo.Engine.Tests;

public class LabelTests
{
    /// <summary>
    /// Layout requests are recorded and then answered by the real headless backend, so measured
    /// sizes stay valid. Glyph shaping is passed on unrecorded, and HasGlyph accepts any code
    /// point.
    /// </summary>
    private sealed class CountingText : ITextBackend
    {
        private readonly HeadlessTextBackend inner = new();
        public List<TextRequest> Requests { get; } = [];

        public TextLayout Layout(in TextRequest request)
        {
            Requests.Add(request);
            return inner.Layout(request);
        }

        public IReadOnlyList<uint> ShapeGlyphs(string text) => inner.ShapeGlyphs(text);
        public bool HasGlyph(int codePoint) => true;
    }

    private static (Stage, Label, CountingText) LabelOnStage()
    {
        var text = new CountingText();
        var stage = new Stage(HeadlessBackends.Create(AssetRootLocator.Find(), text));
        var label = stage.Box("Score", Vector2.Zero, new Vector2(400, 100)).AddComponent<Label>();
        label.Text = "1,250";
        return (stage, label, text);
    }

    [Fact]
    public void LayoutIsAskedForOnlyWhenSomethingThatShapesTheTextChanged()
    {
        var (stage, label, text) = LabelOnStage();
        stage.RunFrames(3);
        Assert.Single(text.Requests);

        // Fading and moving keep the shaped text.
        label.Color = label.Color.WithAlpha(0.3f);
        label.Node.AnchoredPosition = new Vector2(50, 0);
        // A new string object with equal contents must not cause a layout, so the text has to be
        // compared by value.
        label.Text = new string("1,250".ToCharArray());
        stage.RunFrames(3);
        Assert.Single(text.Requests);

        label.Text = "1,300";
        // Two changes before the same frame must end in one request that carries both.
        label.OutlineWidth = 3;
        stage.RunFrames(3);
        Assert.Equal(2, text.Requests.Count);
        Assert.Equal(("1,300", 3f), (text.Requests[1].Text, text.Requests[1].OutlineWidth));
        // The faded colour reaches the draw command as its tint, which is why fading needs no new
        // layout.
        Assert.Equal(0.3f, stage.DrawList.Commands[0].Tint.A, 4);
    }

    [Fact]
    public void ALabelWithoutItsOwnLanguageFollowsTheStagesAndIsReshapedWhenItChanges()
    {
        var (stage, label, text) = LabelOnStage();
        stage.RunFrames(2);
        stage.TextLanguage = "ja";
        stage.RunFrames(2);
        label.Language = "zh-TW";
        stage.RunFrames(2);

        // Six frames give three requests: no language at first, then the stage's, then the label's
        // own, which takes precedence.
        Assert.Equal([null, "ja", "zh-TW"], text.Requests.Select(r => r.Language));
    }

    [Fact]
    public void WrappedTextIsLaidOutAtTheRectWidthAndRelaidWhenItChanges()
    {
        var (stage, label, text) = LabelOnStage();
        label.Wrap = true;
        label.Text = new string('x', 40);
        stage.Step(PointerScript.Frame);
        // The last request is the one that matters here, so the check does not depend on how many
        // came before.
        Assert.Equal(400, text.Requests[^1].MaxWidth);

        label.Node.SizeDelta = new Vector2(200, 100);
        stage.Step(PointerScript.Frame);
        Assert.Equal(200, text.Requests[^1].MaxWidth);
        Assert.True(label.PreferredHeight > label.FontSize * 2, "forty letters wrap onto several lines at 200 units");
        // The preferred width is that of the text on one line, so wrapping at 200 does not reduce
        // it.
        Assert.Equal(40 * label.FontSize * 0.55f, label.PreferredWidth, 2);
    }

    /// <summary>
    /// The rect spans -200 to 200 and -50 to 50. Centred, the box starts at -55/2 = -27.5 and 12/2
    /// = 6; at the lower right, at 200 - 55 = 145 and -50 + 12 = -38.
    /// </summary>
    [Theory]
    // The headless backend sets 10 letters at size 10 in a box 55 wide and 12 high.
    [InlineData(TextAlign.UpperLeft, -200, 50)]
    [InlineData(TextAlign.MiddleCenter, -27.5, 6)]
    [InlineData(TextAlign.LowerRight, 145, -38)]
    public void AlignmentPlacesTheTextBoxInTheRect(TextAlign align, float x, float y)
    {
        var (stage, label, _) = LabelOnStage();
        label.Text = "abcdefghij";
        label.FontSize = 10;
        label.Alignment = align;
        stage.Step(PointerScript.Frame);

        var topLeft = label.TextBoxTopLeft(label.GetLayout()!);

        Assert.Equal(x, topLeft.X, 3);
        Assert.Equal(y, topLeft.Y, 3);
    }
}
