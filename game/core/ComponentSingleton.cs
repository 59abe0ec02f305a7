using KnottyDays.Platform.Core;
namespace KnottyDays.Game;

/// <summary>
/// A scene component that exists once: <see cref="Instance"/> returns the one created last, or makes
/// a new object named after the type with the component on it.
/// </summary>
public class ComponentSingleton<T> : Behaviour
    where T : ComponentSingleton<T>, new()
{
    private static T? _instance;

    public static T Instance
    {
        get
        {
            if (_instance is null || _instance.IsDestroyed || !_instance.BelongsToRunningEngine)
            {
                _instance = new SceneObject(typeof(T).Name).AddComponent<T>();
            }

            return _instance;
        }
    }

    protected override void OnCreate()
    {
        _instance = (T)this;
        OnSingletonInit();
    }

    protected virtual void OnSingletonInit()
    {
    }
}
