/*
 * Finds the instance in three steps: the run's cache, then a scene search, then a new component on
 * the "GameManager" object. The cache is keyed by type and belongs to the current run, so a new
 * run searches afresh.
 */
using Zendrel.Engine;

namespace Zendrel;

/// <summary>A component service with one instance per run: the scene's own, or one added to the "GameManager" object.</summary>
public class Singleton<T> : Behaviour where T : Behaviour, new()
{
    public static T? Instance
    {
        get
        {
            var singletons = ClientRun.Current.Singletons;
            // A destroyed instance counts as absent and its entry is overwritten below.
            if (singletons.TryGetValue(typeof(T), out var cached) && cached is T live && !live.IsDestroyed)
                return live;
            var instance = SceneObject.FindObjectOfType<T>();
            if (instance == null)
            {
                var host = SceneObject.Find(ManagerName.Game) ?? new SceneObject(ManagerName.Game);
                instance = host.AddComponent<T>();
            }
            if (instance == null)
            {
                Log.Error("An instance of " + typeof(T).Name + " is needed in the scene, but there is none.");
                return null;
            }
            singletons[typeof(T)] = instance;
            return instance;
        }
    }
}
