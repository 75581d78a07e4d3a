/*
 * Tests the deathmatch arena and the car damage behind it, from the garage's menu to the printed
 * results. ArenaTests loads scenes and steps them frame by frame, or runs the whole scenario
 * through Launcher.Run and parses its output. DamageContentTests checks the impact sounds and that
 * three scenes run headless. BodyDamageBenchmarkTests reads the figures of the body damage
 * benchmark. The command-line tests depend on the printed key=value lines, so a changed output
 * format breaks them.
 */
using System.Globalization;
using Content.Arena;
using Game.garage;
using Game.vehicle;
using Platform.Core;
using Platform.Hosting;
using Platform.Navigation;
using Platform.Storage;
using Platform.UI;

namespace App.Tests.Damage;

public sealed class ArenaTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("arena").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Arena_ArmsThePlayerAndFiveChasingBots_WithTheGridClearOfCover()
    {
        using var engine = Launcher.CreateEngine(new AppOptions { DataDir = dir });
        engine.Log.EchoToConsole = false;
        engine.SceneManager.LoadImmediately(DeathmatchArena.Name);
        var loop = new GameLoop(engine);
        // Ten frames of 0.02 s let the scene start up before the referee and its cars are
        // inspected.
        for (int i = 0; i < 10; i++) loop.RunHeadlessFrame(0.02f);
        var referee = engine.FindObjectOfType<ArenaReferee>()!;
        Assert.True(referee.armed);
        var player = referee.player!;
        Assert.Equal("CAR_0", player.name);
        Assert.False(player.AI);
        Assert.True(player.deathmatch_race);
        Assert.True(player.guns!.activeInHierarchy, "the player's gun is shown");
        Assert.Equal(DeathmatchArena.BotCount, referee.bots.Length);
        Assert.All(referee.bots, b =>
        {
            Assert.True(b.AI);
            Assert.Equal("Bot", b.tag);
            Assert.True(b.guns!.activeInHierarchy);
            Assert.NotNull(b.NavAgent);
            Assert.NotNull(b.right_sensor);
        });
        var graph = NavGraph.Of(engine);
        // Makes sure there are nodes to test, since the loop below would pass on an empty graph.
        Assert.True(graph.Count > 100);
        // A node is inside a block only if it is nearer than half the size on both axes. For a
        // block 4 wide centred at x = 10, that means x between 8 and 12; a node exactly on the
        // edge passes.
        for (int n = 0; n < graph.Count; n++)
            foreach (var (at, size) in DeathmatchArena.Cover)
                Assert.False(MathF.Abs(graph[n].X - at.X) < size.X / 2f && MathF.Abs(graph[n].Z - at.Z) < size.Z / 2f, $"node {graph[n]} lies inside cover");
        // Within a few seconds every bot has picked a target and is driving.
        for (int i = 0; i < 250; i++) loop.RunHeadlessFrame(0.02f);
        // One bot above 5 is enough, after 250 frames of 0.02 s, or five seconds.
        Assert.Contains(referee.bots, b => b.Speed > 5f);
    }

    [Fact]
    public void Garage_SinglePlayerMenuOpensTheArena_AndSettingsCarryTheBodyDamageSwitch()
    {
        using var engine = Launcher.CreateEngine(new AppOptions { DataDir = dir });
        engine.Log.EchoToConsole = false;
        engine.SceneManager.LoadImmediately("menu");
        var loop = new GameLoop(engine);
        for (int i = 0; i < 5; i++) loop.RunHeadlessFrame(1f / 60f);
        var m = engine.FindObjectOfType<Menu>()!;
        Assert.Equal(DeathmatchArena.Name, Menu.ArenaScene);

        // Passing true includes inactive objects, which is needed because the settings panel has
        // not been opened.
        var toggle = m.Settings!.GetComponentsInChildren<Button>(true).Single(b => b.gameObject.name == "Body Damage");
        Assert.Contains(m.Settings.GetComponentsInChildren<Text>(true), t => t.text == "车身变形 Body damage");
        var prefs = engine.Services.Get<PlayerPrefs>();
        // On a new data directory the switch reads 0, so body damage starts off.
        Assert.Equal(0, prefs.GetInt(MeshDamage.SwitchKey));
        Assert.Equal("关  OFF", m.body_damage_state!.text);
        // The listeners run inside Invoke, so the preference and the label can be checked without
        // stepping a frame.
        toggle.onClick.Invoke();
        Assert.Equal(1, prefs.GetInt(MeshDamage.SwitchKey));
        Assert.Equal("开  ON", m.body_damage_state.text);

        var arena = m.playsingleSubmenu!.GetComponentsInChildren<Button>(true)
            .Single(b => b.GetComponentInChildren<Text>()!.text == "死亡竞赛  DEATHMATCH");
        arena.onClick.Invoke();
        // The scene change may take some frames, so the loop goes on until the referee turns up,
        // for 30 frames at most.
        for (int i = 0; i < 30 && engine.FindObjectOfType<ArenaReferee>() is null; i++) loop.RunHeadlessFrame(1f / 60f);
        Assert.NotNull(engine.FindObjectOfType<ArenaReferee>());
        // The switch set in the garage reaches the arena's cars.
        for (int i = 0; i < 5; i++) loop.RunHeadlessFrame(0.02f);
        Assert.True(engine.FindObjectOfType<ArenaReferee>()!.player!.GetComponent<MeshDamage>()!.Active);
    }

    [Fact]
    public void DeathmatchScenario_PrintsItsFigures_AndNoWreckDrives()
    {
        var output = new StringWriter();
        // Run returns the exit code, and 0 means the scenario finished normally.
        Assert.Equal(0, Launcher.Run(["--headless", "--scenario", "deathmatch", "--data-dir", dir], output, new StringWriter()));
        // Each line must have the form key=value, split at its first equals sign. A line without
        // one, or a key printed twice, throws here and fails the test.
        var figures = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(l => l.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
        foreach (var key in new[] { "kills", "player_health", "bullets_fired", "hits", "wrecks_driving" }) Assert.True(figures.ContainsKey(key), key);
        int Int(string k) => int.Parse(figures[k], CultureInfo.InvariantCulture);
        Assert.Equal(0, Int("wrecks_driving"));
        Assert.True(Int("bullets_fired") > 0);
        // At least one bullet must land, and there can't be more hits than bullets fired.
        Assert.InRange(Int("hits"), 1, Int("bullets_fired"));
        Assert.True(Int("kills") >= 1, "two minutes of fighting destroy somebody");
        Assert.InRange(Int("player_health"), 0, 100);
        // The kills line has to be the last one printed. Trimming first keeps a final newline from
        // counting as an empty line.
        Assert.StartsWith("kills=", output.ToString().Trim().Split('\n')[^1]);
    }
}

/// <summary>
/// Checks the sound content of crashes, and that the arena, crash and wreck scenes get through a
/// short headless run.
/// </summary>
public class DamageContentTests
{
    [Fact]
    public void ImpactClips_AreDistinctAudibleOneShots_AndEveryCrashEffectCarriesThemAll()
    {
        using var rig = new App.Scenarios.CarRig();
        var clips = global::Content.Sounds.ImpactSounds.ClipNames.Select(n => rig.Engine.Resources.Load<Platform.Audio.AudioClip>("Sounds/" + n)!).ToArray();
        Assert.Equal(4, clips.Length);
        foreach (var c in clips)
        {
            Assert.InRange(c.length, 0.3f, 1.5f);
            // The loudest sample, whatever its sign. Below 0.5 the clip would be too quiet, and
            // above 1 it would be out of range.
            float peak = c.Samples.Max(MathF.Abs);
            Assert.InRange(peak, 0.5f, 1f);
            // A hit, not a drone: the last tenth is far quieter than the first.
            int tenth = c.samples / 10;
            // If the first tenth peaks at 0.8, the last tenth must stay below 0.16.
            Assert.True(c.Samples.Take(tenth).Max(MathF.Abs) > 5f * c.Samples.Skip(c.samples - tenth).Max(MathF.Abs), c.name);
        }
        // The summed loudness of the first 2,000 samples serves as a fingerprint; two clips that
        // start alike give the same sum and lower the distinct count.
        Assert.Equal(clips.Length, clips.Select(c => c.Samples.Take(2000).Sum(MathF.Abs)).Distinct().Count());
        var car = rig.Spawn(global::Content.Cars.CarCatalog.Cheapest.Name);
        var impact = car.crash_fx!.GetComponent<Impact>()!;
        // Compares element by element, so the effect must hold the same clips in the order of
        // ClipNames.
        Assert.Equal(clips, impact.sounds);
    }

    [Theory]
    [InlineData("deathmatch_arena")]
    [InlineData("crash_demo")]
    [InlineData("wreck_demo")]
    public void Scene_RunsHeadless(string scene)
    {
        string dir = Directory.CreateTempSubdirectory("arena-scene").FullName;
        try
        {
            var output = new StringWriter();
            // The run is limited to 120 frames, and the frames=120 in its output confirms that it
            // got through them.
            Assert.Equal(0, Launcher.Run(["--headless", "--scene", scene, "--smoke", "120", "--data-dir", dir], output, new StringWriter()));
            Assert.Contains("frames=120", output.ToString());
        }
        finally { Directory.Delete(dir, true); }
    }
}

/// <summary>
/// Tests in the same xUnit collection don't run at the same time as one another, which matters for
/// a test that measures time.
/// </summary>
[Collection(App.Tests.Benchmarks.AloneCollection.Name)]
public class BodyDamageBenchmarkTests
{
    [Fact]
    public void BodyDamageBench_PrintsThePerImpactTimeLast_AndAnImpactAllocatesNothing()
    {
        var output = new StringWriter();
        Assert.Equal(0, Launcher.Run(["--headless", "--bench", "body_damage"], output, new StringWriter()));
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Every printed value must parse as a number in the invariant culture, so a line of plain
        // text in the output fails the test.
        var figures = lines.Select(l => l.Split('=')).ToDictionary(p => p[0], p => double.Parse(p[1], CultureInfo.InvariantCulture));
        // The time per impact has to stay the last line, as with the kills line of the scenario.
        Assert.StartsWith("impact_ms=", lines[^1]);
        Assert.True(figures["impact_ms"] > 0);
        Assert.True(figures["body_vertices_per_car"] > 100, "the real body meshes are bent");
        // The figure may be a fraction: less than one byte per impact passes, a whole byte fails.
        Assert.True(figures["impact_alloc_bytes"] < 1.0, $"an impact allocates {figures["impact_alloc_bytes"]} bytes");
    }
}
