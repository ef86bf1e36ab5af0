/*
 * Checks that ContentStore makes each mesh once and hands out that same instance, whether it was
 * asked for directly, through Prepare, PrepareShowroom or in the background. Each test makes its
 * own store instead of using the shared one, because meshes made by an earlier test would hide
 * what is being checked. Assert.Same proves that two requests got one object, while AssertSame
 * compares the contents of two separately made meshes.
 */
using Trundex.Content.Rooms;
using Trundex.Content.Vehicles;
using Trundex.Engine.Rendering;

namespace Trundex.Content.Tests;

public class ContentStoreTests
{
    [Fact]
    public async Task Preparing_on_a_worker_gives_the_same_meshes_as_making_them_here()
    {
        var store = new ContentStore();
        var progress = new List<float>();

        // Task.Run moves the work to a pool thread, and the lock keeps the list whole should
        // reports come from more than one thread.
        await Task.Run(() => store.Prepare(p => { lock (progress) progress.Add(p); }));

        Assert.True(store.IsPrepared);
        Assert.Equal(1f, progress[^1]);
        // A first report strictly between 0 and 1 shows that progress is told along the way and
        // not only at the end.
        Assert.True(progress[0] > 0 && progress[0] < 1, $"the first report was {progress[0]}");
        // Comparing the list with its sorted copy proves that progress never goes backwards; equal
        // reports in a row are allowed.
        Assert.Equal(progress.OrderBy(p => p), progress);
        foreach (var spec in VehicleCatalogue.Specs)
        {
            var prepared = store.Vehicle(spec).AllMeshes().ToList();
            var fresh = VehicleMeshGenerator.Generate(spec).AllMeshes().ToList();
            // The counts are compared first, so the loop can't index past the end of the prepared
            // list.
            Assert.Equal(fresh.Count, prepared.Count);
            for (var i = 0; i < fresh.Count; i++) AssertSame(fresh[i], prepared[i]);
        }
        var room = RoomMeshGenerator.Generate().AllMeshes().ToList();
        var preparedRoom = store.Room.AllMeshes().ToList();
        for (var i = 0; i < room.Count; i++) AssertSame(room[i], preparedRoom[i]);
    }

    [Fact]
    public void A_second_prepare_finds_everything_made_and_hands_out_the_same_meshes()
    {
        var store = new ContentStore();
        store.Prepare(null);
        var body = store.Vehicle(VehicleCatalogue.Pickup).Body;
        var logo = store.Pictures.Logo;
        var floor = store.Room.Floor;
        var again = new List<float>();

        store.Prepare(again.Add);

        // With nothing left to make, exactly one report of 1 is expected, so a progress bar still
        // reaches its end.
        Assert.Equal(new[] { 1f }, again);
        Assert.Same(body, store.Vehicle(VehicleCatalogue.Pickup).Body);
        Assert.Same(logo, store.Pictures.Logo);
        Assert.Same(floor, store.Room.Floor);
    }

    [Fact]
    public void Starting_in_the_background_makes_the_menus_first_vehicle_and_no_other()
    {
        var store = new ContentStore();
        var first = VehicleCatalogue.Specs[0];

        store.StartPreparing(opening: false);
        // The second call must neither fail nor set off more work than the first.
        store.StartPreparing(opening: false);

        WaitUntil(() => store.IsVehicleMade(first), "the first vehicle was not made in the background");
        Assert.All(VehicleCatalogue.Specs.Skip(1), spec => Assert.False(store.IsVehicleMade(spec), $"{spec.DisplayName} was made before it was asked for"));
        Assert.False(store.IsPrepared);
    }

    [Fact]
    public void A_prepare_after_starting_in_the_background_keeps_what_it_made_and_makes_the_rest()
    {
        var store = new ContentStore();
        var first = VehicleCatalogue.Specs[0];
        store.StartPreparing();
        // Waiting first makes sure that the body read next comes from the background work and was
        // not made by the call to Vehicle itself.
        WaitUntil(() => store.IsVehicleMade(first), "the first vehicle was not made in the background");
        var body = store.Vehicle(first).Body;

        store.Prepare();

        Assert.True(store.IsPrepared);
        Assert.Same(body, store.Vehicle(first).Body);
    }

    [Fact]
    public void A_showroom_preparation_makes_its_vehicle_and_reports_up_to_1()
    {
        var store = new ContentStore();
        var reports = new List<float>();

        store.PrepareShowroom(VehicleCatalogue.Pickup, reports.Add);

        Assert.True(store.IsVehicleMade(VehicleCatalogue.Pickup));
        // Another vehicle must stay unmade, or opening one showroom would cost the time of
        // preparing them all.
        Assert.False(store.IsVehicleMade(VehicleCatalogue.Suv));
        Assert.Equal(1f, reports[^1]);
        Assert.Equal(reports.OrderBy(p => p), reports);
    }

    [Fact]
    public async Task Vehicles_asked_for_in_the_background_come_from_one_making()
    {
        var store = new ContentStore();

        // Select is lazy, so ToArray is what issues all four requests before any result is
        // awaited.
        var tasks = Enumerable.Range(0, 4).Select(_ => store.VehicleInBackground(VehicleCatalogue.Van)).ToArray();
        var made = await Task.WhenAll(tasks);

        Assert.All(made, m => Assert.Same(made[0], m));
        Assert.Same(made[0], store.Vehicle(VehicleCatalogue.Van));
        // A request after the work is done must also give the existing set, not start a new
        // making.
        Assert.Same(made[0], await store.VehicleInBackground(VehicleCatalogue.Van));
    }

    [Fact]
    public void Threads_asking_at_once_share_one_set_of_meshes()
    {
        var store = new ContentStore();
        var bodies = new Mesh[8];

        // Each iteration writes only its own slot, so the array needs no lock while the calls to
        // the store may overlap.
        Parallel.For(0, bodies.Length, i => bodies[i] = store.Vehicle(VehicleCatalogue.Suv).Body);

        Assert.All(bodies, b => Assert.Same(bodies[0], b));
    }

    private static void WaitUntil(Func<bool> condition, string failure)
    {
        // Polls every 5 ms for up to 30 seconds. The condition is tested before the deadline, so
        // one that already holds returns at once, and the test fails with the given text when time
        // runs out.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) Assert.Fail(failure);
            Thread.Sleep(5);
        }
    }

    /// <summary>
    /// Compares names and contents without any tolerance, so it passes only if making a mesh twice
    /// gives exactly the same numbers in the same order.
    /// </summary>
    private static void AssertSame(Mesh expected, Mesh actual)
    {
        Assert.Equal(expected.Name, actual.Name);
        Assert.Equal(expected.Vertices, actual.Vertices);
        Assert.Equal(expected.Normals, actual.Normals);
        Assert.Equal(expected.Indices, actual.Indices);
        Assert.Equal(expected.Uvs, actual.Uvs);
        Assert.Equal(expected.Colors, actual.Colors);
    }
}
