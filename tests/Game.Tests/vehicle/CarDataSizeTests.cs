/*
 * Fills a car look with three body colours, twelve named parts, wheel settings and one hundred
 * vinyls, converts it to bytes and holds the length against the room protocol's limit for a single
 * call argument.
 */
using System.Numerics;
using Game.vehicle;
using RoomProtocol;

namespace Game.Tests.vehicle;

public sealed class CarDataSizeTests
{
    [Fact]
    public void A_car_with_a_full_livery_fits_in_one_room_call_argument()
    {
        var data = new car_data
        {
            body_color = new ColorData(0.123456f, 0.654321f, 0.999999f),
            chameleon_color = new ColorData(0.111111f, 0.222222f, 0.333333f),
            neon_color = new ColorData(0.444444f, 0.555555f, 0.666666f),
            body_parts = Enumerable.Range(0, 12).Select(i => new part_index("Part_Group_" + i, i)).ToArray(),
            wheels_data = new wheels_settings { wheels_index = 17, wheels_color = new ColorData(0.7777777f, 0.8888888f, 0.9999999f), front_camber = -0.123456f, rear_camber = 0.654321f },
            vinyls = Enumerable.Range(0, 100).Select(i => new vinyl_data
            {
                v_index = 1000 + i, v_category = 12, v_pos = new Vector2(0.123456f + i, -0.987654f), v_scale = 1.234567f,
                v_mirrored = 1, v_color = new ColorData(0.1234567f, 0.7654321f, 0.5555555f),
            }).ToArray(),
        };
        int bytes = Data_Converter.ToBytes(data).Length;
        // The lower bound catches a conversion that drops content: 5,000 bytes is about 50 for
        // each of the hundred vinyls. Both ends are inclusive, so exactly MaxCallArgBytes still
        // passes.
        Assert.InRange(bytes, 5_000, Limits.MaxCallArgBytes);
    }
}
