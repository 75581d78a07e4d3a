/*
 * Checks that bad input makes PacketReader set Failed and return a plain default, not throw, and
 * that call arguments survive a write and a read.
 */
using RoomProtocol;

namespace RoomServer.Tests;

public sealed class PacketReaderTests
{
    [Fact]
    public void Reads_past_the_end_fail_without_throwing()
    {
        var r = new PacketReader([1, 2, 3]);
        // An Int needs four bytes and there are three. The Byte read after it gives 0 too, not the
        // 1 at the front, so a failed reader doesn't resume.
        Assert.Equal(0, r.Int());
        Assert.True(r.Failed);
        Assert.Equal(0, r.Byte());
    }

    /// <summary>
    /// The first two bytes are the length, low byte first: 5 with two bytes left, 2 before a broken
    /// UTF-8 pair, and 200 against the cap of 8.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 5, 0, (byte)'a', (byte)'b' }, "length beyond the data")]
    [InlineData(new byte[] { 2, 0, 0xC3, 0x28 }, "invalid UTF-8")]
    [InlineData(new byte[] { 200, 0 }, "longer than the cap")]
    public void Bad_strings_fail(byte[] data, string why)
    {
        var r = new PacketReader(data);
        Assert.Equal("", r.String(8));
        Assert.True(r.Failed, why);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void Non_finite_floats_fail(float f)
    {
        // The writer lets such values through, so the check rests with the reader.
        var w = new PacketWriter().Float(f);
        var r = new PacketReader(w.Span);
        r.FiniteFloat();
        Assert.True(r.Failed);
    }

    [Fact]
    public void Call_arguments_round_trip_and_an_unknown_tag_fails()
    {
        var w = new PacketWriter();
        CallArgs.Write(w, new object?[] { null, true, 7, 1.5f, "名字", new byte[] { 9 } });
        var r = new PacketReader(w.Span);
        var args = CallArgs.Read(ref r);
        Assert.True(r.CompleteAndValid);
        Assert.Equal(new object?[] { null, true, 7, 1.5f, "名字" }, args[..5]);
        Assert.Equal(new byte[] { 9 }, (byte[])args[5]!);

        var bad = new PacketReader([1, 9]);
        CallArgs.Skip(ref bad);
        Assert.True(bad.Failed);
    }
}
