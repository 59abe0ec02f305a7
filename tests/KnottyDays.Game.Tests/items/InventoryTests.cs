/*
 * Checks the item bar, its stacks and the item in the player's hand. Tests store items by id and
 * then press slots, drag with the pointer or run a flowchart block. Three things have to agree
 * after each step: the slots with their amounts and views, IsPickedItem, and the place of the
 * picked object, which rests at OriPickItemPos when nothing is held. Lifting an item does not use
 * it up; RemoveItem does, and the host is stepped before the slots are counted again.
 */
using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Flowcharts;
using KnottyDays.Platform.Rendering;
namespace KnottyDays.Game.Tests.items;

/// <summary>The bar, its slots and the picked item in the real game scene during day 1.</summary>
public sealed class InventoryTests : IDisposable
{
    // Battery (NeedShow) and key ids of the shipped table.
    private const int Battery = 2;
    /// <summary>
    /// Slots stack by id, while using items and the flow commands go by type. Here id 2 has type
    /// sfq_d1_dp, 59 has sfq_d29_ys, and 1, written as a bare number below, has d_sdt.
    /// </summary>
    private const int Key = 59;

    private readonly ItemsFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Using goes by type, so it crosses ids. Amounts 1, 2 become 2: the first slot is a single
    /// unit, it goes and the walk ends. Amounts 2, 2 become 1, 1, because a stack loses one and the
    /// walk carries on.
    /// </summary>
    [Theory]
    // stores, amounts stored, amounts after using the battery's type once
    [InlineData(new[] { Battery, Battery, Battery }, new[] { 3 }, new[] { 2 })]
    [InlineData(new[] { Battery }, new[] { 1 }, new int[0])]
    // a second id of the battery's type (100): every stack of two or more loses one until the first single unit, which goes
    [InlineData(new[] { Battery, Battery, 100, 100 }, new[] { 2, 2 }, new[] { 1, 1 })]
    [InlineData(new[] { Battery, 100, 100 }, new[] { 1, 2 }, new[] { 2 })]
    [InlineData(new[] { Battery, Battery, 100 }, new[] { 2, 1 }, new[] { 1 })]
    public void Items_of_one_id_stack_and_using_a_type_walks_its_slots(int[] stores, int[] stored, int[] afterUse)
    {
        // Id 100 shares the battery's type but not its id, so it gets a slot of its own.
        fx.AddItem(100, ItemType.sfq_d1_dp);
        fx.Store(stores);
        Assert.Equal(stored, fx.Amounts);
        // A single unit shows no number; the text appears from two upwards.
        Assert.Equal(stored.Select(a => a < 2 ? string.Empty : a.ToString(System.Globalization.CultureInfo.InvariantCulture)), fx.Bar.SlotArry.Select(s => s.ItemView!.amount_Text!.Value));

        // RemoveItem is given the item in hand, so a slot has to be pressed first.
        fx.Press(0);
        fx.Bar.RemoveItem(fx.Inventory.PickeUIItem);
        fx.Host.Step();
        Assert.Equal(afterUse, fx.Amounts);
        Assert.False(fx.Inventory.IsPickedItem);
        Assert.Equal(fx.Inventory.OriPickItemPos, fx.Picked.Transform.Position);
    }

    [Fact]
    public void Using_the_last_unit_removes_the_slot_and_a_new_id_gets_a_fresh_slot_at_the_end()
    {
        fx.Store(Key, Battery);
        fx.Press(0);
        fx.Bar.RemoveItem(fx.Inventory.PickeUIItem);
        fx.Host.Step();
        fx.Store(1);
        // The torch does not take over the place the key left: it comes after the battery.
        Assert.Equal([ItemType.sfq_d1_dp, ItemType.d_sdt], fx.Bar.SlotArry.Select(s => s.GetItemType()));
        // Counts the child objects too, so the key's slot is gone from the scene and not just from
        // the list.
        Assert.Equal(2, fx.Bar.father!.Transform.ChildCount);
        Assert.Null(fx.Bar.FindEmptySlot());
    }

    [Theory]
    // item shown, needs to be shown, stored before, type last picked: the item-received panel shows
    [InlineData(true, false, false, true)]
    [InlineData(false, false, false, false)]
    [InlineData(true, true, false, false)]   // a second unit stacks: no news
    [InlineData(true, false, true, false)]   // the type the player just had in hand
    public void The_item_received_panel_shows_for_a_new_slot_of_an_announced_item_unless_its_type_was_just_in_hand(bool needShow, bool storedBefore, bool lastPickedSameType, bool shows)
    {
        // For the last row, 201 is a second id of the same type. Storing 200 afterwards does make
        // a new slot, but the type was the last one picked, so the panel stays away.
        var item = fx.AddItem(200, ItemType.sfq_d29_ys, needShow);
        if (lastPickedSameType)
        {
            fx.AddItem(201, ItemType.sfq_d29_ys);
            fx.Store(201);
            fx.Press(0);
            fx.Bar.RemoveItem(fx.Inventory.PickeUIItem); // used up: the type stays the last picked one
        }

        if (storedBefore)
        {
            fx.Store(200);
        }

        Assert.True(fx.Bar.StoreItem(item.ID));
        fx.Host.Step(2);
        Assert.Equal(shows, UIManager.Instance.Top is GetItem_Panel);
        var panel = fx.Facade.GetItemPanel!;
        if (shows)
        {
            Assert.Equal("sfq_d1_dp", panel.GetItem_Img!.Sprite!.Name);
            Assert.True(fx.Facade.ZZ!.ActiveSelf);
            fx.Host.Tap(ItemsFixture.ScreenCentre(panel.OK_Bt!));
            Assert.IsNotType<GetItem_Panel>(UIManager.Instance.Top);
            Assert.False(fx.Facade.ZZ.ActiveSelf);
        }
    }

    [Fact]
    public void Pressing_a_slot_lifts_its_item_pressing_another_swaps_and_pressing_the_same_does_nothing()
    {
        // Gives slot 0 one key and slot 1 a stack of two torches.
        fx.Store(Key, 1, 1);
        var key = fx.Bar.SlotArry[0].ItemView!;
        var torches = fx.Bar.SlotArry[1].ItemView!;

        fx.Press(0);
        Assert.True(fx.Inventory.IsPickedItem);
        Assert.Equal(ItemType.sfq_d29_ys, fx.Held!.ItemType);
        Assert.False(key.SceneObject.ActiveSelf);   // its single unit is in hand
        Assert.True(fx.Bar.SlotArry[0].Selected!.ActiveSelf);
        // The slot is in the interface and the lifted item in the scene, so the slot's position is
        // converted before the two are compared.
        Assert.Equal(Slot.SceneWorldPosition(key.Transform, 0f).X, fx.Picked.Transform.Position.X, 2);

        fx.Press(1);
        // Pressing another slot first puts the key back, which is why its view is on again.
        Assert.True(key.SceneObject.ActiveSelf);
        Assert.True(torches.SceneObject.ActiveSelf); // two torches: one is lifted, the view stays
        Assert.Equal(ItemType.d_sdt, fx.Held!.ItemType);
        Assert.Same(torches, fx.Bar.CurrSlotUiItem);

        // The second press must neither move the item nor put it back.
        var before = fx.Picked.Transform.Position;
        fx.Press(1);
        Assert.Equal(before, fx.Picked.Transform.Position);
        Assert.Same(torches, fx.Bar.CurrSlotUiItem);
    }

    [Fact]
    public void Putting_the_item_back_keeps_the_last_picked_item_and_an_empty_bar_leaves_the_picked_item_alone()
    {
        fx.Store(Key);
        fx.Press(0);
        // Puts the key back: nothing is picked any more, yet the held item still tells the last
        // type.
        fx.Inventory.HidePickItemInfo(false);
        Assert.False(fx.Inventory.IsPickedItem);
        Assert.Equal(ItemType.sfq_d29_ys, fx.Held!.ItemType);
        Assert.True(fx.Bar.SlotArry[0].ItemView!.SceneObject.ActiveSelf);

        fx.Bar.RemoveAllItem();
        fx.Host.Step();
        Assert.Empty(fx.Bar.SlotArry);
        // A position that the bar would not choose, so it survives only if clearing an empty bar
        // leaves the picked item alone.
        fx.Picked.Transform.Position = new Vector3(1, 2, 0);
        fx.Bar.RemoveAllItem();
        Assert.Equal(new Vector3(1, 2, 0), fx.Picked.Transform.Position);
    }

    [Theory]
    // held type, slot of the type used up (null: none, the block stopped)
    [InlineData(ItemType.sfq_d29_ys, ItemType.sfq_d29_ys)]
    [InlineData(ItemType.sfq_d1_dp, ItemType.sfq_d1_dp)]
    [InlineData(ItemType.d_sdt, null)]
    [InlineData(null, null)]
    public void A_chain_of_two_item_tests_takes_either_type_and_sends_anything_else_home(ItemType? held, ItemType? usedUp)
    {
        var (_, block) = fx.AddTarget(new Vector3(0, 0, 0));
        // 0: key, else on at 2   1: stop (the key was used)   2: battery, else stop   3: the end
        var first = block.AddCommand<ItemInteractionByFlow>();
        first.itemType = ItemType.sfq_d29_ys;
        first.IsMultiple = true;
        // Commands count from 0, so a failed first test jumps over the Stop to the second test. A
        // battery fails at 0, goes to 2 and is used there; a torch fails at both and is sent home;
        // a key is used at 0 and ends at the Stop.
        first.SpecialIndex = 2;
        block.AddCommand<Stop>();
        block.AddCommand<ItemInteractionByFlow>().itemType = ItemType.sfq_d1_dp;
        fx.Store(Key, Battery, 1);
        // With null nothing is pressed, and the block runs with an empty hand.
        if (held is { } type)
        {
            fx.Press(fx.Bar.SlotArry.FindIndex(s => s.GetItemType() == type));
        }

        block.Flowchart!.ExecuteBlock(block);
        fx.Host.Step(2);
        Assert.False(block.IsExecuting);
        Assert.False(fx.Inventory.IsPickedItem);
        Assert.Equal(fx.Inventory.OriPickItemPos, fx.Picked.Transform.Position);
        // Expected types in the order they were stored; a null usedUp equals none of them, so all
        // three stay.
        var left = new[] { ItemType.sfq_d29_ys, ItemType.sfq_d1_dp, ItemType.d_sdt }.Where(t => t != usedUp);
        Assert.Equal(left, fx.Bar.SlotArry.Select(s => s.GetItemType()));
        // The summary says in Chinese that the interaction type is sfq_d29_ys and that the block
        // jumps to 2 if it is not met.
        Assert.Equal("交互类型为：sfq_d29_ys不满足则跳到: 2", first.GetSummary());
    }

    [Theory]
    // dragged type, goes off the target before release, highlight seen, block ran
    [InlineData(ItemType.sfq_d29_ys, false, true, true)]
    [InlineData(ItemType.sfq_d29_ys, true, true, false)]
    [InlineData(ItemType.sfq_d1_dp, false, false, false)]
    public void Dragging_over_a_target_lights_the_item_only_for_accepted_types_and_a_release_there_starts_the_block(ItemType dragged, bool leaveFirst, bool lit, bool ran)
    {
        var target = new Vector3(0f, 1f, 0f);
        // The target accepts the key's type alone, so the battery must not light up over it.
        var (handler, block) = fx.AddTarget(target, ItemType.sfq_d29_ys);
        fx.Store(Key, Battery);
        var slot = fx.Bar.SlotArry.Find(s => s.GetItemType() == dragged)!;
        var from = ItemsFixture.ScreenCentre(slot);
        var over = Platform.Hosting.HeadlessHost.WorldToScreen(target);
        var off = over + new Vector2(400f, 0f);
        var host = fx.Host;

        host.PointerDown(from);
        host.Step();
        var seenLit = false;
        // Twelve moves with a frame after each, so the hover is followed along the way as in a
        // real drag.
        for (var i = 1; i <= 12; i++)
        {
            host.PointerMove(Vector2.Lerp(from, over, i / 12f));
            host.Step();
            // The highlight's size is animated, so any enlarged frame counts and the last one need
            // not be.
            seenLit |= fx.Inventory.Highlight!.Transform.LocalScale.X > 1.01f;
        }

        Assert.Equal(lit, handler.overTarget);
        if (leaveFirst)
        {
            host.PointerMove(off);
            // Gives the highlight a few frames to return to its plain size once the pointer is off
            // the target.
            host.Step(3);
            Assert.False(handler.overTarget);
            Assert.Equal(1f, fx.Inventory.Highlight!.Transform.LocalScale.X, 3);
        }

        host.PointerUp(leaveFirst ? off : over);
        // Long enough for a released item to glide back to its slot.
        host.Step(30);
        Assert.Equal(lit, seenLit);
        Assert.Equal(ran ? 1 : 0, block.ExecutionCount);
        Assert.True(fx.Inventory.IsPickedItem); // the block (here empty) decides what becomes of it
        if (!ran)
        {
            // Released elsewhere: it has glided back over its slot.
            Assert.Equal(Slot.SceneWorldPosition(slot.ItemView!.Transform, 0f).Y, fx.Picked.Transform.Position.Y, 1);
        }
    }

    [Fact]
    public void Covering_the_scene_mid_drag_puts_the_item_home_and_later_moves_keep_it_there()
    {
        fx.Store(Key);
        var from = ItemsFixture.ScreenCentre(fx.Bar.SlotArry[0]);
        fx.Host.PointerDown(from);
        fx.Host.Step();
        fx.Host.PointerMove(from + new Vector2(0, 300));
        fx.Host.Step();
        // Covers the scene while the pointer is still down; the moves that follow belong to the
        // same press and must not lift the key again.
        fx.Facade.ShowZzScence();
        fx.Host.PointerMove(from + new Vector2(0, 500));
        fx.Host.Step();
        fx.Host.PointerUp(from + new Vector2(0, 500));
        fx.Host.Step(30);
        Assert.False(fx.Inventory.IsPickedItem);
        Assert.Equal(fx.Inventory.OriPickItemPos, fx.Picked.Transform.Position);
        Assert.True(fx.Bar.SlotArry[0].ItemView!.SceneObject.ActiveSelf);
        // The slot's drag counts as ended for as long as the scene is covered, and uncovering
        // clears the mark.
        Assert.True(fx.Bar.SlotArry[0].IsEndDrag);
        fx.Facade.HideZzScence();
        Assert.False(fx.Bar.SlotArry[0].IsEndDrag);
    }

    [Fact]
    public void Without_the_animation_a_hover_only_enlarges_the_highlight_and_leaving_keeps_it()
    {
        // Switched off before the item is lifted, so that no tween is started on it.
        fx.Inventory.OpenPickItemAni = false;
        fx.Store(Key);
        fx.Press(0);
        fx.Inventory.ShowPickItemInfo();
        Assert.Equal(1.05f, fx.Inventory.Highlight!.Transform.LocalScale.X, 4);
        Assert.Equal(0, Platform.Tweening.Tweens.Count(fx.Picked, includeChildren: true));
        fx.Inventory.HidePickItemInfo2();
        // The size stays at 1.05 here, whereas with the animation on it returns to 1 when the
        // pointer leaves.
        Assert.Equal(1.05f, fx.Inventory.Highlight.Transform.LocalScale.X, 4);
    }

    /// <summary>
    /// The limit itself is not shrunk: 90 pixels are 0.9 units and keep scale 1, while 91 get 0.6.
    /// </summary>
    [Theory]
    [InlineData(90f, 1f)]
    [InlineData(91f, 0.6f)]
    public void Only_pictures_wider_than_nine_tenths_of_a_unit_are_shrunk(float pixels, float scale)
    {
        fx.Picked.GetComponent<SpriteRenderer>()!.Sprite = new Sprite("probe", Texture.White, new Rect(0, 0, pixels, pixels), new Vector2(0.5f, 0.5f));
        fx.Inventory.SetPickItemScale();
        // The expected scale is multiplied by the inventory's own, which the picked item has to
        // follow.
        Assert.Equal(scale * fx.Inventory.Transform.LocalScale.X, fx.Picked.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void A_bar_of_eight_items_scrolls_the_newest_into_view_and_shows_the_way_back()
    {
        // Eight different ids make eight slots, more than the bar can show at once.
        fx.Store(1, 3, 4, 5, 6, 7, 8, 9);
        while (UIManager.Instance.Top is GetItem_Panel)
        {
            }

        fx.Host.Step(40);
        var scroll = fx.Bar.SlotScroll!;
        Assert.True(ItemInventoryTab.Overflows(scroll));
        // Corners come bottom left first and then clockwise, so index 0 has the left edge and
        // index 2 the right edge.
        Span<Vector3> view = stackalloc Vector3[4];
        Span<Vector3> last = stackalloc Vector3[4];
        ((Platform.UI.RectTransform)scroll.Transform).GetWorldCorners(view);
        ((Platform.UI.RectTransform)fx.Bar.SlotArry[^1].Transform).GetWorldCorners(last);
        // The newest slot's right edge must lie inside the view, with half a unit allowed for
        // rounding.
        Assert.InRange(last[2].X, view[0].X, view[2].X + 0.5f);
        // At the far right end, items remain to the left only, so just that arrow shows.
        Assert.True(fx.Bar.MoreLeft!.ActiveSelf);
        Assert.False(fx.Bar.MoreRight!.ActiveSelf);
        Assert.False(fx.Bar.Wells!.ActiveSelf);

        fx.Host.Tap(ItemsFixture.ScreenCentre(fx.Bar.MoreLeft.Transform.GetComponent<Platform.UI.Image>()!));
        fx.Host.Step(40);
        Assert.True(fx.Bar.MoreRight.ActiveSelf);
    }

    [Fact]
    public void A_sideways_drag_on_a_full_bar_scrolls_it_and_leaves_nothing_in_hand()
    {
        fx.Store(1, 3, 4, 5, 6, 7, 8, 9);
        fx.Host.Step(40);
        var content = fx.Bar.SlotScroll!.Content!;
        var before = content.AnchoredPosition.X;
        // Starts on a slot, where a press could also lift the item. Moving 400 across and 10 up is
        // clearly sideways, so it has to scroll the bar instead.
        var from = ItemsFixture.ScreenCentre(fx.Bar.SlotArry[^2]);
        fx.Host.Drag(from, from + new Vector2(400f, 10f), frames: 12);
        fx.Host.Step(30);
        Assert.True(content.AnchoredPosition.X > before + 100f, $"content at {content.AnchoredPosition.X}, was {before}");
        Assert.False(fx.Inventory.IsPickedItem);
        Assert.Equal(fx.Inventory.OriPickItemPos, fx.Picked.Transform.Position);
        // A lifted single unit hides its view, so active views show that no item was left in hand.
        Assert.All(fx.Bar.SlotArry, s => Assert.True(s.ItemView!.SceneObject.ActiveSelf));
    }
}
