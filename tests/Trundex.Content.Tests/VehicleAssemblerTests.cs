/*
 * Checks how VehicleFactory.BuildWhenReady behaves with and without meshes already in the store.
 * Without them the root carries a VehicleAssembler, which adds the parts during later frames while
 * the vehicle is shown; with them the parts are there at once. The tests step the frames
 * themselves until IsAssembled turns true. Each uses its own ContentStore, so meshes made by other
 * tests cannot change the outcome.
 */
using Trundex.Content.Vehicles;
using Trundex.Engine.Core;
using Trundex.Engine.Platform;
using Trundex.Engine.Rendering;

namespace Trundex.Content.Tests;

public class VehicleAssemblerTests
{
    [Fact]
    public void A_vehicle_built_before_its_meshes_gets_its_parts_once_it_is_shown()
    {
        var store = new ContentStore();
        var spec = VehicleCatalogue.Coupe;
        SceneObject? root = null;
        var scene = ContentScene.Build(rt =>
        {
            root = VehicleFactory.BuildWhenReady(rt, spec, null, store);
            // Hidden inside the callback, before the frames run below, so that the assembler gets
            // no chance to start.
            root.SetActive(false);
        });

        scene.Run(0.2f);
        Assert.False(store.IsVehicleMade(spec), "a hidden vehicle's meshes were made");
        Assert.Empty(root!.Transform.Children);

        root.SetActive(true);
        // Making the meshes takes real time, not scene time, so the wait is bounded by the clock;
        // on running out, the assertions below fail instead of the test hanging.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (!root.GetComponent<VehicleAssembler>()!.IsAssembled && DateTime.UtcNow < deadline)
            scene.Runtime.Frame(ContentScene.Step);
        scene.Run(0.2f);

        Assert.Equal(spec.ObjectName, root.Name);
        Assert.Same(store.Vehicle(spec).Body, ContentScene.Child(root, "Body").Object.GetComponent<MeshRenderer>()!.Mesh);
        // The frames run after assembly would reveal a second set of parts.
        Assert.Single(root.Transform.Children, c => c.Object.Name == "Body");
    }

    [Fact]
    public void A_host_on_its_own_game_time_is_held_while_a_shown_vehicle_is_made_and_not_for_a_hidden_one()
    {
        var store = new ContentStore();
        var spec = VehicleCatalogue.Pickup;
        var preparations = new PlatformPreparations();
        SceneObject? root = null;
        var scene = ContentScene.Build(rt =>
        {
            // Registered before the vehicle is built, so that the hold can already be in place
            // when the build returns.
            rt.Services.Set(preparations);
            root = VehicleFactory.BuildWhenReady(rt, spec, null, store);
        });
        var assembler = root!.GetComponent<VehicleAssembler>()!;
        // Assembly may already be complete here, in which case nothing needs holding.
        Assert.True(preparations.IsWaiting || assembler.IsAssembled);

        // Hidden half-way, it holds nothing: the host would otherwise wait for a vehicle that never comes.
        root.SetActive(false);
        Assert.False(preparations.IsWaiting);
        root.SetActive(true);

        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (!assembler.IsAssembled && DateTime.UtcNow < deadline)
        {
            Assert.True(preparations.IsWaiting, "the host ran on before the vehicle's parts were in place");
            // A frame of zero length stands for a host whose game time is held: assembly has to
            // move forward even though no scene time passes.
            scene.Runtime.Frame(0);
        }
        Assert.True(assembler.IsAssembled);
        // The hold must be let go once the parts are in place, or the host would stay stopped.
        Assert.False(preparations.IsWaiting);
    }

    [Fact]
    public void A_vehicle_whose_meshes_are_made_is_built_whole_at_once()
    {
        var store = new ContentStore();
        var spec = VehicleCatalogue.Hatchback;
        // Asking for the vehicle makes its meshes now, so the build below finds them ready and
        // needs no assembler.
        store.Vehicle(spec);
        SceneObject? root = null;

        ContentScene.Build(rt => root = VehicleFactory.BuildWhenReady(rt, spec, null, store));

        Assert.Null(root!.GetComponent<VehicleAssembler>());
        Assert.NotNull(ContentScene.Child(root, "Wheel FL Rim").Object.GetComponent<MeshRenderer>());
    }
}
