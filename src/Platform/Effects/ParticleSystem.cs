using System.Numerics;
using Platform.Core;
using Platform.Math;
using Platform.Rendering;

namespace Platform.Effects;

/// <summary>Where live particles are kept: in the world (they stay behind when the emitter moves) or on the emitter.</summary>
public enum ParticleSimulationSpace
{
    World,
    Local,
}

/// <summary>
/// A small pool of camera-facing quads. Particles are born by <see cref="Emit"/> (from any callback, the fixed step
/// included) or at <see cref="emissionRate"/> per second while playing; they move in a straight line with gravity and
/// drag, grow towards <see cref="sizeOverLifetime"/> and fade out over <see cref="startLifetime"/> seconds. Drawing
/// goes through a <see cref="MeshRenderer"/> on the same object whose mesh is rebuilt once per frame after every
/// LateUpdate. Emitting and simulating never allocate; the pool never grows past <see cref="maxParticles"/> (the
/// oldest particle gives way).
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
        public Color Color;
    }

    Particle[] particles = [];
    int count;
    float emitCarry;
    uint rng;
    Mesh? mesh;
    Vector3[] vertexBuffer = [];
    Color[] colorBuffer = [];
    int[] indexBuffer = [];
    MeshRenderer? meshRenderer;
    Material? assignedMaterial;

    /// <summary>Colour (and alpha) a particle is born with; read at emission, so changing it leaves live particles alone.</summary>
    public Color startColor = Color.white;
    /// <summary>Width of a new particle's quad, world units.</summary>
    public float startSize = 0.5f;
    /// <summary>Fraction by which a particle's size varies at random at birth (0 = all alike).</summary>
    public float startSizeSpread;
    /// <summary>Seconds a particle lives.</summary>
    public float startLifetime = 1f;
    /// <summary>Speed at birth along <see cref="direction"/>, units per second.</summary>
    public float startSpeed = 1f;
    /// <summary>Fraction by which the birth speed varies at random.</summary>
    public float startSpeedSpread;
    /// <summary>Direction of travel at birth, in the emitter's local frame.</summary>
    public Vector3 direction = Vector3.UnitY;
    /// <summary>Half-angle of the cone around <see cref="direction"/> that birth directions are drawn from, degrees.</summary>
    public float spreadAngle = 15f;
    /// <summary>Particles are born at random within this radius of the emitter, world units.</summary>
    public float shapeRadius;
    /// <summary>Size at the end of life as a multiple of the birth size.</summary>
    public float sizeOverLifetime = 1f;
    /// <summary>Colour at the end of life as a multiple of the birth colour (alpha excluded: see <see cref="fadeOut"/>).</summary>
    public Color colorOverLifetime = Color.white;
    /// <summary>Alpha falls linearly to 0 over the lifetime.</summary>
    public bool fadeOut = true;
    /// <summary>Fraction of the lifetime over which alpha first rises from 0 (0 = born at full alpha).</summary>
    public float fadeIn;
    /// <summary>Multiple of world gravity (9.81 down) acting on particles; negative rises like smoke.</summary>
    public float gravityModifier;
    /// <summary>Velocity lost per second, as a fraction.</summary>
    public float drag;
    /// <summary>Particles per second while playing.</summary>
    public float emissionRate;
    public ParticleSimulationSpace simulationSpace = ParticleSimulationSpace.World;
    public bool playOnAwake = true;

    /// <summary>Size of the pool; set before the system first wakes.</summary>
    public int maxParticles { get; set; } = 64;

    /// <summary>Emitting at <see cref="emissionRate"/>. Stopping leaves live particles to finish.</summary>
    public bool isPlaying { get; private set; }

    public int particleCount => count;

    /// <summary>The material quads are drawn with; a soft round sprite blended by alpha unless set.</summary>
    public Material material
    {
        get => meshRenderer?.sharedMaterial ?? (assignedMaterial ??= DefaultMaterial(ParticleRegistry.For(Engine)));
        set
        {
            assignedMaterial = value;
            if (meshRenderer is not null) meshRenderer.sharedMaterial = value;
        }
    }

    /// <summary>The mesh drawn this frame (camera-facing quads in the emitter's local frame).</summary>
    public Mesh? Mesh => mesh;

    protected internal override void Awake()
    {
        int n = System.Math.Max(1, maxParticles);
        // A copy made by Instantiate arrives with the original's pool and mesh; it gets its own.
        particles = new Particle[n];
        count = 0;
        vertexBuffer = new Vector3[n * 4];
        colorBuffer = new Color[n * 4];
        var normals = new Vector3[n * 4];
        var uvs = new Vector2[n * 4];
        indexBuffer = new int[n * 6];
        for (int i = 0; i < n; i++)
        {
            int v = i * 4;
            uvs[v] = new Vector2(0, 0); uvs[v + 1] = new Vector2(1, 0); uvs[v + 2] = new Vector2(0, 1); uvs[v + 3] = new Vector2(1, 1);
            for (int k = 0; k < 4; k++) normals[v + k] = -Vector3.UnitZ;
        }
        mesh = new Mesh { name = name + " particles", IsDynamic = true };
        mesh.vertices = vertexBuffer;
        mesh.normals = normals;
        mesh.uv = uvs;
        mesh.colors = colorBuffer;
        mesh.SetTriangles([], 0);

        var filter = GetComponent<MeshFilter>() ?? gameObject.AddComponent<MeshFilter>();
        filter.sharedMesh = mesh;
        meshRenderer = GetComponent<MeshRenderer>() ?? gameObject.AddComponent<MeshRenderer>();
        meshRenderer.castShadows = false;
        if (assignedMaterial is not null) meshRenderer.sharedMaterial = assignedMaterial;
        else if (meshRenderer.sharedMaterial is null) meshRenderer.sharedMaterial = assignedMaterial = DefaultMaterial(ParticleRegistry.For(Engine));

        var registry = ParticleRegistry.For(Engine);
        rng = registry.NextSeed();
        if (playOnAwake) isPlaying = true;
    }

    protected internal override void OnEnable() => ParticleRegistry.For(Engine).Add(this);

    protected internal override void OnDisable()
    {
        ParticleRegistry.For(Engine).Remove(this);
        count = 0;
        if (mesh is not null && mesh.GetTriangles(0).Length > 0) mesh.SetTriangles([], 0);
    }

    /// <summary>Starts emitting at the emission rate (this system and, by default, every particle system below it).</summary>
    public void Play(bool withChildren = true)
    {
        if (withChildren) foreach (var s in GetComponentsInChildren<ParticleSystem>(true)) s.isPlaying = true;
        else isPlaying = true;
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop(bool withChildren = true)
    {
        if (withChildren) foreach (var s in GetComponentsInChildren<ParticleSystem>(true)) s.isPlaying = false;
        else isPlaying = false;
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear(bool withChildren = true)
    {
        if (withChildren) foreach (var s in GetComponentsInChildren<ParticleSystem>(true)) s.count = 0;
        else count = 0;
    }

    /// <summary>Emits <paramref name="particlesToEmit"/> particles now, whether or not the system is playing.</summary>
    public void Emit(int particlesToEmit)
    {
        if (particles.Length == 0 || !isActiveAndEnabled) return;
        for (int i = 0; i < particlesToEmit; i++) Spawn();
    }

    void Spawn()
    {
        int slot;
        if (count < particles.Length) slot = count++;
        else
        {
            // Full: the oldest particle gives way.
            slot = 0;
            for (int i = 1; i < count; i++)
                if (particles[i].Age > particles[slot].Age) slot = i;
        }
        var t = transform;
        Vector3 dir = Vector3.Normalize(direction.LengthSquared() > 0f ? direction : Vector3.UnitY);
        dir = Cone(dir, spreadAngle * Mathf.Deg2Rad);
        float speed = startSpeed * (1f + startSpeedSpread * Signed());
        Vector3 offset = shapeRadius > 0f ? InsideUnitSphere() * shapeRadius : Vector3.Zero;
        ref var p = ref particles[slot];
        if (simulationSpace == ParticleSimulationSpace.World)
        {
            p.Position = t.position + offset;
            p.Velocity = t.TransformDirection(dir) * speed;
        }
        else
        {
            p.Position = t.InverseTransformVector(offset);
            p.Velocity = dir * speed;
        }
        p.Age = 0f;
        p.Lifetime = MathF.Max(1e-3f, startLifetime);
        p.Size = startSize * (1f + startSizeSpread * Signed());
        p.Color = startColor;
    }

    /// <summary>Ages, moves and emits for <paramref name="dt"/> seconds; called once per frame by the registry.</summary>
    internal void Simulate(float dt)
    {
        if (isPlaying && emissionRate > 0f)
        {
            emitCarry += emissionRate * dt;
            int n = (int)emitCarry;
            emitCarry -= n;
            for (int i = 0; i < n; i++) Spawn();
        }
        Vector3 gravity = new Vector3(0f, -9.81f * gravityModifier, 0f);
        if (simulationSpace == ParticleSimulationSpace.Local) gravity = transform.InverseTransformDirection(gravity);
        float keep = drag > 0f ? 1f / (1f + drag * dt) : 1f;
        for (int i = 0; i < count;)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                count--;
                particles[i] = particles[count];
                continue;
            }
            p.Velocity = (p.Velocity + gravity * dt) * keep;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    /// <summary>Writes the live particles as quads facing a camera with the given world right and up axes.</summary>
    internal void BuildMesh(Vector3 camRight, Vector3 camUp)
    {
        if (mesh is null || meshRenderer is null) return;
        // An empty system keeps its renderer (switching it off and on costs more than it saves) but gives it no
        // triangles, so nothing is drawn.
        if (count == 0)
        {
            if (mesh.GetTriangles(0).Length > 0) mesh.SetTriangles([], 0);
            return;
        }
        if (mesh.GetTriangles(0).Length == 0) mesh.SetTriangles(indexBuffer, 0);

        var t = transform;
        Matrix4x4 toLocal = t.worldToLocalMatrix;
        Matrix4x4 toWorld = t.localToWorldMatrix;
        bool world = simulationSpace == ParticleSimulationSpace.World;
        Vector3 first = default;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            float life = p.Age / p.Lifetime;
            float half = p.Size * (1f + (sizeOverLifetime - 1f) * life) * 0.5f;
            Vector3 center = world ? p.Position : Vector3.Transform(p.Position, toWorld);
            Vector3 r = camRight * half, u = camUp * half;
            int v = i * 4;
            vertexBuffer[v] = Vector3.Transform(center - r - u, toLocal);
            vertexBuffer[v + 1] = Vector3.Transform(center + r - u, toLocal);
            vertexBuffer[v + 2] = Vector3.Transform(center - r + u, toLocal);
            vertexBuffer[v + 3] = Vector3.Transform(center + r + u, toLocal);
            if (i == 0) first = vertexBuffer[0];

            float alpha = p.Color.a;
            if (fadeOut) alpha *= 1f - life;
            if (fadeIn > 0f && life < fadeIn) alpha *= life / fadeIn;
            var tint = Color.Lerp(Color.white, colorOverLifetime, life);
            var c = new Color(p.Color.r * tint.r, p.Color.g * tint.g, p.Color.b * tint.b, alpha);
            colorBuffer[v] = colorBuffer[v + 1] = colorBuffer[v + 2] = colorBuffer[v + 3] = c;
        }
        // Unused quads collapse onto a live vertex so they draw nothing and keep the bounds tight.
        for (int v = count * 4; v < vertexBuffer.Length; v++)
        {
            vertexBuffer[v] = first;
            colorBuffer[v] = default;
        }
        var indices = indexBuffer;
        for (int i = 0; i < particles.Length; i++)
        {
            int k = i * 6, v = i * 4;
            if (i < count)
            {
                // Clockwise seen from the camera (our front faces).
                indices[k] = v; indices[k + 1] = v + 2; indices[k + 2] = v + 1;
                indices[k + 3] = v + 2; indices[k + 4] = v + 3; indices[k + 5] = v + 1;
            }
            else
            {
                indices[k] = indices[k + 1] = indices[k + 2] = indices[k + 3] = indices[k + 4] = indices[k + 5] = 0;
            }
        }
        mesh.vertices = vertexBuffer;
        mesh.colors = colorBuffer;
    }

    /// <summary>Age of the live particle at <paramref name="index"/> (0 ≤ index &lt; <see cref="particleCount"/>), seconds.</summary>
    public float GetParticleAge(int index) => particles[index].Age;

    /// <summary>Birth colour of the live particle at <paramref name="index"/>.</summary>
    public Color GetParticleColor(int index) => particles[index].Color;

    /// <summary>Position of the live particle at <paramref name="index"/>, in the simulation space.</summary>
    public Vector3 GetParticlePosition(int index) => particles[index].Position;

    static Material DefaultMaterial(ParticleRegistry registry) => new("Particle", ShaderKind.Transparent)
    {
        RenderQueue = 3000,
        mainTexture = registry.SoftTexture,
    };

    uint Next()
    {
        // xorshift32: the engine's random source stays untouched by effects.
        uint x = rng;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        rng = x;
        return x;
    }

    float Unit() => (Next() >> 8) / 16777215f;
    float Signed() => Unit() * 2f - 1f;

    Vector3 InsideUnitSphere()
    {
        Vector3 v;
        do v = new Vector3(Signed(), Signed(), Signed()); while (v.LengthSquared() > 1f);
        return v;
    }

    Vector3 Cone(Vector3 axis, float halfAngle)
    {
        if (halfAngle <= 0f) return axis;
        float cosMax = MathF.Cos(halfAngle);
        float z = 1f - Unit() * (1f - cosMax);
        float phi = Unit() * MathF.Tau;
        float s = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        Vector3 helper = MathF.Abs(axis.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
        Vector3 a = Vector3.Normalize(Vector3.Cross(helper, axis));
        Vector3 b = Vector3.Cross(axis, a);
        return axis * z + (a * MathF.Cos(phi) + b * MathF.Sin(phi)) * s;
    }
}
