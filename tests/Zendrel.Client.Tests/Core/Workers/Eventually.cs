namespace Zendrel.Client.Tests;

static class Eventually
{
    /// <summary>Waits for a condition that another thread makes true; fails with <paramref name="what"/> if it never does.</summary>
    public static void True(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) Assert.Fail("never happened: " + what);
            Thread.Sleep(5);
        }
    }
}
