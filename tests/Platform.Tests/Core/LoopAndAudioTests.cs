/*
 * Exercises what a frame does with game time: how many fixed steps it runs, how far an audio
 * source plays, and which fixed step sees a key edge. Small Behaviours count what reaches them
 * while EngineHarness runs frames of chosen lengths. The expected numbers rest on a fixed step of
 * 0.02 s.
 */
using Platform.Audio;
using Platform.Core;

namespace Platform.Tests.Core;

public class LoopAndAudioTests
{
    sealed class StepCounter : Behaviour
    {
        public int steps;
        protected internal override void FixedUpdate() => steps++;
    }

    [Theory]
    [InlineData(0.02f, 50, 50)]    // one step a frame
    [InlineData(1f / 60f, 60, 50)] // steps owed by game time, not by frames
    [InlineData(0.01f, 100, 50)]
    [InlineData(0.25f, 4, 32)]     // a long frame catches up at most 8 steps
    public void FixedSteps_FollowGameTime_WithACapOnCatchUp(float dt, int frames, int expectedSteps)
    {
        var h = new EngineHarness();
        var counter = new GameObject(h.Engine, "c").AddComponent<StepCounter>();
        // One second of frames owes 1 / 0.02 = 50 steps however it is divided. A 0.25 s frame owes
        // 12 but gets 8, so four of them give 32.
        h.Frames(frames, dt);
        Assert.Equal(expectedSteps, counter.steps);
    }

    [Fact]
    public void SilentSource_KeepsItsValues_AndStopsAtTheEndOfItsClip()
    {
        var h = new EngineHarness();
        AudioSystem.Install(h.Engine);
        var src = new GameObject(h.Engine, "engine").AddComponent<AudioSource>();
        src.clip = new AudioClip("beep", new float[4410], 44100); // 0.1 s
        src.pitch = 1.7f;
        src.volume = 2f;
        src.Play();
        Assert.True(src.isPlaying);
        h.Frames(2, 0.02f);
        // 0.04 s at pitch 1.7 has played 0.068 s of the 0.1 s clip.
        Assert.True(src.isPlaying);
        h.Frames(2, 0.02f); // 0.08 s at pitch 1.7 plays 0.136 s of clip
        Assert.False(src.isPlaying);
        Assert.Equal(1.7f, src.pitch);
        // The volume was set to 2 and is limited to 1.
        Assert.Equal(1f, src.volume);

        src.loop = true;
        src.Play();
        // 0.4 s at pitch 1.7 is 0.68 s of sound, several times the clip's length.
        h.Frames(20, 0.02f);
        Assert.True(src.isPlaying, "a looping clip keeps playing");
        src.pitch = float.NaN;
        // NaN is ignored and the last good pitch stays.
        Assert.Equal(1.7f, src.pitch);
    }
}

public class FixedStepInputTests
{
    sealed class EdgeWatcher : Behaviour
    {
        public int downs, ups;
        protected internal override void FixedUpdate()
        {
            if (Input.GetKeyDown(Platform.Input.KeyCode.Space)) downs++;
            if (Input.GetKeyUp(Platform.Input.KeyCode.Space)) ups++;
        }
    }

    [Fact]
    public void KeyEdgesInFramesWithoutAStep_ReachTheNextStep_Once()
    {
        var h = new EngineHarness();
        // The cast holds only while the harness engine reads its input from a ScriptedInput.
        var keys = (Platform.Input.ScriptedInput)h.Engine.Input.Source;
        var watcher = new GameObject(h.Engine, "w").AddComponent<EdgeWatcher>();
        h.Frames(1, 0.02f);                // one step
        keys.Press(Platform.Input.KeyCode.Space);
        h.Frames(1, 0.005f);               // pressed in a frame too short for a step
        keys.Release(Platform.Input.KeyCode.Space);
        h.Frames(1, 0.005f);               // released in another
        // Just 0.01 s has built up since the last step, so FixedUpdate has not run and both edges
        // are still held for it.
        Assert.Equal((0, 0), (watcher.downs, watcher.ups));
        h.Frames(2, 0.01f);                // the step that follows sees both edges, and only once
        h.Frames(3, 0.02f);
        Assert.Equal((1, 1), (watcher.downs, watcher.ups));
        Assert.False(h.Engine.Input.InFixedStep);
    }
}
