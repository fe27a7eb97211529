using System.Numerics;
using System.Runtime.InteropServices;
using Trakka.Platform.Physics;

namespace Trakka.Game.Race;

/// <summary>A vehicle's state in one physics step, as the replay and the ghost record and play it.</summary>
public struct VehicleState
{
    public Vector3 Position;
    public Quaternion Rotation;
    public Vector3 Velocity;
    public Vector3 AngularVelocity;
    public float Throttle;
    public float Brake;
    public float Handbrake;
    public float Steer;

    /// <summary>The state of <paramref name="body"/> with the given driver inputs.</summary>
    public static VehicleState Of(Rigidbody body, float throttle, float brake, float handbrake, float steer)
    {
        var t = body.Transform;
        return new VehicleState
        {
            Position = t.Position,
            Rotation = t.Rotation,
            Velocity = body.Velocity,
            AngularVelocity = body.AngularVelocity,
            Throttle = throttle,
            Brake = brake,
            Handbrake = handbrake,
            Steer = steer,
        };
    }
}

/// <summary>
/// The states of one vehicle, one per physics step, kept compact: the position at full precision
/// (a replayed car must sit exactly on its line), the rotation as four 16-bit fractions, the
/// velocities as half floats and the inputs as signed bytes: 36 bytes a step, so a 3-minute race
/// of 8 racers keeps about 2.6 MB. States are stored in blocks of <see cref="BlockSize"/>; adding a
/// state allocates nothing until a block is full, and <see cref="Reserve"/> makes the blocks ahead of time.
/// </summary>
/// <remarks>
/// Not marked serialisable on purpose: a copy of a vehicle (the ghost) shares its recorder's
/// recording instead of copying thousands of states; the recorder starts a new one for the next lap.
/// </remarks>
public sealed class VehicleStateRecording
{
    /// <summary>States per block (about 20 seconds at 50 steps a second).</summary>
    public const int BlockSize = 1024;

    const float RotationScale = 32767f;
    const float InputScale = 127f;

    readonly List<Packed[]> blocks = [];
    readonly List<long[]> chassisBlocks = [];

    /// <summary>Number of vehicle states.</summary>
    public int Count { get; private set; }

    /// <summary>Number of chassis rotations.</summary>
    public int ChassisCount { get; private set; }

    /// <summary>Bytes held by the blocks (states and chassis rotations).</summary>
    public long Bytes => (long)blocks.Count * BlockSize * Marshal.SizeOf<Packed>() + (long)chassisBlocks.Count * BlockSize * sizeof(long);

    /// <summary>State number <paramref name="index"/>.</summary>
    public VehicleState this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count)
                throw new ArgumentOutOfRangeException(nameof(index));
            ref readonly var p = ref blocks[index / BlockSize][index % BlockSize];
            return new VehicleState
            {
                Position = p.Position,
                Rotation = Quaternion.Normalize(new Quaternion(p.Rx / RotationScale, p.Ry / RotationScale, p.Rz / RotationScale, p.Rw / RotationScale)),
                Velocity = new Vector3((float)p.Vx, (float)p.Vy, (float)p.Vz),
                AngularVelocity = new Vector3((float)p.Ax, (float)p.Ay, (float)p.Az),
                Throttle = p.Throttle / InputScale,
                Brake = p.Brake / InputScale,
                Handbrake = p.Handbrake / InputScale,
                Steer = p.Steer / InputScale,
            };
        }
    }

    /// <summary>Chassis rotation number <paramref name="index"/>.</summary>
    public Quaternion Chassis(int index)
    {
        if ((uint)index >= (uint)ChassisCount)
            throw new ArgumentOutOfRangeException(nameof(index));
        return UnpackRotation(chassisBlocks[index / BlockSize][index % BlockSize]);
    }

    /// <summary>Makes room for <paramref name="states"/> states (and as many chassis rotations with <paramref name="withChassis"/>).</summary>
    public void Reserve(int states, bool withChassis)
    {
        var wanted = (states + BlockSize - 1) / BlockSize;
        while (blocks.Count < wanted)
            blocks.Add(new Packed[BlockSize]);
        while (withChassis && chassisBlocks.Count < wanted)
            chassisBlocks.Add(new long[BlockSize]);
    }

    /// <summary>Appends a state.</summary>
    public void Add(in VehicleState state)
    {
        var block = Count / BlockSize;
        if (block == blocks.Count)
            blocks.Add(new Packed[BlockSize]);
        ref var p = ref blocks[block][Count % BlockSize];
        p.Position = state.Position;
        var q = Quaternion.Normalize(state.Rotation);
        p.Rx = Fraction(q.X);
        p.Ry = Fraction(q.Y);
        p.Rz = Fraction(q.Z);
        p.Rw = Fraction(q.W);
        p.Vx = (Half)state.Velocity.X;
        p.Vy = (Half)state.Velocity.Y;
        p.Vz = (Half)state.Velocity.Z;
        p.Ax = (Half)state.AngularVelocity.X;
        p.Ay = (Half)state.AngularVelocity.Y;
        p.Az = (Half)state.AngularVelocity.Z;
        p.Throttle = Input(state.Throttle);
        p.Brake = Input(state.Brake);
        p.Handbrake = Input(state.Handbrake);
        p.Steer = Input(state.Steer);
        Count++;
    }

    /// <summary>Appends a chassis rotation.</summary>
    public void AddChassis(Quaternion rotation)
    {
        var block = ChassisCount / BlockSize;
        if (block == chassisBlocks.Count)
            chassisBlocks.Add(new long[BlockSize]);
        chassisBlocks[block][ChassisCount % BlockSize] = PackRotation(rotation);
        ChassisCount++;
    }

    /// <summary>Forgets every state (the blocks stay for reuse).</summary>
    public void Clear()
    {
        Count = 0;
        ChassisCount = 0;
    }

    /// <summary>Makes this recording a copy of <paramref name="other"/>.</summary>
    public void CopyFrom(VehicleStateRecording other)
    {
        if (ReferenceEquals(other, this))
            return;
        Reserve(other.Count, withChassis: false);
        for (var i = 0; i * BlockSize < other.Count; i++)
            Array.Copy(other.blocks[i], blocks[i], Math.Min(BlockSize, other.Count - i * BlockSize));
        while (chassisBlocks.Count * BlockSize < other.ChassisCount)
            chassisBlocks.Add(new long[BlockSize]);
        for (var i = 0; i * BlockSize < other.ChassisCount; i++)
            Array.Copy(other.chassisBlocks[i], chassisBlocks[i], Math.Min(BlockSize, other.ChassisCount - i * BlockSize));
        Count = other.Count;
        ChassisCount = other.ChassisCount;
    }

    static short Fraction(float value) => (short)MathF.Round(Math.Clamp(value, -1f, 1f) * RotationScale);

    static sbyte Input(float value) => (sbyte)MathF.Round(Math.Clamp(value, -1f, 1f) * InputScale);

    static long PackRotation(Quaternion rotation)
    {
        var q = Quaternion.Normalize(rotation);
        return (ushort)Fraction(q.X) | ((long)(ushort)Fraction(q.Y) << 16) | ((long)(ushort)Fraction(q.Z) << 32) | ((long)(ushort)Fraction(q.W) << 48);
    }

    static Quaternion UnpackRotation(long packed) => Quaternion.Normalize(new Quaternion(
        (short)(packed & 0xFFFF) / RotationScale,
        (short)((packed >> 16) & 0xFFFF) / RotationScale,
        (short)((packed >> 32) & 0xFFFF) / RotationScale,
        (short)((packed >> 48) & 0xFFFF) / RotationScale));

    [StructLayout(LayoutKind.Sequential, Pack = 2)]
    struct Packed
    {
        public Vector3 Position;
        public short Rx, Ry, Rz, Rw;
        public Half Vx, Vy, Vz;
        public Half Ax, Ay, Az;
        public sbyte Throttle, Brake, Handbrake, Steer;
    }
}
