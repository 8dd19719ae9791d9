/*
 * Pins the memory layout of the flock records and the numbers behind the enumerations. A change to
 * a field's order, type or size, or to an enumeration's numbering, fails here before it can shift
 * data that other code reads as raw bytes or integers.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using FishFlock;

namespace Game.Tests.flock;

public class RecordLayoutTests
{
    [Theory]
    [InlineData(typeof(FishData), 40)]
    [InlineData(typeof(CollisionArea), 28)]
    [InlineData(typeof(PredatorData), 16)]
    public void Records_have_the_buffer_element_size(Type type, int size)
    {
        Assert.Equal(size, Marshal.SizeOf(type));
        // SizeOf takes its type as a generic argument, so reflection builds the call for a type
        // known only at run time. The marshalled size alone wouldn't prove the size in managed
        // memory.
        int managed = (int)typeof(Unsafe).GetMethod(nameof(Unsafe.SizeOf))!.MakeGenericMethod(type).Invoke(null, null)!;
        Assert.Equal(size, managed);
    }

    [Theory]
    [InlineData(typeof(FishData), nameof(FishData.position), 0)]
    [InlineData(typeof(FishData), nameof(FishData.velocity), 12)]
    [InlineData(typeof(FishData), nameof(FishData.speed), 24)]
    [InlineData(typeof(FishData), nameof(FishData.rot_speed), 28)]
    [InlineData(typeof(FishData), nameof(FishData.speed_offset), 32)]
    [InlineData(typeof(FishData), nameof(FishData.scale), 36)]
    [InlineData(typeof(CollisionArea), nameof(CollisionArea.position), 0)]
    [InlineData(typeof(CollisionArea), nameof(CollisionArea.size), 12)]
    [InlineData(typeof(CollisionArea), nameof(CollisionArea.type), 24)]
    [InlineData(typeof(PredatorData), nameof(PredatorData.position), 0)]
    [InlineData(typeof(PredatorData), nameof(PredatorData.radius), 12)]
    public void Fields_sit_at_their_offsets(Type type, string field, int offset)
    {
        // Together with the sizes above, these offsets leave no padding: in FishData, scale starts
        // at 36 and ends at 40.
        Assert.Equal(offset, (int)Marshal.OffsetOf(type, field));
    }

    [Fact]
    public void A_fish_record_serialises_little_endian_in_field_order()
    {
        var fish = new FishData
        {
            position = new(1, 2, 3),
            velocity = new(4, 5, 6),
            speed = 7,
            rot_speed = 8,
            speed_offset = 9,
            scale = 10,
        };
        // The span views the record itself, without a copy. Float i lies at byte 4 * i, so i = 3
        // reads bytes 12 to 15 and finds velocity.X = 4.
        var bytes = MemoryMarshal.AsBytes(new ReadOnlySpan<FishData>(in fish));
        for (int i = 0; i < 10; i++)
        {
            Assert.Equal(i + 1f, BitConverter.ToSingle(bytes.Slice(i * 4, 4)));
        }
    }

    [Fact]
    public void Enumerations_keep_their_stored_values()
    {
        Assert.Equal(new[] { 0, 1, 2 }, new[] { (int)FishMovementAxis.XYZ, (int)FishMovementAxis.XY, (int)FishMovementAxis.XZ });
        Assert.Equal(new[] { 0, 1 }, new[] { (int)FlockRenderingMode.SCENEOBJECT, (int)FlockRenderingMode.INSTANCING });
        Assert.Equal(new[] { 0, 1, 2 }, new[] { (int)FlockComputationMode.CPU, (int)FlockComputationMode.CPU_AND_ONE_THREAD, (int)FlockComputationMode.GPU });
        Assert.Equal(sizeof(int), Unsafe.SizeOf<FishMovementAxis>());
    }
}
