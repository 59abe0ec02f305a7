/*
 * Checks the event manager's registration, firing and two-step removal. Handlers are registered
 * under a tag together with a target object, and firing a tag runs its handlers from newest to
 * oldest. Removing only flags an entry, which stops it from being called; Update later purges
 * flagged entries and clears the dirty flag. The tests record the calls in a list and compare
 * their order, and look at the pending count and dirty flag to tell flagged entries from purged
 * ones.
 */
using Orvo;

namespace KnottyDays.Framework.Tests.Events;

public sealed class OVEventManagerTests
{
    private const string Tag = "RewardedVideoOverADS";

    private readonly OVEventManager _events = new();
    /// <summary>
    /// Names in the order the handlers ran; xUnit builds a new class instance per test, so it
    /// starts empty each time.
    /// </summary>
    private readonly List<string> _calls = [];
    /// <summary>
    /// Targets are plain objects, told apart by identity alone.
    /// </summary>
    private readonly object _a = new(), _b = new(), _c = new();

    private OVEventHandler Record(string name) => (_, _) => _calls.Add(name);

    private void AddAbc()
    {
        _events.AddEvent(Tag, Record("A"), _a);
        _events.AddEvent(Tag, Record("B"), _b);
        _events.AddEvent(Tag, Record("C"), _c);
    }

    [Fact]
    public void Firing_calls_newest_first_with_the_tag_and_the_same_args_array()
    {
        object?[] args = [true];
        object?[]? received = null;
        AddAbc();
        _events.AddEvent("RemoveADS", Record("other"), _a);
        // Added last, so it runs first. If it were not called, received would stay null and the
        // identity check would fail.
        _events.AddEvent(Tag, (tag, a) => { Assert.Equal(Tag, tag); received = a; }, new object());

        _events.ExecuteEvent(Tag, args);
        _events.ExecuteEvent("never registered", args);

        Assert.Equal(["C", "B", "A"], _calls);
        Assert.Same(args, received);
    }

    /// <summary>
    /// The tag and target form the identity of a registration, so the second call is ignored even
    /// though its handler differs.
    /// </summary>
    [Fact]
    public void Same_pair_added_twice_keeps_the_first_handler()
    {
        _events.AddEvent(Tag, Record("first"), _a);
        _events.AddEvent(Tag, Record("second"), _a);

        _events.ExecuteEvent(Tag, []);

        Assert.Equal(["first"], _calls);
    }

    /// <summary>
    /// Adding the pair again before a purge only lifts the removal flag. The first handler returns,
    /// the second is discarded and nothing is pending, yet the dirty flag set by the removal
    /// remains.
    /// </summary>
    [Fact]
    public void Removed_then_added_again_revives_the_first_registration()
    {
        _events.AddEvent(Tag, Record("first"), _a);
        _events.RemoveEvent(Tag, _a);
        _events.AddEvent(Tag, Record("second"), _a);

        _events.ExecuteEvent(Tag, []);

        Assert.Equal(["first"], _calls);
        Assert.Equal(0, _events.PendingRemovals);
        Assert.True(_events.IsRemoveDirty, "revival does not clear the dirty flag");
    }

    [Fact]
    public void Removal_during_a_firing_skips_unreached_handlers_and_lets_the_current_one_finish()
    {
        // C runs first and removes itself and A; B still runs, A does not.
        _events.AddEvent(Tag, Record("A"), _a);
        _events.AddEvent(Tag, Record("B"), _b);
        _events.AddEvent(Tag, (_, _) =>
        {
            _events.RemoveEvent(Tag, _c);
            _events.RemoveEvent(Tag, _a);
            _calls.Add("C");
        }, _c);

        // The first firing records C and B, because A is already flagged when its turn comes. The
        // second finds only B, which gives C, B, B.
        _events.ExecuteEvent(Tag, []);
        _events.ExecuteEvent(Tag, []);

        Assert.Equal(["C", "B", "B"], _calls);
    }

    /// <summary>
    /// The second firing starts with "late", the newest entry, and then runs A. A tries to register
    /// the same tag and target again, but as a duplicate this has no effect.
    /// </summary>
    [Fact]
    public void Handler_added_during_a_firing_is_first_called_by_the_next_one()
    {
        _events.AddEvent(Tag, (_, _) =>
        {
            _calls.Add("A");
            _events.AddEvent(Tag, Record("late"), _b);
        }, _a);

        _events.ExecuteEvent(Tag, []);
        Assert.Equal(["A"], _calls);

        _events.ExecuteEvent(Tag, []);
        Assert.Equal(["A", "late", "A"], _calls);
    }

    [Fact]
    public void Purge_swaps_the_last_entry_into_the_removed_slot()
    {
        AddAbc();
        _events.RemoveEvent(Tag, _a);

        _events.Update();
        _events.ExecuteEvent(Tag, []);

        // The list was A B C; removing A moves C into its slot: C B, fired from the end.
        Assert.Equal(["B", "C"], _calls);
        Assert.False(_events.HasTarget(_a));
        Assert.False(_events.IsRemoveDirty);
        Assert.Equal(0, _events.PendingRemovals);
    }

    [Fact]
    public void RemoveAllEvent_flags_every_tag_of_the_target_and_purge_drops_them()
    {
        _events.AddEvent(Tag, Record("A1"), _a);
        _events.AddEvent("RemoveADS", Record("A2"), _a);
        _events.AddEvent("RemoveADS", Record("B"), _b);

        // Update is left until after both firings, so the single call to B shows that flagged
        // entries are skipped even before they are purged.
        _events.RemoveAllEvent(_a);
        _events.ExecuteEvent(Tag, []);
        _events.ExecuteEvent("RemoveADS", []);
        _events.Update();

        Assert.Equal(["B"], _calls);
        Assert.False(_events.HasTarget(_a));
        Assert.Equal(0, _events.CountForTag(Tag));
        Assert.Equal(1, _events.CountForTag("RemoveADS"));
    }

    /// <summary>
    /// An early removal must leave no trace that would suppress a later registration. A known
    /// target under the wrong tag must not affect its real one either.
    /// </summary>
    [Fact]
    public void Removing_what_was_never_registered_changes_nothing()
    {
        _events.RemoveEvent(Tag, _a);
        _events.RemoveAllEvent(_a);
        _events.AddEvent(Tag, Record("A"), _a);
        _events.RemoveEvent("other tag", _a);

        Assert.False(_events.IsRemoveDirty);
        _events.ExecuteEvent(Tag, []);
        Assert.Equal(["A"], _calls);
    }

    [Fact]
    public void RemoveAllEvent_on_a_purged_target_leaves_the_dirty_flag_clear()
    {
        // A target whose registrations were all purged has no list any more.
        _events.AddEvent(Tag, Record("A"), _a);
        _events.RemoveAllEvent(_a);
        _events.Update();

        // Update has just cleared the flag, so this call would be the only thing able to set it
        // again.
        _events.RemoveAllEvent(_a);

        Assert.False(_events.IsRemoveDirty);
    }
}
