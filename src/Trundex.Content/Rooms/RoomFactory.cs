/*
 * Assembles the room from meshes and pictures that the content store supplies, giving each piece
 * its own scene object under one root. Build creates the materials, hands each mesh to Part, then
 * adds the ceiling light, its dimmer and the directional daylight. The meshes are already modelled
 * in room space, so the parts get no offsets of their own and moving the root moves the whole
 * room. The returned Room carries the root, both lights and the layout the meshes were made from.
 */
using System.Numerics;
using Trundex.Content.Vehicles;
using Trundex.Engine.Core;
using Trundex.Engine.Rendering;

namespace Trundex.Content.Rooms;

/// <summary>
/// Puts the furnished room into the scene under a root "Room": floor, walls with a window and the
/// view outside, a ceiling lamp with its point light, daylight through the window, a low table
/// on a rug, a sofa, a shelf of books, a plant, a painting and a framed print. The lamp dims with G.
/// </summary>
public static class RoomFactory
{
    public static Room Build(Runtime runtime, Transform? parent, ContentStore? store = null)
    {
        // A caller may pass its own store; otherwise the one registered with the runtime's
        // services is used.
        store ??= runtime.Services.Get<ContentStore>();
        var meshes = store.Room;
        var pictures = store.Pictures;
        var root = runtime.CreateObject("Room", null, parent);
        var t = root.Transform;

        var floor = new Material("Wood Floor", Color.White) { Texture = pictures.WoodFloor, Glossiness = 0.35f };
        Part(runtime, "Floor", t, meshes.Floor, floor);
        Part(runtime, "Walls", t, meshes.Walls, ContentMaterials.Matte("Wall Paint", Color.White));
        Part(runtime, "Window Glass", t, meshes.WindowGlass, new Material("Window Glass", new Color(0.85f, 0.93f, 1f, 0.18f)) { Glossiness = 0.95f });
        // Unlit, so the view outside keeps its brightness when the lamp is dimmed.
        Part(runtime, "Window View", t, meshes.WindowView, new Material("Window View", Color.White) { Texture = pictures.Landscape, Unlit = true });
        Part(runtime, "Rug", t, meshes.Rug, new Material("Rug", Color.White) { Texture = pictures.Rug, Glossiness = 0.02f });
        Part(runtime, "Coffee Table", t, meshes.Table, new Material("Oiled Wood", Color.White) { Glossiness = 0.45f });
        Part(runtime, "Sofa", t, meshes.Sofa, ContentMaterials.Matte("Fabric", Color.White));
        Part(runtime, "Shelf", t, meshes.Shelf, new Material("Shelf", Color.White) { Glossiness = 0.25f });
        Part(runtime, "Plant", t, meshes.Plant, new Material("Plant", Color.White) { Glossiness = 0.3f });
        Part(runtime, "Painting", t, meshes.Painting, new Material("Painting", Color.White) { Texture = pictures.Painting, Glossiness = 0.1f });
        Part(runtime, "Print", t, meshes.Print, new Material("Print", Color.White) { Texture = pictures.Landscape, Glossiness = 0.15f });

        // Made anew on each call, because the dimmer writes to this material's emission and a
        // shared one would dim the lamps of other rooms too.
        var shade = new Material("Lamp Shade", new Color(0.98f, 0.97f, 0.94f)) { Emission = new Color(0.9f, 0.85f, 0.75f) };
        var lamp = Part(runtime, "Ceiling Lamp", t, meshes.CeilingLamp, shade);
        var bulb = runtime.CreateObject("Ceiling Light", lamp.Transform);
        // The lamp object has no offset, so room coordinates serve as local ones here: the light
        // hangs at 2.52 - 0.1 = 2.42 m, just under the shade.
        bulb.Transform.LocalPosition = meshes.Layout.CeilingLamp - new Vector3(0, 0.1f, 0);
        var light = bulb.AddComponent<Light>();
        light.Kind = LightKind.Point;
        light.Color = new Color(1f, 0.93f, 0.82f);
        light.Intensity = 1.2f;
        light.Range = 7f;
        // The dimmer takes the intensity and emission it first sees as full level, so both are set
        // above before it is added; its 60 % step then gives 1.2 * 0.6 = 0.72.
        var dimmer = lamp.AddComponent<LampDimmer>();
        dimmer.Bulb = light;
        dimmer.Shade = shade;

        var daylight = runtime.CreateObject("Daylight", t);
        // The direction runs along +x, away from the window wall at x = -2.5, and downwards.
        daylight.Transform.LocalRotation = VehicleFactory.LookRotation(new Vector3(0.8f, -0.55f, 0.25f));
        var sun = daylight.AddComponent<Light>();
        sun.Kind = LightKind.Directional;
        sun.Color = new Color(0.9f, 0.95f, 1f);
        sun.Intensity = 0.55f;
        return new Room(root, meshes.Layout, light, sun);
    }

    private static SceneObject Part(Runtime runtime, string name, Transform parent, Mesh mesh, Material material)
    {
        var obj = runtime.CreateObject(name, parent);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        return obj;
    }
}
