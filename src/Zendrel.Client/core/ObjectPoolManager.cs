/*
 * Maps names to SceneObjectPool instances and passes each take or return to the pool named. All
 * pools share one root transform, created on first use, under which idle copies are parked. A pool
 * must be created before Get or Release can use its name; otherwise they only log.
 */
using Zendrel.Engine;

namespace Zendrel;

/// <summary>Named pools of scene objects; idle objects wait under the "ObjectPool" child of the manager's object.</summary>
public class ObjectPoolManager : Manager
{
    Transform? m_PoolRootObject;
    readonly Dictionary<string, SceneObjectPool> m_GameObjectPools = [];

    Transform PoolRootObject
    {
        get
        {
            // Rebuilt if destroyed, but pools made earlier keep the root they were given.
            if (m_PoolRootObject == null || m_PoolRootObject.IsDestroyed)
            {
                var objectPool = new SceneObject("ObjectPool");
                objectPool.Transform.SetParent(Transform, false);
                m_PoolRootObject = objectPool.Transform;
            }
            return m_PoolRootObject;
        }
    }

    /// <summary>Makes a pool of <paramref name="initSize"/> copies of <paramref name="prefab"/>, replacing any pool of that name.</summary>
    public SceneObjectPool CreatePool(string poolName, int initSize, int maxSize, SceneObject prefab)
    {
        // The constructor makes the copies at once: with initSize 3, three Gets succeed and a
        // fourth returns null until one is released.
        var pool = new SceneObjectPool(poolName, prefab, initSize, maxSize, PoolRootObject);
        m_GameObjectPools[poolName] = pool;
        return pool;
    }

    public SceneObjectPool? GetPool(string poolName) => m_GameObjectPools.GetValueOrDefault(poolName);

    public SceneObject? Get(string poolName)
    {
        if (!m_GameObjectPools.TryGetValue(poolName, out var pool))
        {
            Log.Error("Invalid pool name specified: " + poolName);
            return null;
        }
        var result = pool.NextAvailableObject();
        if (result == null)
            Log.Warning("No object available in pool. Consider setting fixedSize to false.: " + poolName);
        return result;
    }

    public void Release(string poolName, SceneObject go)
    {
        // The pool compares this name with its own before it deactivates the object and stacks it.
        if (m_GameObjectPools.TryGetValue(poolName, out var pool))
            pool.ReturnObjectToPool(poolName, go);
        else
            Log.Warning("No pool available with name: " + poolName);
    }
}
