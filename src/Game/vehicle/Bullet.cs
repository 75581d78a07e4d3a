using System.Numerics;
using Platform.Core;
using Platform.Effects;
using Platform.Math;
using Platform.Physics;
using Platform.Rendering;

namespace Game.vehicle;

/// <summary>
/// A gun's round. It flies on its rigid body and, each physics step, sweeps the stretch it is about to cover, so a
/// fast round cannot pass through a car between two steps. Its first hit takes <see cref="damage"/> from a car's
/// health (only through the car's "PlayerCollider"), shows the impact effect when in view, and ends the round.
/// </summary>
public sealed class Bullet : Behaviour
{
    /// <summary>Half-angle of the view, degrees, inside which a hit shows its impact effect.</summary>
    public const float ImpactViewAngle = 55f;

    public GameObject? impact_fx;
    public int damage = 20;

    /// <summary>The gun that fired this round; its car is never hit by it.</summary>
    public Gun? source;

    /// <summary>Set once the round has hit something.</summary>
    public bool spent;

    readonly RaycastHit[] sweep = new RaycastHit[8];
    Rigidbody? body;

    protected override void Awake() => body = GetComponent<Rigidbody>();

    protected override void FixedUpdate()
    {
        if (spent || body is null) return;
        Vector3 v = body.velocity;
        float reach = v.Length() * GameTime.FixedStep;
        if (reach < 1e-4f) return;
        int n = PhysicsWorld.Of(Engine)!.RaycastNonAlloc(transform.position, v, sweep, reach);
        for (int i = 0; i < n; i++)
        {
            var c = sweep[i].collider;
            if (c is null || !Counts(c)) continue;
            Hit(c, sweep[i].point, sweep[i].normal);
            return;
        }
    }

    bool Counts(Collider c)
    {
        if (c.gameObject.tag == "Bullet") return false;
        if (c.isTrigger && c.gameObject.tag != "PlayerCollider") return false;
        var shooter = source?.player?.transform;
        if (shooter is not null)
        {
            for (var t = c.transform; t is not null; t = t.parent)
                if (t == shooter) return false;
        }
        return true;
    }

    /// <summary>The round strikes <paramref name="hit"/> at <paramref name="point"/>.</summary>
    public void Hit(Collider hit, Vector3 point, Vector3 normal)
    {
        if (spent) return;
        spent = true;
        if (hit.gameObject.tag == "PlayerCollider" && hit.transform.parent?.GetComponent<Car>() is { } car)
        {
            bool alive = !car.dead && car.health > 0f;
            car.health -= damage;
            if (source is not null && damage > 0) source.hits++;
            if (source is not null && alive && car.health <= 0f) source.kills++;
        }
        ShowImpact(point, normal);
        Destroy(gameObject);
    }

    void ShowImpact(Vector3 point, Vector3 normal)
    {
        if (impact_fx is null) return;
        var cam = Camera.MainOf(Engine);
        if (cam is null) return;
        Vector3 forward = cam.transform.forward;
        Vector3 to = transform.position - cam.transform.position;
        float cos = Vector3.Dot(forward, to) / MathF.Max(1e-6f, to.Length());
        if (MathF.Acos(Mathf.Clamp(cos, -1f, 1f)) * (180f / MathF.PI) >= ImpactViewAngle) return;
        var fx = Instantiate(impact_fx, point - forward, Rotations.Euler(normal));
        foreach (var ps in fx.GetComponentsInChildren<ParticleSystem>()) ps.Emit(1);
        Destroy(fx, 1f);
        if (source is not null) source.impacts++;
    }
}
