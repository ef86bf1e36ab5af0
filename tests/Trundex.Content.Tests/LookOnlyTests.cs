/*
 * Checks what ContentStore and MadeOnce keep while a ContentLook is open. The first test goes
 * through the store; the other two drive a single MadeOnce piece with real threads. A look runs
 * from the call to LookOnly or MadeOnce.Look until the returned object is disposed, so the using
 * blocks mark where the looking thread's makings go to the look.
 */
using Trundex.Content.Imaging;

namespace Trundex.Content.Tests;

/// <summary>Content made only for a look at a scene built aside is not kept; what was kept before is shared.</summary>
public class LookOnlyTests
{
    [Fact]
    public void Pieces_made_while_looking_are_not_kept_and_pieces_made_before_are_shared()
    {
        var store = new ContentStore();
        // Asked for before the look opens, so the store keeps it and the look has to hand out this
        // same object.
        var kept = store.Pictures.Checker;
        var look = new ContentLook();
        object looked, icon;
        using (store.LookOnly(look))
        {
            looked = store.Pictures.Rug;
            icon = store.FeaturePicture(FeatureIcon.Torch, true);
            Assert.Same(kept, store.Pictures.Checker);
        }
        // A later look of the same one, at another scene, shares what the first made.
        using (store.LookOnly(look))
        {
            Assert.Same(looked, store.Pictures.Rug);
            Assert.Same(icon, store.FeaturePicture(FeatureIcon.Torch, true));
        }
        // The rug and the torch icon make two; the checker was kept beforehand and does not count.
        Assert.Equal(2, look.Count);

        var rug = store.Pictures.Rug;
        Assert.NotSame(looked, rug);
        Assert.Same(rug, store.Pictures.Rug);
        Assert.NotSame(icon, store.FeaturePicture(FeatureIcon.Torch, true));
        Assert.Same(store.FeaturePicture(FeatureIcon.Torch, true), store.FeaturePicture(FeatureIcon.Torch, true));
    }

    [Fact]
    public void Only_the_looking_thread_leaves_what_it_makes_other_threads_keep_theirs_meanwhile()
    {
        var piece = new MadeOnce<object>(() => new object());
        object? fromWorker = null;
        using (MadeOnce.Look(new ContentLook()))
        {
            // The look is open on the test's own thread, so what the worker makes is kept as usual
            // and outlasts the look.
            var worker = new Thread(() => fromWorker = piece.Value);
            worker.Start();
            worker.Join();
            Assert.True(piece.IsMade);
        }
        Assert.Same(fromWorker, piece.Value);
    }

    [Fact]
    public async Task A_looker_asking_while_another_thread_makes_the_piece_waits_and_shares_it()
    {
        using var started = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var makings = 0;
        var piece = new MadeOnce<object>(() =>
        {
            Interlocked.Increment(ref makings);
            started.Set();
            release.Wait();
            return new object();
        });
        var maker = Task.Run(() => piece.Value);
        // The maker is inside the factory before the looker starts; a making of the looker's own
        // would raise the count to 2.
        started.Wait();
        var looker = Task.Run(() =>
        {
            using (MadeOnce.Look(new ContentLook())) return piece.Value;
        });
        release.Set();

        Assert.Same(await maker, await looker);
        Assert.Equal(1, makings);
    }
}
