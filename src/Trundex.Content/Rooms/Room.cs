using System.Numerics;
using Trundex.Engine.Core;
using Trundex.Engine.Rendering;

namespace Trundex.Content.Rooms;

/// <summary>A room put into the scene: its root object and its measurements (in the root's own space).</summary>
public sealed class Room
{
    public Room(SceneObject root, RoomLayout layout, Light lamp, Light daylight)
    {
        Root = root;
        Layout = layout;
        Lamp = lamp;
        Daylight = daylight;
    }

    /// <summary>The ceiling lamp's light (dimmed by its <see cref="LampDimmer"/>).</summary>
    public Light Lamp { get; }

    /// <summary>The daylight through the window.</summary>
    public Light Daylight { get; }

    public SceneObject Root { get; }

    public RoomLayout Layout { get; }

    public SurfaceRect Floor => Layout.Floor;

    public SurfaceRect TableTop => Layout.TableTop;

    /// <summary>The middle of the table top in world space.</summary>
    public Vector3 TableTopCentre => Root.Transform.TransformPoint(Layout.TableTopCentre);
}
