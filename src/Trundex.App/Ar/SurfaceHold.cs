using System.Globalization;
using System.Numerics;
using Trundex.Engine.Core;
using Trundex.Platform.Gestures;
using Trundex.Platform.Tracking.Simulation;

namespace Trundex.App.Ar;

/// <summary>
/// Holds a vehicle that the fingers drag on the room's surfaces, where the user can see it. A drag
/// moves its object in the plane facing the camera (the gesture library keeps the depth), which would
/// lift it off the floor and carry it through the walls; after that move, this puts it on the floor
/// or table top under its new place on screen, kept inside that surface by the vehicle's half length.
/// Where the view there shows no surface (a wall, the sofa, above the horizon) the vehicle stays where
/// it last stood. The first hold is logged, once: the hold itself is the expected outcome. Frames without a drag are left alone, so
/// the sliders may still lift the vehicle.
/// </summary>
public sealed class SurfaceHold : Component
{
    /// <summary>The room whose surfaces hold the vehicle.</summary>
    public SimulatedRoom? room;

    /// <summary>Half the length of the longest vehicle at size 1, in metres: how far it is kept from a surface's edge.</summary>
    public float halfLength = 2.7f;

    /// <summary>The share of a surface's smaller side the edge distance may take at most, so a large vehicle still has room to move.</summary>
    private const float MaxInsetShare = 0.45f;

    /// <summary>Window pixels kept between the vehicle's point on screen and the window's edge.</summary>
    private const float ScreenMargin = 8f;

    private Vector3? _lastStand;
    private bool _holdLogged;

    public override void LateStep()
    {
        var gestures = Runtime.Services.Get<FingerGestures>();
        if (room is null) return;
        if (gestures.DragDelta == Vector2.Zero)
        {
            if (StandsOnSurface(Transform.Position)) _lastStand = Transform.Position;
            return;
        }
        if (gestures.MainCamera is not { } camera) return;
        var (width, height) = (Runtime.Screen.Width, Runtime.Screen.Height);
        if (width <= 0 || height <= 0) return;

        Vector3? stand = null;
        var held = true;
        if (camera.WorldToScreen(Transform.Position, width, height) is { } screen && screen.Z > 0)
        {
            var wanted = new Vector2(screen.X, screen.Y);
            var point = Vector2.Clamp(wanted, new Vector2(ScreenMargin), new Vector2(width - ScreenMargin, height - ScreenMargin));
            var (origin, direction) = camera.ScreenRay(point, width, height);
            var hit = room.Cast(origin, direction);
            if (hit.Surface >= 0)
            {
                var inside = Inside(room.Surfaces[hit.Surface], hit.Point);
                held = point != wanted || MathF.Abs(inside.X - hit.Point.X) + MathF.Abs(inside.Z - hit.Point.Z) > 1e-4f;
                stand = inside;
            }
        }
        stand ??= _lastStand;
        if (stand is not { } target) return;
        Transform.Position = target;
        _lastStand = target;
        if (held && !_holdLogged)
        {
            _holdLogged = true;
            Runtime.Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"{Object.Name}: the drag would take the vehicle off the room's surfaces or out of view; it is held at ({target.X:0.00}, {target.Y:0.00}, {target.Z:0.00})."));
        }
    }

    /// <summary>The point kept inside the surface, the vehicle's (scaled) half length from every edge.</summary>
    private Vector3 Inside(TrackableSurface surface, Vector3 point)
    {
        var scale = MathF.Abs(Transform.LossyScale.X);
        var inset = MathF.Min(halfLength * scale, MaxInsetShare * MathF.Min(surface.MaxX - surface.MinX, surface.MaxZ - surface.MinZ));
        return new Vector3(
            Math.Clamp(point.X, surface.MinX + inset, surface.MaxX - inset),
            surface.Height,
            Math.Clamp(point.Z, surface.MinZ + inset, surface.MaxZ - inset));
    }

    private bool StandsOnSurface(Vector3 p)
    {
        foreach (var surface in room!.Surfaces)
            if (MathF.Abs(p.Y - surface.Height) < 0.02f && surface.Contains(p.X, p.Z)) return true;
        return false;
    }
}
