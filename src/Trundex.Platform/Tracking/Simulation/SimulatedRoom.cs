using System.Numerics;
using Trundex.Engine.Rendering;
using Trundex.Engine.Core;

namespace Trundex.Platform.Tracking.Simulation;

/// <summary>
/// The room the simulated camera looks into, as the tracker senses it: the inside of its walls,
/// the surfaces it may find, the boxes that block the view, a window, and the lights that make the
/// camera picture bright or dark. World units; the room's walls are level with the world axes.
/// </summary>
public sealed class SimulatedRoom
{
    /// <summary>Rays longer than this find nothing (the tracker cannot see that far).</summary>
    public const float MaxSight = 30f;

    public SimulatedRoom(Vector3 min, Vector3 max)
    {
        if (!(max.X > min.X && max.Y > min.Y && max.Z > min.Z)) throw new ArgumentException($"The room's corners {min} and {max} enclose no space.");
        Min = min;
        Max = max;
    }

    /// <summary>The lower corner of the inside of the walls (the floor's height is its y).</summary>
    public Vector3 Min { get; }

    public Vector3 Max { get; }

    public List<TrackableSurface> Surfaces { get; } = new();

    public List<RoomSolid> Solids { get; } = new();

    /// <summary>The pictures on the walls and the table, as the camera films them (set up before the camera opens; later ones through <see cref="Hang"/>).</summary>
    public List<HungPicture> Pictures { get; } = new();

    /// <summary>Hangs a picture while the camera may be filming on another thread.</summary>
    public void Hang(HungPicture picture)
    {
        lock (Pictures) Pictures.Add(picture);
    }

    /// <summary>Takes every picture down (to be disposed by the caller); safe on any thread.</summary>
    public HungPicture[] TakeDownPictures()
    {
        lock (Pictures)
        {
            var all = Pictures.ToArray();
            Pictures.Clear();
            return all;
        }
    }

    /// <summary>The pictures as they hang now; safe on any thread.</summary>
    public HungPicture[] PicturesNow()
    {
        lock (Pictures) return Pictures.ToArray();
    }

    /// <summary>The scene objects a camera in this room films (the room and its pictures); what else the scene shows is drawn over the camera's picture.</summary>
    public Transform? Filmed { get; set; }

    public float WallAlbedo { get; set; } = 0.7f;

    /// <summary>The window in a wall, as a thin box around the opening; the sky seen through it has <see cref="WindowLuminance"/>.</summary>
    public (Vector3 Min, Vector3 Max)? Window { get; set; }

    public float WindowLuminance { get; set; } = 0.85f;

    /// <summary>The light reaching every surface from all around.</summary>
    public float Ambient { get; set; } = 0.2f;

    /// <summary>The lights that light the room (the torch on the phone counts when it is on).</summary>
    public List<Light> Lights { get; } = new();

    /// <summary>The nearest thing a ray meets inside the room.</summary>
    public RoomHit Cast(Vector3 origin, Vector3 direction)
    {
        var best = new RoomHit(float.PositiveInfinity, default, default, 0, -1, false);

        // The walls, floor and ceiling, seen from inside: the nearest plane the ray leaves through.
        for (var axis = 0; axis < 3; axis++)
        {
            var d = Component(direction, axis);
            if (MathF.Abs(d) < 1e-7f) continue;
            var plane = d > 0 ? Component(Max, axis) : Component(Min, axis);
            var t = (plane - Component(origin, axis)) / d;
            if (t <= 0 || t >= best.Distance) continue;
            var normal = Vector3.Zero;
            SetComponent(ref normal, axis, d > 0 ? -1 : 1);
            var point = origin + direction * t;
            best = new RoomHit(t, point, normal, WallAlbedo, -1, InWindow(point));
        }

        for (var i = 0; i < Solids.Count; i++)
        {
            var s = Solids[i];
            if (EnterBox(origin, direction, s.Min, s.Max, out var t, out var normal) && t < best.Distance)
                best = new RoomHit(t, origin + direction * t, normal, s.Albedo, -1, false);
        }

        for (var i = 0; i < Surfaces.Count; i++)
        {
            var s = Surfaces[i];
            if (direction.Y >= -1e-6f) continue; // a level surface is seen from above only
            var t = (s.Height - origin.Y) / direction.Y;
            if (t <= 0 || t > best.Distance + 1e-4f) continue;
            var point = origin + direction * t;
            if (!s.Contains(point.X, point.Z)) continue;
            best = new RoomHit(t, point, Axis.Y, s.Albedo, i, false);
        }
        return best.Distance <= MaxSight ? best : new RoomHit(float.PositiveInfinity, default, default, 0, -1, false);
    }

    /// <summary>Keeps a point inside the walls and out of the solids and surfaces, at least <paramref name="margin"/> away from them.</summary>
    public Vector3 HoldInside(Vector3 p, float margin)
    {
        if (!IsFinite(p)) p = (Min + Max) / 2;
        p = Vector3.Clamp(p, Min + new Vector3(margin), Max - new Vector3(margin));
        for (var i = 0; i < Solids.Count; i++) p = PushOut(p, Solids[i].Min - new Vector3(margin), Solids[i].Max + new Vector3(margin));
        for (var i = 0; i < Surfaces.Count; i++)
        {
            var s = Surfaces[i];
            if (s.Height <= Min.Y + 1e-3f) continue; // the floor is the room's own bottom
            p = PushOut(p, new Vector3(s.MinX - margin, s.Height - 0.05f - margin, s.MinZ - margin), new Vector3(s.MaxX + margin, s.Height + margin, s.MaxZ + margin));
        }
        return Vector3.Clamp(p, Min + new Vector3(margin), Max - new Vector3(margin));
    }

    /// <summary>The light falling on a point with the given normal, from the ambient term and every running light.</summary>
    public float Irradiance(Vector3 point, Vector3 normal)
    {
        var sum = Ambient;
        for (var i = 0; i < Lights.Count; i++)
        {
            var light = Lights[i];
            if (!light.IsRunning || !(light.Intensity > 0)) continue;
            var brightness = (light.Color.R * 0.2126f + light.Color.G * 0.7152f + light.Color.B * 0.0722f) * light.Intensity;
            if (light.Kind == LightKind.Directional)
            {
                sum += brightness * MathF.Max(0, Vector3.Dot(normal, -light.Transform.Forward));
                continue;
            }
            var toLight = light.Transform.Position - point;
            var distance = toLight.Length();
            if (distance < 1e-4f) continue;
            toLight /= distance;
            var fade = MathF.Max(0, 1 - distance / MathF.Max(light.Range, 1e-3f));
            if (light.Kind == LightKind.Spot)
            {
                var cosHalf = MathF.Cos(Math.Clamp(light.SpotAngle, 0.1f, 179.9f) * 0.5f * MathF.PI / 180f);
                if (Vector3.Dot(-toLight, light.Transform.Forward) < cosHalf) continue;
            }
            sum += brightness * fade * fade * MathF.Max(0, Vector3.Dot(normal, toLight));
        }
        return sum;
    }

    private bool InWindow(Vector3 p) =>
        Window is { } w && p.X >= w.Min.X - 1e-3f && p.X <= w.Max.X + 1e-3f && p.Y >= w.Min.Y && p.Y <= w.Max.Y && p.Z >= w.Min.Z && p.Z <= w.Max.Z;

    private static Vector3 PushOut(Vector3 p, Vector3 min, Vector3 max)
    {
        if (p.X <= min.X || p.X >= max.X || p.Y <= min.Y || p.Y >= max.Y || p.Z <= min.Z || p.Z >= max.Z) return p;
        // Out through the nearest face.
        Span<float> moves = stackalloc float[] { min.X - p.X, max.X - p.X, min.Y - p.Y, max.Y - p.Y, min.Z - p.Z, max.Z - p.Z };
        var best = 0;
        for (var i = 1; i < moves.Length; i++)
            if (MathF.Abs(moves[i]) < MathF.Abs(moves[best])) best = i;
        var offset = Vector3.Zero;
        SetComponent(ref offset, best / 2, moves[best] + MathF.Sign(moves[best]) * 1e-4f);
        return p + offset;
    }

    private static bool EnterBox(Vector3 o, Vector3 d, Vector3 min, Vector3 max, out float tEnter, out Vector3 normal)
    {
        tEnter = float.NegativeInfinity;
        var tExit = float.PositiveInfinity;
        normal = default;
        for (var axis = 0; axis < 3; axis++)
        {
            var od = Component(o, axis);
            var dd = Component(d, axis);
            var lo = Component(min, axis);
            var hi = Component(max, axis);
            if (MathF.Abs(dd) < 1e-7f)
            {
                if (od < lo || od > hi) return false;
                continue;
            }
            var t0 = (lo - od) / dd;
            var t1 = (hi - od) / dd;
            var sign = -1f;
            if (t0 > t1) { (t0, t1) = (t1, t0); sign = 1f; }
            if (t0 > tEnter)
            {
                tEnter = t0;
                normal = Vector3.Zero;
                SetComponent(ref normal, axis, sign);
            }
            tExit = MathF.Min(tExit, t1);
            if (tEnter > tExit) return false;
        }
        return tEnter > 0;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static float Component(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private static void SetComponent(ref Vector3 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else if (axis == 1) v.Y = value;
        else v.Z = value;
    }
}
