using System.Globalization;
using System.Numerics;

namespace Dashling.Game.Content;

/// <summary>
/// The checks that run once the world files are read: references between pieces and chunks, bounds,
/// overlaps, coins inside obstacles, a way through every chunk, and tunnels that close in every scene.
/// </summary>
public static class WorldChecks
{
    /// <summary>The chunk ends where the middle lane must stay free at ground level, so any chunk may follow any other.</summary>
    public const float EntryMargin = 3f, ExitMargin = 6f;
    /// <summary>Distance along z a lane change takes.</summary>
    public const float LaneChange = 4f;
    /// <summary>Longest gap between two roofs in a lane that a jump carries the hero over.</summary>
    public const float RoofGap = 3f;
    /// <summary>
    /// Spacing along z of the grid CheckWayThrough searches. With it a lane change of 4 covers 8
    /// samples and a roof gap of 3 covers 6.
    /// </summary>
    const float Sample = 0.5f;

    public static void Run(WorldLibrary lib)
    {
        foreach (var chunk in lib.Chunks) CheckChunk(lib, chunk);
        foreach (var chunk in lib.Chunks)
            for (int i = 0; i < chunk.Alternatives.Count; i++)
                if (lib.FindChunk(chunk.Alternatives[i]) == null)
                    lib.Errors.Add(new WorldError(chunk.File, chunk.AltLine, $"alternative {chunk.Alternatives[i]} of chunk {chunk.Code} has no template"));
        CheckScenes(lib);
    }

    static void Error(WorldLibrary lib, ChunkDef c, int line, string message) => lib.Errors.Add(new WorldError(c.File, line, message));

    /// <summary>
    /// The invariant culture keeps a decimal point in messages on any machine. At most two decimals
    /// are shown: 3.95 stays "3.95" and 6 becomes "6".
    /// </summary>
    static string F(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    // ---- one chunk --------------------------------------------------------------------------------

    static void CheckChunk(WorldLibrary lib, ChunkDef c)
    {
        // Ids are compared by exact case. When an id occurs twice the first piece keeps it, so
        // else= and on= resolve to that one; Related searches the pieces in file order and agrees
        // with this.
        var byId = new Dictionary<string, PieceDef>(StringComparer.Ordinal);
        foreach (var p in c.Pieces)
        {
            if (p.Id == null) continue;
            if (byId.TryGetValue(p.Id, out var first)) Error(lib, c, p.Line, $"id '{p.Id}' is already used by {first.Statement} at line {first.Line}");
            else byId[p.Id] = p;
        }
        foreach (var p in c.Pieces)
        {
            bool rolls = p is BarrierPiece or TrainPiece or ItemPiece;
            if (!rolls && p.Show != 100)
                Error(lib, c, p.Line, p is CoinsPiece ? "a coin line is shown whole: make it the else= of another piece instead of show=" : $"{p.Statement} has no show=");
            if (!rolls && p.Else != null) Error(lib, c, p.Line, $"{p.Statement} has no else=");
            if (p.Else == null) continue;
            // A reference that fails here or in the tests below is cleared after it is reported,
            // so the chain walk and Related do not follow it.
            if (!byId.TryGetValue(p.Else, out var target)) { Error(lib, c, p.Line, $"else={p.Else}: no piece with that id in chunk {c.Code}"); p.Else = null; continue; }
            if (target == p) { Error(lib, c, p.Line, "a piece cannot be its own else="); p.Else = null; continue; }
            if (target is not (BarrierPiece or TrainPiece or ItemPiece or CoinsPiece))
            {
                Error(lib, c, p.Line, $"else={p.Else} names a {target.Statement}: it must be a barrier, train, item or coin line");
                p.Else = null;
                continue;
            }
            if (target is CoinsPiece { On: not null }) { Error(lib, c, p.Line, $"else={p.Else}: coins on a train cannot stand in for another piece"); p.Else = null; continue; }
            // CheckCoins reads this mark, so this pass over all the pieces has to finish before
            // the coins are checked.
            target.IsAlternative = true;
        }
        // chains of else= must end
        foreach (var p in c.Pieces)
        {
            var seen = new HashSet<PieceDef>();
            // Walks the chain from p and cuts p's own link if a piece turns up twice. For a -> b
            // -> a, the walk from a meets a again and clears a's else=; the later walk from b then
            // ends at a, so the circle is reported once. After the pass each chain ends.
            for (var q = p; q?.Else != null; q = byId.GetValueOrDefault(q.Else))
                if (!seen.Add(q)) { Error(lib, c, p.Line, "the else= chain runs in a circle"); p.Else = null; break; }
        }
        // coins on trains
        foreach (var p in c.Pieces)
            if (p is CoinsPiece { On: { } on } coins)
            {
                // Clearing On turns the line into ordinary coins on the ground, so CheckCoins
                // still tests them against the obstacles.
                if (!byId.TryGetValue(on, out var t) || t is not TrainPiece) { Error(lib, c, p.Line, $"on={on}: no train with that id in chunk {c.Code}"); coins.On = null; }
            }

        CheckBounds(lib, c);
        // Built once the references are settled. Barriers and trains that are not on a lane are
        // reported here and left out, so the checks below do not see them.
        var solids = Solids(lib, c);
        CheckOverlaps(lib, c, solids);
        CheckCoins(lib, c, solids, byId);
        CheckTunnel(lib, c);
        // The search starts from ground that is free wherever no train stands, which a chunk with
        // the "sky" base does not offer: there only road pieces bring tiles.
        if (c.Base == "rails") CheckWayThrough(lib, c, solids);
    }

    static void CheckBounds(WorldLibrary lib, ChunkDef c)
    {
        // Chunk-local z runs from -Half to +Half. The small allowance lets a piece end exactly on
        // the border in spite of float rounding.
        float h = c.Half + 1e-3f;
        foreach (var p in c.Pieces)
        {
            (float a, float b) = p switch
            {
                ModelPiece m => (m.Position.Z, m.Position.Z),
                BarrierPiece b2 => (b2.Z - 0.3f, b2.Z + 0.3f),
                TrainPiece t => (t.Z - t.Length * 0.5f - (t.Ramp ? TrainModels.RampLength : 0f), t.Z + t.Length * 0.5f),
                CoinsPiece k => (k.Z0, k.Z1),
                ItemPiece i => (i.Z, i.Z),
                SignalPiece s => (s.Z, s.Z),
                TunnelPiece u => (u.Z0, u.Z1),
                RoadPiece r => (r.Z0, r.Z1),
                _ => (0f, 0f),
            };
            if (a < -h || b > h) Error(lib, c, p.Line, $"{p.Statement} reaches z {F(a)}..{F(b)}, outside the chunk ({F(-c.Half)}..{F(c.Half)})");
            if (p is ModelPiece mp && MathF.Abs(mp.Position.X) < WorldLayout.WallInner)
                Error(lib, c, p.Line, $"model {mp.Name} stands in the lanes (x {F(mp.Position.X)}) where it has no collider: use a barrier, or place it beyond x ±{F(WorldLayout.WallInner)}");
            // The limit is the outer side of a train standing in an outer lane: the lane offset
            // plus half a train's width. A gantry is exempt from it.
            if (p is SignalPiece { Gantry: false } sp && MathF.Abs(sp.X) < WorldLayout.Lane + TrainModels.Width * 0.5f)
                Error(lib, c, p.Line, $"a signal mast at x {F(sp.X)} stands in a lane: put it beside the track (x ±3.95)");
        }
    }

    /// <summary>What stands in a lane: its extent, its height, and whether it blocks the ground (a train) or is jumped or rolled.</summary>
    public sealed record Solid(PieceDef Piece, int Lane, float Z0, float Z1, float Y0, float Y1, bool Hard);

    /// <summary>
    /// Rounds x to the nearest lane, -1 (L), 0 (M) or 1 (R), and accepts it only within 0.3 of that
    /// lane's centre. Anything else gives int.MinValue, since -1 is a real lane; callers must test
    /// for it before using the result as an index. An x of LaneWidth + 0.2 gives 1, while 2 *
    /// LaneWidth gives int.MinValue.
    /// </summary>
    public static int LaneOf(float x)
    {
        int l = (int)MathF.Round(x / TerrainContent.LaneWidth);
        return l is >= -1 and <= 1 && MathF.Abs(x - l * TerrainContent.LaneWidth) < 0.3f ? l : int.MinValue;
    }

    static List<Solid> Solids(WorldLibrary lib, ChunkDef c)
    {
        var list = new List<Solid>();
        foreach (var p in c.Pieces)
        {
            if (p is BarrierPiece b)
            {
                int lane = LaneOf(b.X);
                if (lane == int.MinValue) { Error(lib, c, p.Line, $"barrier at x {F(b.X)} is not on a lane"); continue; }
                var (z0, z1, y0, y1) = BarrierExtent(b.Kind);
                list.Add(new Solid(p, lane, b.Z + z0, b.Z + z1, y0, y1, false));
            }
            else if (p is TrainPiece t)
            {
                int lane = LaneOf(t.X);
                if (lane == int.MinValue) { Error(lib, c, p.Line, $"train at x {F(t.X)} is not on a lane"); continue; }
                // The extent is the train's body alone. A ramp lies in front of Z0 and is not part
                // of it, so each check that cares about the ramp adds RampLength itself.
                list.Add(new Solid(p, lane, t.Z - t.Length * 0.5f, t.Z + t.Length * 0.5f, 0f, TrainModels.RoofHeight, true));
            }
        }
        return list;
    }

    /// <summary>The z extent (around the piece's z) and the height of a barrier's collider.</summary>
    public static (float Z0, float Z1, float Y0, float Y1) BarrierExtent(BarrierKind kind) => kind switch
    {
        BarrierKind.Low => (-0.2f, 0.2f, 0f, BarrierModels.LowHeight),
        BarrierKind.High => (-0.15f, 0.15f, BarrierModels.HighBottom - 0.05f, BarrierModels.HighTop),
        BarrierKind.Bumper => (-0.55f, 0.5f, 0f, BarrierModels.BumperHeight),
        _ => (-0.35f, 0.35f, 0f, BarrierModels.ConeHeight),
    };

    // Two pieces may share ground when one stands in for the other.
    static bool Related(PieceDef a, PieceDef b, ChunkDef c)
    {
        static bool Reaches(PieceDef from, PieceDef to, ChunkDef c)
        {
            var q = from;
            // CheckChunk has already cut circles, so the guard is only a backstop; a target more
            // than 32 links away counts as unrelated.
            for (int guard = 0; q?.Else != null && guard < 32; guard++)
            {
                PieceDef? next = null;
                foreach (var p in c.Pieces) if (p.Id == q.Else) { next = p; break; }
                if (next == to) return true;
                q = next;
            }
            return false;
        }
        return Reaches(a, b, c) || Reaches(b, a, c);
    }

    static void CheckOverlaps(WorldLibrary lib, ChunkDef c, List<Solid> solids)
    {
        for (int i = 0; i < solids.Count; i++)
        {
            var a = solids[i];
            var ta = a.Piece as TrainPiece;
            float rampA = ta is { Ramp: true } ? TrainModels.RampLength : 0f;
            for (int j = i + 1; j < solids.Count; j++)
            {
                var b = solids[j];
                if (a.Lane != b.Lane || Related(a.Piece, b.Piece, c)) continue;
                var tb = b.Piece as TrainPiece;
                float rampB = tb is { Ramp: true } ? TrainModels.RampLength : 0f;
                // Both spans are stretched towards lower z by their ramps. The comparison is
                // strict, so pieces may touch: one ending at z 10 and a ramp beginning at z 10
                // pass. Height plays no part.
                if (a.Z0 - rampA < b.Z1 && b.Z0 - rampB < a.Z1)
                    Error(lib, c, b.Piece.Line, $"{b.Piece.Statement} overlaps the {a.Piece.Statement} at line {a.Piece.Line} in lane {LaneName(a.Lane)}");
            }
            if (ta is { Oncoming: true } && a.Z0 < -1e-3f)
                Error(lib, c, ta.Line, $"an oncoming train must start with its near end at z 0 or beyond (it is at {F(a.Z0)}), so it meets the hero before it leaves its chunk");
            // Runs over the full list and not just the pieces after i, because an obstacle in the
            // train's path may be listed before it. Pieces that overlap the train's body are left
            // to the test above.
            if (ta is { Oncoming: true })
                foreach (var b in solids)
                    if (b.Lane == a.Lane && b.Z1 <= a.Z0 && !Related(a.Piece, b.Piece, c))
                        Error(lib, c, b.Piece.Line, $"{b.Piece.Statement} stands in the path of the oncoming train at line {ta.Line}");
        }
    }

    static string LaneName(int lane) => lane < 0 ? "L" : lane > 0 ? "R" : "M";

    /// <summary>The surface height under z on a train (its roof, or its ramp), or null off it.</summary>
    public static float? TrainSurface(TrainPiece t, float z)
    {
        float front = t.Z - t.Length * 0.5f, back = t.Z + t.Length * 0.5f;
        // The roof is tested before the ramp, so a z a hair short of the front edge counts as
        // roof.
        if (z >= front - 1e-3f && z <= back + 1e-3f) return TrainModels.RoofHeight;
        // The ramp climbs in a straight line from 0 at its foot to RoofHeight at the train's
        // front, so halfway along it the surface is at half the roof's height.
        if (t.Ramp && z >= front - TrainModels.RampLength - 1e-3f && z < front)
            return TrainModels.RoofHeight * (z - (front - TrainModels.RampLength)) / TrainModels.RampLength;
        return null;
    }

    /// <summary>Where the coins of a line go, chunk-local; coins on a train follow its roof and ramp.</summary>
    public static List<Vector3> CoinPositions(CoinsPiece k, TrainPiece? on)
    {
        var list = new List<Vector3>();
        float len = k.Z1 - k.Z0;
        // Counts both ends. From z 0 to 8 with a step of 2 there are 5 coins; from 0 to 7 there
        // are 4, the last at z 6. The 1e-3 saves the last coin when the division lands just under
        // a whole number. A line without length, or with Z1 below Z0, is one coin at Z0.
        int n = len <= 0f ? 1 : (int)MathF.Floor(len / k.Step + 1e-3f) + 1;
        for (int i = 0; i < n; i++)
        {
            float z = k.Z0 + i * k.Step;
            float t = len <= 0f ? 0f : (z - k.Z0) / len;
            float x = k.X0 + (k.X1 - k.X0) * MathUtilSmooth(t);
            // u runs from -1 to 1 along the line, so the arc adds nothing at the ends and all of
            // Arc in the middle. With Y 0.9, Arc 2 and five coins the heights are 0.9, 2.4, 2.9,
            // 2.4, 0.9. A single coin has u 0 and sits at the peak.
            float u = len <= 0f ? 0f : 2f * t - 1f;
            float y = k.Y + k.Arc * (1f - u * u);
            // A coin off the train gets no lift here; CheckCoins reports it.
            if (on != null) y += TrainSurface(on, z) ?? 0f;
            list.Add(new Vector3(x, y, z));
        }
        return list;
    }

    /// <summary>
    /// Eases from 0 to 1 with no slope at either end (0.25 gives about 0.16, 0.5 gives 0.5), so a
    /// line that changes lanes leaves and arrives running straight.
    /// </summary>
    static float MathUtilSmooth(float t) => t * t * (3f - 2f * t);

    static void CheckCoins(WorldLibrary lib, ChunkDef c, List<Solid> solids, Dictionary<string, PieceDef> byId)
    {
        foreach (var p in c.Pieces)
        {
            List<Vector3> points;
            string? on = null;
            if (p is CoinsPiece k)
            {
                var train = k.On != null ? byId.GetValueOrDefault(k.On) as TrainPiece : null;
                on = train?.Id;
                points = CoinPositions(k, train);
                if (train != null)
                    foreach (var pt in points)
                        if (TrainSurface(train, pt.Z) == null)
                        {
                            Error(lib, c, p.Line, $"a coin at z {F(pt.Z)} is off train '{train.Id}' (its roof and ramp run z {F(train.Z - train.Length * 0.5f - (train.Ramp ? TrainModels.RampLength : 0))}..{F(train.Z + train.Length * 0.5f)})");
                            break;
                        }
            }
            else if (p is ItemPiece it) points = new List<Vector3> { new(it.X, it.Y, it.Z) };
            else continue;
            foreach (var pt in points)
            {
                int lane = LaneOf(pt.X);
                foreach (var s in solids)
                {
                    // Coins that ride on a train are not tested against that same train.
                    if (s.Piece.Id != null && s.Piece.Id == on) continue;
                    // what stands in for an obstacle may lie where it stands
                    if (Related(p, s.Piece, c)) continue;
                    // A point on a lane is tested against that lane only. One between lanes is
                    // tested against each solid whose lane centre lies within 1.2 of it.
                    if (lane != int.MinValue ? lane != s.Lane : MathF.Abs(pt.X - s.Lane * TerrainContent.LaneWidth) > 1.2f) continue;
                    var t = s.Piece as TrainPiece;
                    if (t is { Oncoming: true } && pt.Z < s.Z0 && !p.IsAlternative && !s.Piece.IsAlternative)
                    {
                        Error(lib, c, p.Line, $"{p.Statement} at z {F(pt.Z)} lies in the path of the oncoming train at line {t.Line}");
                        goto nextPiece;
                    }
                    float top = s.Y1;
                    // Over a ramp the limit is the slope at that z and not the roof, so coins may
                    // follow the ramp up. The range matches the one in TrainSurface, which is why
                    // the result cannot be null.
                    if (t is { Ramp: true } && pt.Z < s.Z0 && pt.Z >= s.Z0 - TrainModels.RampLength) top = TrainSurface(t, pt.Z)!.Value;
                    else if (pt.Z < s.Z0 - 0.3f || pt.Z > s.Z1 + 0.3f) continue;
                    // A point is clear when it is at least 0.3 below the solid or 0.35 above its
                    // top. A coin at height 0.9 thus passes under a barrier whose underside is
                    // above 1.2.
                    if (pt.Y > s.Y0 - 0.3f && pt.Y < top + 0.35f)
                    {
                        Error(lib, c, p.Line, $"{p.Statement} at z {F(pt.Z)}, height {F(pt.Y)} lies inside the {s.Piece.Statement} at line {s.Piece.Line}");
                        goto nextPiece;
                    }
                }
            }
            nextPiece:;
        }
    }

    static void CheckTunnel(WorldLibrary lib, ChunkDef c)
    {
        TunnelPiece? first = null;
        foreach (var p in c.Pieces)
        {
            if (p is not TunnelPiece t) continue;
            if (first != null) { Error(lib, c, p.Line, $"chunk {c.Code} already has a tunnel at line {first.Line}"); continue; }
            first = t;
            // A tunnel may be left open only at the chunk's border, where the neighbour carries it
            // on; CheckJoin tests that through TunnelEnds.
            if (t.Z0 > -c.Half + 1e-3f && !t.Enter) Error(lib, c, p.Line, $"the tunnel starts at z {F(t.Z0)} inside the chunk: give it enter=yes");
            if (t.Z1 < c.Half - 1e-3f && !t.Exit) Error(lib, c, p.Line, $"the tunnel ends at z {F(t.Z1)} inside the chunk: give it exit=yes");
        }
    }

    /// <summary>Whether a tunnel is open at the chunk's near end (it came from the chunk before) and at its far end.</summary>
    public static (bool In, bool Out) TunnelEnds(ChunkDef c)
    {
        // Only the first tunnel counts, in keeping with the one tunnel per chunk that CheckTunnel
        // demands. A tunnel from border to border gives (true, true), and with enter=yes it gives
        // (false, true).
        foreach (var p in c.Pieces)
            if (p is TunnelPiece t)
                return (t.Z0 <= -c.Half + 1e-3f && !t.Enter, t.Z1 >= c.Half - 1e-3f && !t.Exit);
        return (false, false);
    }

    // ---- a way through ------------------------------------------------------------------------------

    static void CheckWayThrough(WorldLibrary lib, ChunkDef c, List<Solid> solids)
    {
        // Both ends get a sample, so a chunk of length 60 has 121. The grids are indexed by lane +
        // 1 and then by sample.
        int n = (int)MathF.Round(c.Length / Sample) + 1;
        var ground = new bool[3, n];
        var roof = new bool[3, n];
        var ramp = new bool[3, n];
        for (int l = 0; l < 3; l++) for (int i = 0; i < n; i++) ground[l, i] = true;
        float Z(int i) => -c.Half + i * Sample;
        foreach (var s in solids)
        {
            if (!s.Hard || s.Piece is not TrainPiece t) continue;
            int l = s.Lane + 1;
            // An oncoming train drives out through the near end, so its lane is blocked from there
            // up to its far end, and it offers no roof.
            float z0 = t.Oncoming ? -c.Half : s.Z0;
            for (int i = 0; i < n; i++)
            {
                float z = Z(i);
                if (z > z0 - 0.25f && z < s.Z1 + 0.25f) ground[l, i] = false;
                if (!t.Oncoming && z >= s.Z0 && z <= s.Z1) roof[l, i] = true;
                // Ramp samples count as ground and roof alike, which is what lets the search pass
                // from one level to the other. Ground is set again because the margin above may
                // just have blocked the sample next to the train.
                if (t.Ramp && z >= s.Z0 - TrainModels.RampLength && z < s.Z0) { ramp[l, i] = true; roof[l, i] = true; ground[l, i] = true; }
            }
        }
        // short gaps between roofs are jumped
        int gapSamples = (int)(RoofGap / Sample);
        for (int l = 0; l < 3; l++)
            for (int i = 0; i < n; i++)
                if (roof[l, i] && i + 1 < n && !roof[l, i + 1])
                {
                    int j = i + 1;
                    while (j < n && !roof[l, j]) j++;
                    // Roofs that end at z 10 and resume at z 13 leave five bare samples, 10.5 to
                    // 12.5, within the limit of 6, and are joined. A gap that runs to the chunk's
                    // end stays open, since no roof follows in this chunk.
                    if (j < n && j - i - 1 <= gapSamples) for (int k = i + 1; k < j; k++) roof[l, k] = true;
                }

        // the middle lane is kept at the chunk's ends
        foreach (var s in solids)
        {
            if (!s.Hard || s.Lane != 0) continue;
            // The cast holds because Solids sets Hard for trains only.
            var t = (TrainPiece)s.Piece;
            float z0 = t.Oncoming ? -c.Half : s.Z0 - (t.Ramp ? TrainModels.RampLength : 0f);
            // In a chunk of length 60 the middle lane must be clear up to z -27 and again from z
            // 24. A ramp counts as part of the train here.
            if (z0 < -c.Half + EntryMargin || s.Z1 > c.Half - ExitMargin || t.Oncoming)
                Error(lib, c, t.Line, t.Oncoming
                    ? "an oncoming train in the middle lane would run into the lane every chunk keeps free at its ends: use L or R"
                    : $"the middle lane must stay free in the first {F(EntryMargin)} and the last {F(ExitMargin)} units of a chunk, so any chunk may follow any other");
        }

        // reachable states, from the middle lane on the ground at the near end
        var reach = new bool[3, 2, n];
        // States are lane, level (0 ground, 1 roof) and sample. If the start itself is blocked
        // nothing is reached and the chunk is reported.
        reach[1, 0, 0] = ground[1, 0];
        int w = (int)MathF.Ceiling(LaneChange / Sample);
        int last = 0;
        // Moves only lead to higher samples, so a single sweep settles every state before it is
        // read. Barriers play no part, since they can be jumped or rolled.
        for (int i = 0; i < n - 1; i++)
        {
            bool any = false;
            for (int l = 0; l < 3; l++)
                for (int lv = 0; lv < 2; lv++)
                {
                    if (!reach[l, lv, i]) continue;
                    any = true;
                    // straight on
                    if (ground[l, i + 1]) reach[l, 0, i + 1] = true;
                    if (lv == 1 && roof[l, i + 1]) reach[l, 1, i + 1] = true;
                    // From the ground a roof is reached only by a ramp in the same lane, while a
                    // hero on a roof may come down wherever the ground is free.
                    if (lv == 0 && ramp[l, i + 1]) reach[l, 1, i + 1] = true;
                    // a lane change landing after w samples
                    for (int d = -1; d <= 1; d += 2)
                    {
                        int m = l + d;
                        if (m < 0 || m > 2) continue;
                        // Cut off at the chunk's end, so a change begun close to it counts if the
                        // target lane is free that far.
                        int end = Math.Min(n - 1, i + w);
                        bool g = true, r = lv == 1;
                        // The target lane must be free for the whole change, not just at the
                        // landing: from sample 10 that means 10 to 18. Landing on a roof also
                        // requires starting at roof level.
                        for (int k = i; k <= end; k++) { g &= ground[m, k]; r &= roof[m, k]; }
                        if (g) reach[m, 0, end] = true;
                        if (r) reach[m, 1, end] = true;
                    }
                }
            // Keeps the furthest sample from which the hero could still move, for the message
            // about where the way ends.
            if (any) last = i;
        }
        bool through = false;
        for (int l = 0; l < 3; l++) for (int lv = 0; lv < 2; lv++) through |= reach[l, lv, n - 1];
        if (!through)
            Error(lib, c, c.Line, $"chunk {c.Code} has no way through: past z {F(Z(last))} every lane is blocked for a hero coming in on the middle lane");
    }

    // ---- scenes -----------------------------------------------------------------------------------

    static void CheckScenes(WorldLibrary lib)
    {
        int normal = 0, bonus = 0;
        foreach (var s in lib.Scenes)
        {
            if (s.Bonus) bonus++; else normal++;
            // Goes backwards so that removing an entry does not shift those still to be visited.
            // Codes and CodeLines run in parallel and must be trimmed together, or later errors
            // would point to the wrong lines.
            for (int i = s.Codes.Count - 1; i >= 0; i--)
                if (lib.FindChunk(s.Codes[i]) == null)
                {
                    lib.Errors.Add(new WorldError(s.File, s.CodeLines[i], $"scene {s.Name} uses chunk {s.Codes[i]}, which has no template"));
                    s.Codes.RemoveAt(i);
                    s.CodeLines.RemoveAt(i);
                }
            if (s.Codes.Count == 0) { lib.Errors.Add(new WorldError(s.File, s.Line, $"scene {s.Name} has no chunks")); continue; }
            for (int i = 0; i < s.Codes.Count; i++)
            {
                // a normal scene repeats; a bonus road ends with its last chunk
                int next = (i + 1) % s.Codes.Count;
                // For the last chunk next wraps to 0. A normal scene therefore checks its last
                // chunk against its first, and a bonus scene skips that join.
                if (!s.Bonus || next > 0) CheckJoin(lib, s, i, next);
                // an alternative is laid from the instances of the same scene, so it must have one
                var c = lib.FindChunk(s.Codes[i]);
                if (c != null)
                    foreach (var alt in c.Alternatives)
                        if (lib.FindChunk(alt) != null && !s.Codes.Contains(alt))
                            lib.Errors.Add(new WorldError(s.File, s.CodeLines[i], $"scene {s.Name}: alternative {alt} of {c.Code} never occurs in the scene, so it is never laid"));
            }
            // the tutorial plays the first positions in a loop
            if (!s.Bonus && s.Codes.Count > TerrainContent.ShowFront) CheckJoin(lib, s, TerrainContent.ShowFront - 1, 0);
        }
        // With no scenes at all these two counts are not enforced. A scene left without chunks was
        // still counted above.
        if (lib.Scenes.Count > 0 && normal < 2) lib.Errors.Add(new WorldError("scenes", 0, $"there must be at least two normal scenes, not {normal}"));
        if (lib.Scenes.Count > 0 && bonus < 1) lib.Errors.Add(new WorldError("scenes", 0, "there must be at least one bonus scene"));
    }

    /// <summary>
    /// The chunk itself and then those of its alternatives that have a template. An unknown code
    /// yields nothing, so a join with it passes unchecked.
    /// </summary>
    static IEnumerable<ChunkDef> Variants(WorldLibrary lib, string code)
    {
        var c = lib.FindChunk(code);
        if (c == null) yield break;
        yield return c;
        foreach (var a in c.Alternatives) if (lib.FindChunk(a) is { } alt) yield return alt;
    }

    /// <summary>The lanes with a road tile at the chunk's near end and at its far end (the bonus road).</summary>
    public static (int In, int Out) RoadEnds(ChunkDef c)
    {
        int a = 0, b = 0;
        foreach (var p in c.Pieces)
            if (p is RoadPiece r)
                foreach (int lane in r.Lanes)
                {
                    // One bit per lane: L is 1, M is 2, R is 4. All the chunk's roads add to the
                    // same masks, so tiles in L and M at the border make 3.
                    if (r.Z0 <= -c.Half + 1e-3f) a |= 1 << (lane + 1);
                    if (r.Z1 >= c.Half - 1e-3f) b |= 1 << (lane + 1);
                }
        return (a, b);
    }

    /// <summary>
    /// Any variant may be laid on either side, so each pairing has to fit. The first misfit ends
    /// the check, which keeps it to one error per join, placed at the line of the following chunk's
    /// code.
    /// </summary>
    static void CheckJoin(WorldLibrary lib, SceneDef s, int i, int next)
    {
        foreach (var a in Variants(lib, s.Codes[i]))
            foreach (var b in Variants(lib, s.Codes[next]))
            {
                // One shared lane is enough. A road ending in L and M (3) followed by one starting
                // in R (4) shares no bit and is reported.
                if (a.Base == "sky" && b.Base == "sky" && (RoadEnds(a).Out & RoadEnds(b).In) == 0)
                {
                    lib.Errors.Add(new WorldError(s.File, s.CodeLines[next], $"scene {s.Name}: the road of {a.Code} ends in lanes that {b.Code} after it has no tiles in"));
                    return;
                }
                bool open = TunnelEnds(a).Out, comes = TunnelEnds(b).In;
                if (open == comes) continue;
                lib.Errors.Add(new WorldError(s.File, s.CodeLines[next], open
                    ? $"scene {s.Name}: chunk {a.Code} leaves its tunnel open, but {b.Code} after it has no tunnel"
                    : $"scene {s.Name}: chunk {b.Code} continues a tunnel that {a.Code} before it does not open"));
                return;
            }
    }
}
