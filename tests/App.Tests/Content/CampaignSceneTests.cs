/*
 * Boots a whole engine on a throwaway data folder, loads a scene, runs a few headless frames and
 * then inspects the live objects. InTempData supplies the folder path and removes it afterwards.
 * Each test creates its engine inside the callback, so the engine is disposed before the folder
 * goes. The city test puts its preferences and campaign state in place before loading the scene,
 * because the scene decides from them whether to run a level.
 */
using Game.city;
using Game.core;
using Game.garage;
using Game.progression;
using Platform.Core;
using Platform.Hosting;
using Platform.Storage;

namespace App.Tests.Content;

/// <summary>The campaign in the authored scenes: the garage's level list and the city's level controller.</summary>
public class CampaignSceneTests
{
    static void InTempData(Action<string> body)
    {
        string dir = Path.Combine(Path.GetTempPath(), "citydrift-campaign-scene-" + Guid.NewGuid().ToString("N"));
        // Only the path is made up here; the folder appears when something writes to it. If
        // nothing did, Delete throws DirectoryNotFoundException, which is an IOException and so is
        // swallowed too.
        try { body(dir); }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [Fact]
    public void TheGarage_ListsEveryLevel_WithOnlyTheFirstOpen_AndItsDetails()
    {
        InTempData(dir =>
        {
            using var engine = Launcher.CreateEngine(new AppOptions { DataDir = dir });
            engine.SceneManager.LoadImmediately("menu");
            var loop = new GameLoop(engine);
            for (int i = 0; i < 5; i++) loop.RunHeadlessFrame(1f / 60f);
            var m = engine.FindObjectOfType<Menu>()!;
            var list = m.levelController!;
            int levels = LevelsSO.Of(engine).levelsCount;
            Assert.True(levels >= 20);
            Assert.Equal(levels, list.levelViews.Count);
            Assert.False(list.levelViews[0].cover!.activeSelf);
            // An active cover marks a locked level: it is off for index 0 and on for the rest.
            Assert.All(list.levelViews.Skip(1), c => Assert.True(c.cover!.activeSelf));
            Assert.All(list.levelViews, c => Assert.False(c.checkMark!.activeSelf));
            Assert.Equal("关卡1 1/" + levels, list.titleText!.text);
            Assert.False(list.levelsPanel!.activeSelf);

            list.LevelsPanelToggle = true;
            Assert.True(m.levels_mode);
            // 120 frames at 1/60 s give the list two seconds to ease into place before the sizes
            // are compared.
            for (int i = 0; i < 120; i++) loop.RunHeadlessFrame(1f / 60f);
            float first = list.levelViews[0].sizePanelRect!.transform.localScale.X, third = list.levelViews[2].sizePanelRect!.transform.localScale.X;
            Assert.True(first > 0.9f && third < first, $"the first level sits in the middle at full size ({first}, {third})");
        });
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheCity_RunsALevelOnlyWhenOne_IsOn(bool levelOn)
    {
        InTempData(dir =>
        {
            using var engine = Launcher.CreateEngine(new AppOptions { DataDir = dir });
            var prefs = engine.Services.Get<PlayerPrefs>();
            prefs.SetBool(SaveKeys.tutorialCompleted, true);
            var levels = global::Content.Campaign.CampaignLevels.Install(engine);
            levels.CurrentPlayableLevelIndex = 3;
            // The index stays at 3 in both cases, so this flag alone decides the outcome.
            levels.LevelIsOnNow = levelOn;
            engine.SceneManager.LoadImmediately("open_city");
            var loop = new GameLoop(engine);
            for (int i = 0; i < 5; i++) loop.RunHeadlessFrame(GameTime.FixedStep);
            var ui = engine.FindObjectOfType<Gameplay_UI>()!;
            var controller = engine.FindObjectOfType<GameLevelContorller>();
            Assert.Equal(levelOn, controller != null);
            Assert.Equal(levelOn, engine.FindObjectOfType<GameLevelUI>() != null);
            // The reset button is the reverse of the level: shown in free driving, hidden while a
            // level runs.
            Assert.Equal(!levelOn, ui.reset_button!.activeSelf);
            if (!levelOn) return;
            // The level's own mapIndex selects the start point, so the test holds if levels are
            // moved to other spawns. The one-unit tolerance leaves room for the five physics steps
            // already run.
            var start = controller!.spawns[levels.levels[3].mapIndex]!;
            Assert.True(System.Numerics.Vector3.Distance(start.position, ui.car!.transform.position) < 1f, "the car starts at the level's start point");
            Assert.True(ui.drift_mode_global);
        });
    }
}
