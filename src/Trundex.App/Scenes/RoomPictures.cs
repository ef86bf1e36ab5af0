using System.Numerics;
using Trundex.Content.Geometry;
using Trundex.Content.Imaging;
using Trundex.Content.Rooms;
using Trundex.Engine.Core;
using Trundex.Engine.Rendering;
using Trundex.Platform.Tracking.Simulation;

namespace Trundex.App.Scenes;

/// <summary>
/// Hangs pictures in the furnished room: each is drawn as a flat picture in the scene and put in
/// the sensed room so that the simulated camera films it. The room has fixed places on its walls
/// and its table top; the panda and the poster take the first two, pictures of the person's own
/// take the free ones after them.
/// </summary>
public static class RoomPictures
{
    /// <summary>Printed width of the pictures the app hangs, in metres.</summary>
    public const float Width = 0.3f;

    private static readonly Quaternion FacingPlusZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);

    /// <summary>The places, in the room's own space: the picture's centre and the rotation of its face (x right, y out, z down).</summary>
    public static IReadOnlyList<(Vector3 Centre, Quaternion Rotation)> Places { get; } = new[]
    {
        (new Vector3(1.5f, 1.45f, -RoomLayout.Depth / 2 + 0.006f), FacingPlusZ), // the accent wall, right of the painting
        (new Vector3(0.3f, 0.451f, -0.05f), Quaternion.Identity), // lying on the table top
        (new Vector3(RoomLayout.Width / 2 - 0.006f, 1.4f, 1.2f), Facing(-90)), // the right wall, past the shelf
        (new Vector3(-0.4f, 1.45f, RoomLayout.Depth / 2 - 0.006f), Facing(180)), // the wall behind the phone, left of the print
        (new Vector3(-1.4f, 1.45f, RoomLayout.Depth / 2 - 0.006f), Facing(180)),
        (new Vector3(-RoomLayout.Width / 2 + 0.006f, 1.45f, 1.45f), Facing(90)), // the window wall, by the corner
    };

    /// <summary>Hangs the panda and the poster, then the given pictures on the free places (as many as there are).</summary>
    public static List<HungPicture> HangAll(Runtime runtime, Room room, SimulatedRoom sensed, IReadOnlyList<(string Name, Texture2D Picture)> own)
    {
        var hung = new List<HungPicture>
        {
            Hang(runtime, room, sensed, "Panda", TargetArt.Panda().ToTexture("Panda"), 0),
            Hang(runtime, room, sensed, "Poster", TargetArt.Poster().ToTexture("Poster"), 1),
        };
        for (var i = 0; i < own.Count; i++)
        {
            if (2 + i >= Places.Count)
            {
                runtime.Log.Warning($"The room has no free wall left for the picture \"{own[i].Name}\"; it is not hung.");
                break;
            }
            hung.Add(Hang(runtime, room, sensed, own[i].Name, own[i].Picture, 2 + i));
        }
        return hung;
    }

    /// <summary>The first place without a picture, or -1 when every place has one.</summary>
    public static int FreePlace(SimulatedRoom sensed) => sensed.PicturesNow().Length < Places.Count ? sensed.PicturesNow().Length : -1;

    /// <summary>Hangs one picture on a place: a textured quad under the room, and the picture the camera films.</summary>
    public static HungPicture Hang(Runtime runtime, Room room, SimulatedRoom sensed, string name, Texture2D picture, int place)
    {
        var (localCentre, rotation) = Places[place];
        var centre = room.Root.Transform.TransformPoint(localCentre);
        var hung = HungPicture.FromRgba(name, picture.Width, picture.Height, picture.Pixels, Width, centre, rotation);
        var c = hung.Corners().Select(room.Root.Transform.InverseTransformPoint).ToArray();
        var b = new MeshBuilder();
        b.AddFlatQuad(c[3], c[2], c[1], c[0]);
        var obj = runtime.CreateObject("Picture " + name, room.Root.Transform);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = b.ToMesh("Picture " + name);
        renderer.SharedMaterial = new Material("Picture " + name, Color.White) { Texture = picture, Glossiness = 0.1f };
        sensed.Hang(hung);
        return hung;
    }

    private static Quaternion Facing(float yawDegrees) => Quaternion.CreateFromAxisAngle(Axis.Y, yawDegrees * MathF.PI / 180) * FacingPlusZ;
}
