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

    // ---- files ------------------------------------------------------------------------------------
    // A kept replay or ghost holds the states as they are in memory (little-endian, as every machine
    // the game runs on), so that writing and reading are block copies.

    /// <summary>Bytes one state takes in memory and in a file.</summary>
    public static int StateBytes => Marshal.SizeOf<Packed>();

    /// <summary>Bytes one chassis rotation takes.</summary>
    public const int ChassisBytes = sizeof(long);

    /// <summary>Writes the states from number <paramref name="first"/> on to <paramref name="stream"/>.</summary>
    public void WriteStates(Stream stream, int first)
    {
        for (var i = Math.Max(first, 0); i < Count;)
        {
            var n = Math.Min(BlockSize - i % BlockSize, Count - i);
            stream.Write(MemoryMarshal.AsBytes(blocks[i / BlockSize].AsSpan(i % BlockSize, n)));
            i += n;
        }
    }

    /// <summary>Writes the chassis rotations from number <paramref name="first"/> on to <paramref name="stream"/>.</summary>
    public void WriteChassis(Stream stream, int first)
    {
        for (var i = Math.Max(first, 0); i < ChassisCount;)
        {
            var n = Math.Min(BlockSize - i % BlockSize, ChassisCount - i);
            stream.Write(MemoryMarshal.AsBytes(chassisBlocks[i / BlockSize].AsSpan(i % BlockSize, n)));
            i += n;
        }
    }

    /// <summary>
    /// Reads <paramref name="states"/> states and then <paramref name="chassis"/> chassis rotations
    /// written by <see cref="WriteStates"/> and <see cref="WriteChassis"/>. Throws
    /// <see cref="InvalidDataException"/> for bytes that are not a vehicle's states (a position or
    /// velocity that is not a finite number, a rotation of length zero) or that end too soon.
    /// </summary>
    public static VehicleStateRecording Read(Stream stream, int states, int chassis)
    {
        var recording = new VehicleStateRecording();
        recording.Reserve(states, withChassis: chassis > 0);
        try
        {
            for (var i = 0; i < states;)
            {
                var block = recording.blocks[i / BlockSize];
                var n = Math.Min(BlockSize, states - i);
                stream.ReadExactly(MemoryMarshal.AsBytes(block.AsSpan(0, n)));
                for (var k = 0; k < n; k++)
                    Check(block[k], i + k);
                i += n;
            }
            while (recording.chassisBlocks.Count * BlockSize < chassis)
                recording.chassisBlocks.Add(new long[BlockSize]);
            for (var i = 0; i < chassis;)
            {
                var block = recording.chassisBlocks[i / BlockSize];
                var n = Math.Min(BlockSize, chassis - i);
                stream.ReadExactly(MemoryMarshal.AsBytes(block.AsSpan(0, n)));
                for (var k = 0; k < n; k++)
                {
                    if (block[k] == 0)
                        throw new InvalidDataException($"Chassis rotation {i + k} has no length.");
                }
                i += n;
            }
        }
        catch (EndOfStreamException e)
        {
            throw new InvalidDataException("The states end before their count.", e);
        }
        recording.Count = states;
        recording.ChassisCount = chassis;
        return recording;
    }

    static void Check(in Packed p, int index)
    {
        if (!float.IsFinite(p.Position.X) || !float.IsFinite(p.Position.Y) || !float.IsFinite(p.Position.Z)
            || !Half.IsFinite(p.Vx) || !Half.IsFinite(p.Vy) || !Half.IsFinite(p.Vz)
            || !Half.IsFinite(p.Ax) || !Half.IsFinite(p.Ay) || !Half.IsFinite(p.Az))
            throw new InvalidDataException($"State {index} holds a number that is not finite.");
        if (p.Rx == 0 && p.Ry == 0 && p.Rz == 0 && p.Rw == 0)
            throw new InvalidDataException($"State {index} has a rotation of no length.");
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
