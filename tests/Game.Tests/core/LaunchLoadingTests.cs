/*
 * Runs the launch scene frame by frame in a TestGame: the two waits before the Start button, the
 * spinner, the services object and the step into the garage. BuildLoading makes the scene by hand,
 * and Loading registers it beside a minimal menu scene and enters it. The tests then advance time
 * only through Frames, so their frame counts are the clock.
 */
using Game.core;
using Platform.Core;
using Platform.UI;

namespace Game.Tests.core;

public class LaunchLoadingTests
{
    /// <summary>A loading scene like the authored one: controller, progress text, spinner, hidden Start button.</summary>
    static void BuildLoading(Engine engine)
    {
        var controller = new GameObject(engine, "Launch_Loading").AddComponent<Launch_Loading>();
        // The services are given as a template, not as a live object, so an instance found later
        // was made by the controller.
        var template = engine.CreateTemplate("global_manager");
        template.AddComponent<PersistentServices>();
        var text = new GameObject(engine, "loading_progress");
        text.AddComponent<RectTransform>();
        controller.global_manager = template;
        controller.loading_progress = text.AddComponent<Text>();
        controller.loading_icon = new GameObject(engine, "loading_icon");
        controller.StartButton = new GameObject(engine, "StartButton");
        // The button must start hidden here, or the later check that it is shown would prove
        // nothing.
        controller.StartButton.SetActive(false);
    }

    static TestGame Loading()
    {
        // Not disposed here: the caller owns the game and holds it in a using declaration.
        var game = new TestGame();
        game.Engine.SceneManager.Register("loading", BuildLoading);
        game.Engine.SceneManager.Register("menu", e => new GameObject(e, "Garage"));
        game.Engine.SceneManager.LoadImmediately("loading");
        return game;
    }

    [Fact]
    public void StartButton_StaysHiddenForTwoSeconds_ThenShowsWithTheGarageLine()
    {
        using var game = Loading();
        var controller = game.Engine.FindObjectOfType<Launch_Loading>()!;
        game.Frames(1);
        Assert.Equal("Loading...", controller.loading_progress!.text);
        // 0.02 s frames: the first wait ends at 1 s, the second starts then and ends at 2 s.
        game.Frames(97);
        // 1 + 97 frames of 0.02 s make 1.96 s, just short of the second wait's end; three more
        // make 2.02 s.
        Assert.False(controller.StartButton!.activeSelf, "hidden before two seconds have passed");
        game.Frames(3);
        Assert.True(controller.StartButton.activeSelf);
        Assert.Equal("Loading garage...", controller.loading_progress.text);
        Assert.Equal(60, game.Engine.Application.targetFrameRate);
    }

    [Fact]
    public void Spinner_TurnsMinusEightDegreesEachStep()
    {
        using var game = Loading();
        var icon = game.Engine.Find("loading_icon")!;
        game.Frames(5);
        // Five steps of -8 degrees make -40, which is read back in the 0 to 360 range as 320.
        Assert.Equal(360f - 40f, icon.transform.localEulerAngles.Z, 2);
    }

    [Fact]
    public void ServicesObject_IsMadeOnce_AcrossTwoPassesThroughTheScene()
    {
        using var game = Loading();
        game.Frames(1);
        game.Engine.SceneManager.LoadScene("menu");
        // A frame follows each LoadScene so that the change of scene takes place before the next
        // request.
        game.Frames(1);
        game.Engine.SceneManager.LoadScene("loading");
        game.Frames(1);
        // The single instance has to outlive the menu scene and also stop the second pass from
        // adding another.
        Assert.Single(game.Engine.FindObjectsOfType<PersistentServices>());
        Assert.NotNull(game.Engine.Find("loading_icon"));
    }

    [Fact]
    public void Start_LogsAndLoadsTheGarage_AndTheGameStartIsReported()
    {
        using var game = Loading();
        // 101 frames carry the scene past two seconds, so the click comes when the button is
        // already showing.
        game.Frames(101);
        game.Engine.FindObjectOfType<Launch_Loading>()!.StartButtonClick();
        game.Frames(3);
        Assert.Equal("menu", game.Engine.SceneManager.ActiveSceneName);
        Assert.Contains("开始按钮", game.Log.Lines);
        var events = File.ReadAllLines(Path.Combine(game.DataDir, "analytics.jsonl"));
        // All three strings must stand on the same line, since each line of the file is one event.
        Assert.Contains(events, l => l.Contains("\"start\"") && l.Contains("GAME_FLOW") && l.Contains("START_GAME"));
    }
}
