/*
 * Covers the scene tree from the outside: lookup by name, path and tag, component searches,
 * sibling order, cloning, destruction, messages and scene switches. Each test creates a
 * HeadlessHost before any object and builds a small tree, mostly through Child. Destruction and
 * asynchronous scene loads take effect at the end of a frame, so those tests check the state
 * before and after host.Step. The nested behaviours are probes that count updates or note
 * callbacks. Log.Capture is opened first where a refused operation is expected to report an error.
 */
using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Hosting;
using KnottyDays.Platform.Rendering;

namespace KnottyDays.Platform.Tests.Core;

public sealed class SceneObjectTests
{
    /// <summary>
    /// Passing false keeps the child's local placement as it is, where the other mode would
    /// preserve its world placement.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        return o;
    }

    /// <summary>
    /// A bare name or a relative path may match at any depth, while a leading slash ties the path
    /// to a root object. That is why "Drawer/Door" is found and "/Drawer/Door" is not: Drawer sits
    /// under Level.
    /// </summary>
    [Fact]
    public void Find_returns_only_active_objects_by_name_or_path()
    {
        using var host = new HeadlessHost();
        var level = new SceneObject("Level");
        var drawer = Child(level, "Drawer");
        var door = Child(drawer, "Door");
        var hidden = Child(level, "Hidden");
        hidden.SetActive(false);

        Assert.Same(door, SceneObject.Find("Door"));
        Assert.Same(door, SceneObject.Find("Drawer/Door"));
        Assert.Same(door, SceneObject.Find("/Level/Drawer/Door"));
        Assert.Null(SceneObject.Find("/Drawer/Door"));
        Assert.Null(SceneObject.Find("Hidden"));
        // The door's own flag is untouched, but an inactive parent is enough to hide it from Find.
        drawer.SetActive(false);
        Assert.Null(SceneObject.Find("Door"));
        Assert.Same(door.Transform, level.Transform.Find("Drawer/Door")); // transform paths see inactive ones
    }

    [Fact]
    public void Find_with_tag_in_hierarchy_order()
    {
        using var host = new HeadlessHost();
        var a = new SceneObject("a") { Tag = "Enemy" };
        var b = Child(a, "b");
        b.Tag = "Enemy";
        var c = new SceneObject("c") { Tag = "Enemy" };
        // Carries the tag too, so its absence from the results below shows that inactive objects
        // are skipped.
        c.SetActive(false);
        Assert.Same(a, SceneObject.FindWithTag("Enemy"));
        Assert.Equal([a, b], SceneObject.FindAllWithTag("Enemy"));
        Assert.Null(SceneObject.FindWithTag("Nobody"));
    }

    [Fact]
    public void Components_in_children_are_found_depth_first_in_sibling_order()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("root");
        var first = Child(root, "first");
        var deep = Child(first, "deep");
        var second = Child(root, "second");
        // The renderers are added in the order deep, second, first, so a search that followed
        // creation order would fail the check below.
        var rDeep = deep.AddComponent<SpriteRenderer>();
        var rSecond = second.AddComponent<SpriteRenderer>();
        var rFirst = first.AddComponent<SpriteRenderer>();

        Assert.Equal([rFirst, rDeep, rSecond], root.GetComponentsInChildren<SpriteRenderer>());
        first.SetActive(false);
        // Switching off "first" takes "deep" out of the search as well, which leaves the renderer
        // on "second".
        Assert.Same(rSecond, root.GetComponentInChildren<SpriteRenderer>());
        Assert.Same(rFirst, root.GetComponentInChildren<SpriteRenderer>(includeInactive: true));
        // The search starts at the object itself, but deep is inactive through its parent, so its
        // own renderer counts only when inactive ones are included.
        Assert.Null(deep.GetComponentInParent<SpriteRenderer>());
        Assert.Same(rDeep, deep.GetComponentInParent<SpriteRenderer>(includeInactive: true));
        // Result order follows the current sibling order, so moving "second" to the front puts its
        // renderer ahead of the whole "first" branch.
        second.Transform.SetAsFirstSibling();
        Assert.Equal([rSecond, rFirst, rDeep], root.GetComponentsInChildren<SpriteRenderer>(includeInactive: true));
    }

    [Fact]
    public void Sibling_index_can_be_read_and_moved()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("root");
        var a = Child(root, "a");
        var b = Child(root, "b");
        var c = Child(root, "c");
        c.Transform.SetSiblingIndex(0);
        Assert.Equal(["c", "a", "b"], root.Transform.Children.Select(t => t.Name));
        c.Transform.SetAsLastSibling();
        // An index past the end is brought back to the last place. From a, b, c this gives b, c,
        // a, with a at index 2 and not 99.
        a.Transform.SetSiblingIndex(99);
        Assert.Equal(["b", "c", "a"], root.Transform.Children.Select(t => t.Name));
        Assert.Equal(0, b.Transform.GetSiblingIndex());
        Assert.Equal(2, a.Transform.GetSiblingIndex());
    }

    /// <summary>
    /// Has one member for each way a field can be treated when its object is cloned: references
    /// inside and outside the tree, a list mixing both, an array, a nested data object, and private
    /// fields with and without SerializeField.
    /// </summary>
    private sealed class Holder : Behaviour
    {
        public SceneObject? Inside;
        public SpriteRenderer? InsideRenderer;
        public SceneObject? Outside;
        public List<SceneObject> List = [];
        public int[] Numbers = [];
        public Payload Data = new();

        [SerializeField]
        private string secret = "";

        /// <summary>
        /// Private and without the attribute, so a clone keeps the initial empty string and not the
        /// template's value.
        /// </summary>
        private string _notSaved = "";

        public string Secret
        {
            get => secret;
            set => secret = value;
        }

        public string NotSaved
        {
            get => _notSaved;
            set => _notSaved = value;
        }

        /// <summary>
        /// Stays at -1 until OnCreate runs, which tells "never created" apart from "created with an
        /// empty array".
        /// </summary>
        public int CreatedWith { get; private set; } = -1;

        protected internal override void OnCreate() => CreatedWith = Numbers.Length;
    }

    /// <summary>
    /// A plain data class, no scene object: a clone needs its own instance, or a change to one copy
    /// would show in the other.
    /// </summary>
    [Serializable]
    public sealed class Payload
    {
        public int Value;
    }

    /// <summary>
    /// References to objects within the template must point to their counterparts in the copy,
    /// while references leading out of it stay as they are. Arrays, lists and data objects are
    /// duplicated, so the copy shares no mutable state with the template through them.
    /// </summary>
    [Fact]
    public void Instantiate_copies_the_tree_remaps_inner_references_and_names_the_copy()
    {
        using var host = new HeadlessHost();
        var outside = new SceneObject("Outside");
        var template = SceneObject.CreateTemplate("Chest");
        var lid = new SceneObject("Lid");
        lid.Transform.SetParent(template.Transform, false);
        lid.Transform.LocalPosition = new Vector3(1, 2, 0);
        var lidRenderer = lid.AddComponent<SpriteRenderer>();
        var holder = template.AddComponent<Holder>();
        holder.Inside = lid;
        holder.InsideRenderer = lidRenderer;
        holder.Outside = outside;
        // One inner and one outer reference in the same list: the remapping has to decide for each
        // element, not for the list as a whole.
        holder.List = [lid, outside];
        holder.Numbers = [1, 2, 3];
        holder.Data.Value = 5;
        holder.Secret = "s";
        holder.NotSaved = "n";

        Assert.Null(SceneObject.Find("Chest")); // templates never run
        // The template's OnCreate has not run, even though the component was added outside any
        // construction scope.
        Assert.Equal(-1, holder.CreatedWith);

        var copy = SceneObject.Instantiate(template);
        var copyHolder = copy.GetComponent<Holder>()!;
        // Looked up through the copy's own transform, so this is the cloned lid and not the
        // template's.
        var copyLid = copy.Transform.Find("Lid")!.SceneObject;

        Assert.Equal("Chest(Clone)", copy.Name);
        Assert.Equal("Lid", copyLid.Name);
        Assert.Same(copyLid, copyHolder.Inside);
        Assert.Same(copyLid.GetComponent<SpriteRenderer>(), copyHolder.InsideRenderer);
        Assert.Same(outside, copyHolder.Outside);
        Assert.Equal([copyLid, outside], copyHolder.List);
        Assert.NotSame(holder.Numbers, copyHolder.Numbers);
        Assert.NotSame(holder.Data, copyHolder.Data);
        Assert.Equal(5, copyHolder.Data.Value);
        Assert.Equal("s", copyHolder.Secret);
        Assert.Equal("", copyHolder.NotSaved);
        Assert.Equal(3, copyHolder.CreatedWith); // created after its fields were copied
        Assert.Equal(new Vector3(1, 2, 0), copyLid.Transform.LocalPosition);
        // Unlike its template, the copy is live in the scene and can be found by name.
        Assert.Same(copy, SceneObject.Find("Chest(Clone)"));
    }

    [Fact]
    public void Instantiate_under_a_parent_keeps_local_placement_and_a_component_returns_its_copy()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("Parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var template = SceneObject.CreateTemplate("Bullet");
        template.Transform.LocalPosition = new Vector3(1, 0, 0);
        var renderer = template.AddComponent<SpriteRenderer>();

        // Cloning a component clones its whole object and returns the matching component of the
        // copy.
        var copy = SceneObject.Instantiate(renderer, parent.Transform);
        Assert.NotSame(renderer, copy);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        // The template's local x of 1 is kept under a parent at x 10, which gives 11 in world
        // space.
        Assert.Equal(new Vector3(11, 0, 0), copy.Transform.Position);

        // With a position given, the template's own placement is replaced and not added to.
        var placed = SceneObject.Instantiate(template, new Vector3(0, 5, 0), Quaternion.Identity);
        Assert.Equal(new Vector3(0, 5, 0), placed.Transform.Position);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_then_compares_as_null()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("Doomed");
        var child = Child(obj, "Kid");
        var renderer = child.AddComponent<SpriteRenderer>();
        // Destroying the parent takes the child and its components along, although neither is
        // named here.
        SceneObject.Destroy(obj);

        // Until the frame ends the object counts as alive and can still be found, so code later in
        // the same frame may go on using it.
        Assert.False(obj == null);
        Assert.Same(obj, SceneObject.Find("Doomed"));
        host.Step();

        // SceneObject overloads ==, so a destroyed object equals null although the variable still
        // refers to it. A pattern such as "is null" would skip the overload and see a live
        // reference.
        Assert.True(obj == null);
        Assert.True(child == null);
        Assert.True(renderer == null);
        // The conversion to bool follows the same rule as ==: false once destroyed.
        Assert.False(renderer);
        Assert.True(obj!.Equals(obj)); // still itself for collections
        Assert.Null(SceneObject.Find("Kid"));
        Assert.DoesNotContain(obj, SceneManager.ActiveScene.RootObjects);
    }

    [Fact]
    public void Destroy_with_delay_waits_game_time()
    {
        using var host = new HeadlessHost { FrameTime = 0.1 };
        var obj = new SceneObject("Later");
        SceneObject.Destroy(obj, 0.5f);
        // Four frames make 0.4 s, still short of the 0.5 s delay. Two more reach 0.6 s, so the
        // check does not hang on whether five sums of 0.1 round to just below 0.5.
        host.Step(4);
        Assert.False(obj == null);
        host.Step(2);
        Assert.True(obj == null);
    }

    [Fact]
    public void Destroying_a_component_keeps_the_object_and_a_transform_cannot_be_destroyed()
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        var obj = new SceneObject("o");
        var r = obj.AddComponent<SpriteRenderer>();
        SceneObject.Destroy(r);
        // Refused with an error and without an exception: every object keeps its transform for as
        // long as it lives.
        SceneObject.Destroy(obj.Transform);
        host.Step();
        Assert.True(r == null);
        Assert.Null(obj.GetComponent<SpriteRenderer>());
        Assert.False(obj == null);
        Assert.False(obj.Transform == null);
        Assert.True(log.Contains(LogLevel.Error, "Cannot destroy the transform of 'o': destroy its object instead."));
    }

    private sealed class Killer : Behaviour
    {
        public SceneObject? Victim;
        public int Updates;

        protected internal override void OnUpdate()
        {
            Updates++;
            if (Victim is not null)
            {
                // Takes effect inside the running update pass, unlike Destroy. This is what puts
                // the engine's iteration over its update list to the test.
                SceneObject.DestroyImmediate(Victim);
                // Cleared so that the next frame does not destroy the same object again.
                Victim = null;
            }
        }
    }

    /// <summary>
    /// Removing entries from a list while walking through it can skip a neighbour or call one
    /// twice. The counts below would show either.
    /// </summary>
    [Fact]
    public void Destroying_during_the_update_pass_skips_the_victim_and_keeps_the_loop_sound()
    {
        using var host = new HeadlessHost();
        var killers = new List<Killer>();
        for (var i = 0; i < 5; i++)
        {
            killers.Add(new SceneObject($"k{i}").AddComponent<Killer>());
        }

        host.Step();
        killers[0].Victim = killers[1].SceneObject;
        killers[2].Victim = killers[2].SceneObject; // destroys itself
        host.Step();
        // k1 is destroyed by k0 before its turn and stays at 1. k2 counts its update first and
        // then removes itself, so it reaches 2. k3 and k4, which come after both removals, must
        // still get their update.
        Assert.Equal([2, 1, 2, 2, 2], killers.Select(k => k.Updates));
        host.Step();
        // The survivors go up by one each, and the two destroyed behaviours stand still.
        Assert.Equal([3, 1, 2, 3, 3], killers.Select(k => k.Updates));
    }

    private sealed class Receiver : Behaviour
    {
        public List<string> Got { get; } = [];

        public void Hello() => Got.Add("hello");

        /// <summary>
        /// Private on purpose: a message reaches it all the same.
        /// </summary>
        private void Named(string text) => Got.Add("named:" + text);

        public void Both() => Got.Add("both()");

        public void Both(string text) => Got.Add("both:" + text);
    }

    /// <summary>
    /// Shares just the name Hello with Receiver, so the other messages find no method here and must
    /// pass without harm.
    /// </summary>
    private sealed class OtherReceiver : Behaviour
    {
        public int Hellos { get; private set; }

        public void Hello() => Hellos++;
    }

    [Fact]
    public void Send_message_reaches_every_component_with_the_right_overload()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("UICanvas");
        var a = obj.AddComponent<Receiver>();
        var b = obj.AddComponent<OtherReceiver>();
        obj.SendMessage("Hello");
        obj.SendMessage("Named", "x");
        // With no argument and no parameterless overload, the text parameter gets an empty string,
        // hence the "named:" entry with nothing after the colon.
        obj.SendMessage("Named");
        // Here both forms exist, and the presence of an argument decides which one runs.
        obj.SendMessage("Both");
        obj.SendMessage("Both", "t");
        obj.SendMessage("Missing", "t");
        Assert.Equal(["hello", "named:x", "named:", "both()", "both:t"], a.Got);
        Assert.Equal(1, b.Hellos);

        obj.SetActive(false);
        obj.SendMessage("Hello");
        // Still 1: an inactive object receives no messages.
        Assert.Equal(1, b.Hellos);
    }

    [Fact]
    public void Kept_objects_survive_a_scene_switch()
    {
        using var host = new HeadlessHost();
        SceneManager.Register("Next", scene => _ = new SceneObject("Fresh"));
        var kept = new SceneObject("Kept");
        var keptChild = Child(kept, "KeptChild");
        var dropped = new SceneObject("Dropped");
        // Marking the root is enough. Its child is never marked, yet it has to be found after the
        // switch.
        SceneObject.KeepAcrossSceneLoads(kept);

        var op = SceneManager.LoadSceneAsync("Next");
        // The load is only queued here; the switch itself happens during the step below.
        Assert.False(op.IsDone);
        Assert.Same(dropped, SceneObject.Find("Dropped")); // nothing changes before the frame ends
        host.Step();

        Assert.True(op.IsDone);
        Assert.True(op.Succeeded);
        Assert.Equal("Next", SceneManager.ActiveScene.Name);
        Assert.True(dropped == null);
        Assert.False(kept == null);
        Assert.Same(keptChild, SceneObject.Find("KeptChild"));
        Assert.NotNull(SceneObject.Find("Fresh"));
    }

    [Fact]
    public void Loading_an_unknown_scene_fails_with_an_error_and_keeps_the_current_one()
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        var obj = new SceneObject("Stay");
        var completed = 0;
        // The callback also runs when the load fails, and exactly once, so a caller must look at
        // Succeeded to learn the outcome.
        var op = SceneManager.LoadSceneAsync("Nowhere", _ => completed++);
        host.Step();
        Assert.True(op.IsDone);
        Assert.False(op.Succeeded);
        Assert.Equal(1, completed);
        // The unknown name is noticed before the old scene is torn down, so its objects live on.
        Assert.False(obj == null);
        Assert.True(log.Contains(LogLevel.Error, "Scene 'Nowhere' couldn't be loaded: no scene of that name is registered."));
    }

    [Fact]
    public void Reparenting_under_a_descendant_is_refused()
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        var a = new SceneObject("a");
        var b = Child(a, "b");
        // This would close a loop, with a under b and b under a, and any walk up the parents would
        // never end. The call leaves the tree as it was and logs one error.
        a.Transform.SetParent(b.Transform);
        Assert.Null(a.Transform.Parent);
        Assert.Same(a.Transform, b.Transform.Parent);
        Assert.Single(log.Messages(LogLevel.Error));
    }

    private sealed class Witness : Behaviour
    {
        public List<string> Journal { get; set; } = [];

        public bool SawPartner { get; private set; }

        /// <summary>
        /// Looks for an object that the scene builder creates after this behaviour. It can succeed
        /// only if creation waits until the whole scene has been built.
        /// </summary>
        protected internal override void OnCreate() => SawPartner = SceneObject.Find("Partner") is not null;

        protected internal override void OnDisable() => Journal.Add(Name + " disable");

        protected internal override void OnDestroy() => Journal.Add(Name + " destroy");
    }

    [Fact]
    public void A_scene_switch_ends_the_old_objects_keeps_the_kept_ones_running_and_builds_the_new_one_whole()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        Witness? built = null;
        // Registering does not run the builder; it runs when the scene is loaded.
        SceneManager.Register("Next", scene =>
        {
            built = new SceneObject("Builder").AddComponent<Witness>();
            new SceneObject("Partner").Tag = scene.Name; // created after the witness, still seen by its OnCreate
        });
        new SceneObject("Old").AddComponent<Witness>().Journal = journal;
        var kept = new SceneObject("Kept").AddComponent<Witness>();
        // Kept and Old share one journal, so a stray "Kept disable" or "Kept destroy" during the
        // switch would show up in the check below.
        kept.Journal = journal;
        // Takes a component here, where the earlier test passes the object; either way the whole
        // object stays.
        SceneObject.KeepAcrossSceneLoads(kept);
        Scene? loaded = null;
        SceneManager.SceneLoaded += s => loaded = s;

        // No host.Step follows, so everything checked below must have happened by the time this
        // call returns.
        SceneManager.LoadScene("Next"); // between frames: at once
        Assert.Equal(["Old disable", "Old destroy"], journal);
        Assert.True(built!.SawPartner);
        Assert.True(kept.IsActiveAndEnabled);
        // The event must hand over the very scene that is now active, not the one that was left.
        Assert.Same(SceneManager.ActiveScene, loaded);
    }
}
