/*
 * Checks the base class for managers of which one may exist: how the instance is found, what
 * becomes of a second one, and that a destroyed one is forgotten. SampleManager calls
 * CheckInstance in Awake and keeps the answer, true meaning that another instance was there first.
 * Instance and ExistsInstance are static, yet they answer for the current host, so each test makes
 * its own.
 */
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
    public void Missing_instance_logs_the_type_name_is_nothing_but_exists_instance_stays_silent()
    {
        var host = new HeadlessHost();
        // Asked before Instance, because reading a missing Instance writes the log line that must
        // not be there yet.
        Assert.False(SampleManager.ExistsInstance);
        Assert.False(host.Log.Contains("is nothing."));
        Assert.Null(SampleManager.Instance);
        Assert.True(host.Log.Contains("SampleManager is nothing."));
    }

    [Fact]
    public void CheckInstance_destroys_only_the_duplicate_component_not_its_object()
    {
        var host = new HeadlessHost();
        var first = new SampleManager();
        FrameworkFixture.Spawn(host, "Managers", first);
        var second = new SampleManager();
        var peer = new Other();
        // The peer shares the duplicate's object, so its survival shows that only the component is
        // removed. The step below lets the destruction take effect.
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
    public void Destroyed_instance_is_forgotten_and_the_next_one_is_found()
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
    public void Instances_are_kept_per_host()
    {
        var h1 = new HeadlessHost();
        var m1 = new SampleManager();
        FrameworkFixture.Spawn(h1, "M", m1);
        var h2 = new HeadlessHost();
        Assert.False(SampleManager.ExistsInstance);
        // Creating the second host made it the current one, which has no manager; stepping the
        // first makes that one current again and its manager is found.
        h1.Step();
        Assert.Same(m1, SampleManager.Instance);
    }
}
