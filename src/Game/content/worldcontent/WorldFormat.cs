/*
 * Turns world text into a WorldLibrary of chunk and scene definitions plus a list of errors.
 * LoadFolder reads the files and the public Parse takes texts already in memory; both go through
 * the private Parse, which handles chunk files, then scene files, and runs WorldChecks last. Lines
 * cuts a text into Line objects, and ParseChunks or ParseScenes sends each one to the handler for
 * its statement. Handlers read settings through the Line, which notes the keys asked for and the
 * errors raised, so CheckUnused has to come after every read. A piece joins its chunk only if its
 * Line has no error.
 */
using System.Globalization;
using System.Numerics;

namespace Dashling.Game.Content;

/// <summary>
/// Reads the world files: chunk templates (chunks/*.txt) and terrain scenes (scenes/*.txt), line by line.
/// A line is a statement word, then words and name=value settings; "#" starts a comment. The format is
/// described in content/world/FORMAT.md. Every fault is collected with its file and line; a faulty statement
/// is left out and the rest is kept, so one typo does not cost the whole world.
/// </summary>
public static class WorldFormat
{
    /// <summary>The item kinds by name, in the order of their values.</summary>
    public static readonly string[] ItemKindNames =
    {
        "coin", "key", "sneaker", "magnet", "jetpack", "trampoline", "xpoint", "hoverboard", "scoreBooster", "headStart",
        "mysteryBox", "hoverbike", "balloon", "missions", "challenge", "nextGate", "roadBonus", "boxBonus", "startTunner", "endTunner",
    };
    /// <summary>
    /// These are positions in ItemKindNames, as are the bare numbers in DefaultHeight. Inserting or
    /// reordering a name shifts the kinds after it, so the three must change together.
    /// </summary>
    public const int KindCoin = 0, KindChallenge = 14, KindNextGate = 15, KindStartTunnel = 18, KindEndTunnel = 19;

    /// <summary>Height of the coins and pickups that float for flights (high=yes).</summary>
    public const float FlightHeight = 27f;

    /// <summary>Where a pickup's origin sits above the ground: most float at 0.9, the pad and the arch stand on it.</summary>
    public static float DefaultHeight(int kind) => kind switch
    {
        5 or 16 => 0f,      // trampoline, roadBonus
        12 => 1.3f,         // balloon: the basket just above the ground
        _ => 0.9f,
    };

    /// <summary>
    /// Choice and Pick match without regard to case but return the spelling in these lists, so
    /// later code can compare with exact strings.
    /// </summary>
    public static readonly string[] SideSets = { "city", "suburb", "industry", "station", "park", "sky", "none" };
    public static readonly string[] WallKinds = { "wall", "fence", "platform", "none" };
    /// <summary>
    /// The position in the list is the value stored in a barrier piece: alwaysFall is stored as 1,
    /// neverFall as 2.
    /// </summary>
    public static readonly string[] TypeBarrierNames = { "normal", "alwaysFall", "neverFall", "slowSpeed" };
    /// <summary>
    /// Stored by position as well: front is 0, policeCatch is 3. Reordering would change the
    /// meaning of the stored values.
    /// </summary>
    public static readonly string[] TypeFallingNames = { "front", "back", "backScene", "policeCatch" };

    // ---- entry points ---------------------------------------------------------------------------

    /// <summary>Loads every chunks/*.txt and scenes/*.txt under <paramref name="folder"/>, in ordinal order of their names.</summary>
    public static WorldLibrary LoadFolder(string folder)
    {
        var chunks = new List<(string, string)>();
        var scenes = new List<(string, string)>();
        var lib = new WorldLibrary();
        if (!Directory.Exists(folder))
        {
            lib.Errors.Add(new WorldError(folder, 0, "the world folder is missing"));
            return lib;
        }
        Read(folder, "chunks", chunks);
        Read(folder, "scenes", scenes);
        // Read adds nothing for a missing subfolder and reports nothing, so an empty list here
        // covers both a missing folder and one without .txt files. Parsing still goes on with
        // whatever was found.
        if (chunks.Count == 0) lib.Errors.Add(new WorldError("chunks", 0, "no chunk files"));
        if (scenes.Count == 0) lib.Errors.Add(new WorldError("scenes", 0, "no scene files"));
        Parse(lib, chunks, scenes);
        return lib;
    }

    static void Read(string folder, string sub, List<(string, string)> into)
    {
        string dir = Path.Combine(folder, sub);
        if (!Directory.Exists(dir)) return;
        var files = Directory.GetFiles(dir, "*.txt");
        // GetFiles promises no order. Sorting fixes which of two chunks with the same code counts
        // as the first, and keeps the order of the library the same on every machine.
        Array.Sort(files, StringComparer.Ordinal);
        // The name kept for error messages is the short form with a forward slash, such as
        // chunks/a.txt, not the full path.
        foreach (var f in files) into.Add((sub + "/" + Path.GetFileName(f), File.ReadAllText(f)));
    }

    /// <summary>Parses and checks the given files (name, text) into a library.</summary>
    public static WorldLibrary Parse(IEnumerable<(string File, string Text)> chunkFiles, IEnumerable<(string File, string Text)> sceneFiles)
    {
        var lib = new WorldLibrary();
        Parse(lib, chunkFiles, sceneFiles);
        return lib;
    }

    /// <summary>
    /// Codes named in scenes and in alt lines are stored as text and not looked up while reading,
    /// so a chunk may be named before the file that defines it is read. The checks therefore run
    /// only once everything is in.
    /// </summary>
    static void Parse(WorldLibrary lib, IEnumerable<(string File, string Text)> chunkFiles, IEnumerable<(string File, string Text)> sceneFiles)
    {
        foreach (var (file, text) in chunkFiles) ParseChunks(lib, file, text);
        foreach (var (file, text) in sceneFiles) ParseScenes(lib, file, text);
        WorldChecks.Run(lib);
    }

    // ---- lines ------------------------------------------------------------------------------------

    sealed class Line
    {
        public required string File;
        /// <summary>
        /// Counted from 1, with blank and comment lines included, so it matches what a text editor
        /// shows.
        /// </summary>
        public int Number;
        /// <summary>
        /// The first word in lower case, which makes statement words case-insensitive.
        /// </summary>
        public required string Word;
        /// <summary>The statement word as written (scene lines are chunk codes, whose case matters).</summary>
        public required string First;
        /// <summary>
        /// The words after the first that hold no '='.
        /// </summary>
        public readonly List<string> Words = new();
        /// <summary>
        /// Settings in written order. Lines lets in no empty key, no empty value and no key twice,
        /// so the first match in Get is the only one.
        /// </summary>
        public readonly List<(string Key, string Value)> Settings = new();
        /// <summary>
        /// Keys that were asked for and found. It ignores case as Get does, so Z=5 read as "z"
        /// counts as used.
        /// </summary>
        readonly HashSet<string> used = new(StringComparer.OrdinalIgnoreCase);
        public required WorldLibrary Lib;
        /// <summary>
        /// Set by the first error and never cleared. ParseChunks looks at it before it keeps a
        /// piece.
        /// </summary>
        public bool Failed;

        /// <summary>
        /// Records the error and marks the line as failed, but does not stop the handler. Most
        /// handlers read on after an error, so one pass can report several faults of the same line.
        /// </summary>
        public void Error(string message)
        {
            Lib.Errors.Add(new WorldError(File, Number, message));
            Failed = true;
        }

        /// <summary>
        /// Finding a key also marks it as used, which is what keeps it out of the CheckUnused
        /// report. A handler must ask for every setting it accepts, even one whose value it then
        /// ignores.
        /// </summary>
        public string? Get(string key)
        {
            foreach (var (k, v) in Settings)
                if (string.Equals(k, key, StringComparison.OrdinalIgnoreCase)) { used.Add(key); return v; }
            return null;
        }

        /// <summary>
        /// Goes through Get, so merely testing for a setting marks it as used.
        /// </summary>
        public bool Has(string key) => Get(key) != null;

        /// <summary>
        /// Gives the fallback when the setting is absent, unreadable or out of range, with an error
        /// in the last two cases. The fallback itself is not checked against the range; both ends
        /// of the range are allowed.
        /// </summary>
        public float Float(string key, float fallback, float min = float.MinValue, float max = float.MaxValue)
        {
            var v = Get(key);
            if (v == null) return fallback;
            if (!TryNumber(v, out float f)) { Error($"bad number '{v}' for {key}"); return fallback; }
            if (f < min || f > max) { Error($"{key} {v} is out of range ({Show(min)} to {Show(max)})"); return fallback; }
            return f;
        }

        /// <summary>
        /// The 0 returned for a missing setting only lets the handler carry on. The error has
        /// marked the line, so a piece holding that 0 is not kept.
        /// </summary>
        public float Required(string key, float min = float.MinValue, float max = float.MaxValue)
        {
            if (Get(key) == null) { Error($"{Word} needs {key}="); return 0f; }
            return Float(key, 0f, min, max);
        }

        /// <summary>
        /// Takes whole numbers only, so "2.0" is an error. Since the fallback is not range-checked,
        /// a caller can pass one outside the range to mean "not given", as Road does with -1 for
        /// colour.
        /// </summary>
        public int Int(string key, int fallback, int min, int max)
        {
            var v = Get(key);
            if (v == null) return fallback;
            if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i)) { Error($"bad whole number '{v}' for {key}"); return fallback; }
            if (i < min || i > max) { Error($"{key} {v} is out of range ({min} to {max})"); return fallback; }
            return i;
        }

        public int Percent(string key, int fallback)
        {
            var v = Get(key);
            if (v == null) return fallback;
            if (!TryPercent(v, out int p)) { Error($"bad percentage '{v}' for {key} (0 to 100)"); return fallback; }
            return p;
        }

        public bool Bool(string key, bool fallback)
        {
            var v = Get(key);
            if (v == null) return fallback;
            if (TryBool(v, out bool b)) return b;
            Error($"{key} must be yes or no, not '{v}'");
            return fallback;
        }

        /// <summary>
        /// Returns the entry from the allowed list rather than the text as written: type=ALWAYSFALL
        /// gives "alwaysFall". Barrier depends on this, because its Array.IndexOf lookup is
        /// case-sensitive.
        /// </summary>
        public string Choice(string key, string fallback, string[] allowed, string what)
        {
            var v = Get(key);
            if (v == null) return fallback;
            foreach (var a in allowed) if (string.Equals(a, v, StringComparison.OrdinalIgnoreCase)) return a;
            Error($"unknown {what} '{v}' (known: {string.Join(", ", allowed)})");
            return fallback;
        }

        /// <summary>The piece's x from lane= or x=; lanes are L, M, R.</summary>
        public float X(bool required = true, float fallback = 0f)
        {
            // Both are read before either is judged, so both count as used and giving the two
            // together raises one error, not a further one about an unknown setting.
            var lane = Get("lane");
            var x = Get("x");
            if (lane != null && x != null) { Error("give lane= or x=, not both"); return fallback; }
            if (lane != null)
            {
                // TryLane gives -1, 0 or 1, so L is one lane width to the negative side, M is x =
                // 0 and R is one lane width to the positive side.
                if (TryLane(lane, out int l)) return l * TerrainContent.LaneWidth;
                Error($"lane must be L, M or R, not '{lane}'");
                return fallback;
            }
            if (x != null) return Float("x", fallback, -40f, 40f);
            // With required false, a missing position gives the fallback and no error.
            if (required) Error($"{Word} needs lane= or x=");
            return fallback;
        }

        /// <summary>A range "a..b" (or one number, giving a..a) of setting <paramref name="key"/>.</summary>
        public bool Range(string key, out float a, out float b, bool required = true)
        {
            // Both ends start at 0 and can be half filled when parsing fails, so callers use them
            // only when the result is true. "5" gives 5 and 5, "-5..5" gives -5 and 5, and "5..-5"
            // is refused as running backwards.
            a = b = 0f;
            var v = Get(key);
            if (v == null) { if (required) Error($"{Word} needs {key}="); return false; }
            int dots = v.IndexOf("..", StringComparison.Ordinal);
            if (dots < 0)
            {
                if (!TryNumber(v, out a)) { Error($"bad number '{v}' for {key}"); return false; }
                b = a;
                return true;
            }
            if (!TryNumber(v[..dots], out a) || !TryNumber(v[(dots + 2)..], out b)) { Error($"bad range '{v}' for {key} (like -5..5)"); return false; }
            // Equal ends pass, so a range may have no length. Statements that need some length,
            // such as tunnel and road, test for it themselves.
            if (b < a) { Error($"{key} range '{v}' runs backwards"); return false; }
            return true;
        }

        /// <summary>Reports the settings nobody asked for: they are typos or settings of another statement.</summary>
        public void CheckUnused()
        {
            // Works only after the handler and the shared reads of id, else and show are done; run
            // earlier, it would report valid settings as unknown.
            foreach (var (k, _) in Settings)
                if (!used.Contains(k)) Error($"unknown setting '{k}' for {Word}");
        }
    }

    static string Show(float f) => f.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>
    /// The invariant culture keeps '.' as the decimal point whatever the system language. The
    /// finite test matters because NaN compares false with both limits and would otherwise slip
    /// through the range check in Float.
    /// </summary>
    public static bool TryNumber(string s, out float f) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out f) && float.IsFinite(f);

    public static bool TryPercent(string s, out int p)
    {
        // The percent sign is optional: "25" and "25%" both give 25. Fractions such as "12.5" are
        // refused.
        if (s.EndsWith('%')) s = s[..^1];
        return int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out p) && p >= 0 && p <= 100;
    }

    static bool TryBool(string s, out bool b)
    {
        switch (s.ToLowerInvariant())
        {
            case "yes": case "true": case "on": b = true; return true;
            case "no": case "false": case "off": b = false; return true;
            default: b = false; return false;
        }
    }

    /// <summary>
    /// A failed parse also leaves lane at 0, the same value as M, so the result must be tested
    /// before lane is used.
    /// </summary>
    public static bool TryLane(string s, out int lane)
    {
        switch (s.ToUpperInvariant())
        {
            case "L": lane = -1; return true;
            case "M": lane = 0; return true;
            case "R": lane = 1; return true;
            default: lane = 0; return false;
        }
    }

    /// <summary>
    /// Returns the position in ItemKindNames, ignoring case, or -1 for an unknown name.
    /// </summary>
    public static int ItemKind(string name)
    {
        for (int i = 0; i < ItemKindNames.Length; i++)
            if (string.Equals(ItemKindNames[i], name, StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }

    /// <summary>
    /// Runs lazily, one line at a time as the caller loops, so faults found while splitting a line
    /// land in the error list just before those its handler finds. A line with a bad setting is
    /// still yielded, already marked as failed.
    /// </summary>
    static IEnumerable<Line> Lines(WorldLibrary lib, string file, string text)
    {
        int n = 0;
        foreach (var raw in text.Split('\n'))
        {
            // Counted before blank lines are skipped, or the numbers in error messages would drift
            // from the file.
            n++;
            var s = raw;
            // A '#' cuts the line wherever it stands, even inside a word, so names and values
            // cannot contain one.
            int hash = s.IndexOf('#');
            if (hash >= 0) s = s[..hash];
            // A null separator splits on any white space, which also removes the '\r' left by
            // Windows line endings.
            var words = s.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;
            var line = new Line { File = file, Number = n, Word = words[0].ToLowerInvariant(), First = words[0], Lib = lib };
            for (int i = 1; i < words.Length; i++)
            {
                // Only the first '=' divides, so "a=b=c" is key "a" with value "b=c".
                int eq = words[i].IndexOf('=');
                if (eq < 0) { line.Words.Add(words[i]); continue; }
                string key = words[i][..eq], value = words[i][(eq + 1)..];
                if (key.Length == 0 || value.Length == 0) { line.Error($"setting '{words[i]}' needs a name and a value"); continue; }
                bool dup = false;
                foreach (var (k, _) in line.Settings) dup |= string.Equals(k, key, StringComparison.OrdinalIgnoreCase);
                // The first value given stays in Settings; the repeated one is dropped.
                if (dup) { line.Error($"setting '{key}' given twice"); continue; }
                line.Settings.Add((key, value));
            }
            yield return line;
        }
    }

    /// <summary>
    /// Codes are held to 8 characters, a tighter limit than the 24 that ValidId allows for piece
    /// ids.
    /// </summary>
    static bool ValidCode(string code) => code.Length <= 8 && ValidId(code);

    static bool ValidId(string id)
    {
        if (id.Length is < 1 or > 24) return false;
        // ASCII only: accented letters are refused. Since '.', ':' and '=' are refused too, an id
        // or code cannot clash with the marks the format uses for ranges, chances and settings.
        foreach (char c in id) if (!char.IsAsciiLetterOrDigit(c) && c != '_' && c != '-') return false;
        return true;
    }

    // ---- chunk files ------------------------------------------------------------------------------

    static void ParseChunks(WorldLibrary lib, string file, string text)
    {
        ChunkDef? chunk = null;
        // Becomes true at the first chunk header, good or bad, and stays true. Only statements
        // ahead of any header are therefore reported as coming before the first chunk.
        bool skipping = false;
        foreach (var line in Lines(lib, file, text))
        {
            if (line.Word == "chunk")
            {
                // The current chunk is dropped before the header is checked. Otherwise the
                // statements under a bad header would be added to the chunk above it.
                chunk = null;
                skipping = true;
                if (line.Words.Count != 1 || line.Settings.Count > 0) { line.Error("write: chunk CODE"); continue; }
                string code = line.Words[0];
                if (!ValidCode(code)) { line.Error($"bad chunk code '{code}' (1 to 8 letters, digits, '_' or '-')"); continue; }
                // The first definition wins. The statements under a repeated header are skipped
                // and not merged into the existing chunk.
                var existing = lib.FindChunk(code);
                if (existing != null) { line.Error($"chunk {code} is already defined in {existing.File}:{existing.Line}"); continue; }
                chunk = new ChunkDef { Code = code, File = file, Line = line.Number };
                lib.Chunks.Add(chunk);
                continue;
            }
            if (chunk == null)
            {
                // the statements of a chunk whose header failed are skipped: the header carries the error
                if (!skipping) line.Error($"'{line.Word}' before the first chunk");
                continue;
            }
            // Stays null for statements that set up the chunk itself and for pieces whose handler
            // gave up; the cases below that assign it build something to place in the chunk.
            PieceDef? piece = null;
            switch (line.Word)
            {
                case "length": ChunkLength(line, chunk); break;
                case "menu": ChunkMenu(line, chunk); break;
                case "alt": ChunkAlt(line, chunk); break;
                case "sides": ChunkSides(line, chunk); break;
                case "walls": ChunkWalls(line, chunk); break;
                case "base": ChunkBase(line, chunk); break;
                case "model": piece = Model(line); break;
                case "barrier": piece = Barrier(line); break;
                case "train": piece = Train(line); break;
                case "coins": piece = Coins(line); break;
                case "item": piece = Item(line); break;
                case "signal": piece = Signal(line); break;
                case "tunnel": piece = Tunnel(line); break;
                case "road": piece = Road(line); break;
                default: line.Error($"unknown statement '{line.Word}'"); continue;
            }
            if (piece != null)
            {
                // Settings shared by all pieces are read here and not in the handlers, so a new
                // kind of piece gets id, else and show without code of its own.
                piece.Line = line.Number;
                piece.Id = line.Get("id");
                piece.Else = line.Get("else");
                // An item with several kinds carries a chance per kind, and Item has already
                // reported a show= on it, so it is not read here.
                if (piece is not ItemPiece { Kinds.Count: > 1 }) piece.Show = line.Percent("show", 100);
                if (piece.Id != null && !ValidId(piece.Id)) line.Error($"bad id '{piece.Id}' (1 to 24 letters, digits, '_' or '-')");
            }
            line.CheckUnused();
            // Only pieces wait for this test. Chunk statements such as sides or walls write into
            // the chunk from within their own handlers.
            if (piece != null && !line.Failed) chunk.Pieces.Add(piece);
        }
    }

    static void ChunkLength(Line line, ChunkDef chunk)
    {
        if (line.Words.Count != 1 || !TryNumber(line.Words[0], out float len) || len <= 0f)
        {
            line.Error("write: length NUMBER");
            return;
        }
        chunk.Length = len;
        // The tolerance only absorbs float rounding. The length from the file is stored even when
        // it differs from the game's, and the difference is reported.
        if (MathF.Abs(len - TerrainContent.ChunkLength) > 1e-4f)
            line.Error($"length {Show(len)} differs from the game's chunk length {Show(TerrainContent.ChunkLength)}");
    }

    static void ChunkMenu(Line line, ChunkDef chunk)
    {
        if (line.Words.Count != 1 || !TryBool(line.Words[0], out bool b)) { line.Error("write: menu yes|no"); return; }
        chunk.SupportMenu = b;
    }

    static void ChunkAlt(Line line, ChunkDef chunk)
    {
        if (line.Words.Count == 0) { line.Error("write: alt CODE [CODE ...] chance=PERCENT"); return; }
        var chance = line.Get("chance");
        if (chance == null) { line.Error("alt needs chance="); return; }
        if (!TryPercent(chance, out int p)) { line.Error($"bad percentage '{chance}' for chance (0 to 100)"); return; }
        foreach (var code in line.Words)
        {
            // Each code is checked before anything is written, so a bad alt line leaves the
            // chunk's earlier alternatives as they were.
            if (!ValidCode(code)) { line.Error($"bad chunk code '{code}'"); return; }
            if (code == chunk.Code) { line.Error($"chunk {code} cannot be its own alternative"); return; }
        }
        // A second alt line replaces the first, codes and chance alike; it does not add to it.
        chunk.Alternatives.Clear();
        chunk.Alternatives.AddRange(line.Words);
        chunk.Percent = p;
        chunk.AltLine = line.Number;
    }

    static void ChunkSides(Line line, ChunkDef chunk)
    {
        if (line.Words.Count == 1)
        {
            var set = Pick(line, line.Words[0], SideSets, "side set");
            if (set != null) chunk.SideLeft = chunk.SideRight = set;
        }
        else if (line.Words.Count == 0)
        {
            // The present value is the fallback, so "sides left=park" changes the left side and
            // leaves the right as it was.
            chunk.SideLeft = line.Choice("left", chunk.SideLeft, SideSets, "side set");
            chunk.SideRight = line.Choice("right", chunk.SideRight, SideSets, "side set");
        }
        else line.Error("write: sides SET, or sides left=SET right=SET");
        // Read for either form of the statement, and the chunk's seed is touched only when one is
        // given.
        if (line.Has("seed")) chunk.Seed = line.Int("seed", 0, 0, 1_000_000);
    }

    static void ChunkWalls(Line line, ChunkDef chunk)
    {
        if (line.Words.Count == 1)
        {
            var kind = Pick(line, line.Words[0], WallKinds, "wall kind");
            if (kind != null) chunk.WallLeft = chunk.WallRight = kind;
        }
        else if (line.Words.Count == 0)
        {
            // As with sides, a side not named keeps its present wall.
            chunk.WallLeft = line.Choice("left", chunk.WallLeft, WallKinds, "wall kind");
            chunk.WallRight = line.Choice("right", chunk.WallRight, WallKinds, "wall kind");
        }
        else line.Error("write: walls KIND, or walls left=KIND right=KIND");
    }

    static void ChunkBase(Line line, ChunkDef chunk)
    {
        if (line.Words.Count != 1) { line.Error("write: base rails|sky"); return; }
        var b = Pick(line, line.Words[0], new[] { "rails", "sky" }, "base");
        if (b == null) return;
        chunk.Base = b;
        // A sky base overwrites sides and walls set earlier in the chunk, so lines meant to change
        // them must come after the base line. A rails base leaves them alone.
        if (b == "sky")
        {
            chunk.SideLeft = chunk.SideRight = "sky";
            chunk.WallLeft = chunk.WallRight = "none";
        }
    }

    /// <summary>
    /// Like Choice, but for a bare word and without a fallback: null means the error is already
    /// reported and the caller should change nothing.
    /// </summary>
    static string? Pick(Line line, string value, string[] allowed, string what)
    {
        foreach (var a in allowed) if (string.Equals(a, value, StringComparison.OrdinalIgnoreCase)) return a;
        line.Error($"unknown {what} '{value}' (known: {string.Join(", ", allowed)})");
        return null;
    }

    /// <summary>
    /// Null means the kind was missing or unknown and has been reported. Handlers keep reading
    /// their settings after that, so these are checked and marked as used, and return null only at
    /// the end.
    /// </summary>
    static string? Kind(Line line, string what, string[] allowed)
    {
        if (line.Words.Count != 1) { line.Error($"write: {line.Word} {what.ToUpperInvariant()} and its settings"); return null; }
        return Pick(line, line.Words[0], allowed, what);
    }

    static PieceDef? Model(Line line)
    {
        if (line.Words.Count != 1) { line.Error("write: model NAME x=.. z=.."); return null; }
        string name = line.Words[0];
        // The lookup comes before any setting is read, so an unknown name gives up at once.
        if (!StreetProps.Catalog.ContainsKey(name))
        {
            line.Error($"unknown model '{name}' (known: {string.Join(", ", StreetProps.Catalog.Keys)})");
            return null;
        }
        var m = new ModelPiece { Name = name };
        float x = line.X();
        // the street beside the line is a kerb's height above the track
        m.Position = new Vector3(x, line.Float("y", 0.12f, -10f, 40f), line.Required("z"));
        m.Rotation = line.Float("rot", 0f, -360f, 360f);
        return m;
    }

    static readonly string[] barrierKinds = { "low", "high", "bumper", "cones" };

    static PieceDef? Barrier(Line line)
    {
        // A null kind falls into the Low branch below, but that piece is dropped by the return at
        // the end.
        var kind = Kind(line, "kind", barrierKinds);
        var b = new BarrierPiece
        {
            Kind = kind switch { "high" => BarrierKind.High, "bumper" => BarrierKind.Bumper, "cones" => BarrierKind.Cones, _ => BarrierKind.Low },
            X = line.X(),
            Z = line.Required("z"),
        };
        // Written only when given; otherwise the piece keeps its own default.
        if (line.Has("type")) b.TypeBarrier = Array.IndexOf(TypeBarrierNames, line.Choice("type", "normal", TypeBarrierNames, "barrier type"));
        if (line.Has("fall")) b.TypeFalling = Array.IndexOf(TypeFallingNames, line.Choice("fall", "front", TypeFallingNames, "fall"));
        return kind == null ? null : b;
    }

    static PieceDef? Train(Line line)
    {
        var kind = Kind(line, "kind", new[] { "parked", "oncoming" });
        var t = new TrainPiece
        {
            Oncoming = kind == "oncoming",
            X = line.X(),
            Z = line.Required("z"),
            Cars = line.Int("cars", 1, 1, 2),
            Ramp = line.Bool("ramp", false),
        };
        // A given paint must be known to TrainModels. Without one, an oncoming train is yellow and
        // a parked one blue, so this has to come after Oncoming is set.
        var paint = line.Get("paint");
        if (paint != null)
        {
            if (TrainModels.FindPaint(paint) == null)
            {
                var names = new List<string>();
                foreach (var p in TrainModels.Paints) names.Add(p.Name);
                line.Error($"unknown paint '{paint}' (known: {string.Join(", ", names)})");
            }
            else t.Paint = paint;
        }
        else t.Paint = t.Oncoming ? "yellow" : "blue";
        if (t.Oncoming)
        {
            // The piece's own default is the fallback, and only speeds from -1 to 0 are accepted.
            t.Speed = line.Float("speed", t.Speed, -1f, 0f);
            t.Horn = line.Percent("horn", t.Horn);
            if (t.Ramp) line.Error("an oncoming train cannot have a ramp");
        }
        else if (line.Has("speed") || line.Has("horn")) line.Error("speed and horn are for oncoming trains");
        return kind == null ? null : t;
    }

    static PieceDef? Coins(Line line)
    {
        if (line.Words.Count > 0) { line.Error("write: coins lane=.. z=FROM..TO [step=..] [y=..] [arc=..] [on=TRAIN]"); return null; }
        var c = new CoinsPiece();
        var lane = line.Get("lane");
        var xs = line.Get("x");
        if (lane != null && xs != null) line.Error("give lane= or x=, not both");
        else if (lane != null)
        {
            // A single lane sets both ends to the same x, a straight row. "L..R" starts one lane
            // width below 0 and ends one above, and the lanes may run either way, unlike the x and
            // z ranges.
            int dots = lane.IndexOf("..", StringComparison.Ordinal);
            string a = dots < 0 ? lane : lane[..dots], b = dots < 0 ? lane : lane[(dots + 2)..];
            if (TryLane(a, out int la) && TryLane(b, out int lb)) { c.X0 = la * TerrainContent.LaneWidth; c.X1 = lb * TerrainContent.LaneWidth; }
            else line.Error($"lane must be L, M or R (or a move like L..M), not '{lane}'");
        }
        else if (xs != null)
        {
            if (line.Range("x", out float a, out float b)) { c.X0 = a; c.X1 = b; }
        }
        else line.Error("coins needs lane= or x=");
        if (line.Range("z", out float z0, out float z1)) { c.Z0 = z0; c.Z1 = z1; }
        c.Step = line.Float("step", c.Step, 0.5f, 25f);
        c.High = line.Bool("high", false);
        // The high flag must be read first, because it picks the default height: FlightHeight with
        // high=yes, the piece's own default without. An explicit y= overrides both.
        c.Y = line.Float("y", c.High ? FlightHeight : c.Y, 0f, 40f);
        c.Arc = line.Float("arc", 0f, 0f, 10f);
        c.On = line.Get("on");
        return c;
    }

    static PieceDef? Item(Line line)
    {
        var it = new ItemPiece();
        if (line.Words.Count == 0) { line.Error("write: item KIND [KIND:PERCENT ...] lane=.. z=.."); return null; }
        // Sum of the chances over the listed kinds. "coin:60 key:30" gives 90 and passes; "coin:60
        // key:50" gives 110 and is refused. A sum below 100 is allowed.
        int total = 0;
        foreach (var w in line.Words)
        {
            int colon = w.IndexOf(':');
            string name = colon < 0 ? w : w[..colon];
            int kind = ItemKind(name);
            if (kind < 0) { line.Error($"unknown item kind '{name}' (known: {string.Join(", ", ItemKindNames)})"); return null; }
            if (kind is KindStartTunnel or KindEndTunnel) { line.Error($"'{name}' markers are placed by tunnel enter= and exit="); return null; }
            if (kind == KindNextGate) { line.Error("camera gates are not placed in chunks"); return null; }
            // Stays 100 for a single kind, whose chance comes from show= instead. One kind must
            // have no ":PERCENT" and several must each have one, so a chance is never given in two
            // places.
            int pct = 100;
            if (colon >= 0 && !TryPercent(w[(colon + 1)..], out pct)) { line.Error($"bad percentage in '{w}'"); return null; }
            if (colon < 0 && line.Words.Count > 1) { line.Error($"with several kinds each needs its chance, like {name}:10"); return null; }
            if (colon >= 0 && line.Words.Count == 1) { line.Error($"one kind takes its chance from show=, not '{w}'"); return null; }
            total += pct;
            it.Kinds.Add((kind, pct));
        }
        if (total > 100) { line.Error($"the chances add up to {total}, more than 100"); return null; }
        if (it.Kinds.Count > 1 && line.Has("show")) line.Error("with several kinds the chances are given per kind, not by show=");
        it.X = line.X();
        it.High = line.Bool("high", false);
        // An item has one height however many kinds it lists, and the first kind decides the
        // default: "trampoline:50 coin:50" sits at 0, "coin:50 trampoline:50" at 0.9.
        it.Y = line.Float("y", it.High ? FlightHeight : DefaultHeight(it.Kinds[0].Kind), 0f, 40f);
        it.Z = line.Required("z");
        it.Letter = line.Get("letter");
        // A letter is accepted only on an item whose single kind is challenge, not on a mix that
        // includes it.
        if (it.Letter != null && (it.Kinds.Count != 1 || it.Kinds[0].Kind != KindChallenge)) line.Error("letter= is for challenge items");
        return it;
    }

    static PieceDef? Signal(Line line)
    {
        var kind = Kind(line, "kind", new[] { "mast", "gantry" });
        var s = new SignalPiece { Gantry = kind == "gantry" };
        // A gantry is placed at x = 0 and its position is not asked for, so lane= or x= on one is
        // reported by CheckUnused.
        s.X = s.Gantry ? 0f : line.X();
        s.Z = line.Required("z");
        return kind == null ? null : s;
    }

    static PieceDef? Tunnel(Line line)
    {
        if (line.Words.Count > 0) { line.Error("write: tunnel z=FROM..TO [enter=yes] [exit=yes]"); return null; }
        var t = new TunnelPiece();
        if (line.Range("z", out float a, out float b))
        {
            // Catches a single number too, since Range turns "z=10" into 10..10 with length 0.
            if (b - a < 2f) line.Error("a tunnel needs a z range of at least 2");
            t.Z0 = a; t.Z1 = b;
        }
        t.Enter = line.Bool("enter", false);
        t.Exit = line.Bool("exit", false);
        return t;
    }

    static PieceDef? Road(Line line)
    {
        if (line.Words.Count > 0) { line.Error("write: road lanes=LMR z=FROM..TO [colour=0..3] [sink=PERCENT]"); return null; }
        var r = new RoadPiece();
        var lanes = line.Get("lanes");
        if (lanes == null) line.Error("road needs lanes=");
        else
            foreach (char ch in lanes)
            {
                // Each letter is one lane, so "LMR" gives -1, 0 and 1. The loop stops at the first
                // bad letter to report the setting once.
                if (!TryLane(ch.ToString(), out int l)) { line.Error($"lanes must be letters of L, M, R, not '{lanes}'"); break; }
                // A repeated letter adds nothing: "LLM" holds the same lanes as "LM".
                if (!r.Lanes.Contains(l)) r.Lanes.Add(l);
            }
        if (line.Range("z", out float a, out float b))
        {
            r.Z0 = a; r.Z1 = b;
            float tiles = (b - a) / BonusModels.TileLength;
            // The first test refuses a length of zero, which would pass as a whole number of
            // tiles; the second allows a thousandth of a tile for rounding. A length of 3 tiles
            // passes, 3.5 does not.
            if (tiles < 0.999f || MathF.Abs(tiles - MathF.Round(tiles)) > 1e-3f)
                line.Error($"a road's z range must be a whole number of tiles of {Show(BonusModels.TileLength)}");
        }
        // -1 stands for no colour given. The upper limit follows the length of the palette's tile
        // list, so adding a colour there widens the range.
        r.Colour = line.Int("colour", -1, 0, WorldPalette.BonusTiles.Length - 1);
        r.Sink = line.Percent("sink", 100);
        return r;
    }

    // ---- scene files ------------------------------------------------------------------------------

    static void ParseScenes(WorldLibrary lib, string file, string text)
    {
        SceneDef? scene = null;
        // Works as in ParseChunks: after the first header, lines under a rejected one are skipped
        // without a second error.
        bool skipping = false;
        foreach (var line in Lines(lib, file, text))
        {
            if (line.Word == "scene")
            {
                scene = null;
                skipping = true;
                if (line.Words.Count != 2 || line.Settings.Count > 0) { line.Error("write: scene NAME normal|bonus"); continue; }
                var kind = line.Words[1].ToLowerInvariant();
                if (kind != "normal" && kind != "bonus") { line.Error($"a scene is normal or bonus, not '{line.Words[1]}'"); continue; }
                foreach (var s in lib.Scenes)
                    if (s.Name == line.Words[0]) { line.Error($"scene {s.Name} is already defined in {s.File}:{s.Line}"); goto next; }
                scene = new SceneDef { Name = line.Words[0], File = file, Line = line.Number, Bonus = kind == "bonus" };
                lib.Scenes.Add(scene);
                next:
                continue;
            }
            if (scene == null)
            {
                if (!skipping) line.Error("chunk codes before the first scene");
                continue;
            }
            // One setting drops the whole line, its codes included, so a scene never takes part of
            // a faulty line.
            if (line.Settings.Count > 0) { line.Error("a scene lists chunk codes only"); continue; }
            // a scene line is all chunk codes, its first word included
            scene.Codes.Add(line.First);
            // Codes and CodeLines grow in step, so the same index gives a code and the line it was
            // written on. A code may be listed more than once.
            scene.CodeLines.Add(line.Number);
            foreach (var code in line.Words)
            {
                scene.Codes.Add(code);
                scene.CodeLines.Add(line.Number);
            }
        }
    }
}

/// <summary>Everything the world files hold, and what is wrong with them.</summary>
public sealed class WorldLibrary
{
    /// <summary>
    /// Kept in reading order. ParseChunks looks up each code before adding, so the codes it adds
    /// are unique.
    /// </summary>
    public readonly List<ChunkDef> Chunks = new();
    public readonly List<SceneDef> Scenes = new();
    public readonly List<WorldError> Errors = new();

    /// <summary>
    /// Compares with case, so "a1" and "A1" are different chunks, and returns null when there is no
    /// match. It searches the whole list on each call.
    /// </summary>
    public ChunkDef? FindChunk(string code)
    {
        foreach (var c in Chunks) if (c.Code == code) return c;
        return null;
    }
}
