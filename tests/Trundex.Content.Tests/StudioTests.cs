/*
 * Checks the podium and backdrop, first as meshes from the shared store and then as scene objects
 * from StudioFactory. Heights are measured from the podium's top, which lies at y = 0, so a
 * vehicle placed at the origin stands on it and the studio floor is at -PodiumHeight.
 */
using Trundex.Content.Studio;
using Trundex.Content.Vehicles;
using Trundex.Engine.Core;

namespace Trundex.Content.Tests;

public class StudioTests
{
    [Fact]
    public void A_vehicle_at_the_podium_origin_stands_on_its_top()
    {
        var meshes = ContentScene.Store.Studio;

        foreach (var mesh in meshes.AllMeshes()) MeshChecks.AssertWellFormed(mesh);
        Assert.Equal(0f, meshes.PodiumTop.BoundsMax.Y, 4);
        Assert.Equal(0f, meshes.PodiumSide.BoundsMax.Y, 3);
        Assert.Equal(-StudioMeshGenerator.PodiumHeight, meshes.PodiumSide.BoundsMin.Y, 4);
        Assert.All(meshes.PodiumTop.Normals, n => Assert.Equal(Axis.Y, n));
        // The top may stop short of the full radius, leaving room for the rim, but must reach at
        // least 2.8 m.
        Assert.InRange(meshes.PodiumTop.BoundsMax.X, 2.8f, StudioMeshGenerator.PodiumRadius);
        Assert.True(StudioMeshGenerator.PodiumRadius * 2 > VehicleCatalogue.Specs.Max(s => s.Length), "the longest vehicle overhangs the podium");
    }

    [Fact]
    public void The_backdrop_floor_lies_at_the_podium_foot_and_faces_the_camera()
    {
        var backdrop = ContentScene.Store.Studio.Backdrop;

        Assert.Equal(-StudioMeshGenerator.PodiumHeight, backdrop.BoundsMin.Y, 4);
        // A unit normal between straight up and straight towards +Z has Y + Z from 1 to about
        // 1.41. One leaning sideways falls below 0.99, and one turned down or back fails the sign
        // checks.
        Assert.All(backdrop.Normals, n => Assert.True(n.Y > -1e-4f && n.Z > -1e-4f && n.Y + n.Z > 0.99f, $"the normal {n} faces away"));
        MeshChecks.AssertWellFormed(backdrop);
    }

    [Fact]
    public void The_podium_and_backdrop_build_into_objects()
    {
        Trundex.Engine.Core.SceneObject? podium = null, backdrop = null;
        ContentScene.Build(rt =>
        {
            podium = StudioFactory.BuildPodium(rt, null, checker: true, ContentScene.Store);
            backdrop = StudioFactory.BuildBackdrop(rt, null, ContentScene.Store);
        });

        Assert.Equal(3, podium!.Transform.ChildCount);
        // The podium must use the store's own checker picture; a second one painted for it would
        // fail here.
        Assert.Same(ContentScene.Store.Pictures.Checker, ContentScene.Child(podium, "Podium Top").Object.GetComponent<Trundex.Engine.Rendering.MeshRenderer>()!.SharedMaterial!.Texture);
        Assert.NotNull(backdrop!.GetComponent<Trundex.Engine.Rendering.MeshRenderer>());
    }
}
