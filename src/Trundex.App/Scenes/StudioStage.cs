/*
 * Lights a scene with three directional lights, told apart by angle, tint and strength. Each call
 * creates three new objects, so a second call on the same scene would double the light.
 */
using System.Numerics;
using Trundex.Engine.Rendering;
using Trundex.Engine.Scenes;

namespace Trundex.App.Scenes;

/// <summary>Lights for a showroom: a warm key light, a cool fill and a rim light from behind.</summary>
public static class StudioStage
{
    public static void Light(Scene scene)
    {
        AddLight(scene, "Key Light", LightKind.Directional, new Vector3(-50, 35, 0), new Color(1f, 0.96f, 0.9f), 1.1f);
        // Turned 175 degrees from the key in yaw and about 40% as strong (0.45 against 1.1), so it
        // softens shadows without cancelling them.
        AddLight(scene, "Fill Light", LightKind.Directional, new Vector3(-25, -140, 0), new Color(0.75f, 0.85f, 1f), 0.45f);
        AddLight(scene, "Rim Light", LightKind.Directional, new Vector3(-20, 170, 0), new Color(1f, 1f, 1f), 0.6f);
    }

    private static void AddLight(Scene scene, string name, LightKind kind, Vector3 euler, Color color, float intensity)
    {
        var obj = scene.CreateObject(name);
        obj.Transform.LocalEulerAngles = euler;
        var light = obj.AddComponent<Light>();
        light.Kind = kind;
        light.Color = color;
        light.Intensity = intensity;
    }
}
