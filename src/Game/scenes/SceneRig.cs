using System.Numerics;

namespace Gloop.Game.Scenes;

/// <summary>The cameras and lights the scene builders share.</summary>
public static class SceneRig
{
    /// <summary>The main camera of a screen made only of UI: it draws nothing but its clear colour.</summary>
    public static Camera ClearCamera(Color background)
    {
        var cam = new GameObject("MainCamera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.cullingMask = 0;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = background;
        return cam;
    }

    /// <summary>A main camera with a narrow (30°) perspective on the origin from <paramref name="distance"/> in front.</summary>
    public static Camera PerspectiveCamera(string name, float distance, Color background)
    {
        var go = new GameObject(name) { tag = "MainCamera" };
        go.transform.position = new Vector3(0, 0, -distance);
        var cam = go.AddComponent<Camera>();
        cam.orthographic = false; cam.fieldOfView = 30f; cam.nearClipPlane = 0.3f; cam.farClipPlane = 100f;
        cam.backgroundColor = background;
        return cam;
    }

    /// <summary>The warm white key light from the top left that every slime scene is lit by.</summary>
    public static Light KeyLight(float intensity, Color color)
    {
        var go = new GameObject("DirectionalLight");
        go.transform.localRotation = Mathf.Euler(35f, 20f, 0f);
        var light = go.AddComponent<Light>();
        light.type = LightType.Directional; light.intensity = intensity; light.color = color;
        return light;
    }

    public static Light PointLight(string name, Vector3 position, float intensity, float range)
    {
        var go = new GameObject(name);
        go.transform.localPosition = position;
        var light = go.AddComponent<Light>();
        light.type = LightType.Point; light.intensity = intensity; light.range = range;
        return light;
    }
}
