using System.Numerics;
using Trundex.Engine.Core;

namespace Trundex.Engine.Rendering;

/// <summary>
/// A view of the scene from the object's position along its forward. The camera on the object
/// tagged "MainCamera" is the main camera; with several enabled cameras, the highest depth draws last.
/// </summary>
public sealed class Camera : Component
{
    public const string MainTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public bool Orthographic { get; set; }

    /// <summary>Half the height of the visible area in scene units, for an orthographic camera.</summary>
    public float OrthographicSize { get; set; } = 5f;

    public float NearClip { get; set; } = 0.05f;

    public float FarClip { get; set; } = 500f;

    public Color Background { get; set; } = new(0.12f, 0.13f, 0.16f, 1f);

    /// <summary>A picture drawn behind the scene, filling the view (the camera picture in AR).</summary>
    public Texture2D? BackgroundTexture { get; set; }

    public float Depth { get; set; }

    public Matrix4x4 ViewMatrix => Matrix4x4.CreateLookAt(Transform.Position, Transform.Position + Transform.Forward, Transform.Up);

    public Matrix4x4 ProjectionMatrix(float aspect) => Orthographic
        ? Matrix4x4.CreateOrthographic(2 * OrthographicSize * aspect, 2 * OrthographicSize, NearClip, FarClip)
        : Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * MathF.PI / 180f, aspect, NearClip, FarClip);

    /// <summary>Window pixels (top left origin) of a world point, and its depth along the view; null behind the camera.</summary>
    public Vector3? WorldToScreen(Vector3 world, float screenWidth, float screenHeight)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), ViewMatrix * ProjectionMatrix(screenWidth / screenHeight));
        if (clip.W <= 0 && !Orthographic) return null;
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        var depth = Vector3.Dot(world - Transform.Position, Transform.Forward);
        return new Vector3((ndc.X + 1) / 2 * screenWidth, (1 - ndc.Y) / 2 * screenHeight, depth);
    }

    /// <summary>The world point at a window pixel and a depth along the view.</summary>
    public Vector3 ScreenToWorld(Vector2 screen, float depth, float screenWidth, float screenHeight)
    {
        var ray = ScreenRay(screen, screenWidth, screenHeight);
        var forward = Transform.Forward;
        var along = Vector3.Dot(ray.Direction, forward);
        // The ray starts on the near plane: count the depth from the camera, not from there.
        var left = depth - Vector3.Dot(ray.Origin - Transform.Position, forward);
        return ray.Origin + ray.Direction * (along == 0 ? left : left / along);
    }

    /// <summary>The ray from the camera through a window pixel.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenRay(Vector2 screen, float screenWidth, float screenHeight)
    {
        var ndc = new Vector2(screen.X / screenWidth * 2 - 1, 1 - screen.Y / screenHeight * 2);
        Matrix4x4.Invert(ViewMatrix * ProjectionMatrix(screenWidth / screenHeight), out var inverse);
        var near = Vector4.Transform(new Vector4(ndc, 0, 1), inverse);
        var far = Vector4.Transform(new Vector4(ndc, 1, 1), inverse);
        var a = new Vector3(near.X, near.Y, near.Z) / near.W;
        var b = new Vector3(far.X, far.Y, far.Z) / far.W;
        return (a, Vector3.Normalize(b - a));
    }
}
