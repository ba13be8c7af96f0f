using System.Buffers.Binary;
using System.Text;

namespace Dashling.Replay;

/// <summary>
/// What a run recording claims about its run, read without the game: the check the score server makes before it
/// keeps an uploaded recording. It walks the whole file (layout in FORMAT.md next to this file): magic, format,
/// checksum, every field's length and the frames' structure. The game version is read, not judged: the game that
/// plays a recording refuses one of another version itself.
/// </summary>
internal sealed record RecordingHeader(string GameVersion, string PlayerName, int Frames, int CrashFrame, float Score, int Coins, float Distance)
{
    public static ReadOnlySpan<byte> Magic => "DLRP"u8;
    public const ushort FormatVersion = 2;
    /// <summary>Most bytes read at all (the game's own bound on a recording).</summary>
    public const int MaxBytes = 1 << 20;
    const int MaxFrames = 144 * 60 * 10, MaxEventsPerFrame = 16, MaxEvent = 19, MaxText = 200;

    /// <summary>The claims of a recording, or null and a one-line reason when it is not one of this format.</summary>
    public static RecordingHeader? Read(ReadOnlySpan<byte> data, out string error)
    {
        error = "";
        if (data.Length > MaxBytes) { error = $"the recording is larger than {MaxBytes} bytes"; return null; }
        if (data.Length < 10 || !data[..4].SequenceEqual(Magic)) { error = "not a recording"; return null; }
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(data[4..]);
        if (version != FormatVersion) { error = $"a recording of format {version}; this server takes format {FormatVersion}"; return null; }
        if (BinaryPrimitives.ReadUInt32LittleEndian(data[^4..]) != Checksum(data[..^4])) { error = "the recording is damaged or cut short (checksum)"; return null; }
        try { return Walk(data[6..^4], out error); }
        catch (FormatException e) { error = e.Message; return null; }
    }

    static RecordingHeader? Walk(ReadOnlySpan<byte> d, out string error)
    {
        error = "";
        int at = 0;
        string gameVersion = Text(d, ref at), player = Text(d, ref at);
        Text(d, ref at); Text(d, ref at);                 // hero, board
        Take(d, ref at, 12 * 4 + 2 * 4);                   // levels, stock, terrain numbers
        Text(d, ref at); Text(d, ref at); Text(d, ref at); // terrain codes, missions, challenge
        Take(d, ref at, 4 * 4);                            // the dialogs' last offers and completed counts
        Take(d, ref at, 1 + 5 * 4 + 4 * 8 + 2 * 4 + 2 * 8 + 4 + 4 * 4); // start flags, air coins, clock, seed, random
        var o = Take(d, ref at, 5 * 4);
        int frames = BinaryPrimitives.ReadInt32LittleEndian(o), crash = BinaryPrimitives.ReadInt32LittleEndian(o[4..]);
        float score = BinaryPrimitives.ReadSingleLittleEndian(o[8..]), distance = BinaryPrimitives.ReadSingleLittleEndian(o[16..]);
        int coins = BinaryPrimitives.ReadInt32LittleEndian(o[12..]);
        int count = BinaryPrimitives.ReadInt32LittleEndian(Take(d, ref at, 4));
        if (count <= 0 || count > MaxFrames) throw new FormatException($"a recording of {count} frames (1 to {MaxFrames})");
        if (frames != count || crash < -1 || crash >= count || coins < 0 || !float.IsFinite(score) || score < 0 || !float.IsFinite(distance))
            throw new FormatException("the recording's outcome does not match its frames");
        for (int f = 0; f < count; f++)
        {
            byte flags = Take(d, ref at, 1)[0];
            if ((flags & ~7) != 0) throw new FormatException($"frame {f}: unknown flags");
            if (f == 0 && (flags & 1) == 0) throw new FormatException("the first frame has no frame time");
            if ((flags & 1) != 0)
            {
                float dt = BinaryPrimitives.ReadSingleLittleEndian(Take(d, ref at, 4));
                if (!(dt >= 0f && dt <= 1f)) throw new FormatException($"frame {f}: a frame time out of range");
            }
            if ((flags & 2) != 0)
            {
                float scale = BinaryPrimitives.ReadSingleLittleEndian(Take(d, ref at, 4));
                if (!(scale >= 0f && scale <= 100f)) throw new FormatException($"frame {f}: a time scale out of range");
            }
            if ((flags & 4) != 0)
            {
                int n = Take(d, ref at, 1)[0];
                if (n == 0 || n > MaxEventsPerFrame) throw new FormatException($"frame {f}: {n} events");
                foreach (byte e in Take(d, ref at, n))
                    if (e is 0 or > MaxEvent) throw new FormatException($"frame {f}: unknown event {e}");
            }
        }
        if (at != d.Length) throw new FormatException("the recording has bytes after its last frame");
        return new RecordingHeader(gameVersion, player, frames, crash, score, coins, distance);
    }

    static ReadOnlySpan<byte> Take(ReadOnlySpan<byte> d, ref int at, int n)
    {
        if (at + n > d.Length) throw new FormatException("the recording is cut short");
        var s = d.Slice(at, n);
        at += n;
        return s;
    }

    static string Text(ReadOnlySpan<byte> d, ref int at)
    {
        int n = Take(d, ref at, 1)[0];
        if (n > MaxText) throw new FormatException("a text too long");
        try { return new UTF8Encoding(false, true).GetString(Take(d, ref at, n)); }
        catch (ArgumentException) { throw new FormatException("a text that is not UTF-8"); }
    }

    /// <summary>FNV-1a, as the game writes it.</summary>
    static uint Checksum(ReadOnlySpan<byte> data)
    {
        uint h = 2166136261;
        foreach (byte b in data) { h ^= b; h *= 16777619; }
        return h;
    }
}
