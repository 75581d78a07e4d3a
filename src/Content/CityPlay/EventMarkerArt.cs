/*
 * Builds two pieces of scenery from code. Template assembles an event marker: a trigger box on the
 * root, with a mesh child for the post and ring and a world-space canvas child for the text, then
 * hands the canvas parts to a MapEvent on that root. GpsArrow builds a separate arrow mesh and
 * returns its transform switched off. Neither method keeps state, so each call creates new
 * objects, meshes and materials.
 */
using System.Numerics;
using Game.city;
using Platform.Core;
using Platform.Math;
using Platform.Physics;
using Platform.Rendering;
using Platform.UI;

namespace Content.CityPlay;

/// <summary>The event marker (a glowing post with a ring and a two-line board over it) and the GPS arrow.</summary>
public static class EventMarkerArt
{
    public static GameObject Template(Engine engine)
    {
        var template = engine.CreateTemplate("event_template");
        template.tag = "Events";
        var trigger = template.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        // With the centre at y 2.5 the box runs from the ground to 5 units up, and 4 units out
        // each way, so the ring at radius 3.6 lies just inside it.
        trigger.size = new Vector3(8f, 5f, 8f);
        trigger.center = new Vector3(0f, 2.5f, 0f);

        var mb = new MeshBuilder().CylinderY(Vector3.Zero, 0.3f, 7f, 16, Color.white);
        // A dashed ring on the road marks how close to drive.
        for (int i = 0; i < 24; i++)
        {
            float a = i * MathF.PI * 2f / 24f;
            // Turn first, then move: each dash spins about its own centre and lies along the
            // circle. Swapped, the offset would turn too, and the dash for 90 degrees would land
            // at 180.
            var turn = Matrix4x4.CreateRotationY(a) * Matrix4x4.CreateTranslation(MathF.Sin(a) * 3.6f, 0.04f, MathF.Cos(a) * 3.6f);
            mb.Box(Vector3.Zero, new Vector3(0.5f, 0.06f, 0.22f), Color.white, turn);
        }
        var glow = mb.Build("event post");
        var post = new GameObject(engine, "post");
        post.transform.SetParent(template.transform, false);
        post.AddComponent<MeshFilter>().sharedMesh = glow;
        var material = new Material("event glow", ShaderKind.Unlit);
        material.SetColor("_EmissionColor", Color.white);
        post.AddComponent<MeshRenderer>().sharedMaterial = material;

        var board = new GameObject(engine, "billboard");
        board.transform.SetParent(template.transform, false);
        board.transform.localPosition = new Vector3(0f, 8.2f, 0f);
        var canvas = board.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        canvas.sortingOrder = -10; // under the heads-up display and the big map
        var rt = RectTransform.Of(board);
        rt.sizeDelta = new Vector2(600f, 200f);
        // Shrinks canvas units to world units: 600 by 200 becomes 7.2 by 2.4.
        board.transform.localScale = new Vector3(0.012f, 0.012f, 0.012f);
        var theme = UiTheme.Default;
        var title = UiFactory.Label(board.transform, "", 84, TextAnchor.MiddleCenter, Color.white, new Vector2(600f, 100f));
        title.rectTransform.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(600f, 100f));
        title.horizontalOverflow = HorizontalWrapMode.Overflow;
        title.gameObject.AddComponent<Outline>().effectDistance = new Vector2(3f, -3f);
        var info = UiFactory.Label(board.transform, "", 56, TextAnchor.MiddleCenter, theme.AccentSoft, new Vector2(600f, 80f));
        info.rectTransform.Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(600f, 80f));
        info.horizontalOverflow = HorizontalWrapMode.Overflow;
        info.gameObject.AddComponent<Outline>().effectDistance = new Vector2(2f, -2f);

        var mapEvent = template.AddComponent<MapEvent>();
        // MapEvent reaches the board and its two labels through these references; both labels
        // start empty.
        mapEvent.billboard = board.transform;
        mapEvent.title = title;
        mapEvent.info = info;
        return template;
    }

    /// <summary>A flat chevron floating over the car, pointing along its local +z.</summary>
    public static Transform GpsArrow(Engine engine)
    {
        var mb = new MeshBuilder();
        var c = new Color(1f, 0.85f, 0.2f);
        Vector3 tip = new(0f, 0f, 1.1f), l = new(-0.7f, 0f, -0.5f), r = new(0.7f, 0f, -0.5f), notch = new(0f, 0f, -0.15f);
        Vector3 up = new(0f, 0.12f, 0f);
        // The outline is concave at the notch, so each face is split in two along the tip-notch
        // line. The lower pair uses the reverse vertex order to face down.
        mb.Triangle(tip + up, r + up, notch + up, c).Triangle(tip + up, notch + up, l + up, c);
        mb.Triangle(tip, notch, r, c).Triangle(tip, l, notch, c);
        var go = new GameObject(engine, "gps_arrow");
        go.AddComponent<MeshFilter>().sharedMesh = mb.Build("gps arrow");
        var m = new Material("gps arrow", ShaderKind.Unlit);
        m.color = c;
        go.AddComponent<MeshRenderer>().sharedMaterial = m;
        // Starts hidden; the caller must activate it to show it.
        go.SetActive(false);
        return go.transform;
    }
}
