/*
 * Exercises the per-type slot that SceneSingleton keeps, with real scene objects inside a
 * HeadlessHost. One test follows the slot across hosts: filled by a lookup under the first, empty
 * under the next. The other sets it by hand, destroys the holder, then clears it with a stale and
 * a current reference.
 */
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Hosting;

namespace KnottyDays.Platform.Tests.Core;

public sealed class SceneSingletonTests
{
    private sealed class Manager : Behaviour
    {
    }

    private sealed class Plain
    {
    }

    [Fact]
    public void The_instance_belongs_to_its_engine_and_a_new_host_starts_without_one()
    {
        Manager first;
        using (var host = new HeadlessHost())
        {
            first = new SceneObject("M").AddComponent<Manager>();
            Assert.Same(first, SceneSingleton<Manager>.GetOrFind(EngineObject.FindObjectOfType<Manager>));
            Assert.Same(first, SceneSingleton<Manager>.Current);
        }

        using var next = new HeadlessHost();
        Assert.Null(SceneSingleton<Manager>.Current);
        Assert.Null(SceneSingleton<Manager>.GetOrFind(EngineObject.FindObjectOfType<Manager>));
        // Plain is no Behaviour, so the slot also takes ordinary objects. The second factory would
        // build a different Plain, so Assert.Same shows that the stored one wins.
        var plain = SceneSingleton<Plain>.GetOrCreate(static () => new Plain());
        Assert.Same(plain, SceneSingleton<Plain>.GetOrCreate(static () => new Plain()));
    }

    [Fact]
    public void A_destroyed_instance_is_forgotten_and_clearing_keeps_a_newer_one()
    {
        using var host = new HeadlessHost();
        var old = new SceneObject("Old").AddComponent<Manager>();
        SceneSingleton<Manager>.Set(old);
        EngineObject.DestroyImmediate(old.SceneObject);
        Assert.Null(SceneSingleton<Manager>.Current);

        var newer = new SceneObject("New").AddComponent<Manager>();
        SceneSingleton<Manager>.Set(newer);
        // Clear acts only when its argument is still the holder; newer has replaced old, so the
        // slot must stay as it is.
        SceneSingleton<Manager>.Clear(old);
        Assert.Same(newer, SceneSingleton<Manager>.Current);
        SceneSingleton<Manager>.Clear(newer);
        Assert.Null(SceneSingleton<Manager>.Current);
    }
}
