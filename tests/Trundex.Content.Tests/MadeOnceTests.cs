/*
 * Checks that MadeOnce runs its factory once for several threads asking together, and that a
 * factory which throws leaves the piece unmade. The first test holds the factory open with two
 * events, so the other requests can arrive during the making.
 */
namespace Trundex.Content.Tests;

public class MadeOnceTests
{
    [Fact]
    public async Task Threads_asking_while_it_is_made_wait_for_that_making()
    {
        var makings = 0;
        using var started = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var piece = new MadeOnce<object>(() =>
        {
            Interlocked.Increment(ref makings);
            started.Set();
            release.Wait();
            return new object();
        });

        var first = Task.Run(() => piece.Value);
        started.Wait();
        var others = Enumerable.Range(0, 4).Select(_ => Task.Run(() => piece.Value)).ToArray();
        // The factory is still blocked on release, so nothing can have been made yet, however many
        // threads are asking.
        Assert.False(piece.IsMade);
        release.Set();
        var made = await Task.WhenAll([first, .. others]);

        Assert.Equal(1, makings);
        Assert.All(made, m => Assert.Same(made[0], m));
        Assert.True(piece.IsMade);
    }

    [Fact]
    public void A_making_that_throws_keeps_nothing_and_the_next_ask_tries_again()
    {
        var calls = 0;
        // Call 1 throws, call 2 returns the text, and the third ask is served from what was kept,
        // so the count ends at 2.
        var piece = new MadeOnce<string>(() => ++calls == 1 ? throw new InvalidOperationException("no paint") : "made");

        Assert.Throws<InvalidOperationException>(() => piece.Value);
        Assert.False(piece.IsMade);

        Assert.Equal("made", piece.Value);
        Assert.Equal("made", piece.Value);
        Assert.Equal(2, calls);
    }
}
