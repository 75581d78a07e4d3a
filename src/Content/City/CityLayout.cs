using System.Numerics;
using Platform.Math;

namespace Content.City;

/// <summary>A position on the ground (y is the surface height) and a heading in degrees (0 = +z, 90 = +x).</summary>
public readonly record struct Pose(Vector3 Position, float Yaw)
{
    public Quaternion Rotation => Rotations.Euler(0f, Yaw, 0f);
    public Vector3 Forward
    {
        get
        {
            var d = Geo.FromYaw(Yaw);
            return new Vector3(d.X, 0f, d.Y);
        }
    }
    public Vector2 Ground => new(Position.X, Position.Z);
}

public enum District { Downtown, Midtown, Residential, Docks }

/// <summary>An axis-aligned building footprint with its height; <see cref="Style"/> picks the facade.</summary>
public sealed record Building(Vector2 Min, Vector2 Max, float Height, Color Color, District District, int Style)
{
    public Vector2 Center => (Min + Max) * 0.5f;
    public Vector2 Size => Max - Min;
}

/// <summary>An axis-aligned ground area: a park, a lawn or an open lot.</summary>
public sealed record Area(Vector2 Min, Vector2 Max);

public sealed record Tree(Vector2 Position, float Height, float Radius, int Kind);

/// <summary>A wedge rising along <see cref="Yaw"/> from the ground to <see cref="Height"/> over <see cref="Length"/>.</summary>
public sealed record Ramp(Vector2 Position, float Yaw, float Width, float Length, float Height);

/// <summary>A lamp post at <see cref="Position"/>, its arm reaching towards <see cref="Yaw"/>.</summary>
public sealed record StreetLight(Vector2 Position, float Yaw);

/// <summary>A stack of shipping containers on the docks.</summary>
public sealed record Container(Vector2 Center, float Yaw, int Levels, Color Color);

/// <summary>
/// One race course: the driven centreline, the start grid (slot order, the last slot the player's), the ordered
/// checkpoints (each across the road, facing the way it is passed) and the waypoints for computer drivers.
/// </summary>
public sealed class Course
{
    public required string Name { get; init; }
    public required string Kind { get; init; }
    public required bool Closed { get; init; }
    /// <summary>Centreline in driving order; a circuit's line ends where it starts.</summary>
    public required Vector2[] Route { get; init; }
    public required Pose[] Grid { get; init; }
    public required Pose[] Checkpoints { get; init; }
    public required Vector3[] Waypoints { get; init; }
    public float Length => Geo.Length(Route);
}

/// <summary>A node of the traffic graph on a lane centre; <see cref="Next"/> are the indices it leads to.</summary>
public sealed class TrafficPoint(Vector3 position, Vector2 direction, int edge, int lane)
{
    public Vector3 Position { get; } = position;
    public Vector2 Direction { get; } = direction;
    public int Edge { get; } = edge;
    /// <summary>0 for the inner lane (beside the centre line), 1 for the outer one.</summary>
    public int Lane { get; } = lane;
    public List<int> Next { get; } = new();
}

/// <summary>Everything the city generator decided: what the builder turns into meshes, colliders and scene data.</summary>
public sealed class CityLayout
{
    public const float RoadWidth = 14f;
    public const float LaneWidth = 3.5f;
    public const float PavementWidth = 4f;
    public const float KerbWidth = 0.35f;
    public const float KerbHeight = 0.12f;
    /// <summary>Visual height of the pavement and open ground; roads are at 0.</summary>
    public const float GroundY = -0.05f;
    public static readonly float[] LaneOffsets = [LaneWidth * 0.5f, LaneWidth * 1.5f];

    public required int Seed { get; init; }
    /// <summary>The built-up land: the perimeter road runs along this square's edge.</summary>
    public required Vector2 LandMin { get; init; }
    public required Vector2 LandMax { get; init; }
    /// <summary>Water begins north of this z (beyond the promenade).</summary>
    public required float WaterZ { get; init; }
    /// <summary>The rectangle the map picture covers.</summary>
    public required Vector2 MapMin { get; init; }
    public required Vector2 MapMax { get; init; }
    public required RoadNetwork Network { get; init; }

    public List<Building> Buildings { get; } = new();
    public List<Area> Parks { get; } = new();
    public List<Area> Lawns { get; } = new();
    public List<Area> Plazas { get; } = new();
    public List<Area> Lots { get; } = new();
    public List<Tree> Trees { get; } = new();
    public List<Ramp> Ramps { get; } = new();
    public List<StreetLight> Lights { get; } = new();
    public List<Container> Containers { get; } = new();
    public List<Pose> Spawns { get; } = new();
    public List<Pose> EventPoses { get; } = new();
    public List<Course> Courses { get; } = new();
    public List<TrafficPoint> Traffic { get; } = new();

    public IReadOnlyList<Road> Roads => Network.Roads;

    public static District DistrictOf(Vector2 p)
    {
        float cheb = MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Y));
        if (cheb < 392f) return District.Downtown;
        if (p.Y > 560f) return District.Docks;
        if (cheb < 560f) return District.Midtown;
        return District.Residential;
    }
}
