/*
 * Checks when a renderer counts as seen by the camera and when its object is told so. Scene builds
 * an engine with a camera at the origin looking along +z and one cube, and a Watcher beside the
 * renderer records each callback. Tests move the cube or change settings, run frames so that
 * visibility is worked out again, then compare isVisible with the recorded history.
 */
using System.Numerics;
using Platform.Core;
using Platform.Math;
using Platform.Rendering;
using Platform.Tests.Core;

namespace Platform.Tests.Rendering;

public sealed class VisibilityTests
{
    sealed class Watcher : Behaviour
    {
        /// <summary>
        /// True for becoming visible and false for invisible, in the order heard, so a repeated or
        /// missing callback changes the list.
        /// </summary>
        public readonly List<bool> Heard = new();
        protected internal override void OnBecameVisible() => Heard.Add(true);
        protected internal override void OnBecameInvisible() => Heard.Add(false);
    }

    /// <summary>
    /// One mesh serves all the scenes, as the tests only read it.
    /// </summary>
    static readonly Mesh cube = new MeshBuilder().Box(Vector3.Zero, Vector3.One, Color.white).Build("cube");

    static (EngineHarness h, GameObject thing, Watcher watcher, MeshRenderer renderer) Scene(Vector3 at)
    {
        var h = new EngineHarness();
        var cam = new GameObject(h.Engine, "cam");
        cam.AddComponent<Camera>().farClipPlane = 500f;
        var thing = new GameObject(h.Engine, "thing");
        thing.transform.position = at;
        thing.AddComponent<MeshFilter>().sharedMesh = cube;
        var renderer = thing.AddComponent<MeshRenderer>();
        var watcher = thing.AddComponent<Watcher>();
        return (h, thing, watcher, renderer);
    }

    [Fact]
    public void A_renderer_reports_coming_into_and_leaving_the_view_once_each()
    {
        var (h, thing, watcher, renderer) = Scene(new Vector3(0f, 0f, 20f));
        h.Frames(3);
        Assert.True(renderer.isVisible);
        // Three frames in view give a single entry: the callback marks a change and is not
        // repeated per frame.
        Assert.Equal([true], watcher.Heard);

        thing.transform.position = new Vector3(0f, 0f, -20f);
        h.Frames(3);
        Assert.False(renderer.isVisible);
        Assert.Equal([true, false], watcher.Heard);
    }

    [Theory]
    [InlineData(0f, 0f, -5f)]     // behind
    [InlineData(60f, 0f, 20f)]    // beside, outside the field of view
    [InlineData(0f, 0f, 800f)]    // past the far plane
    public void A_renderer_out_of_the_view_is_not_visible(float x, float y, float z)
    {
        var (h, _, watcher, renderer) = Scene(new Vector3(x, y, z));
        h.Frames(2);
        Assert.False(renderer.isVisible);
        // An object that was never seen must not be told that it became invisible either.
        Assert.Empty(watcher.Heard);
    }

    [Fact]
    public void Beyond_the_draw_distance_or_on_a_layer_the_camera_skips_nothing_is_seen()
    {
        var (h, thing, watcher, renderer) = Scene(new Vector3(0f, 0f, 300f));
        // Set before the first frame. At 300 m the cube is inside the 500 m far plane, so only the
        // 200 m draw distance can hide it.
        h.Engine.Services.Set(new RenderSettings { DrawDistance = 200f });
        h.Frames(2);
        Assert.False(renderer.isVisible);
        thing.transform.position = new Vector3(0f, 0f, 20f);
        thing.layer = 5;
        // The cube is now near enough, but its layer is masked out before another frame runs, so
        // there is no moment in which it could be seen.
        h.Engine.FindObjectOfType<Camera>()!.cullingMask = ~(1 << 5);
        h.Frames(2);
        Assert.False(renderer.isVisible);
        Assert.Empty(watcher.Heard);
    }

    [Fact]
    public void A_visible_renderer_switched_off_becomes_invisible_at_once()
    {
        var (h, _, watcher, renderer) = Scene(new Vector3(0f, 0f, 20f));
        h.Frames(1);
        renderer.enabled = false;
        // No frame runs between switching off and this check, so disabling must send the callback
        // itself. Coming back into view does take a frame.
        Assert.False(renderer.isVisible);
        Assert.Equal([true, false], watcher.Heard);
        renderer.enabled = true;
        h.Frames(1);
        Assert.Equal([true, false, true], watcher.Heard);
    }
}
