using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Platform.Rendering;

/// <summary>
/// The sky behind the scene: a gradient from the zenith colour down to the horizon colour that stays on the real
/// horizon as the camera pitches, haze below it the colour of the fog (so distant geometry melts into it), and the
/// sun as a disc with a glow where it stands.
/// </summary>
public sealed partial class RaylibRenderer
{
    void DrawSky(Camera cam, RenderSettings s, int w, int h)
    {
        var t = cam.transform;
        Vector3 fwd = t.forward;
        float halfFov = cam.fieldOfView * 0.5f * MathF.PI / 180f;
        float tanHalf = MathF.Tan(halfFov);
        float pitch = MathF.Asin(System.Math.Clamp(fwd.Y, -1f, 1f));
        // screen row of the horizon, and the elevation seen at the top row
        float horizonY = h * 0.5f + h * 0.5f * MathF.Tan(pitch) / tanHalf;
        float topElevation = pitch + MathF.Atan(tanHalf);
        float topShare = System.Math.Clamp(topElevation / (MathF.PI * 0.35f), 0f, 1f);
        var topColor = Lerp(s.SkyHorizon, s.SkyTop, topShare);
        var haze = s.Fog ? s.FogColor : s.SkyHorizon;
        Raylib.ClearBackground(ToRl(haze));
        int hy = (int)System.Math.Clamp(horizonY, -1f, h + 1f);
        if (hy > 0)
        {
            // a narrow pale band just above the horizon, then the main gradient
            int band = System.Math.Max(1, (int)(h * 0.06f));
            int top = System.Math.Max(0, hy - band);
            if (top > 0) Raylib.DrawRectangleGradientV(0, 0, w, top, ToRl(topColor), ToRl(s.SkyHorizon));
            Raylib.DrawRectangleGradientV(0, top, w, hy - top, ToRl(s.SkyHorizon), ToRl(Lerp(s.SkyHorizon, haze, 0.5f)));
        }

        // The sun, when it is in front of the camera.
        Vector3 toSun = -Vector3.Normalize(s.SunDirection);
        float ahead = Vector3.Dot(toSun, fwd);
        if (ahead <= 0.05f) return;
        Vector3 right = t.right, up = t.up;
        float aspect = (float)w / System.Math.Max(1, h);
        float sx = Vector3.Dot(toSun, right) / ahead / (tanHalf * aspect);
        float sy = Vector3.Dot(toSun, up) / ahead / tanHalf;
        if (MathF.Abs(sx) > 1.6f || MathF.Abs(sy) > 1.6f) return;
        int px = (int)(w * 0.5f + sx * w * 0.5f), py = (int)(h * 0.5f - sy * h * 0.5f);
        float disc = h * 0.035f;
        var sun = s.SunColor;
        var glow = new RlColor((byte)System.Math.Clamp(sun.r * 255f, 0, 255), (byte)System.Math.Clamp(sun.g * 235f, 0, 255), (byte)System.Math.Clamp(sun.b * 200f, 0, 255), (byte)110);
        Raylib.DrawCircleGradient(px, py, disc * 5f, glow, new RlColor(glow.R, glow.G, glow.B, (byte)0));
        Raylib.DrawCircle(px, py, disc, ToRl(new Math.Color(System.Math.Min(1f, sun.r * 1.1f), System.Math.Min(1f, sun.g * 1.1f), System.Math.Min(1f, sun.b * 1.05f))));
    }

    static Math.Color Lerp(Math.Color a, Math.Color b, float k) =>
        new(a.r + (b.r - a.r) * k, a.g + (b.g - a.g) * k, a.b + (b.b - a.b) * k, a.a + (b.a - a.a) * k);
}
