/*
 * Builds a demo screen once in Start, after which button events, animator triggers and looping
 * tweens keep it going; the per-frame hook does nothing. Start creates the root from its template
 * and passes it to the set-up steps, which find nodes by path and give them texts, sprites, states
 * and handlers. A node or component that is not found is skipped, so the paths here must match the
 * template's node names. The popup is opened and closed through triggers on its animator, and an
 * event from that animator switches the node off.
 */
using System.Globalization;
using System.Numerics;
using TamselBingo.Engine.Animation;
using TamselBingo.Engine.Hosting;
using TamselBingo.Engine.Scene;
using TamselBingo.Engine.Widgets;

namespace TamselBingo.Engine.Gallery;

/// <summary>
/// The widget gallery (--gallery): every engine widget on one screen built from
/// UI/Gallery.yaml, with looping tweens, a scroll list and a popup that animates in and out.
/// </summary>
public sealed class GalleryApplication : IGameApplication
{
    /// <summary>Rows in the scroll list: enough that it clearly scrolls.</summary>
    public const int RowCount = 30;

    /// <summary>
    /// With the spacing below, this sets the step from one row to the next, 96 + 10 = 106 units. It
    /// places the rows but does not resize them.
    /// </summary>
    private const float RowHeight = 96f;
    private const float RowSpacing = 10f;

    /// <summary>
    /// Icons and names are picked by row index modulo the array length, so either array can grow or
    /// shrink without touching the list code, as long as it is not empty.
    /// </summary>
    private static readonly string[] RowIcons = ["coin", "gem", "star", "gift"];
    private static readonly string[] RowNames =
    [
        "Lucky Lily", "Captain Bingo", "Marble Max", "Sunny Sam", "Dotty Dee", "Penny Pop",
        "Jolly Jo", "Ace Ava", "Bubbly Ben", "Cosmo Kai", "Daisy Dot", "Ember Eli",
    ];

    /// <summary>
    /// Set first thing in Start, because the set-up steps read it as non-null.
    /// </summary>
    private Stage? stage;
    private int clicks;

    /// <summary>The gallery's root node once started; null when its template could not be built.</summary>
    public Node? Root { get; private set; }

    /// <summary>How often Play or Shop was pressed (the gallery's click feedback).</summary>
    public int Clicks => clicks;

    public void Start(Stage stage)
    {
        this.stage = stage;
        Root = stage.Assets.Instantiate("Gallery", stage.Root);
        if (Root is null)
        {
            Log.Error("gallery: UI/Gallery.yaml could not be built; the gallery shows nothing");
            return;
        }
        SetUpButtons(Root);
        SetUpToggles(Root);
        FillList(Root);
        StartLoops(Root);
        SetUpPopup(Root);
    }

    public void Frame(float deltaTime) { }
    public void OnFocusChanged(bool focused) { }
    public void OnPauseChanged(bool paused) { }
    public void OnQuit() { }

    /// <summary>Opens the bonus popup with its animation (also what the Play button does).</summary>
    public void ShowPopup()
    {
        var popup = Root?.Find("Popup");
        if (popup is null) return;
        // The node must be switched on again here, since the end of the closing animation leaves
        // it inactive.
        popup.SetActive(true);
        popup.GetComponent<Animator>()?.SetTrigger("show");
    }

    /// <summary>Plays the popup's closing animation; it switches itself off at the end.</summary>
    public void HidePopup() => Root?.Find("Popup")?.GetComponent<Animator>()?.SetTrigger("hide");

    private void SetUpButtons(Node root)
    {
        var clickLabel = root.Find("Buttons/Clicks")?.GetComponent<Label>();
        // Sets a button's caption, outline and picture, each only if its component is there. When
        // the sprite cannot be found, the image keeps the one it already has.
        void Caption(string path, string text, string sprite, Color outline)
        {
            var node = root.Find(path);
            if (node is null) return;
            var label = node.Find("Text")?.GetComponent<Label>();
            if (label is not null)
            {
                label.Text = text;
                label.OutlineColor = outline;
            }
            var image = node.GetComponent<Image>();
            if (image is not null) image.Sprite = stage!.Assets.GetSprite("Gallery", sprite) ?? image.Sprite;
        }

        Caption("Buttons/Row/Play", "Play", "button_green", new Color(0.12f, 0.54f, 0.2f));
        Caption("Buttons/Row/Shop", "Shop", "button_orange", new Color(0.79f, 0.33f, 0.05f));
        Caption("Buttons/Row/Locked", "Locked", "button_grey", new Color(0.45f, 0.47f, 0.55f));
        Caption("Popup/Window/Collect", "Collect", "button_pink", new Color(0.78f, 0.16f, 0.39f));

        // Shared by Play and Shop, so the number is their total: Play, Shop, Play ends with "Play
        // tapped (3)". The click is counted even when there is no label to show it.
        void Count(string what)
        {
            clicks++;
            if (clickLabel is not null) clickLabel.Text = string.Create(CultureInfo.InvariantCulture, $"{what} tapped ({clicks})");
        }

        var play = root.Find("Buttons/Row/Play")?.GetComponent<Button>();
        play?.OnClick.AddListener(() => { Count("Play"); ShowPopup(); });
        root.Find("Buttons/Row/Shop")?.GetComponent<Button>()?.OnClick.AddListener(() => Count("Shop"));
        var locked = root.Find("Buttons/Row/Locked")?.GetComponent<Button>();
        // This button also gets no click listener, so it never adds to the count.
        if (locked is not null) locked.Interactable = false;
        // Collect and Close do the same thing: they start the closing animation and leave the
        // click count alone.
        root.Find("Popup/Window/Collect")?.GetComponent<Button>()?.OnClick.AddListener(HidePopup);
        root.Find("Popup/Window/Close")?.GetComponent<Button>()?.OnClick.AddListener(HidePopup);
    }

    private static void SetUpToggles(Node root)
    {
        var group = root.Find("Choices/Speed")?.GetComponent<ToggleGroup>();
        foreach (var (name, caption, on) in new[] { ("Slow", "Slow", false), ("Normal", "Normal", true), ("Fast", "Fast", false) })
        {
            var node = root.Find("Choices/Speed/" + name);
            var toggle = node?.GetComponent<Toggle>();
            // Past this check the node is known to exist, as the toggle was found on it; the node!
            // below relies on that.
            if (toggle is null) continue;
            var label = node!.Find("Text")?.GetComponent<Label>();
            if (label is not null) label.Text = caption;
            toggle.Group = group;
            // Sets the starting choice, Normal on and the other two off, without raising change
            // notifications. The group is assigned before this, so each toggle already belongs to
            // it when its state is set.
            toggle.SetIsOnWithoutNotify(on);
        }
        var sound = root.Find("Choices/Sound");
        var soundLabel = sound?.Find("Text")?.GetComponent<Label>();
        if (soundLabel is not null) soundLabel.Text = "Sound";
        sound?.GetComponent<Toggle>()?.SetIsOnWithoutNotify(true);
    }

    private void FillList(Node root)
    {
        var content = root.Find("Leaders/Scroll/Content");
        if (content is null) return;
        for (var i = 0; i < RowCount; i++)
        {
            var row = stage!.Assets.Instantiate("GalleryRow", content);
            // The first row that cannot be built ends the fill, and the content then keeps the
            // size it had.
            if (row is null) return;
            row.Name = "Row" + (i + 1).ToString(CultureInfo.InvariantCulture);
            // Y points up, so rows go down with negative offsets: row 1 at 0, row 2 at -106, row
            // 30 at -3074.
            row.AnchoredPosition = new Vector2(0, -i * (RowHeight + RowSpacing));
            SetText(row, "Rank", (i + 1).ToString(CultureInfo.InvariantCulture));
            SetText(row, "Name", RowNames[i % RowNames.Length]);
            // Scores fall by 2,345 a row, from 98,760 to 30,755 in row 30. They would turn
            // negative from row 44 on, which matters if RowCount is raised.
            SetText(row, "Score", (98_760 - i * 2_345).ToString("N0", CultureInfo.InvariantCulture));
            var icon = row.Find("Icon")?.GetComponent<Image>();
            if (icon is not null) icon.Sprite = stage.Assets.GetSprite("Gallery", RowIcons[i % RowIcons.Length]);
        }
        // The last row has no gap after it: 30 * 106 - 10 = 3170, which is the last row's offset
        // of 3074 plus its height of 96.
        content.SizeDelta = new Vector2(0, RowCount * (RowHeight + RowSpacing) - RowSpacing);
    }

    private void StartLoops(Node root)
    {
        var tweens = stage!.Tweens;

        // The header star: a bounce, a spin and a rest, over and over.
        var star = root.Find("Header/Star");
        if (star is not null)
        {
            tweens.Sequence()
                .Append(star.ScaleTo(1.25f, 0.25f).SetEase(Ease.OutQuad))
                .Append(star.ScaleTo(1f, 0.35f).SetEase(Ease.OutBounce))
                .Join(star.RotateBy(360f, 0.6f).SetEase(Ease.InOutCubic))
                .AppendInterval(0.8f)
                .SetLoops(-1);
        }

        // The header coin bobs up and down.
        var coin = root.Find("Header/Coin");
        // The target is relative to the Y the template gave the coin, so moving the coin there
        // moves the whole bob with it.
        if (coin is not null)
            coin.AnchorMoveYTo(coin.AnchoredPosition.Y + 14f, 0.9f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);

        // Both bars fill and empty, with their percentages following.
        LoopFill(root, "Progress/Bar", 2.4f);
        LoopFill(root, "Progress/Ring", 3.2f);
    }

    private void LoopFill(Node root, string path, float seconds)
    {
        var fill = root.Find(path + "/Fill")?.GetComponent<Image>();
        var percent = root.Find(path + "/Percent")?.GetComponent<Label>();
        if (fill is null) return;
        // The template's fill amount must be read before the next line overwrites it with 0.05,
        // the low end of the loop. It is used at the end to choose where the loop begins.
        var start = fill.FillAmount;
        fill.FillAmount = 0.05f;
        var tween = fill.FillTo(1f, seconds).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);
        // The text is made from the fill's current amount, not from the tween's time, so it
        // follows the easing too: 0.256 shows as "26%".
        if (percent is not null)
            tween.OnUpdate(() => percent.Text = string.Create(CultureInfo.InvariantCulture, $"{MathF.Round(fill.FillAmount * 100f)}%"));
        // Starts part of the way in, so that the bars do not all begin empty: a fill of 0.5 over
        // 2.4 seconds jumps to 1.2 seconds.
        tween.Goto(seconds * start);
    }

    private static void SetUpPopup(Node root)
    {
        var popup = root.Find("Popup");
        var animator = popup?.GetComponent<Animator>();
        // HidePopup only sets a trigger; the node goes inactive here, when the animator raises
        // PopupHidden, so the closing animation stays visible while it plays. An animator can only
        // have come from an existing popup, which is why popup! holds.
        animator?.RegisterEvent("PopupHidden", () => popup!.SetActive(false));
    }

    private static void SetText(Node row, string path, string text)
    {
        var label = row.Find(path)?.GetComponent<Label>();
        if (label is not null) label.Text = text;
    }
}
