using System.Collections;
using System.Numerics;
using Platform.Core;
using Platform.Math;
using Platform.UI;

namespace Game.city;

/// <summary>
/// Switches the map between the round minimap and the full-screen big map, and zooms and turns the big map with a
/// two-finger pinch and twist. On the desktop the wheel and a right-button drag move two virtual fingers instead.
/// </summary>
public class BigMapController : Behaviour
{
    public Gameplay_UI? gameplayUi;
    public Image? mapMaskImage;
    public Sprite? minimapMask, bigmapMask;
    public GameObject? minimap, bigmap;
    public RectTransform? mapRect, minimapParent, bigmapParent;
    /// <summary>Pinch dead zone in canvas units of finger distance per frame.</summary>
    public float distanceThreshold = 1f;
    /// <summary>Twist dead zone in degrees per frame.</summary>
    public float angleThreshold = 1f;
    public float maxMapScale = 3f, normalMapScale = 1f;
    public float scaleSpeedMultiplier = 1f;
    public ScrollRect? scrollRect;
    public float prevTouchDistance;
    public Vector2 prevVector;

    // The desktop's two virtual fingers: their spread and the angle between them.
    float virtualSpread = 300f, virtualAngle;
    const float WheelSpread = 40f, TwistDegreesPerPixel = 0.4f;

    public void ToggleBigMap(bool t)
    {
        if (gameplayUi is not null)
        {
            gameplayUi.BigMapMode = t;
            foreach (var entry in gameplayUi.mapEnevtsUI)
                if (entry != null) entry.SetUIActive(t);
        }
        minimap?.SetActive(!t);
        bigmap?.SetActive(t);
        if (mapMaskImage is not null) mapMaskImage.sprite = t ? bigmapMask : minimapMask;
        if (scrollRect is not null) scrollRect.normalizedPosition = new Vector2(0.5f, 0.5f);
        if (mapRect is not null)
        {
            var parent = t ? bigmapParent : minimapParent;
            if (parent is not null) mapRect.transform.SetParent(parent.transform, false);
            mapRect.anchoredPosition = Vector2.Zero;
            mapRect.sizeDelta = Vector2.Zero;
        }
        if (t) EnableSizeChange();
        else
        {
            StopAllCoroutines();
            if (mapRect is not null)
            {
                mapRect.transform.localScale = new Vector3(normalMapScale, normalMapScale, normalMapScale);
                mapRect.transform.localRotation = Quaternion.Identity;
            }
        }
    }

    public void EnableSizeChange() => StartCoroutine(SizeChange());

    IEnumerator SizeChange()
    {
        bool first = true;
        prevTouchDistance = 0f;
        prevVector = Vector2.Zero;
        while (true)
        {
            if (!Fingers(out var v, out var before))
            {
                first = true;
                SetPanning(true);
                yield return null;
                continue;
            }
            SetPanning(false);
            if (first)
            {
                // Touches: the frame that starts a gesture only records it. Virtual fingers record where they were
                // before this frame's wheel or drag, so the first notch already counts.
                prevVector = before;
                prevTouchDistance = before.Length();
                first = false;
            }
            PinchStep(v, Time.deltaTime);
            yield return null;
        }
    }

    void SetPanning(bool on)
    {
        if (scrollRect is null) return;
        scrollRect.horizontal = on;
        scrollRect.vertical = on;
    }

    /// <summary>The vector between the two fingers now and (for the virtual ones) before this frame's input.</summary>
    bool Fingers(out Vector2 v, out Vector2 before)
    {
        var input = Input;
        if (input.touchCount >= 2)
        {
            v = input.GetTouch(0).position - input.GetTouch(1).position;
            before = v;
            return true;
        }
        float scroll = input.mouseScrollDelta.Y;
        bool twisting = input.GetMouseButton(1);
        before = Virtual();
        v = before;
        if (input.SimulateTouchWithMouse || (scroll == 0f && !twisting)) return false;
        virtualSpread = MathF.Max(50f, virtualSpread + scroll * WheelSpread);
        if (twisting) virtualAngle += input.MouseDelta.X * TwistDegreesPerPixel;
        v = Virtual();
        return true;
    }

    Vector2 Virtual()
    {
        float a = virtualAngle * Mathf.Deg2Rad;
        return new Vector2(MathF.Cos(a), MathF.Sin(a)) * virtualSpread;
    }

    /// <summary>One frame of a gesture: twist and pinch beyond their dead zones, zoom kept within the limits.</summary>
    public void PinchStep(Vector2 v, float deltaTime)
    {
        float m = v.Length();
        if (mapRect is not null)
        {
            float cross = v.X * prevVector.Y - v.Y * prevVector.X;
            float s = cross < 0f ? -1f : 1f;
            float g = Vectors.Angle(prevVector, v);
            if (MathF.Abs(s * g) > angleThreshold)
                mapRect.transform.localRotation *= Rotations.Euler(0f, 0f, -s * g);
            if (MathF.Abs(m - prevTouchDistance) > distanceThreshold)
            {
                float scale = Mathf.Clamp(mapRect.transform.localScale.X + (m - prevTouchDistance) * deltaTime * scaleSpeedMultiplier, normalMapScale, maxMapScale);
                mapRect.transform.localScale = new Vector3(scale, scale, scale);
            }
        }
        prevTouchDistance = m;
        prevVector = v;
    }
}
