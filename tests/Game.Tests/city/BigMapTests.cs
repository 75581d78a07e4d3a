/*
 * Tests the big map's two-finger zoom and turn, and its switch to and from the minimap. Make wires
 * a controller to a city by hand and runs one frame. The gesture tests then set the previous
 * finger vector and distance themselves and pass the new vector to PinchStep, so no touch input
 * has to be simulated.
 */
using System.Numerics;
using Game.city;
using Platform.Core;
using Platform.Math;
using Platform.UI;

namespace Game.Tests.city;

public class BigMapTests
{
    /// <summary>
    /// The caller takes over the returned city and must dispose it, which each test does through
    /// its using variable. The zoom limits are 1 and 3, and the speed multiplier of 1 keeps the
    /// expected numbers simple.
    /// </summary>
    static (CityFixture city, BigMapController map, RectTransform image) Make()
    {
        var city = EventCity.Make();
        var map = city.UI.gameObject.AddComponent<BigMapController>();
        map.gameplayUi = city.UI;
        var image = new GameObject(city.Engine, "mapRect").AddComponent<RectTransform>();
        var mini = new GameObject(city.Engine, "minimapParent").AddComponent<RectTransform>();
        var big = new GameObject(city.Engine, "bigmapParent").AddComponent<RectTransform>();
        image.transform.SetParent(mini.transform, false);
        map.mapRect = image;
        map.minimapParent = mini;
        map.bigmapParent = big;
        map.minimap = mini.gameObject;
        map.bigmap = big.gameObject;
        map.normalMapScale = 1f;
        map.maxMapScale = 3f;
        map.scaleSpeedMultiplier = 1f;
        city.Game.Frames(1);
        return (city, map, image);
    }

    /// <summary>
    /// The expected change is spread times dt, then held to the limits: 200 * 0.02 = 4 would take
    /// 1.5 to 5.5 and stops at 3, while -1.1 * 1 would take it to 0.4 and stops at 1.
    /// </summary>
    [Theory]
    [InlineData(0.9f, 0.02f, 1.5f, 1.5f)]     // inside the dead zone: no zoom
    [InlineData(25f, 0.02f, 1.5f, 2.0f)]      // 25 units spread over a 0.02 s frame: +0.5
    [InlineData(200f, 0.02f, 1.5f, 3.0f)]     // never past the largest zoom
    [InlineData(-90f, 0.02f, 1.5f, 1.0f)]     // nor below the normal one
    [InlineData(-1.1f, 1f, 1.5f, 1.0f)]       // just past the dead zone, a long frame
    public void Pinch_ZoomsPastItsDeadZone_WithinTheLimits(float spread, float dt, float before, float after)
    {
        var (city, map, image) = Make();
        using var _ = city;
        image.transform.localScale = new Vector3(before);
        // The old and new vectors both lie along x, so the angle between the fingers stays the
        // same and only the zoom can react.
        map.prevVector = new Vector2(100f, 0f);
        map.prevTouchDistance = 100f;
        map.PinchStep(new Vector2(100f + spread, 0f), dt);
        Assert.Equal(after, image.transform.localScale.X, 4);
        Assert.Equal(image.transform.localScale.X, image.transform.localScale.Y);
        // The stored distance must follow the fingers even when the step does not zoom: the first
        // case expects 100.9.
        Assert.Equal(100f + spread, map.prevTouchDistance, 3);
    }

    [Theory]
    [InlineData(0.8f, 0f)]    // inside the dead zone
    [InlineData(10f, 10f)]    // fingers turned counter-clockwise on the screen: the map turns with them
    [InlineData(-20f, -20f)]
    public void Twist_TurnsTheMapPastItsDeadZone(float fingerTurn, float mapTurn)
    {
        var (city, map, image) = Make();
        using var _ = city;
        map.prevVector = new Vector2(100f, 0f);
        map.prevTouchDistance = 100f;
        // Turns the finger vector but keeps its length at 100, so the step is a pure twist.
        float a = fingerTurn * Mathf.Deg2Rad;
        map.PinchStep(new Vector2(MathF.Cos(a), MathF.Sin(a)) * 100f, 0.02f);
        // A turn of -20 degrees may be reported as 340; DeltaAngle brings it back to the signed
        // value the case expects.
        Assert.Equal(mapTurn, Mathf.DeltaAngle(0f, image.transform.localEulerAngles.Z), 2);
        Assert.Equal(1f, image.transform.localScale.X); // the spread did not change
    }

    [Fact]
    public void Toggle_MovesTheMapBetweenFrames_ShowsLabels_AndClosingResetsZoomAndTurn()
    {
        var (city, map, image) = Make();
        using var _ = city;
        map.ToggleBigMap(true);
        Assert.True(city.UI.BigMapMode);
        Assert.Same(map.bigmapParent!.transform, image.transform.parent);
        Assert.All(city.UI.mapEnevtsUI, e => Assert.True(e.mapEventBtn!.gameObject.activeSelf));
        // Zoom and turn are moved off their defaults here, or the checks after closing would pass
        // without any reset.
        image.transform.localScale = new Vector3(2.5f);
        image.transform.localRotation = Rotations.Euler(0, 0, 40);
        map.ToggleBigMap(false);
        Assert.False(city.UI.BigMapMode);
        Assert.Same(map.minimapParent!.transform, image.transform.parent);
        Assert.Equal(Vector3.One, image.transform.localScale);
        Assert.True(Rotations.Angle(Quaternion.Identity, image.transform.localRotation) < 0.01f);
        Assert.All(city.UI.mapEnevtsUI, e => Assert.False(e.mapEventBtn!.gameObject.activeSelf));
    }
}
