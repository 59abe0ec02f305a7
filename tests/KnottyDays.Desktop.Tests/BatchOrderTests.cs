/*
 * Checks the drawing order that BatchOrder computes from boxes and states: items may be regrouped
 * so that equal states follow each other, but two overlapping items must keep their relative
 * order, or the picture would change. Order feeds a new BatchOrder in the sequence Reset, one Set
 * per item, Compute, and returns item indices in drawing order. Changes counts the state switches
 * along such an order, which the tests compare with the count for the items as given.
 */
using KnottyDays.Desktop;

namespace KnottyDays.Desktop.Tests;

public class BatchOrderTests
{
    private static BatchOrder.Box At(float x, float y, float w = 10, float h = 10) => new(x, y, x + w, y + h);

    private static int[] Order((BatchOrder.Box Box, int State)[] items)
    {
        var batch = new BatchOrder();
        batch.Reset(items.Length);
        for (var i = 0; i < items.Length; i++)
        {
            batch.Set(i, items[i].Box, items[i].State);
        }

        return batch.Compute(items.Length).ToArray();
    }

    /// <summary>
    /// After Skip(1), k counts from 0, so order[k] is the item drawn just before index. States 0,
    /// 1, 0 drawn as [0, 2, 1] give 0 + 1 = 1 change.
    /// </summary>
    private static int Changes((BatchOrder.Box Box, int State)[] items, int[] order) =>
        order.Skip(1).Select((index, k) => items[index].State != items[order[k]].State ? 1 : 0).Sum();

    [Fact]
    public void A_row_of_buttons_with_labels_draws_all_pictures_then_all_labels()
    {
        // Five buttons side by side, each a picture (state 0) with its label on top (state 1).
        var items = Enumerable.Range(0, 5).SelectMany(b => new[] { (At(b * 20, 0), 0), (At((b * 20) + 2, 2, 6, 6), 1) }).ToArray();

        var order = Order(items);

        Assert.Equal(9, Changes(items, [.. Enumerable.Range(0, items.Length)]));
        Assert.Equal(1, Changes(items, order));
        Assert.Equal([0, 2, 4, 6, 8, 1, 3, 5, 7, 9], order);
    }

    [Fact]
    public void Overlapping_items_of_other_states_keep_their_order()
    {
        // A picture, a label on it, then a second picture over the label: nothing may be reordered.
        (BatchOrder.Box, int)[] items = [(At(0, 0), 0), (At(2, 2), 1), (At(4, 4), 0)];
        // The third box (4 to 14) overlaps both others, so moving it next to the first picture
        // would put it under the label.
        Assert.Equal([0, 1, 2], Order(items));
    }

    [Fact]
    public void Random_scenes_never_swap_two_overlapping_items()
    {
        // The fixed seed repeats the same scenes on each run, so a failing scene number can be
        // reproduced.
        var random = new Random(7);
        for (var scene = 0; scene < 200; scene++)
        {
            var items = Enumerable.Range(0, random.Next(1, 60))
                .Select(_ => (At(random.Next(0, 100), random.Next(0, 100), random.Next(1, 30), random.Next(1, 30)), random.Next(0, 4)))
                .ToArray();
            var order = Order(items);
            // The inverse of order: position[item] is the item's place in the drawing sequence.
            var position = new int[items.Length];
            for (var k = 0; k < order.Length; k++)
            {
                position[order[k]] = k;
            }

            // The sorted result must be 0 to n - 1, so no item is lost or drawn twice.
            Assert.Equal(Enumerable.Range(0, items.Length), order.Order());
            for (var i = 0; i < items.Length; i++)
            {
                for (var j = 0; j < i; j++)
                {
                    if (items[i].Item1.Overlaps(items[j].Item1))
                    {
                        Assert.True(position[j] < position[i], $"scene {scene}: item {j} must stay under item {i}");
                    }
                }
            }

            Assert.True(Changes(items, order) <= Changes(items, [.. Enumerable.Range(0, items.Length)]));
        }
    }

    [Fact]
    public void Very_long_lists_keep_their_order()
    {
        // One item over the limit. The boxes lie apart and the states alternate, so overlap does
        // not stop regrouping here; only the length does.
        var items = Enumerable.Range(0, BatchOrder.MaxItems + 1).Select(i => (At(i * 20, 0), i % 2)).ToArray();
        Assert.Equal(Enumerable.Range(0, items.Length), Order(items));
    }
}
