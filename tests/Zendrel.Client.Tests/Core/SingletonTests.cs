/*
 * Checks where Singleton<T>.Instance gets its object: from the scene if one is there, otherwise by
 * creating one, and again after the first was destroyed. Each test opens its ClientHost before it
 * touches Instance.
 */
using Zendrel.Engine;

namespace Zendrel.Client.Tests;

public class SingletonTests
{
    public sealed class Service : Singleton<Service>;

    [Fact]
    public void Without_a_scene_instance_or_a_GameManager_object_one_is_created_carrying_the_service()
    {
        using var client = new ClientHost(withGameManagerObject: false);
        var service = Service.Instance;
        Assert.NotNull(service);
        Assert.Equal(ManagerName.Game, service.SceneObject.Name);
        Assert.Same(service, Service.Instance);
    }

    [Fact]
    public void An_instance_placed_in_the_scene_is_found_and_kept()
    {
        using var client = new ClientHost();
        var placed = new SceneObject("Placed").AddComponent<Service>();
        Assert.Same(placed, Service.Instance);
        // This host does have a GameManager object, so null here shows that the lookup added no
        // second service to it.
        Assert.Null(client.GameManagerObject!.GetComponent<Service>());
    }

    [Fact]
    public void A_destroyed_instance_is_replaced()
    {
        using var client = new ClientHost();
        var first = Service.Instance!;
        EngineObject.DestroyImmediate(first);
        var second = Service.Instance;
        Assert.NotNull(second);
        Assert.NotSame(first, second);
    }
}
