using System.Numerics;
using Trundex.Engine.Core;
using Trundex.Engine.Rendering;
using Trundex.Engine.Ui;

namespace Trundex.Platform.Gestures;

/// <summary>
/// Moves, turns and sizes an object the way the fingers ask, seen through the scene's main camera.
/// Every operation does nothing for an absent object, without a main camera, for a zero change,
/// or for a change that is not a finite number. Sizes are held between <see cref="MinScale"/> and
/// <see cref="MaxScale"/>, so no gesture can make an object vanish, flip or blow up.
/// </summary>
public static class GestureMoves
{
    public const float MinScale = 0.01f;
    public const float MaxScale = 100f;

    /// <summary>Shifts the object's screen position by the delta, keeping its depth; a UI element moves its anchored position instead.</summary>
    public static void MoveObject(Transform? obj, Vector2 screenDelta)
    {
        if (obj is null || screenDelta == Vector2.Zero || !IsFinite(screenDelta)) return;
        var rect = obj.Object.GetComponent<RectTransform>();
        if (rect is not null)
        {
            var scale = rect.ScreenScale;
            rect.AnchoredPosition += new Vector2(screenDelta.X / Nonzero(scale.X), screenDelta.Y / Nonzero(scale.Y)); // canvas units run down, as pixels do
            return;
        }
        if (!TryCamera(obj, out var camera, out var width, out var height)) return;
        if (camera.WorldToScreen(obj.Position, width, height) is not { } screen || screen.Z <= 0) return;
        Place(obj, camera, new Vector2(screen.X, screen.Y) + screenDelta, screen.Z, width, height);
    }

    /// <summary>Turns the object about the camera's viewing axis, counter-clockwise on screen for a positive angle.</summary>
    public static void RotateObject(Transform? obj, float degrees)
    {
        if (obj is null || degrees == 0 || !float.IsFinite(degrees)) return;
        if (!TryCamera(obj, out var camera, out _, out _)) return;
        obj.Rotation = ViewTurn(camera, degrees) * obj.Rotation;
    }

    /// <summary>Multiplies the object's size relative to its parent by the factor on all three axes.</summary>
    public static void ScaleObject(Transform? obj, float factor)
    {
        if (obj is null || factor == 1 || !(factor > 0) || !float.IsFinite(factor)) return;
        if (!TryCamera(obj, out _, out _, out _)) return;
        obj.LocalScale = HeldScale(obj.LocalScale * factor);
    }

    /// <summary>Turns the object by the angle about the viewing axis through the world point under the screen point, at the object's depth.</summary>
    public static void RotateObjectRelative(Transform? obj, float degrees, Vector2 screenPoint)
    {
        if (obj is null || degrees == 0 || !float.IsFinite(degrees) || !IsFinite(screenPoint)) return;
        if (!TryCamera(obj, out var camera, out var width, out var height)) return;
        if (camera.WorldToScreen(obj.Position, width, height) is not { } screen || screen.Z <= 0) return;
        // On screen (y down) a counter-clockwise turn by a is a turn by -a.
        var radians = -degrees * MathF.PI / 180f;
        var offset = new Vector2(screen.X, screen.Y) - screenPoint;
        var (sin, cos) = MathF.SinCos(radians);
        var turned = new Vector2(offset.X * cos - offset.Y * sin, offset.X * sin + offset.Y * cos);
        Place(obj, camera, screenPoint + turned, screen.Z, width, height);
        obj.Rotation = ViewTurn(camera, degrees) * obj.Rotation;
    }

    /// <summary>Moves the object's screen position away from the point (factor above 1) or towards it, keeping its depth, then sizes it by the factor.</summary>
    public static void ScaleObjectRelative(Transform? obj, float factor, Vector2 screenPoint)
    {
        if (obj is null || factor == 1 || !(factor > 0) || !float.IsFinite(factor) || !IsFinite(screenPoint)) return;
        if (!TryCamera(obj, out var camera, out var width, out var height)) return;
        var before = obj.LocalScale;
        var after = HeldScale(before * factor);
        var applied = before.X != 0 ? after.X / before.X : factor;
        if (camera.WorldToScreen(obj.Position, width, height) is { } screen && screen.Z > 0)
            Place(obj, camera, screenPoint + (new Vector2(screen.X, screen.Y) - screenPoint) * applied, screen.Z, width, height);
        obj.LocalScale = after;
    }

    private static Quaternion ViewTurn(Camera camera, float degrees) =>
        Quaternion.CreateFromAxisAngle(Vector3.Normalize(-camera.Transform.Forward), degrees * MathF.PI / 180f);

    private static void Place(Transform obj, Camera camera, Vector2 screen, float depth, float width, float height)
    {
        var world = camera.ScreenToWorld(screen, depth, width, height);
        if (IsFinite(world)) obj.Position = world;
    }

    private static bool TryCamera(Transform obj, out Camera camera, out float width, out float height)
    {
        camera = obj.Object.Runtime.Services.Get<FingerGestures>().MainCamera!;
        width = obj.Object.Runtime.Screen.Width;
        height = obj.Object.Runtime.Screen.Height;
        return camera is not null && width > 0 && height > 0;
    }

    private static Vector3 HeldScale(Vector3 s) => new(Held(s.X), Held(s.Y), Held(s.Z));

    private static float Held(float v)
    {
        if (!float.IsFinite(v)) return MaxScale;
        var sign = v < 0 ? -1 : 1;
        return sign * Math.Clamp(MathF.Abs(v), MinScale, MaxScale);
    }

    private static float Nonzero(float v) => v == 0 || !float.IsFinite(v) ? 1 : v;

    private static bool IsFinite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
