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

        await Task.Run(() => store.Prepare(p => { lock (progress) progress.Add(p); }));

        Assert.True(store.IsPrepared);
        Assert.Equal(1f, progress[^1]);
        Assert.True(progress[0] > 0 && progress[0] < 1, $"the first report was {progress[0]}");
        Assert.Equal(progress.OrderBy(p => p), progress);
        foreach (var spec in VehicleCatalogue.Specs)
        {
            var prepared = store.Vehicle(spec).AllMeshes().ToList();
            var fresh = VehicleMeshGenerator.Generate(spec).AllMeshes().ToList();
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

        Assert.Equal(new[] { 1f }, again);
        Assert.Same(body, store.Vehicle(VehicleCatalogue.Pickup).Body);
        Assert.Same(logo, store.Pictures.Logo);
        Assert.Same(floor, store.Room.Floor);
    }

    [Fact]
    public void A_prepare_after_starting_in_the_background_waits_for_it_and_makes_nothing_twice()
    {
        var store = new ContentStore();
        store.StartPreparing();
        store.StartPreparing();
        var reports = new List<float>();

        store.Prepare(reports.Add);

        Assert.True(store.IsPrepared);
        Assert.Equal(new[] { 1f }, reports);
    }

    [Fact]
    public void Threads_asking_at_once_share_one_set_of_meshes()
    {
        var store = new ContentStore();
        var bodies = new Mesh[8];

        Parallel.For(0, bodies.Length, i => bodies[i] = store.Vehicle(VehicleCatalogue.Suv).Body);

        Assert.All(bodies, b => Assert.Same(bodies[0], b));
    }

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
