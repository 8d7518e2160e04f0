using System.Buffers.Binary;
using System.Numerics;
using Quillby.Game.Missions;
using Quillby.Game.Progress;

namespace Quillby.Game.Replay;

/// <summary>Which flight a saved replay is of.</summary>
public readonly record struct ReplayHeader(int Mode, int Mission, int Aircraft, float FrameRate, DateTime SavedUtc)
{
    /// <summary>The scene the flight was flown in: a mission's, or the tutorial's (mission 0).</summary>
    public string Scene => Mission == 0 ? SceneFlow.SceneNames.Tutorial : SceneFlow.SceneNames.Mission(Mission);
}

/// <summary>A replay read back from its file.</summary>
public sealed class SavedReplay
{
    public required ReplayHeader Header;
    public required ReplayFrame[] Frames;
}

/// <summary>
/// The replay file: a small header (a magic, the version, the mission, mode and aircraft, the frame
/// rate and the number of frames) and the frames, little-endian, field by field. Everything read
/// back is checked before it is used: a file that is not whole or not sane is refused with the
/// reason, never half played.
/// </summary>
public static class ReplayFile
{
    public const int Version = 1;
    public const int HeaderBytes = 32;
    public const int FrameBytes = 56;
    // Where in a frame the control surfaces' deflections begin, two bytes each.
    private const int DeflectionsAt = 36;
    /// <summary>No replay file is written or read past this size.</summary>
    public const long MaxBytes = 20L * 1024 * 1024;
    /// <summary>The longest recording, so the frames alone can never claim more than the limit.</summary>
    public const int MaxFrames = (int)((MaxBytes - HeaderBytes) / FrameBytes);
    public static ReadOnlySpan<byte> Magic => "QBRP"u8;
    // Far past any runway of the world: a pose out there was not flown.
    private const float FarAway = 1e6f;

    /// <summary>The recording, oldest frame first, as the bytes of a file.</summary>
    public static byte[] Encode(in ReplayHeader header, FlightRecorder recorder)
    {
        var data = Start(header, recorder.Count);
        for (int i = 0; i < recorder.Count; i++) WriteFrame(data.AsSpan(HeaderBytes + i * FrameBytes, FrameBytes), recorder.Frame(i));
        return data;
    }

    /// <summary>Frames held in order, as the bytes of a file.</summary>
    public static byte[] Encode(in ReplayHeader header, ReadOnlySpan<ReplayFrame> frames)
    {
        var data = Start(header, frames.Length);
        for (int i = 0; i < frames.Length; i++) WriteFrame(data.AsSpan(HeaderBytes + i * FrameBytes, FrameBytes), frames[i]);
        return data;
    }

    private static byte[] Start(in ReplayHeader header, int count)
    {
        var data = new byte[HeaderBytes + (long)count * FrameBytes];
        var h = data.AsSpan(0, HeaderBytes);
        Magic.CopyTo(h);
        BinaryPrimitives.WriteUInt16LittleEndian(h[4..], Version);
        BinaryPrimitives.WriteUInt16LittleEndian(h[6..], HeaderBytes);
        h[8] = (byte)header.Mode;
        h[9] = (byte)header.Mission;
        h[10] = (byte)header.Aircraft;
        BinaryPrimitives.WriteSingleLittleEndian(h[12..], header.FrameRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], (uint)count);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], FrameBytes);
        BinaryPrimitives.WriteInt64LittleEndian(h[24..], header.SavedUtc.Ticks);
        return data;
    }

    private static void WriteFrame(Span<byte> b, in ReplayFrame f)
    {
        BinaryPrimitives.WriteSingleLittleEndian(b, f.Time);
        BinaryPrimitives.WriteSingleLittleEndian(b[4..], f.Position.X);
        BinaryPrimitives.WriteSingleLittleEndian(b[8..], f.Position.Y);
        BinaryPrimitives.WriteSingleLittleEndian(b[12..], f.Position.Z);
        BinaryPrimitives.WriteSingleLittleEndian(b[16..], f.Rotation.X);
        BinaryPrimitives.WriteSingleLittleEndian(b[20..], f.Rotation.Y);
        BinaryPrimitives.WriteSingleLittleEndian(b[24..], f.Rotation.Z);
        BinaryPrimitives.WriteSingleLittleEndian(b[28..], f.Rotation.W);
        BinaryPrimitives.WriteSingleLittleEndian(b[32..], f.Rpm);
        for (int i = 0; i < ReplayFrame.Surfaces; i++) BinaryPrimitives.WriteHalfLittleEndian(b[(DeflectionsAt + 2 * i)..], f.Deflections[i]);
        b[52] = f.Flags;
        b[53] = f.Throttle;
        BinaryPrimitives.WriteHalfLittleEndian(b[54..], f.Airspeed);
    }

    /// <summary>
    /// The replay in <paramref name="data"/>, or null with what is wrong in the words of a notice:
    /// "is damaged (truncated at frame 812)", "is not a replay file", "holds no frames"…
    /// </summary>
    public static SavedReplay? Decode(ReadOnlySpan<byte> data, out string? problem)
    {
        problem = null;
        if (data.Length > MaxBytes) { problem = TooLarge(data.Length); return null; }
        int magic = Math.Min(data.Length, Magic.Length);
        if (!data[..magic].SequenceEqual(Magic[..magic]) || data.Length == 0) { problem = "is not a replay file"; return null; }
        if (data.Length < HeaderBytes) { problem = "is damaged (truncated header)"; return null; }
        int version = BinaryPrimitives.ReadUInt16LittleEndian(data[4..]);
        if (version > Version) { problem = $"was saved by a newer version of the game (replay version {version}; this one reads up to {Version})"; return null; }
        if (version == 0) { problem = "is damaged (version 0)"; return null; }
        if (BinaryPrimitives.ReadUInt16LittleEndian(data[6..]) != HeaderBytes || BinaryPrimitives.ReadUInt16LittleEndian(data[20..]) != FrameBytes)
        { problem = "is damaged (unknown layout)"; return null; }
        int mode = data[8], mission = data[9], aircraft = data[10];
        if (mode is < 1 or > 3 || mission > MissionTables.MissionCount || aircraft >= MainController.AircraftCount)
        { problem = $"is damaged (no such flight: mode {mode}, mission {mission}, aircraft {aircraft})"; return null; }
        float rate = BinaryPrimitives.ReadSingleLittleEndian(data[12..]);
        if (!float.IsFinite(rate) || rate < 1f || rate > 1000f) { problem = "is damaged (frame rate)"; return null; }
        uint count = BinaryPrimitives.ReadUInt32LittleEndian(data[16..]);
        if (count == 0) { problem = "holds no frames"; return null; }
        if (count > MaxFrames) { problem = $"is damaged (claims {count} frames; a replay holds at most {MaxFrames})"; return null; }
        if (count < 2) { problem = "holds a single frame, too short to play"; return null; }
        long expected = HeaderBytes + (long)count * FrameBytes;
        if (data.Length < expected) { problem = $"is damaged (truncated at frame {(data.Length - HeaderBytes) / FrameBytes})"; return null; }
        if (data.Length > expected) { problem = $"is damaged ({data.Length - expected} bytes after the last frame)"; return null; }
        long ticks = BinaryPrimitives.ReadInt64LittleEndian(data[24..]);
        var saved = ticks >= DateTime.MinValue.Ticks && ticks <= DateTime.MaxValue.Ticks ? new DateTime(ticks, DateTimeKind.Utc) : default;

        var frames = new ReplayFrame[count];
        float last = float.NegativeInfinity;
        for (int i = 0; i < frames.Length; i++)
        {
            ref var f = ref frames[i];
            ReadFrame(data.Slice(HeaderBytes + i * FrameBytes, FrameBytes), ref f);
            if (!Sane(ref f)) { problem = $"is damaged (frame {i} has no valid pose)"; return null; }
            if (f.Time < last) { problem = $"is damaged (frame {i} goes back in time)"; return null; }
            last = f.Time;
        }
        return new SavedReplay { Header = new ReplayHeader(mode, mission, aircraft, rate, saved), Frames = frames };
    }

    private static void ReadFrame(ReadOnlySpan<byte> b, ref ReplayFrame f)
    {
        f.Time = BinaryPrimitives.ReadSingleLittleEndian(b);
        f.Position = new Vector3(BinaryPrimitives.ReadSingleLittleEndian(b[4..]), BinaryPrimitives.ReadSingleLittleEndian(b[8..]), BinaryPrimitives.ReadSingleLittleEndian(b[12..]));
        f.Rotation = new Quaternion(BinaryPrimitives.ReadSingleLittleEndian(b[16..]), BinaryPrimitives.ReadSingleLittleEndian(b[20..]),
            BinaryPrimitives.ReadSingleLittleEndian(b[24..]), BinaryPrimitives.ReadSingleLittleEndian(b[28..]));
        f.Rpm = BinaryPrimitives.ReadSingleLittleEndian(b[32..]);
        for (int i = 0; i < ReplayFrame.Surfaces; i++) f.Deflections[i] = BinaryPrimitives.ReadHalfLittleEndian(b[(DeflectionsAt + 2 * i)..]);
        f.Flags = b[52];
        f.Throttle = b[53];
        f.Airspeed = BinaryPrimitives.ReadHalfLittleEndian(b[54..]);
    }

    // Finite, in the world, a rotation of about unit length (made exactly unit), controls finite.
    private static bool Sane(ref ReplayFrame f)
    {
        if (!float.IsFinite(f.Time) || f.Time < 0f || !float.IsFinite(f.Rpm) || !Half.IsFinite(f.Airspeed)) return false;
        var p = f.Position;
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) return false;
        if (MathF.Abs(p.X) > FarAway || MathF.Abs(p.Y) > FarAway || MathF.Abs(p.Z) > FarAway) return false;
        float len = f.Rotation.Length();
        if (!float.IsFinite(len) || len < 0.9f || len > 1.1f) return false;
        if (MathF.Abs(len - 1f) > 1e-5f) f.Rotation = Quaternion.Normalize(f.Rotation);
        for (int i = 0; i < ReplayFrame.Surfaces; i++)
            if (!Half.IsFinite(f.Deflections[i])) return false;
        return true;
    }

    public static string TooLarge(long bytes) =>
        $"is too large ({Quillby.Platform.Storage.FileShelf.Megabytes(bytes)}; a replay is at most {Quillby.Platform.Storage.FileShelf.Megabytes(MaxBytes)})";
}
