using System.Numerics;
using Platform.Core;

namespace Content.City;

/// <summary>
/// A stand-in camera until the car and its chase camera arrive: it glides along the first course at street level
/// for ten seconds, then circles high over downtown for ten, and repeats.
/// </summary>
public sealed class CityViewer : Behaviour
{
    public CityLayout? layout;
    public float speed = 16f;
    public float phaseSeconds = 10f;

    protected override void LateUpdate()
    {
        if (layout is null || layout.Courses.Count == 0) return;
        float t = Time.time;
        bool above = (int)(t / phaseSeconds) % 2 == 1;
        if (above)
        {
            float a = t * 0.05f;
            var eye = new Vector3(MathF.Sin(a) * 520f, 330f, MathF.Cos(a) * 520f - 120f);
            transform.position = eye;
            transform.LookAt(new Vector3(0f, 0f, 60f));
            return;
        }
        var route = layout.Courses[0].Route;
        float len = Geo.Length(route);
        float s = (t * speed + 40f) % len;
        var (p, _) = Geo.Sample(route, s);
        var (ahead, _) = Geo.Sample(route, (s + 25f) % len);
        Vector2 side = Geo.Right(Vector2.Normalize(ahead - p)) * 2.5f;
        transform.position = Geo.World(p + side, 2.2f);
        transform.LookAt(Geo.World(ahead + side, 1.8f));
    }
}
