/*
 * Checks the particle system's counts, ages, colours, mesh and memory use. NewSystem creates one
 * system on its own engine; tests then add particles with Emit or Play, advance time in frames of
 * 0.02 s, and read the particles back by index or through the generated mesh. Emit takes effect at
 * once, while ageing and mesh building happen as frames run, so mesh checks need at least one
 * frame after emitting. The allocation test steps ParticleRegistry directly instead of running
 * whole frames.
 */
using System.Numerics;
using Platform.Core;
using Platform.Effects;
using Platform.Math;
using Platform.Rendering;
using Platform.Tests.Core;

namespace Platform.Tests.Effects;

[Collection(global::Platform.Tests.AloneCollection.Name)]
public class ParticleSystemTests
{
    /// <summary>
    /// The object is inactive while setup runs, so values such as playOnAwake and maxParticles are
    /// in place before activation wakes the component. Set after that, they could come too late for
    /// its Awake.
    /// </summary>
    static (EngineHarness h, ParticleSystem ps) NewSystem(Action<ParticleSystem>? setup = null)
    {
        var h = new EngineHarness();
        var go = new GameObject(h.Engine, "fx");
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        setup?.Invoke(ps);
        go.SetActive(true);
        return (h, ps);
    }

    [Theory]
    // lifetime, frames of 0.02 s run, particles still alive
    [InlineData(0.5f, 10, 3)]
    [InlineData(0.5f, 24, 3)]
    [InlineData(0.5f, 26, 0)]
    [InlineData(0.1f, 6, 0)]
    public void Emit_ParticlesLiveTheirLifetime(float lifetime, int frames, int alive)
    {
        var (h, ps) = NewSystem(p => p.startLifetime = lifetime);
        ps.Emit(3);
        Assert.Equal(3, ps.particleCount);
        // 24 frames make 0.48 s and 26 make 0.52 s, on either side of the 0.5 s lifetime. The
        // exact 25 is left out, as rounding would decide it.
        h.Frames(frames);
        Assert.Equal(alive, ps.particleCount);
    }

    [Fact]
    public void Emit_TakesTheStartColourAtBirth_AndFadesOut()
    {
        var (h, ps) = NewSystem(p => { p.startLifetime = 1f; p.startSpeed = 0f; });
        ps.startColor = new Color(1, 1, 1, 0.8f);
        ps.Emit(1);
        // Changing the start colour affects only particles born later; the first one must keep its
        // white.
        ps.startColor = new Color(0.4f, 0.4f, 1, 0.2f);
        ps.Emit(1);
        Assert.Equal(new Color(1, 1, 1, 0.8f), ps.GetParticleColor(0));
        Assert.Equal(new Color(0.4f, 0.4f, 1, 0.2f), ps.GetParticleColor(1));

        h.Frames(25); // half the lifetime
        var colors = ps.Mesh!.colors;
        Assert.Equal(0.8f * 0.5f, colors[0].a, 2);
        // Each particle owns four vertices, so index 4 is the first corner of the second one. Its
        // alpha has faded from 0.2 to 0.1.
        Assert.Equal(0.2f * 0.5f, colors[4].a, 2);
    }

    [Fact]
    public void Mesh_HoldsOneCameraFacingQuadPerParticle_OfTheStartSize()
    {
        var (h, ps) = NewSystem(p => { p.startSize = 2f; p.startSpeed = 0f; p.maxParticles = 8; });
        // The tag marks this camera as the main one, which the quads are expected to face.
        var cam = new GameObject(h.Engine, "cam") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.transform.position = new Vector3(10, 0, 0);
        cam.transform.LookAt(Vector3.Zero); // looks along −x: its right is +z
        ps.transform.position = new Vector3(0, 1, 0);
        ps.Emit(2);
        h.Frames(1);

        var v = ps.Mesh!.vertices;
        Assert.NotNull(ps.GetComponent<MeshRenderer>());
        Assert.NotEmpty(ps.Mesh!.triangles);
        // Vertices are in the emitter's frame: the quad is centred on it, 2 wide along the camera's right (+z).
        Assert.Equal(2f, Vector3.Distance(v[0], v[1]), 3);
        // The edge from corner 0 to corner 1 is 2 long; a projection onto +z of the same length
        // means it lies wholly along the camera's right.
        Assert.Equal(1f, Vector3.Dot(v[1] - v[0], Vector3.UnitZ) / 2f, 3);
        // Corners 0 and 3 lie diagonally opposite, so their midpoint is the quad's centre.
        Assert.True(((v[0] + v[3]) / 2f).Length() < 1e-5f, "quad centred on the emitter");
        int live = 0;
        var t = ps.Mesh.triangles;
        // The cross product's length is twice the triangle's area, so collapsed triangles come out
        // near zero and are not counted. Two particles with two triangles each leave four.
        for (int i = 0; i < t.Length; i += 3)
            if (Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]).LengthSquared() > 1e-9f) live++;
        Assert.Equal(4, live);

        // 60 × 0.02 = 1.2 s more, enough to outlast the default lifetime, after which no triangles
        // may remain.
        h.Frames(60);
        Assert.Equal(0, ps.particleCount);
        Assert.Empty(ps.Mesh.triangles);
    }

    [Fact]
    public void WorldSpaceParticles_StayBehind_WhenTheEmitterMoves()
    {
        var (h, ps) = NewSystem(p => { p.startSpeed = 0f; p.startLifetime = 5f; });
        ps.transform.position = new Vector3(1, 2, 3);
        ps.Emit(1);
        ps.transform.position = new Vector3(50, 0, 0);
        h.Frames(3);
        // Exact equality is fine, because with zero start speed the particle must not move at all.
        Assert.Equal(new Vector3(1, 2, 3), ps.GetParticlePosition(0));
    }

    [Fact]
    public void EmissionRate_EmitsWhilePlaying_AndStopLeavesLiveParticles()
    {
        var (h, ps) = NewSystem(p => { p.emissionRate = 50f; p.startLifetime = 10f; p.maxParticles = 200; p.playOnAwake = false; });
        h.Frames(10);
        Assert.Equal(0, ps.particleCount);
        ps.Play();
        h.Frames(50); // one second
        // 50 a second for one second gives 50, with one either way for rounding. The 10 s lifetime
        // and the room for 200 keep deaths and the pool limit out of the count.
        Assert.InRange(ps.particleCount, 49, 51);
        ps.Stop();
        Assert.False(ps.isPlaying);
        h.Frames(10);
        // Still the same range: nothing was emitted after Stop, and nothing living was removed.
        Assert.InRange(ps.particleCount, 49, 51);
    }

    [Fact]
    public void FullPool_TheOldestParticleGivesWay()
    {
        var (h, ps) = NewSystem(p => { p.maxParticles = 4; p.startLifetime = 10f; p.startSpeed = 0f; });
        ps.Emit(4);
        // Ages the first four by 0.1 s, so that a newborn can be told apart by its age of 0.
        h.Frames(5);
        ps.startColor = Color.red;
        ps.Emit(1);
        Assert.Equal(4, ps.particleCount);
        int young = Enumerable.Range(0, 4).Count(i => ps.GetParticleAge(i) == 0f);
        // Exactly one newborn among four means that an older particle was replaced, rather than
        // the new one being dropped.
        Assert.Equal(1, young);
    }

    [Fact]
    public void PlayAndStop_ReachChildSystems_EmitDoesNot()
    {
        var (h, ps) = NewSystem(p => p.playOnAwake = false);
        var child = new GameObject(h.Engine, "child");
        child.transform.SetParent(ps.transform);
        var inner = child.AddComponent<ParticleSystem>();
        inner.playOnAwake = false;
        h.Frames(1);
        ps.Play();
        Assert.True(inner.isPlaying);
        ps.Stop();
        Assert.False(inner.isPlaying);
        ps.Emit(1);
        // Play and Stop were passed down to the child system, but a burst belongs only to the
        // system it is called on.
        Assert.Equal(0, inner.particleCount);
    }

    [Fact]
    public void Inactive_SystemEmitsNothing_AndCopiesOwnTheirMesh()
    {
        var (h, ps) = NewSystem();
        var copy = h.Engine.Instantiate(ps.gameObject).GetComponent<ParticleSystem>()!;
        h.Frames(1);
        // With a shared mesh, each system would overwrite the quads the other had just built.
        Assert.NotSame(ps.Mesh, copy.Mesh);
        ps.gameObject.SetActive(false);
        // Emitting on an inactive system does nothing and does not throw; the copy, still active,
        // emits as usual.
        ps.Emit(5);
        Assert.Equal(0, ps.particleCount);
        copy.Emit(2);
        Assert.Equal(2, copy.particleCount);
    }

    [Fact]
    public void EmitAndSimulate_DoNotAllocate_OnceWarm()
    {
        var (h, ps) = NewSystem(p => { p.maxParticles = 64; p.emissionRate = 30f; });
        var cam = new GameObject(h.Engine, "cam") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        // Warms up first, so that one-time costs such as lazily created buffers fall outside the
        // measurement.
        for (int i = 0; i < 100; i++) { ps.Emit(1); h.Frames(1); }
        var registry = ParticleRegistry.For(h.Engine);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Calls the registry's update directly, so the count covers the particle work and not the
        // rest of the engine's frame. The counter is per thread, so other threads do not disturb
        // it.
        for (int i = 0; i < 200; i++) { ps.Emit(1); registry.FrameUpdate(); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
