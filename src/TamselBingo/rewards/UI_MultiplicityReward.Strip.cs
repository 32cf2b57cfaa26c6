using TamselBingo.Core;
using TamselBingo.Engine.Widgets;

namespace TamselBingo.Rewards;

// The strip of multipliers: built once, refilled on every open.
public sealed partial class UI_MultiplicityReward
{
    private readonly List<int> pool = [];

    /// <summary>The values the strip shows, in strip order (its texts without the "X").</summary>
    public IReadOnlyList<int> StripValues => stripValues;
    private readonly List<int> stripValues = [];

    // The template item and 30 copies beside it, one pitch apart.
    private void BuildStrip()
    {
        texts.Clear();
        if (mItem is null || mItemPanenl is null) return;
        var first = mItem.Find("Text")?.GetComponent<Label>();
        if (first is null)
        {
            LogUtil.LogError("UI_MultiplicityReward: the strip item has no Text label; the strip stays empty");
            return;
        }
        texts.Add(first);
        PlaceItem(mItem, 0);
        for (var i = 1; i < StripLength; i++)
        {
            var copy = mItem.Clone(mItemPanenl);
            copy.Name = "Item" + i;
            PlaceItem(copy, i);
            if (copy.Find("Text")?.GetComponent<Label>() is { } label) texts.Add(label);
        }
    }

    private static void PlaceItem(Engine.Scene.Node item, int index) =>
        item.LocalPosition = item.LocalPosition with { X = FirstItemX + index * ItemPitch };

    /// <summary>
    /// Five shuffled blocks of 1..5, then the neighbours of item 27 drawn without the won rate,
    /// item 27 itself showing the rate, and a last random one.
    /// </summary>
    private void FillStrip(int rate)
    {
        if (mItemPanenl is not null)
        {
            Stage?.Tweens.KillTarget(mItemPanenl);
            mItemPanenl.LocalPosition = System.Numerics.Vector2.Zero;
        }
        pool.Clear();
        stripValues.Clear();
        for (var i = 0; i < StripLength; i++)
        {
            if (pool.Count == 0)
            {
                for (var v = 1; v <= RATE_COUNT; v++)
                {
                    if (i == 25 && v == rate) continue;
                    pool.Add(v);
                }
            }
            int value;
            if (i == WinningIndex)
            {
                value = rate;
            }
            else
            {
                var at = MainController.Rand.Next(pool.Count);
                value = pool[at];
                pool.RemoveAt(at);
            }
            stripValues.Add(value);
            if (i < texts.Count) texts[i].Text = "X" + value;
        }
    }
}
