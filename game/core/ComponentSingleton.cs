using KnottyDays.Platform.Core;
namespace KnottyDays.Game;

/// <summary>
/// A scene component that exists once: <see cref="Instance"/> returns the one created last, or makes
/// a new object named after the type with the component on it.
/// </summary>
public class ComponentSingleton<T> : Behaviour
    where T : ComponentSingleton<T>, new()
{
    public static T Instance => SceneSingleton<T>.GetOrCreate(static () => new SceneObject(typeof(T).Name).AddComponent<T>());

    protected override void OnCreate()
    {
        SceneSingleton<T>.Set((T)this);
        OnSingletonInit();
    }

    protected override void OnDestroy() => SceneSingleton<T>.Clear((T)this);

    protected virtual void OnSingletonInit()
    {
    }
}
