/*
 * Checks that Singleton's Instance follows the component registered last: adding a second Speaker
 * replaces the first, and calling Initialize on the first by hand makes it the instance again.
 */
using Abductory.Engine;

namespace Abductory.Game.Tests.Flow;

public sealed class SingletonTests
{
    private sealed class Speaker : Singleton<Speaker>
    {
    }

    [Fact]
    public void The_last_created_instance_wins()
    {
        using var host = HeadlessHost.Start(seed: 81);
        var first = GameObject.Create("First").AddComponent<Speaker>();
        Assert.Same(first, Speaker.Instance);
        var second = GameObject.Create("Second").AddComponent<Speaker>();
        Assert.Same(second, Speaker.Instance);
        first.Initialize();
        Assert.Same(first, Speaker.Instance);
    }
}
