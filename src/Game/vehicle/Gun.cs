using System.Numerics;
using Platform.Core;
using Platform.Effects;
using Platform.Physics;

namespace Game.vehicle;

/// <summary>
/// A car's automatic gun: the car says each step whether an enemy is in the line of fire; the gun fires at its
/// own rate and spins its barrel up while firing and slowly down after.
/// </summary>
public sealed class Gun : Behaviour, IWeapon
{
    /// <summary>Spin of the barrel while firing, degrees per physics step, and how much it loses per idle step.</summary>
    public const float SpinUp = 15f, SpinDown = 0.1f;

    public GameObject? player;
    public GameObject? bullet;
    public Transform? bullet_spawn;
    public ParticleSystem? fire_fx;
    public bool shooting { get; set; }
    public float fire_dalay = 0.1f;
    public float timer;
    public Transform? roll_barrel;
    public float roll_speed;

    /// <summary>Bullets fired so far, how many took health from a car, how many finished one off, and impact effects shown.</summary>
    public int shots, hits, kills, impacts;

    protected override void FixedUpdate() => Step();

    /// <summary>One physics step of the gun.</summary>
    public void Step()
    {
        if (shooting)
        {
            roll_speed = SpinUp;
            if (timer < fire_dalay) timer += 0.02f;
            else
            {
                Shot();
                timer = 0f;
            }
        }
        else
        {
            if (roll_speed > 0f) roll_speed -= SpinDown;
            if (timer < fire_dalay) timer += 0.02f;
        }
        if (roll_barrel is not null && roll_speed > 0f) roll_barrel.Rotate(0f, 0f, roll_speed);
    }

    /// <summary>Fires one bullet from the muzzle.</summary>
    public void Shot()
    {
        shots++;
        fire_fx?.Emit(1);
        if (bullet is null || bullet_spawn is null) return;
        var made = Instantiate(bullet, bullet_spawn.position, bullet_spawn.rotation);
        Destroy(made, 2f);
        var round = made.GetComponent<Bullet>();
        var template = bullet.GetComponent<Bullet>();
        if (round is not null)
        {
            round.damage = (template?.damage ?? round.damage) / 2;
            round.source = this;
        }
        made.GetComponent<Rigidbody>()?.AddForce(made.transform.forward * 200f, ForceMode.Impulse);
    }
}
