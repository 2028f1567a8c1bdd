using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Game.Framework;

namespace Zefrin.Game.Tests.Framework;

public class SceneSingletonTests
{
    private sealed class SampleManager : SceneSingleton<SampleManager>
    {
        public bool WasDuplicate;
        protected override void Awake() => WasDuplicate = CheckInstance();
    }

    private sealed class Other : Component
    {
    }

    [Fact]
    public void MissingInstance_LogsTheTypeNameIsNothing_ButExistsInstanceStaysSilent()
    {
        var host = new HeadlessHost();
        Assert.False(SampleManager.ExistsInstance);
        Assert.False(host.Log.Contains("is nothing."));
        Assert.Null(SampleManager.Instance);
        Assert.True(host.Log.Contains("SampleManager is nothing."));
    }

    [Fact]
    public void CheckInstance_DestroysOnlyTheDuplicateComponent_NotItsObject()
    {
        var host = new HeadlessHost();
        var first = new SampleManager();
        FrameworkFixture.Spawn(host, "Managers", first);
        var second = new SampleManager();
        var peer = new Other();
        var carrier = FrameworkFixture.Spawn(host, "DontDestroyObject", peer, second);
        host.Step();

        Assert.False(first.WasDuplicate);
        Assert.True(second.WasDuplicate);
        Assert.True(second.IsDestroyed);
        Assert.False(carrier.IsDestroyed);
        Assert.False(peer.IsDestroyed);
        Assert.Same(first, SampleManager.Instance);
    }

    [Fact]
    public void DestroyedInstance_IsForgotten_AndTheNextOneIsFound()
    {
        var host = new HeadlessHost();
        var a = new SampleManager();
        var go = FrameworkFixture.Spawn(host, "A", a);
        Assert.Same(a, SampleManager.Instance);
        host.DestroyImmediate(go);
        Assert.False(SampleManager.ExistsInstance);
        var b = new SampleManager();
        FrameworkFixture.Spawn(host, "B", b);
        Assert.False(b.WasDuplicate);
        Assert.Same(b, SampleManager.Instance);
    }

    [Fact]
    public void Instances_AreKeptPerHost()
    {
        var h1 = new HeadlessHost();
        var m1 = new SampleManager();
        FrameworkFixture.Spawn(h1, "M", m1);
        var h2 = new HeadlessHost();
        Assert.False(SampleManager.ExistsInstance);
        h1.Step();
        Assert.Same(m1, SampleManager.Instance);
    }
}
