using Zendrel.Engine;

namespace Zendrel;

/// <summary>A description of a pool: its name, template, initial count and whether it keeps that size.</summary>
public class PoolInfo
{
    public string poolName = "";
    public SceneObject? prefab;
    public int poolSize;
    public bool fixedSize;
}
