using System.Numerics;

namespace Vireo.Vehicle.Drives;

/// <summary>
/// A 64-bit fingerprint of a trajectory: every step's position and rotation, bit for bit, folded
/// in order (FNV-1a over the 32-bit patterns). Two drives have the same fingerprint when they went
/// through the same poses, step by step; a difference of one bit anywhere shows.
/// </summary>
public struct PoseFingerprint
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    private ulong hash;
    private bool started;

    /// <summary>The fingerprint so far (that of no step before the first).</summary>
    public readonly ulong Value => started ? hash : Offset;

    /// <summary>Folds in one step's pose.</summary>
    public void Add(Vector3 position, Quaternion rotation)
    {
        if (!started)
        {
            hash = Offset;
            started = true;
        }
        Mix(position.X);
        Mix(position.Y);
        Mix(position.Z);
        Mix(rotation.X);
        Mix(rotation.Y);
        Mix(rotation.Z);
        Mix(rotation.W);
    }

    private void Mix(float v)
    {
        hash ^= BitConverter.SingleToUInt32Bits(v);
        hash *= Prime;
    }

    /// <summary>Sixteen lower-case hex digits, as the trace writes it.</summary>
    public static string Hex(ulong value) => value.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
}
