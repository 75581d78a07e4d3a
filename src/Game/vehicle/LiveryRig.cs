using System.Numerics;
using Platform.Core;
using Platform.Math;
using Platform.Rendering;
using Platform.UI;

namespace Game.vehicle;

/// <summary>
/// Makes the livery drawing rig: a "Camera" with the car's texture as target and a "Canvas" drawn by it, holding
/// the body colour layer "color", the decal container "vinyls" and the hidden template image "damage". Its camera
/// draws no 3D at all, only the canvas, so where the rig stands does not matter to the picture; it stays at the
/// origin because the UI lays a camera canvas out in world units, and an offset rig would shift the drawing.
/// </summary>
public static class LiveryRig
{
    public static readonly Vector3 Position = Vector3.Zero;

    /// <summary>Builds a rig template (inactive, never drawn) for <see cref="Car.livery_canvas_template"/>.</summary>
    public static GameObject BuildTemplate(Engine engine)
    {
        var root = engine.CreateTemplate("LiveryRig");

        var camGo = Child(engine, root, "Camera");
        var cam = camGo.AddComponent<Camera>();
        cam.orthographic = true;
        cam.cullingMask = 0;
        cam.clearToSky = false;
        cam.backgroundColor = Color.white;
        cam.depth = -100f;

        var canvasGo = Child(engine, root, "Canvas");
        canvasGo.AddComponent<RectTransform>();
        var livery = canvasGo.AddComponent<LiveryCanvas>();
        var scaler = canvasGo.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(livery.width, livery.width);
        scaler.matchWidthOrHeight = 0f;
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = cam;

        var color = UiFactory.Element(canvasGo.transform, "color").Stretch();
        color.gameObject.AddComponent<Image>().raycastTarget = false;

        UiFactory.Element(canvasGo.transform, "vinyls").Stretch();

        var damage = UiFactory.Element(canvasGo.transform, "damage");
        damage.anchorMin = damage.anchorMax = Vector2.Zero;
        damage.pivot = new Vector2(0.5f, 0.5f);
        damage.sizeDelta = new Vector2(livery.ImageSize, livery.ImageSize);
        damage.gameObject.AddComponent<Image>().raycastTarget = false;
        damage.gameObject.SetActive(false);

        canvasGo.SetActive(false);
        camGo.SetActive(false);
        return root;
    }

    /// <summary>A copy of <paramref name="template"/> at <see cref="Position"/> whose camera draws into <paramref name="target"/>.</summary>
    public static GameObject Create(Engine engine, GameObject template, RenderTexture target)
    {
        var rig = engine.Instantiate(template, Position, Quaternion.Identity);
        rig.name = "LiveryRig";
        if (rig.transform.Find("Camera")?.GetComponent<Camera>() is { } cam)
        {
            cam.targetTexture = target;
            if (rig.transform.Find("Canvas")?.GetComponent<Canvas>() is { } canvas) canvas.worldCamera = cam;
        }
        return rig;
    }

    static GameObject Child(Engine engine, GameObject parent, string name)
    {
        var go = new GameObject(engine, name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }
}
