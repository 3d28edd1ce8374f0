using Zendrel.Engine;

namespace Zendrel;

/// <summary>A fixed set of copies of one template; idle copies wait inactive under the pool root.</summary>
public class SceneObjectPool
{
    public int maxSize;
    public int poolSize;
    public string poolName;
    public Transform poolRoot;
    public SceneObject poolObjectPrefab;
    readonly Stack<SceneObject> availableObjStack = new();

    public SceneObjectPool(string poolName, SceneObject poolObjectPrefab, int initCount, int maxSize, Transform pool)
    {
        this.poolName = poolName;
        this.poolObjectPrefab = poolObjectPrefab;
        poolSize = initCount;
        this.maxSize = maxSize;
        poolRoot = pool;
        for (var i = 0; i < initCount; i++)
            AddObjectToPool(EngineObject.Instantiate(poolObjectPrefab));
    }

    /// <summary>The number of idle objects.</summary>
    public int AvailableCount => availableObjStack.Count;

    /// <summary>Takes an idle object and activates it; null (after a warning) when none is idle.</summary>
    public SceneObject? NextAvailableObject()
    {
        if (availableObjStack.Count == 0)
        {
            Log.Warning("No object available & cannot grow pool: " + poolName);
            return null;
        }
        var po = availableObjStack.Pop();
        po.SetActive(true);
        return po;
    }

    public void ReturnObjectToPool(string pool, SceneObject po)
    {
        if (poolName.Equals(pool))
            AddObjectToPool(po);
        else
            Log.Error(string.Format("Trying to add object to incorrect pool {0} ", poolName));
    }

    void AddObjectToPool(SceneObject po)
    {
        po.SetActive(false);
        availableObjStack.Push(po);
        po.Transform.SetParent(poolRoot, false);
    }
}
