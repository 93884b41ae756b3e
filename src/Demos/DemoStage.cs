using System.Numerics;
using Trilane.Platform;

namespace Trilane.Demos;

/// <summary>The sky, sun, camera and ground most demo scenes start from.</summary>
internal static class DemoStage
{
    /// <summary>A sky from <paramref name="top"/> down to <paramref name="horizon"/>, with fog of the horizon colour between the distances (m).</summary>
    public static void Sky(string top, string horizon, float fogStart, float fogEnd)
    {
        RenderSettings.Reset();
        RenderSettings.SkyTopColor = Color.FromHex(top);
        RenderSettings.SkyHorizonColor = Color.FromHex(horizon);
        RenderSettings.FogColor = Color.FromHex(horizon);
        RenderSettings.FogStartDistance = fogStart;
        RenderSettings.FogEndDistance = fogEnd;
    }

    /// <summary>A directional light pitched down and turned by the given degrees.</summary>
    public static Light Sun(float pitch, float yaw, float intensity)
    {
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Mathx.Euler(pitch, yaw, 0f);
        var light = sun.AddComponent<Light>();
        light.Intensity = intensity;
        return light;
    }

    /// <summary>The main camera at <paramref name="at"/> looking at <paramref name="lookAt"/>.</summary>
    public static Camera Camera(Vector3 at, Vector3 lookAt, float fieldOfView)
    {
        var camera = Camera(fieldOfView);
        camera.Transform.Position = at;
        camera.Transform.LookAt(lookAt);
        return camera;
    }

    /// <summary>The main camera, for a behaviour on it to place.</summary>
    public static Camera Camera(float fieldOfView)
    {
        var cam = new SceneObject("Main Camera") { Tag = Platform.Camera.MainCameraTag };
        var camera = cam.AddComponent<Platform.Camera>();
        camera.FieldOfView = fieldOfView;
        return camera;
    }

    /// <summary>A flat plane of one colour, scaled from the unit plane and placed at <paramref name="position"/>.</summary>
    public static SceneObject Ground(string name, Material material, Vector3 scale, Vector3 position)
    {
        var ground = Primitives.Create(PrimitiveShape.Plane, name, null, material);
        ground.Transform.LocalScale = scale;
        ground.Transform.Position = position;
        return ground;
    }

    public static SceneObject Ground(string name, string colour, Vector3 scale, Vector3 position) =>
        Ground(name, new Material(name, Color.FromHex(colour)), scale, position);
}
