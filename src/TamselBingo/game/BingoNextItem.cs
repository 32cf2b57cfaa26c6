using TamselBingo.Core;
using TamselBingo.Engine.Animation;
using TamselBingo.Engine.Scene;
using TamselBingo.Engine.Widgets;
using TamselBingo.UI;

namespace TamselBingo.Game;

/// <summary>One called ball in the row of recent balls: its letter, number, colour and countdown.</summary>
public sealed class BingoNextItem : Component
{
    private Node? rect;
    private LayoutElement? element;
    private Animator? animator;
    private Image? outImage;
    private Node? countdown;
    private Image? mark;
    private char shownChar;

    public Label? characterText { get; private set; }
    public Label? numText { get; private set; }
    public Image? image_ProgressFill { get; private set; }

    /// <summary>The column of the ball shown, 0..4; -1 before the first.</summary>
    public int Column { get; private set; } = -1;

    public Node Rect => rect ??= Node;

    /// <summary>Its entry in the row layout, added when the template has none.</summary>
    public LayoutElement Element => element ??= Node.GetComponent<LayoutElement>() ?? Node.AddComponent<LayoutElement>();

    public Animator? Animator => animator ??= Node.GetComponent<Animator>();

    /// <summary>The ball's own picture.</summary>
    public Image? OutImage => outImage ??= Node.Find("Ball")?.GetComponent<Image>();

    /// <summary>The last progress shown, so a frame with the same value touches nothing.</summary>
    public float Progress { get; private set; } = -1f;

    protected override void Awake()
    {
        characterText = Node.Find("Ball/Char")?.GetComponent<Label>();
        numText = Node.Find("Ball/Num")?.GetComponent<Label>();
        image_ProgressFill = Node.Find("Countdown/Fill")?.GetComponent<Image>();
        countdown = image_ProgressFill?.Node.Parent;
        mark = Node.Find("Mark")?.GetComponent<Image>();
        if (characterText is null || numText is null || image_ProgressFill is null)
            LogUtil.LogError($"BingoNextItem at {Node}: the ball template misses Ball/Char, Ball/Num or Countdown/Fill");
    }

    protected override void CopyTo(Component copy, CloneMap map)
    {
        // The copy finds its own parts when it wakes.
        var c = (BingoNextItem)copy;
        c.rect = null;
        c.element = null;
        c.animator = null;
        c.outImage = null;
        c.shownChar = '\0';
        c.mark = null;
        c.Column = -1;
        c.Progress = -1f;
    }

    /// <summary>Shows ball <paramref name="num"/> of column letter <paramref name="character"/> in the colour sprite <paramref name="color"/>, countdown on.</summary>
    public void SetBall(char character, int num, string color)
    {
        if (characterText is not null && shownChar != character)
        {
            shownChar = character;
            characterText.Text = character.ToString();
        }
        if (numText is not null) numText.Text = BingoItem.NumberText(num);
        if (OutImage is { } image) image.Sprite = ResLoader.GetSprite(AtlasNames.Game, color);
        countdown?.SetActive(true);
    }

    /// <summary>
    /// Paints the ball as column <paramref name="column"/>: the ball sprite <paramref name="color"/>
    /// and, in the colour-blind palette, the column's shape sprite <paramref name="shape"/> (null: none).
    /// </summary>
    public void SetColumnLook(int column, string color, string? shape)
    {
        Column = column;
        if (OutImage is { } image) image.Sprite = ResLoader.GetSprite(AtlasNames.Game, color);
        if (mark is null) return;
        mark.Node.SetActive(shape is not null);
        if (shape is not null) mark.Sprite = ResLoader.GetSprite(AtlasNames.Game, shape);
    }

    /// <summary>The countdown at <paramref name="progress"/> (0..1); at 0 or below it is hidden.</summary>
    public void SetProgress(float progress)
    {
        if (progress == Progress) return;
        Progress = progress;
        if (progress <= 0f)
        {
            countdown?.SetActive(false);
            return;
        }
        if (countdown is { ActiveSelf: false }) countdown.SetActive(true);
        if (image_ProgressFill is not null) image_ProgressFill.FillAmount = progress;
    }
}
