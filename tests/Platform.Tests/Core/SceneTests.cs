/*
 * Checks how scenes replace one another and how objects are looked up. WithScenes registers two
 * scenes as builder callbacks that fill the engine when loaded; the tests then switch between them
 * at once, at the next frame, or asynchronously with activation held back. Marker and Finder exist
 * to be found and to look, so lookups during Awake are covered as well as those made from outside.
 */
using Platform.Core;

namespace Platform.Tests.Core;

public class SceneTests
{
    sealed class Finder : Behaviour
    {
        public Marker? found;
        protected internal override void Awake() => found = FindObjectOfType<Marker>();
    }

    sealed class Marker : Behaviour { }

    /// <summary>
    /// Registration order sets the index: "loading" is 0 and "menu" is 1.
    /// </summary>
    static EngineHarness WithScenes()
    {
        var h = new EngineHarness();
        h.Engine.SceneManager.Register("loading", e =>
        {
            new GameObject(e, "Spinner").AddComponent<Marker>();
        });
        h.Engine.SceneManager.Register("menu", e =>
        {
            // The finder is made first: scene objects wake together, so it still sees the marker made after it.
            new GameObject(e, "Finder").AddComponent<Finder>();
            new GameObject(e, "Car") { tag = "Player" }.AddComponent<Marker>();
        });
        return h;
    }

    [Fact]
    public void LoadingAScene_ReplacesTheOldObjects_AndKeepsTheMarkedOne()
    {
        var h = WithScenes();
        h.Engine.SceneManager.LoadImmediately("loading");
        var services = new GameObject(h.Engine, "Services");
        h.Engine.DontDestroyOnLoad(services);
        h.Engine.SceneManager.LoadScene("menu");
        // LoadScene only requests the change, so the old scene is still whole until the next
        // frame.
        Assert.NotNull(h.Engine.Find("Spinner"));
        h.Frames(1);

        Assert.Null(h.Engine.Find("Spinner"));
        Assert.NotNull(h.Engine.Find("Services"));
        Assert.Equal("menu", h.Engine.SceneManager.ActiveSceneName);
        Assert.Equal(1, h.Engine.SceneManager.ActiveSceneIndex);
        var finder = h.Engine.FindObjectOfType<Finder>()!;
        Assert.NotNull(finder.found);
    }

    [Fact]
    public void AsyncLoad_ReportsProgress_AndWaitsForActivation()
    {
        var h = WithScenes();
        h.Engine.SceneManager.LoadImmediately("loading");
        var op = h.Engine.SceneManager.LoadSceneAsync("menu");
        op.allowSceneActivation = false;
        h.Frames(3);
        // Loading stops short at 0.9 while activation is withheld, with the old scene still
        // active; isDone turns true only after the switch.
        Assert.Equal(0.9f, op.progress);
        Assert.False(op.isDone);
        Assert.Equal("loading", h.Engine.SceneManager.ActiveSceneName);
        op.allowSceneActivation = true;
        h.Frames(1);
        Assert.True(op.isDone);
        Assert.Equal("menu", h.Engine.SceneManager.ActiveSceneName);
    }

    [Fact]
    public void UnknownScene_IsAClearError()
    {
        var h = WithScenes();
        // Assert.Throws accepts the exact type alone, so an ArgumentOutOfRangeException, though
        // derived from ArgumentException, would fail here.
        var e = Assert.Throws<ArgumentException>(() => h.Engine.SceneManager.LoadScene("garage"));
        Assert.Contains("garage", e.Message);
        // With two scenes registered, only indexes 0 and 1 exist.
        Assert.Throws<ArgumentOutOfRangeException>(() => h.Engine.SceneManager.LoadScene(5));
    }

    [Fact]
    public void Find_ByTagTypeNameAndPath_SkipsInactiveObjects()
    {
        var h = WithScenes();
        // Builds the scene at once, so its objects can be looked up without running a frame.
        h.Engine.SceneManager.LoadImmediately("menu");
        var car = h.Engine.FindWithTag("Player")!;
        Assert.Equal("Car", car.name);
        var wheel = new GameObject(h.Engine, "Wheel");
        wheel.transform.SetParent(car.transform);
        Assert.Same(wheel, h.Engine.Find("Car/Wheel"));
        // A bare name also matches a child, not just a root object.
        Assert.Same(wheel, h.Engine.Find("Wheel"));
        Assert.Null(h.Engine.Find("Car/Nothing"));

        car.SetActive(false);
        Assert.Null(h.Engine.FindWithTag("Player"));
        // Wheel was not switched off itself; it is skipped because its parent is inactive.
        Assert.Null(h.Engine.Find("Car/Wheel"));
        Assert.Null(h.Engine.FindObjectOfType<Marker>());
        Assert.NotNull(h.Engine.FindObjectOfType<Marker>(includeInactive: true));
        Assert.Empty(h.Engine.FindGameObjectsWithTag("Player"));
    }
}
