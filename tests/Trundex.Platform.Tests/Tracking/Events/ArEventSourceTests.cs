/*
 * Checks the event source's contract: who is called for a name, in what order, and what happens
 * when listeners change the list or fail while it is being walked. The constructor makes a scene
 * with one source, and xUnit creates a new instance of the class for each test, so no listeners
 * carry over. The tests mostly append to a list of calls, whose order is the result.
 */
using Trundex.Engine.Logging;
using Trundex.Platform.Tracking.Events;
using Trundex.Testing;

namespace Trundex.Platform.Tests.Tracking.Events;

public class ArEventSourceTests
{
    private readonly TestDriver _host;
    private readonly ArEventSource _source;

    public ArEventSourceTests()
    {
        // A readonly field cannot be assigned inside a lambda, so the component passes through a
        // local, which is filled by the time ForScene returns.
        ArEventSource? source = null;
        _host = TestDriver.ForScene(scene => source = scene.CreateObject("Target").AddComponent<ArEventSource>());
        _source = source!;
    }

    [Fact]
    public void A_dispatch_calls_the_listeners_of_that_name_in_order_with_the_name_the_source_and_the_data()
    {
        var calls = new List<string>();
        ArEvent? seen = null;
        _source.AddEventListener("find", e => { calls.Add("first"); seen = e; });
        _source.AddEventListener("find", _ => calls.Add("second"));
        _source.AddEventListener("ready", _ => calls.Add("ready"));

        var data = new object();
        _source.DispatchEvent("find", data);

        Assert.Equal(new[] { "first", "second" }, calls);
        // The casts to object give both tuples the same type for the comparison.
        Assert.Equal(("find", (object)_source, data), (seen!.Name, (object)seen.Source, seen.Data));
        // Names are matched by case: "Find" reaches no listener of "find", and the count stays at
        // 2.
        _source.DispatchEvent("Find");
        Assert.Equal(2, calls.Count);
    }

    [Fact]
    public void A_listener_added_during_a_dispatch_is_called_from_the_next_one_on()
    {
        var calls = new List<string>();
        void Late(ArEvent e) => calls.Add("late");
        // The adder registers Late again in the second dispatch too; the single "late" at the end
        // shows that this newest registration waits as well.
        _source.AddEventListener("end", _ => { calls.Add("adder"); _source.AddEventListener("end", Late); });

        _source.DispatchEvent("end");
        Assert.Equal(new[] { "adder" }, calls);
        _source.DispatchEvent("end");
        Assert.Equal(new[] { "adder", "adder", "late" }, calls);
    }

    [Fact]
    public void A_listener_removed_during_a_dispatch_is_not_called_any_more_and_one_may_remove_itself()
    {
        var calls = new List<string>();
        void Second(ArEvent e) => calls.Add("second");
        void Once(ArEvent e) { calls.Add("once"); _source.RemoveEventListener("end", Once); }
        _source.AddEventListener("end", Once);
        // In the first dispatch Second is still ahead in the order when it is removed, so it must
        // be skipped. Once has just removed itself, and that must not make the walk jump over this
        // listener.
        _source.AddEventListener("end", _ => { calls.Add("remover"); _source.RemoveEventListener("end", Second); });
        _source.AddEventListener("end", Second);

        _source.DispatchEvent("end");
        _source.DispatchEvent("end");

        Assert.Equal(new[] { "once", "remover", "remover" }, calls);
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_others_are_still_called()
    {
        var called = false;
        // The failing listener comes first, so the flag is set only if the dispatch goes on after
        // the exception.
        _source.AddEventListener("ready", _ => throw new InvalidOperationException("broken listener"));
        _source.AddEventListener("ready", _ => called = true);

        _source.DispatchEvent("ready");

        Assert.True(called);
        var line = Assert.Single(_host.Log.Texts(LogLevel.Error));
        Assert.Contains("'ready'", line);
        Assert.Contains("broken listener", line);
    }

    [Fact]
    public void Removing_a_listener_that_is_not_there_changes_nothing()
    {
        var calls = 0;
        _source.AddEventListener("find", _ => calls++);
        // This lambda is a different delegate from the registered one, so the name is known but
        // the listener is not; the next line covers a name nobody has used.
        _source.RemoveEventListener("find", _ => { });
        _source.RemoveEventListener("nothing", _ => { });
        _source.DispatchEvent("find");
        Assert.Equal(1, calls);
        Assert.False(_source.HasEventListener("nothing"));
    }
}
