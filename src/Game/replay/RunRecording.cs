using System.Buffers.Binary;
using System.Text;
using Dashling.Engine;

namespace Dashling.Game.Replay;

/// <summary>What the player did in a frame, besides the frame's time: one byte each (see FORMAT.md).</summary>
public enum RunEvent : byte
{
    MoveLeft = 1, MoveRight = 2, MoveUp = 3, MoveDown = 4,
    /// <summary>Same commands with checkMoreMove set.</summary>
    MoveLeftMore = 5, MoveRightMore = 6, MoveUpMore = 7, MoveDownMore = 8,
    UseSkis = 9,
    TapToPlay = 10,
    HeadStart = 11,
    ScoreBooster = 12,
    Revive = 13,
    /// <summary>The menu's missions and challenge dialogs: opened, Apply/Cancel pressed, closed.</summary>
    MissionsOpened = 14, MissionsApplyCancel = 15, MissionsClosed = 16,
    ChallengeOpened = 17, ChallengeApplyCancel = 18, ChallengeClosed = 19,
}

/// <summary>Where in a frame the menu was laid out: the page's start comes in the first fixed step of its first frame.</summary>
public enum ResetPhase : byte { Update = 0, FixedStep = 1, AfterUpdates = 2 }

/// <summary>The state a run starts from: what the replay's world is given before its first frame.</summary>
public sealed class RunStart
{
    public string heroCode = "001", skisCode = "001";
    public int levelPower, levelMagnet, levelRocket, levelXPoint, levelCable, levelSkis;
    public int totalKey, totalSkis, totalHeadStart, totalScoreBooster;
    public int indexTypeTerrain, indexRunTerrain;
    public float pointRunTerrain, pointHeroTerrain;
    public string listCodeTerrain = "";
    public string missions = "", challenge = "";
    /// <summary>What the menu's mission and challenge dialogs go on from when the menu is laid out: whether the next
    /// offer is taken at once, the id of the entry last offered (−1: none yet) and the stored count of entries completed.</summary>
    public bool autoMissions = true, autoChallenge = true;
    public int missionOffered = -1, challengeOffered = -1;
    public int missionsDone, challengesDone;
    /// <summary>The tutorial at the menu's layout, and at the tap to play (the bot switches it off in between).</summary>
    public bool guide, guideAtTap, autoTapPlay;
    /// <summary>Where in its first frame the menu was laid out.</summary>
    public ResetPhase resetPhase;
    /// <summary>The airborne coins' run, which goes on from one run to the next: lane, last lane, coin, length so far, length.</summary>
    public int airLane, airOldLane, airCoin, airRun, airTotal;
    public ClockState clock;
    /// <summary>The seed the recording world was started with (some draws are seeded from it).</summary>
    public int worldSeed;
    public (uint, uint, uint, uint) random;
}

/// <summary>How a recorded run ended.</summary>
public readonly record struct RunOutcome(int Frames, int CrashFrame, float Score, int Coins, float Distance);

/// <summary>
/// One recorded run: the build and the player, the starting state, then per frame the frame time, the time scale
/// and the player's actions. Written and read by <see cref="RecordingFile"/>.
/// </summary>
public sealed class RunRecording
{
    public string gameVersion = RecordingFile.GameVersion;
    public string playerName = "";
    public RunStart start = new();
    public RunOutcome outcome;
    public float[] frameTimes = Array.Empty<float>();
    public float[] timeScales = Array.Empty<float>();
    /// <summary>Events of frame f are events[eventStart[f] .. eventStart[f + 1]).</summary>
    public int[] eventStart = { 0 };
    public RunEvent[] events = Array.Empty<RunEvent>();

    public int FrameCount => frameTimes.Length;
    public bool Crashed => outcome.CrashFrame >= 0;
    public ReadOnlySpan<RunEvent> EventsOf(int frame) => events.AsSpan(eventStart[frame], eventStart[frame + 1] - eventStart[frame]);
}

/// <summary>
/// The binary layout of a <see cref="RunRecording"/> (documented in FORMAT.md next to this file). Reading checks
/// every length and value; a bad file gives one line saying why and no recording.
/// </summary>
public static class RecordingFile
{
    public static ReadOnlySpan<byte> Magic => "DLRP"u8;
    public const ushort FormatVersion = 2;
    /// <summary>Largest file read or accepted: ten minutes at 144 frames a second with room to spare.</summary>
    public const int MaxBytes = 1 << 20;
    public const int MaxFrames = 144 * 60 * 10;
    const int MaxEventsPerFrame = 16;
    const int MaxText = 200;

    public static string GameVersion { get; } =
        typeof(RecordingFile).Assembly.GetName().Version?.ToString() ?? "0";

    // frame flags
    const byte NewTime = 1, NewScale = 2, HasEvents = 4;

    public static byte[] Write(RunRecording r)
    {
        var w = new Writer();
        w.Bytes(Magic);
        w.U16(FormatVersion);
        w.Text(r.gameVersion);
        w.Text(r.playerName);
        var s = r.start;
        w.Text(s.heroCode); w.Text(s.skisCode);
        foreach (int v in new[] { s.levelPower, s.levelMagnet, s.levelRocket, s.levelXPoint, s.levelCable, s.levelSkis,
                     s.totalKey, s.totalSkis, s.totalHeadStart, s.totalScoreBooster, s.indexTypeTerrain, s.indexRunTerrain })
            w.I32(v);
        w.F32(s.pointRunTerrain); w.F32(s.pointHeroTerrain);
        w.Text(s.listCodeTerrain); w.Text(s.missions); w.Text(s.challenge);
        w.I32(s.missionOffered); w.I32(s.challengeOffered); w.I32(s.missionsDone); w.I32(s.challengesDone);
        w.U8((byte)((s.guide ? 1 : 0) | (s.autoTapPlay ? 2 : 0) | ((int)s.resetPhase << 2) | (s.guideAtTap ? 16 : 0)
            | (s.autoMissions ? 32 : 0) | (s.autoChallenge ? 64 : 0)));
        var c = s.clock;
        foreach (int v in new[] { s.airLane, s.airOldLane, s.airCoin, s.airRun, s.airTotal }) w.I32(v);
        w.F64(c.Time); w.F64(c.RealTime); w.F64(c.FixedTime); w.F64(c.Accumulator);
        w.F32(c.SmoothDeltaTime); w.F32(c.TimeScale); w.I64(c.FrameCount); w.I64(c.FixedStepCount);
        w.I32(s.worldSeed);
        w.U32(s.random.Item1); w.U32(s.random.Item2); w.U32(s.random.Item3); w.U32(s.random.Item4);
        var o = r.outcome;
        w.I32(o.Frames); w.I32(o.CrashFrame); w.F32(o.Score); w.I32(o.Coins); w.F32(o.Distance);
        w.I32(r.FrameCount);
        float time = float.NaN, scale = 1f;
        for (int f = 0; f < r.FrameCount; f++)
        {
            var ev = r.EventsOf(f);
            byte flags = 0;
            if (BitConverter.SingleToInt32Bits(r.frameTimes[f]) != BitConverter.SingleToInt32Bits(time)) flags |= NewTime;
            if (BitConverter.SingleToInt32Bits(r.timeScales[f]) != BitConverter.SingleToInt32Bits(scale)) flags |= NewScale;
            if (ev.Length > 0) flags |= HasEvents;
            w.U8(flags);
            if ((flags & NewTime) != 0) w.F32(time = r.frameTimes[f]);
            if ((flags & NewScale) != 0) w.F32(scale = r.timeScales[f]);
            if ((flags & HasEvents) != 0)
            {
                w.U8((byte)ev.Length);
                foreach (var e in ev) w.U8((byte)e);
            }
        }
        w.U32(Checksum(w.Span));
        return w.ToArray();
    }

    /// <summary>Reads a recording; null and a one-line reason when the bytes are not one this build can play.</summary>
    public static RunRecording? Read(ReadOnlySpan<byte> data, out string error)
    {
        error = "";
        try { return ReadChecked(data, out error); }
        catch (FormatException e) { error = e.Message; return null; }
    }

    /// <summary>Reads a recording file; null and a reason for a missing, oversized or bad one.</summary>
    public static RunRecording? ReadFile(string path, out string error)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) { error = "no such recording"; return null; }
            if (info.Length > MaxBytes) { error = $"the recording is larger than {MaxBytes} bytes"; return null; }
            return Read(File.ReadAllBytes(path), out error);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = "cannot read the recording: " + e.Message;
            return null;
        }
    }

    static RunRecording? ReadChecked(ReadOnlySpan<byte> data, out string error)
    {
        error = "";
        if (data.Length > MaxBytes) { error = $"the recording is larger than {MaxBytes} bytes"; return null; }
        if (data.Length < 10 || !data[..4].SequenceEqual(Magic)) { error = "not a recording"; return null; }
        var rd = new Reader(data[..^4]);
        rd.Skip(4);
        ushort version = rd.U16();
        if (version != FormatVersion) { error = $"a recording of format {version}; this build plays format {FormatVersion}"; return null; }
        if (BinaryPrimitives.ReadUInt32LittleEndian(data[^4..]) != Checksum(data[..^4])) { error = "the recording is damaged (checksum)"; return null; }
        var r = new RunRecording { gameVersion = rd.Text() };
        if (r.gameVersion != GameVersion) { error = $"a recording of game version {r.gameVersion}; this is {GameVersion}"; return null; }
        r.playerName = rd.Text();
        var s = r.start;
        s.heroCode = Code(rd.Text()); s.skisCode = Code(rd.Text());
        s.levelPower = Level(rd.I32()); s.levelMagnet = Level(rd.I32()); s.levelRocket = Level(rd.I32());
        s.levelXPoint = Level(rd.I32()); s.levelCable = Level(rd.I32()); s.levelSkis = Level(rd.I32());
        s.totalKey = Count(rd.I32()); s.totalSkis = Count(rd.I32()); s.totalHeadStart = Count(rd.I32()); s.totalScoreBooster = Count(rd.I32());
        s.indexTypeTerrain = Count(rd.I32()); s.indexRunTerrain = Count(rd.I32());
        s.pointRunTerrain = Finite(rd.F32()); s.pointHeroTerrain = Finite(rd.F32());
        s.listCodeTerrain = rd.Text(); s.missions = rd.Text(); s.challenge = rd.Text();
        s.missionOffered = Offered(rd.I32()); s.challengeOffered = Offered(rd.I32());
        s.missionsDone = Count(rd.I32()); s.challengesDone = Count(rd.I32());
        byte flags = rd.U8();
        if (flags >= 128 || (flags >> 2 & 3) == 3) throw new FormatException("unknown start flags");
        s.guide = (flags & 1) != 0; s.autoTapPlay = (flags & 2) != 0; s.resetPhase = (ResetPhase)(flags >> 2 & 3); s.guideAtTap = (flags & 16) != 0;
        s.autoMissions = (flags & 32) != 0; s.autoChallenge = (flags & 64) != 0;
        s.airLane = Lane(rd.I32()); s.airOldLane = Lane(rd.I32()); s.airCoin = Count(rd.I32()); s.airRun = Count(rd.I32()); s.airTotal = Count(rd.I32());
        double time = FiniteD(rd.F64()), real = FiniteD(rd.F64()), fixedTime = FiniteD(rd.F64()), acc = FiniteD(rd.F64());
        float smooth = Finite(rd.F32()), scale = Scale(rd.F32());
        long frameCount = rd.I64(), fixedCount = rd.I64();
        if (time < 0 || real < 0 || fixedTime < 0 || acc < 0 || acc > 1 || frameCount < 0 || fixedCount < 0) throw new FormatException("the recording's clock is out of range");
        s.clock = new ClockState(time, real, fixedTime, acc, smooth, scale, frameCount, fixedCount);
        s.worldSeed = rd.I32();
        s.random = (rd.U32(), rd.U32(), rd.U32(), rd.U32());
        r.outcome = new RunOutcome(rd.I32(), rd.I32(), Finite(rd.F32()), Count(rd.I32()), Finite(rd.F32()));
        int frames = rd.I32();
        if (frames <= 0 || frames > MaxFrames) throw new FormatException($"a recording of {frames} frames (1 to {MaxFrames})");
        if (r.outcome.Frames != frames || r.outcome.CrashFrame < -1 || r.outcome.CrashFrame >= frames)
            throw new FormatException("the recording's outcome does not match its frames");
        r.frameTimes = new float[frames];
        r.timeScales = new float[frames];
        r.eventStart = new int[frames + 1];
        var events = new List<RunEvent>();
        float dt = float.NaN, sc = 1f;
        for (int f = 0; f < frames; f++)
        {
            byte fl = rd.U8();
            if ((fl & ~(NewTime | NewScale | HasEvents)) != 0) throw new FormatException($"frame {f}: unknown flags");
            if ((fl & NewTime) != 0) dt = rd.F32();
            if (!(dt >= 0f && dt <= 1f)) throw new FormatException($"frame {f}: no frame time or one out of range");
            if ((fl & NewScale) != 0) sc = Scale(rd.F32());
            r.frameTimes[f] = dt;
            r.timeScales[f] = sc;
            r.eventStart[f] = events.Count;
            if ((fl & HasEvents) != 0)
            {
                int n = rd.U8();
                if (n == 0 || n > MaxEventsPerFrame) throw new FormatException($"frame {f}: {n} events");
                for (int i = 0; i < n; i++)
                {
                    byte e = rd.U8();
                    if (e < (byte)RunEvent.MoveLeft || e > (byte)RunEvent.ChallengeClosed) throw new FormatException($"frame {f}: unknown event {e}");
                    events.Add((RunEvent)e);
                }
            }
        }
        r.eventStart[frames] = events.Count;
        r.events = events.ToArray();
        if (!rd.AtEnd) throw new FormatException("the recording has bytes after its last frame");
        return r;
    }

    static string Code(string v) => v.Length is > 0 and <= 8 && v.All(char.IsAsciiDigit) ? v : throw new FormatException($"bad code '{v}'");
    static int Level(int v) => v is >= 0 and <= 100 ? v : throw new FormatException($"level {v} out of range");
    static int Lane(int v) => v is >= -1 and <= 1 ? v : throw new FormatException($"lane {v} out of range");
    static int Count(int v) => v >= 0 ? v : throw new FormatException($"negative count {v}");
    static int Offered(int v) => v >= -1 ? v : throw new FormatException($"offer {v} out of range");
    static float Finite(float v) => float.IsFinite(v) ? v : throw new FormatException("a number that is not finite");
    static double FiniteD(double v) => double.IsFinite(v) ? v : throw new FormatException("a number that is not finite");
    static float Scale(float v) => v is >= 0f and <= 100f ? v : throw new FormatException($"time scale {v} out of range");

    /// <summary>FNV-1a over the bytes: catches a damaged file, not a forged one.</summary>
    static uint Checksum(ReadOnlySpan<byte> data)
    {
        uint h = 2166136261;
        foreach (byte b in data) { h ^= b; h *= 16777619; }
        return h;
    }

    sealed class Writer
    {
        byte[] buf = new byte[4096];
        int len;
        public ReadOnlySpan<byte> Span => buf.AsSpan(0, len);
        public byte[] ToArray() => buf.AsSpan(0, len).ToArray();
        Span<byte> Take(int n)
        {
            if (len + n > buf.Length) Array.Resize(ref buf, Math.Max(buf.Length * 2, len + n));
            var s = buf.AsSpan(len, n);
            len += n;
            return s;
        }
        public void Bytes(ReadOnlySpan<byte> b) => b.CopyTo(Take(b.Length));
        public void U8(byte v) => Take(1)[0] = v;
        public void U16(ushort v) => BinaryPrimitives.WriteUInt16LittleEndian(Take(2), v);
        public void U32(uint v) => BinaryPrimitives.WriteUInt32LittleEndian(Take(4), v);
        public void I32(int v) => BinaryPrimitives.WriteInt32LittleEndian(Take(4), v);
        public void I64(long v) => BinaryPrimitives.WriteInt64LittleEndian(Take(8), v);
        public void F32(float v) => BinaryPrimitives.WriteSingleLittleEndian(Take(4), v);
        public void F64(double v) => BinaryPrimitives.WriteDoubleLittleEndian(Take(8), v);
        public void Text(string s)
        {
            var b = Encoding.UTF8.GetBytes(s);
            if (b.Length > MaxText) throw new ArgumentException($"text longer than {MaxText} bytes");
            U8((byte)b.Length);
            Bytes(b);
        }
    }

    ref struct Reader
    {
        readonly ReadOnlySpan<byte> d;
        int at;
        public Reader(ReadOnlySpan<byte> data) { d = data; at = 0; }
        public bool AtEnd => at == d.Length;
        ReadOnlySpan<byte> Take(int n)
        {
            if (at + n > d.Length) throw new FormatException("the recording is cut short");
            var s = d.Slice(at, n);
            at += n;
            return s;
        }
        public void Skip(int n) => Take(n);
        public byte U8() => Take(1)[0];
        public ushort U16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));
        public uint U32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));
        public int I32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));
        public long I64() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));
        public float F32() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));
        public double F64() => BinaryPrimitives.ReadDoubleLittleEndian(Take(8));
        public string Text()
        {
            int n = U8();
            if (n > MaxText) throw new FormatException("a text too long");
            try { return new UTF8Encoding(false, true).GetString(Take(n)); }
            catch (ArgumentException) { throw new FormatException("a text that is not UTF-8"); }
        }
    }
}
