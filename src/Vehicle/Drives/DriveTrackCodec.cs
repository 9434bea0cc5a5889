using System.Buffers.Binary;
using System.Numerics;

namespace Vireo.Vehicle.Drives;

/// <summary>A kept drive's bytes cannot be read as one: what is wrong, in words.</summary>
public sealed class DriveFormatException : Exception
{
    public DriveFormatException(string message) : base(message)
    {
    }
}

/// <summary>
/// The bytes of a <see cref="DriveTrack"/>, before compression: the step count, the start pose,
/// the placements, then one column per field of the steps — throttle, brake, steer, steering rate
/// and a byte of the rest (handbrake, the gear asked for, the gear selected, reselected). A column
/// starts with its kind: whole steps of 1/4096 (the player's controls are taken to them), floats,
/// or bytes; then blocks cover its steps, a run (one value held for N steps) or a stretch (N values
/// that change every step). A value is kept as its difference from the one before — in steps, or
/// between the floats' bit patterns — as a zigzag varint. A jeep holding its controls costs a few
/// bytes whatever the time; a control moving every step costs about what its change needs.
/// Floats are kept bit for bit: a replay drives on the very numbers the drive drove on.
/// </summary>
public static class DriveTrackCodec
{
    private const int FloatColumns = 4;

    public static byte[] Encode(DriveTrack track)
    {
        ArgumentNullException.ThrowIfNull(track);
        var w = new ByteWriter();
        w.VarUInt((uint)track.Count);
        w.Vector(track.StartPosition);
        w.Quaternion(track.StartRotation);
        w.VarUInt((uint)track.Placements.Count);
        var lastStep = 0;
        foreach (var p in track.Placements)
        {
            w.VarUInt((uint)(p.Step - lastStep));
            lastStep = p.Step;
            w.Vector(p.Position);
            w.Quaternion(p.Rotation);
            w.Vector(p.Velocity);
            w.Vector(p.AngularVelocity);
        }
        for (var column = 0; column <= FloatColumns; column++)
        {
            // The column's values as runs of equal values.
            var runs = new List<(uint Value, int Count)>();
            foreach (var (step, count) in track.Runs)
            {
                var value = Field(step, column);
                if (runs.Count > 0 && runs[^1].Value == value)
                {
                    runs[^1] = (value, runs[^1].Count + count);
                }
                else
                {
                    runs.Add((value, count));
                }
            }
            var stepped = column < QuantisedColumns && runs.All(r => IsStepped(r.Value));
            w.Byte(column == FloatColumns ? ByteColumn : stepped ? SteppedColumn : FloatColumn);
            var previous = 0;
            for (var i = 0; i < runs.Count;)
            {
                if (runs[i].Count > 1)
                {
                    w.VarUInt(((uint)runs[i].Count << 1) | 0);
                    WriteValue(w, column, stepped, runs[i].Value, ref previous);
                    i++;
                    continue;
                }
                // A stretch of values that change every step: their count once, then the values.
                var j = i;
                while (j < runs.Count && runs[j].Count == 1)
                {
                    j++;
                }
                w.VarUInt(((uint)(j - i) << 1) | 1);
                for (; i < j; i++)
                {
                    WriteValue(w, column, stepped, runs[i].Value, ref previous);
                }
            }
        }
        return w.ToArray();
    }

    /// <summary>Columns 0–2 (throttle, brake, steer) are kept as whole steps of 1/<see cref="StepsPerUnit"/> when every value is one.</summary>
    private const int QuantisedColumns = 3;

    /// <summary>The step the player's controls are taken to (<see cref="DriverInputMapping.Steps"/>).</summary>
    private const int StepsPerUnit = DriverInputMapping.Steps;

    private const byte FloatColumn = 0;
    private const byte SteppedColumn = 1;
    private const byte ByteColumn = 2;

    private static bool IsStepped(uint bits)
    {
        var v = BitConverter.UInt32BitsToSingle(bits);
        var k = v * StepsPerUnit;
        return MathF.Abs(v) <= 1f && k == MathF.Round(k) && BitConverter.SingleToUInt32Bits((float)(int)k / StepsPerUnit) == bits;
    }

    private static void WriteValue(ByteWriter w, int column, bool stepped, uint value, ref int previous)
    {
        if (column == FloatColumns)
        {
            w.Byte((byte)value);
            return;
        }
        var current = stepped ? (int)(BitConverter.UInt32BitsToSingle(value) * StepsPerUnit) : unchecked((int)value);
        var delta = unchecked(current - previous);
        w.VarUInt(unchecked((uint)((delta << 1) ^ (delta >> 31))));
        previous = current;
    }

    private static uint ReadValue(ref ByteReader r, int column, bool stepped, ref int previous)
    {
        if (column == FloatColumns)
        {
            return r.Byte(ColumnName(column));
        }
        var z = r.VarUInt(ColumnName(column));
        var current = unchecked(previous + ((int)(z >> 1) ^ -(int)(z & 1)));
        previous = current;
        if (!stepped)
        {
            return unchecked((uint)current);
        }
        if (current < -StepsPerUnit || current > StepsPerUnit)
        {
            throw new DriveFormatException($"{ColumnName(column)} goes beyond its travel ({current} of {StepsPerUnit} steps)");
        }
        return BitConverter.SingleToUInt32Bits((float)current / StepsPerUnit);
    }

    /// <summary>The bits of one field of a step: the four floats, then the byte of the rest.</summary>
    private static uint Field(in DriveStep s, int column) => column switch
    {
        0 => BitConverter.SingleToUInt32Bits(s.Input.Throttle),
        1 => BitConverter.SingleToUInt32Bits(s.Input.Brake),
        2 => BitConverter.SingleToUInt32Bits(s.Input.Steer),
        3 => BitConverter.SingleToUInt32Bits(s.Input.SteerRate),
        _ => Flags(s),
    };

    /// <summary>Bit 0 handbrake; bits 1–2 the gear asked for (3: none); bits 3–4 the gear selected; bit 5 reselected.</summary>
    private static uint Flags(in DriveStep s) =>
        (s.Input.Handbrake ? 1u : 0u)
        | ((s.Input.Gear is { } g ? (uint)g : 3u) << 1)
        | ((uint)s.Gear << 3)
        | (s.GearReselected ? 1u << 5 : 0u);

    public static DriveTrack Decode(ReadOnlySpan<byte> bytes)
    {
        var r = new ByteReader(bytes);
        var count = r.VarUInt("the step count");
        if (count > DriveTrack.MaxSteps)
        {
            throw new DriveFormatException($"it says it holds {count} steps, more than a drive can ({DriveTrack.MaxSteps})");
        }
        var track = new DriveTrack
        {
            StartPosition = r.Vector("the start position"),
            StartRotation = r.Quaternion("the start rotation"),
        };
        var placements = r.VarUInt("the placement count");
        if (placements > count + 1)
        {
            throw new DriveFormatException($"it says it holds {placements} placements in {count} steps");
        }
        var step = 0L;
        for (var i = 0; i < placements; i++)
        {
            step += r.VarUInt("a placement's step");
            if (step > count)
            {
                throw new DriveFormatException($"placement {i + 1} comes before step {step}, past the drive's {count} steps");
            }
            track.AddPlacement(new DrivePlacement((int)step, r.Vector("a placement's position"), r.Quaternion("a placement's rotation"), r.Vector("a placement's speed"), r.Vector("a placement's turning speed")));
        }

        // The columns, each as (run, value) pairs covering every step.
        var columns = new List<(int Run, uint Value)>[FloatColumns + 1];
        for (var column = 0; column <= FloatColumns; column++)
        {
            var list = columns[column] = new List<(int, uint)>();
            var kind = r.Byte(ColumnName(column) + "'s kind");
            if (kind != (column == FloatColumns ? ByteColumn : column < QuantisedColumns ? kind : FloatColumn) || kind > ByteColumn || (kind == ByteColumn) != (column == FloatColumns))
            {
                throw new DriveFormatException($"{ColumnName(column)} is of an unknown kind ({kind})");
            }
            var stepped = kind == SteppedColumn;
            var covered = 0L;
            var previous = 0;
            while (covered < count)
            {
                var block = r.VarUInt(ColumnName(column) + "'s runs");
                var n = block >> 1;
                if (n == 0 || covered + n > count)
                {
                    throw new DriveFormatException($"{ColumnName(column)}'s runs do not add up to the {count} steps");
                }
                if ((block & 1) == 0)
                {
                    list.Add(((int)n, ReadValue(ref r, column, stepped, ref previous)));
                }
                else
                {
                    for (var i = 0; i < n; i++)
                    {
                        list.Add((1, ReadValue(ref r, column, stepped, ref previous)));
                    }
                }
                covered += n;
            }
        }
        if (!r.AtEnd)
        {
            throw new DriveFormatException($"{r.Left} bytes follow the last column");
        }

        // Zip the columns back into steps, run by run.
        var at = new int[FloatColumns + 1];
        var left = new int[FloatColumns + 1];
        for (var c = 0; c <= FloatColumns; c++)
        {
            left[c] = count > 0 ? columns[c][0].Run : 0;
        }
        var done = 0L;
        while (done < count)
        {
            var n = int.MaxValue;
            for (var c = 0; c <= FloatColumns; c++)
            {
                n = Math.Min(n, left[c]);
            }
            track.AddRun(MakeStep(columns[0][at[0]].Value, columns[1][at[1]].Value, columns[2][at[2]].Value, columns[3][at[3]].Value, columns[4][at[4]].Value, done), n);
            done += n;
            for (var c = 0; c <= FloatColumns; c++)
            {
                left[c] -= n;
                if (left[c] == 0 && done < count)
                {
                    at[c]++;
                    left[c] = columns[c][at[c]].Run;
                }
            }
        }
        return track;
    }

    private static string ColumnName(int column) => column switch
    {
        0 => "the throttle",
        1 => "the brake",
        2 => "the steering",
        3 => "the steering rate",
        _ => "the gear and handbrake",
    };

    private static DriveStep MakeStep(uint throttle, uint brake, uint steer, uint rate, uint flags, long step)
    {
        var t = BitConverter.UInt32BitsToSingle(throttle);
        var b = BitConverter.UInt32BitsToSingle(brake);
        var s = BitConverter.UInt32BitsToSingle(steer);
        var sr = BitConverter.UInt32BitsToSingle(rate);
        // The values a drive can hold are those the jeep's input takes (clamped); anything else is damage.
        if (!(t >= 0f && t <= 1f) || !(b >= 0f && b <= 1f) || !(s >= -1f && s <= 1f) || !(float.IsFinite(sr) && sr >= 0f))
        {
            throw new DriveFormatException($"step {step + 1} holds an input no driver gives (throttle {t}, brake {b}, steer {s}, steering rate {sr})");
        }
        var asked = (flags >> 1) & 3;
        var gear = (flags >> 3) & 3;
        if ((flags & ~0x3Fu) != 0 || gear > 2)
        {
            throw new DriveFormatException($"step {step + 1} holds a gear that does not exist (flags {flags})");
        }
        var input = new VehicleInput(t, b, s, (flags & 1) != 0)
        {
            Gear = asked == 3 ? null : (VehicleGear)asked,
            SteerRate = sr,
        };
        return new DriveStep(input, (VehicleGear)gear, (flags & (1u << 5)) != 0);
    }

    private sealed class ByteWriter
    {
        private readonly MemoryStream stream = new();

        public void Byte(byte b) => stream.WriteByte(b);

        public void VarUInt(uint v)
        {
            while (v >= 0x80)
            {
                stream.WriteByte((byte)(v | 0x80));
                v >>= 7;
            }
            stream.WriteByte((byte)v);
        }

        public void Float(float f)
        {
            Span<byte> b = stackalloc byte[4];
            BinaryPrimitives.WriteSingleLittleEndian(b, f);
            stream.Write(b);
        }

        public void Vector(Vector3 v)
        {
            Float(v.X);
            Float(v.Y);
            Float(v.Z);
        }

        public void Quaternion(Quaternion q)
        {
            Float(q.X);
            Float(q.Y);
            Float(q.Z);
            Float(q.W);
        }

        public byte[] ToArray() => stream.ToArray();
    }

    private ref struct ByteReader
    {
        private readonly ReadOnlySpan<byte> bytes;
        private int at;

        public ByteReader(ReadOnlySpan<byte> bytes)
        {
            this.bytes = bytes;
            at = 0;
        }

        public readonly bool AtEnd => at == bytes.Length;

        public readonly int Left => bytes.Length - at;

        public byte Byte(string what)
        {
            if (at >= bytes.Length)
            {
                throw new DriveFormatException($"it ends before {what}");
            }
            return bytes[at++];
        }

        public uint VarUInt(string what)
        {
            uint v = 0;
            for (var shift = 0; shift < 35; shift += 7)
            {
                var b = Byte(what);
                if (shift == 28 && b > 0x0F)
                {
                    throw new DriveFormatException($"{what} does not fit 32 bits");
                }
                v |= (uint)(b & 0x7F) << shift;
                if ((b & 0x80) == 0)
                {
                    return v;
                }
            }
            throw new DriveFormatException($"{what} does not fit 32 bits");
        }

        public float Float(string what)
        {
            if (bytes.Length - at < 4)
            {
                throw new DriveFormatException($"it ends inside {what}");
            }
            var f = BinaryPrimitives.ReadSingleLittleEndian(bytes[at..]);
            at += 4;
            if (!float.IsFinite(f))
            {
                throw new DriveFormatException($"{what} is not a number");
            }
            return f;
        }

        public Vector3 Vector(string what) => new(Float(what), Float(what), Float(what));

        public Quaternion Quaternion(string what) => new(Float(what), Float(what), Float(what), Float(what));
    }
}
