using System.Numerics;
using Platform.Core;
using Platform.Math;

namespace Game.city;

// Pausing a race and putting the car back on the course.
public sealed partial class Gameplay_UI
{
    float timeScaleBeforePause = 1f;
    /// <summary>The grid slot the player started this race from.</summary>
    Transform? player_grid_slot;
    bool raceFrozen;

    /// <summary>
    /// Alone, a paused race stands still: the clock, the computer cars and the player's car wait for the menu to
    /// close. Online the others drive on, so there pause only opens the menu.
    /// </summary>
    void ApplyRacePause()
    {
        bool freeze = paused && race_mode && !isOnline;
        if (freeze == raceFrozen) return;
        raceFrozen = freeze;
        if (freeze)
        {
            timeScaleBeforePause = Engine.Time.timeScale;
            Engine.Time.timeScale = 0f;
        }
        else
        {
            Engine.Time.timeScale = timeScaleBeforePause;
        }
    }

    /// <summary>Whether the running race has the world held for the pause menu.</summary>
    public bool RaceFrozen => raceFrozen;

    /// <summary>
    /// During a race the reset puts the car back on the course: at the last checkpoint passed (the grid slot
    /// before the first), facing the next checkpoint, at a standstill.
    /// </summary>
    bool ResetOnCourse()
    {
        var race = current_race;
        if (!race_mode || race == null || car == null || race.player_finished) return false;
        var slot = player_grid_slot;
        if (slot is null) return false;
        var from = race.LastPassedOf(car);
        if (from is null)
        {
            MovePlayerCar(slot.position, slot.rotation);
            return true;
        }
        // The gates stand on the road; the car rests at the grid's height above it.
        var at = new Vector3(from.position.X, slot.position.Y, from.position.Z);
        var next = race.NextCheckpointOf(car);
        var heading = next is null ? from.forward : next.position - from.position;
        MovePlayerCar(at, FacingAlong(heading));
        return true;
    }

    /// <summary>A rotation about the vertical that looks along the ground part of <paramref name="direction"/>.</summary>
    public static Quaternion FacingAlong(Vector3 direction)
    {
        float yaw = MathF.Atan2(direction.X, direction.Z) * (180f / MathF.PI);
        return Rotations.Euler(0f, yaw, 0f);
    }
}
