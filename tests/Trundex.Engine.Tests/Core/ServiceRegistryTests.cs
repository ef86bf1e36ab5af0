/*
 * Tests the registry that hands out shared services by type: what a missing service does, how one
 * replaces another, and what a failure costs a scene. Two tests use a bare runtime, while the last
 * goes through a component whose creation hook asks for a service nobody registered.
 */
using Trundex.Engine.Core;
using Trundex.Engine.Logging;
using Trundex.Engine.Tests.Support;
using Trundex.Testing;

namespace Trundex.Engine.Tests.Core;

public sealed class ServiceRegistryTests
{
    private sealed class Tracker;

    private sealed class NeedsTracker : Component
    {
        protected internal override void OnCreated() => Runtime.Services.Get<Tracker>();
    }

    [Fact]
    public void Asking_for_a_service_never_registered_fails_with_its_name_and_makes_none()
    {
        var services = new Runtime().Services;

        var fault = Assert.Throws<InvalidOperationException>(() => services.Get<Tracker>());

        Assert.Contains("not registered", fault.Message);
        Assert.Contains(typeof(Tracker).FullName!, fault.Message);
        // Asked after the failed Get, to show that the failure left no entry behind.
        Assert.Null(services.Find<Tracker>());
        Assert.False(services.Has<Tracker>());
    }

    [Fact]
    public void A_registered_service_is_the_one_given_until_another_replaces_it()
    {
        var services = new Runtime().Services;
        var first = new Tracker();
        var second = new Tracker();

        services.Set(first);
        Assert.Same(first, services.Get<Tracker>());
        services.Set(second);
        Assert.Same(second, services.Get<Tracker>());
        Assert.True(services.Remove<Tracker>());
        Assert.Null(services.Find<Tracker>());
    }

    /// <summary>
    /// The exception leaves the creation hook, yet the object made after the failing one can still
    /// be found, so the fault stays with the one component.
    /// </summary>
    [Fact]
    public void A_component_that_needs_a_missing_service_costs_one_error_line_naming_it_and_the_scene_still_loads()
    {
        var test = TestDriver.Started(s =>
        {
            s.CreateObject("needs").Add(new NeedsTracker());
            s.CreateObject("other");
        });

        var error = Assert.Single(test.Log.Texts(LogLevel.Error));
        Assert.Contains("not registered", error);
        Assert.Contains(nameof(Tracker), error);
        Assert.NotNull(test.Runtime.Find("other"));
    }
}
