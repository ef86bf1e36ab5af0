using System.Numerics;
using Trundex.Engine.Core;

namespace Trundex.App.Content;

/// <summary>A room put into the scene: its root object and its measurements (in the root's own space).</summary>
public sealed class Room
{
    public Room(SceneObject root, RoomLayout layout)
    {
        Root = root;
        Layout = layout;
    }

    public SceneObject Root { get; }

    public RoomLayout Layout { get; }

    public SurfaceRect Floor => Layout.Floor;

    public SurfaceRect TableTop => Layout.TableTop;

    /// <summary>The middle of the table top in world space.</summary>
    public Vector3 TableTopCentre => Root.Transform.TransformPoint(Layout.TableTopCentre);
}
