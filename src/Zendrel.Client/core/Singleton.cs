using Zendrel.Engine;

namespace Zendrel;

/// <summary>A component service with one instance: the scene's own, or one added to the "GameManager" object.</summary>
public class Singleton<T> : Behaviour where T : Behaviour, new()
{
    static T? instance;

    public static T? Instance
    {
        get
        {
            if (instance == null || instance.IsDestroyed)
                instance = SceneObject.FindObjectOfType<T>();
            if (instance == null)
            {
                var host = SceneObject.Find(ManagerName.Game) ?? new SceneObject(ManagerName.Game);
                instance = host.AddComponent<T>();
            }
            if (instance == null)
                Log.Error("An instance of " + typeof(T).Name + " is needed in the scene, but there is none.");
            return instance;
        }
    }
}
