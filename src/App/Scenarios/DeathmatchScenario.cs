using System.Globalization;
using Content.Arena;
using Game.vehicle;
using Platform.Core;
using Platform.Hosting;
using Platform.Input;

namespace App.Scenarios;

/// <summary>
/// The deathmatch arena for two minutes with a scripted player who drives at the nearest live rival (backing out
/// when stuck) while the guns aim themselves. Prints the kills, the player's health, bullets fired by every gun and
/// how many took health, the cars they finished off (kills), the dead cars seen driving under their own power (there must be none), and the result.
/// </summary>
public sealed class DeathmatchScenario : IScenario
{
    public string Name => "deathmatch";

    public const float Seconds = 120f;

    public int Run(AppOptions options, TextWriter output)
    {
        string dataDir = options.DataDir ?? Path.Combine(Path.GetTempPath(), "citydrift-deathmatch-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var engine = Launcher.CreateEngine(options with { DataDir = dataDir });
            engine.Log.EchoToConsole = false;
            var keys = engine.Input.Source as ScriptedInput ?? new ScriptedInput();
            engine.Input.Source = keys;
            var loop = new GameLoop(engine);
            engine.SceneManager.LoadImmediately(DeathmatchArena.Name);
            var referee = engine.FindObjectOfType<ArenaReferee>() ?? throw new InvalidOperationException("the arena has no referee");
            var pilot = new Pilot(keys);
            int steps = (int)MathF.Round(Seconds / GameTime.FixedStep);
            int decidedAt = -1;
            for (int i = 0; i < steps; i++)
            {
                pilot.Drive(referee);
                loop.RunHeadlessFrame(GameTime.FixedStep);
                if (referee.over && decidedAt < 0) decidedAt = i + 1;
                if (options.Trace && (i + 1) % 50 == 0) output.WriteLine(Trace(referee, i + 1));
            }
            var player = referee.player!;
            output.WriteLine($"seconds={Seconds.ToString(CultureInfo.InvariantCulture)}");
            output.WriteLine($"result={(referee.over ? (referee.won ? "won" : "lost") : "undecided")}");
            output.WriteLine($"decided_at_s={(decidedAt < 0 ? "-" : (decidedAt * GameTime.FixedStep).ToString("F1", CultureInfo.InvariantCulture))}");
            output.WriteLine($"player_kills={(player.gun as Gun)?.kills ?? 0}");
            output.WriteLine($"bots_destroyed={referee.Kills}");
            output.WriteLine($"player_health={MathF.Max(0f, player.health).ToString("F0", CultureInfo.InvariantCulture)}");
            output.WriteLine($"bullets_fired={referee.Guns.Sum(g => g.shots)}");
            output.WriteLine($"player_bullets_fired={(player.gun as Gun)?.shots ?? 0}");
            output.WriteLine($"hits={referee.Guns.Sum(g => g.hits)}");
            output.WriteLine($"cars_destroyed={referee.Cars.Count(c => c.dead)}");
            output.WriteLine($"wrecks_driving={referee.wrecks_driving}");
            output.WriteLine($"kills={referee.Guns.Sum(g => g.kills)}");
            return 0;
        }
        finally
        {
            if (options.DataDir is null) try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }

    /// <summary>One line per second with --trace: every car's position and health, to compare runs.</summary>
    static string Trace(ArenaReferee referee, int step) =>
        "t=" + (step * GameTime.FixedStep).ToString("F0", CultureInfo.InvariantCulture) + " " + string.Join(" ", referee.Cars.Select(c =>
            c.transform.position.X.ToString("F3", CultureInfo.InvariantCulture) + "," + c.transform.position.Z.ToString("F3", CultureInfo.InvariantCulture) + ":" + c.health.ToString("F0", CultureInfo.InvariantCulture)));

    /// <summary>Keys of a player who heads for the nearest live rival and reverses out when stuck.</summary>
    sealed class Pilot(ScriptedInput keys)
    {
        float stuck, reversing;

        public void Drive(ArenaReferee referee)
        {
            keys.ReleaseAll();
            var me = referee.player;
            if (me is null || me.dead) return;
            Car? target = null;
            float best = float.MaxValue;
            foreach (var b in referee.bots)
            {
                if (b.dead) continue;
                float d = System.Numerics.Vector3.DistanceSquared(b.transform.position, me.transform.position);
                if (d < best) { best = d; target = b; }
            }
            if (target is null) return;
            float y = me.BearingOf(target.transform.position);
            if (reversing > 0f)
            {
                reversing -= GameTime.FixedStep;
                keys.Press(KeyCode.S);
                keys.Press(y < 180f ? KeyCode.A : KeyCode.D);
                return;
            }
            stuck = me.Speed < 2f ? stuck + GameTime.FixedStep : 0f;
            if (stuck > 2f)
            {
                stuck = 0f;
                reversing = 1.2f;
            }
            keys.Press(KeyCode.W);
            if (y > 8f && y <= 180f) keys.Press(KeyCode.D);
            else if (y > 180f && y < 352f) keys.Press(KeyCode.A);
        }
    }
}
