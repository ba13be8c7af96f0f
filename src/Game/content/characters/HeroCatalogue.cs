using System.Globalization;
using Dashling.Engine;
using static Dashling.Game.Content.Palette;

namespace Dashling.Game.Content;

/// <summary>How the head is dressed: hair style or headwear.</summary>
public enum HeadStyle { Cap, Ponytail, Spiky, Afro, Pigtails, Headband, Wizard, PartyHat, Mohawk, Bob, Beanie, Buns, Visor }

/// <summary>The shape of a board's deck seen from above, and what it carries.</summary>
public enum BoardShape { Round, Pointed, Split, Square, Wide, Bunny, Guitar, Wings, Shell, Jet }

/// <summary>
/// What tells one hero from another: colours, hair or headwear, a backpack, the size of the head and the voice.
/// Hat is the colour of what the head wears; Logo that of the chest star.
/// </summary>
public sealed class HeroLook
{
    public string Code = "001";
    public Color4 Skin = SkinLight, Hair = HairBrown;
    public HeadStyle Head = HeadStyle.Cap;
    public Color4 Top = HoodieOrange, TopDark = HoodieOrangeDark, Trousers = Denim, TrousersLight = DenimLight;
    public Color4 Shoe = CapRed, ShoeAccent = SneakerWhite, Hat = CapRed, HatDark = CapRedDark;
    public Color4? Backpack = SunYellow;
    public Color4 BackpackDark = SunYellowDark, Logo = SunYellow;
    /// <summary>Head drawn at this times the common size (a small child has a bigger head for its body).</summary>
    public float HeadSize = 1f;
    /// <summary>Pitch of the voice clip in Hz.</summary>
    public float Voice = 330f;
}

/// <summary>A board's look: its size from the description, outline, colours and trail.</summary>
public sealed class BoardLook
{
    public string Code = "001";
    /// <summary>Size of the real board in centimetres, as its description gives it.</summary>
    public float LengthCm = 75f, WidthCm = 24f;
    public BoardShape Shape = BoardShape.Round;
    public Color4 Deck = Color4.FromBytes(255, 214, 90), Rim = Color4.FromBytes(255, 96, 150);
    public Color4 Stripe = Color4.FromBytes(255, 255, 255), Pad = Color4.FromBytes(80, 220, 255), Trail = Color4.FromBytes(80, 220, 255);

    /// <summary>Model size: a 75 cm board is 1.3 long, 24 cm wide 0.5 (the hero is 1.7 tall).</summary>
    public float Length => LengthCm * (1.3f / 75f);
    public float Width => WidthCm * (0.5f / 24f);
}

public sealed record HeroEntry(string Code, float Cost, int Note, string Body, string Board, HeroLook Look);
public sealed record BoardEntry(string Code, float Cost, int Note, BoardLook Look);

/// <summary>
/// The heroes and boards on sale: the catalogue (codes, prices, descriptions, body codes, each hero's board) and one
/// look file per hero and per board, read from the game's content and checked at start (see FORMAT.md beside them).
/// A faulty line is reported with its file and line and changes nothing; an entry whose look file is missing or
/// broken is left out; "001" of each kind is always there, from the built-in look when its file fails.
/// </summary>
public sealed class HeroCatalogue
{
    public const string FirstCode = "001";

    public List<HeroEntry> Heroes { get; } = new();
    public List<BoardEntry> Boards { get; } = new();

    public HeroEntry? Hero(string code)
    {
        foreach (var h in Heroes) if (h.Code == code) return h;
        return null;
    }

    public BoardEntry? Board(string code)
    {
        foreach (var b in Boards) if (b.Code == code) return b;
        return null;
    }

    public static string Folder => Path.Combine(AppContext.BaseDirectory, "content", "heroes");

    static HeroCatalogue? shipped;
    static readonly object gate = new();

    /// <summary>The shipped catalogue, read at the first call; its faults are logged.</summary>
    public static HeroCatalogue Shipped
    {
        get
        {
            lock (gate)
            {
                if (shipped != null) return shipped;
                var errors = new List<string>();
                shipped = Read(Folder, errors);
                foreach (var e in errors) Log.Error("heroes: " + e);
                return shipped;
            }
        }
    }

    /// <summary>Reads the catalogue and the look files of a folder; every fault goes to <paramref name="errors"/> as "file:line: message".</summary>
    public static HeroCatalogue Read(string folder, List<string> errors)
    {
        string path = Path.Combine(folder, "catalogue.txt");
        string? text = File.Exists(path) ? File.ReadAllText(path) : null;
        if (text == null) errors.Add("heroes/catalogue.txt:0: the file is missing");
        return Parse(text ?? "", errors, file =>
        {
            var p = Path.Combine(folder, file);
            return File.Exists(p) ? File.ReadAllText(p) : null;
        });
    }

    /// <summary>Parses a catalogue; <paramref name="lookFile"/> gives the text of a look file, null when it is missing.</summary>
    public static HeroCatalogue Parse(string text, List<string> errors, Func<string, string?> lookFile)
    {
        var cat = new HeroCatalogue();
        var lines = text.Split('\n');
        for (int n = 1; n <= lines.Length; n++)
        {
            var words = Words(lines[n - 1]);
            if (words.Length == 0) continue;
            void Fault(string message) => errors.Add($"heroes/catalogue.txt:{n}: {message}");
            bool hero = words[0] == "hero";
            if (!hero && words[0] != "board") { Fault($"a line starts with 'hero' or 'board', not '{words[0]}'"); continue; }
            int want = hero ? 6 : 4;
            if (words.Length != want) { Fault(hero ? "write: hero CODE PRICE NOTE BODY BOARD" : "write: board CODE PRICE NOTE"); continue; }
            string code = words[1];
            if (!IsCode(code)) { Fault($"'{code}' is not a code of three digits"); continue; }
            if (!int.TryParse(words[2], NumberStyles.None, CultureInfo.InvariantCulture, out int price) || price > 10_000_000)
            { Fault($"'{words[2]}' is not a price (a whole number of coins, 0 to 10000000)"); continue; }
            int limit = hero ? AllLanguages.heroInfoHero.Count : AllLanguages.heroInfoHoverboard.Count;
            if (!int.TryParse(words[3], NumberStyles.None, CultureInfo.InvariantCulture, out int note) || note >= limit)
            { Fault($"'{words[3]}' is not a description number (0 to {limit - 1})"); continue; }
            if (hero ? cat.Hero(code) != null : cat.Board(code) != null) { Fault($"{words[0]} {code} is listed twice"); continue; }
            if (hero)
            {
                string body = words[4], board = words[5];
                if (body.Length != 3 || body[0] != 'N' || !char.IsAsciiDigit(body[1]) || !char.IsAsciiDigit(body[2]))
                { Fault($"'{body}' is not a body code (N and two digits)"); continue; }
                if (!IsCode(board)) { Fault($"'{board}' is not a board code of three digits"); continue; }
                var look = ReadLook($"hero-{code}.txt", lookFile, errors, (f, t, e) => ParseHero(code, f, t, e));
                if (look == null) continue;
                cat.Heroes.Add(new HeroEntry(code, price, note, body, board, look));
            }
            else
            {
                var look = ReadLook($"board-{code}.txt", lookFile, errors, (f, t, e) => ParseBoard(code, f, t, e));
                if (look == null) continue;
                cat.Boards.Add(new BoardEntry(code, price, note, look));
            }
        }
        // every hero's board must be on sale
        for (int i = cat.Heroes.Count - 1; i >= 0; i--)
        {
            var h = cat.Heroes[i];
            if (cat.Board(h.Board) != null || cat.Boards.Count == 0) continue;
            errors.Add($"heroes/catalogue.txt:0: hero {h.Code} rides board {h.Board}, which is not in the catalogue; it rides {FirstCode}");
            cat.Heroes[i] = h with { Board = FirstCode };
        }
        if (cat.Hero(FirstCode) == null)
        {
            errors.Add($"heroes/catalogue.txt:0: hero {FirstCode} is missing; the built-in one is used");
            cat.Heroes.Insert(0, new HeroEntry(FirstCode, 0, 0, "N01", FirstCode, new HeroLook()));
        }
        if (cat.Board(FirstCode) == null)
        {
            errors.Add($"heroes/catalogue.txt:0: board {FirstCode} is missing; the built-in one is used");
            cat.Boards.Insert(0, new BoardEntry(FirstCode, 0, 0, new BoardLook()));
        }
        return cat;
    }

    static T? ReadLook<T>(string file, Func<string, string?> lookFile, List<string> errors, Func<string, string, List<string>, T?> parse) where T : class
    {
        var text = lookFile(file);
        if (text == null) { errors.Add($"heroes/{file}:0: the file is missing"); return null; }
        return parse("heroes/" + file, text, errors);
    }

    internal static bool IsCode(string s) => s.Length == 3 && char.IsAsciiDigit(s[0]) && char.IsAsciiDigit(s[1]) && char.IsAsciiDigit(s[2]);

    /// <summary>The words of a line; a line whose first word starts with '#' is a comment (colours start with '#' too).</summary>
    static string[] Words(string line)
    {
        var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        return words.Length > 0 && words[0][0] == '#' ? Array.Empty<string>() : words;
    }

    /// <summary>Reads the NAME VALUE lines of a look file, handing each to <paramref name="set"/>; null when any line is faulty.</summary>
    static bool ReadSettings(string file, string text, List<string> errors, IReadOnlyCollection<string> required, Func<string, string, string?> set)
    {
        bool ok = true;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var lines = text.Split('\n');
        for (int n = 1; n <= lines.Length; n++)
        {
            var words = Words(lines[n - 1]);
            if (words.Length == 0) continue;
            void Fault(string message) { errors.Add($"{file}:{n}: {message}"); ok = false; }
            if (words.Length != 2) { Fault("write: NAME VALUE"); continue; }
            if (!seen.Add(words[0])) { Fault($"'{words[0]}' is set twice"); continue; }
            var fault = set(words[0], words[1]);
            if (fault != null) Fault(fault);
        }
        foreach (var name in required)
            if (!seen.Contains(name)) { errors.Add($"{file}:0: '{name}' is not set"); ok = false; }
        return ok;
    }

    static readonly string[] heroRequired = { "skin", "hair", "head", "top", "topDark", "trousers", "trousersLight", "shoe", "shoeAccent", "hat", "hatDark", "logo" };

    internal static HeroLook? ParseHero(string code, string file, string text, List<string> errors)
    {
        var k = new HeroLook { Code = code, Backpack = null };
        bool ok = ReadSettings(file, text, errors, heroRequired, (name, v) =>
        {
            switch (name)
            {
                case "head": return Enum.TryParse<HeadStyle>(v, true, out var h) && Enum.IsDefined(h) && !char.IsAsciiDigit(v[0]) ? Set(() => k.Head = h) : $"'{v}' is not a head: {string.Join(", ", Enum.GetNames<HeadStyle>()).ToLowerInvariant()}";
                case "headSize": return Number(v, 0.8f, 1.3f, x => k.HeadSize = x);
                case "voice": return Number(v, 120f, 900f, x => k.Voice = x);
                case "backpack":
                    if (v == "none") { k.Backpack = null; return null; }
                    return Colour(v, c => k.Backpack = c);
                case "skin": return Colour(v, c => k.Skin = c);
                case "hair": return Colour(v, c => k.Hair = c);
                case "top": return Colour(v, c => k.Top = c);
                case "topDark": return Colour(v, c => k.TopDark = c);
                case "trousers": return Colour(v, c => k.Trousers = c);
                case "trousersLight": return Colour(v, c => k.TrousersLight = c);
                case "shoe": return Colour(v, c => k.Shoe = c);
                case "shoeAccent": return Colour(v, c => k.ShoeAccent = c);
                case "hat": return Colour(v, c => k.Hat = c);
                case "hatDark": return Colour(v, c => k.HatDark = c);
                case "backpackDark": return Colour(v, c => k.BackpackDark = c);
                case "logo": return Colour(v, c => k.Logo = c);
                default: return $"unknown setting '{name}'";
            }
        });
        return ok ? k : null;
    }

    static readonly string[] boardRequired = { "length", "width", "shape", "deck", "rim", "stripe", "pad", "trail" };

    internal static BoardLook? ParseBoard(string code, string file, string text, List<string> errors)
    {
        var k = new BoardLook { Code = code };
        bool ok = ReadSettings(file, text, errors, boardRequired, (name, v) => name switch
        {
            "length" => Number(v, 50f, 100f, x => k.LengthCm = x),
            "width" => Number(v, 15f, 55f, x => k.WidthCm = x),
            "shape" => Enum.TryParse<BoardShape>(v, true, out var s) && Enum.IsDefined(s) && !char.IsAsciiDigit(v[0]) ? Set(() => k.Shape = s) : $"'{v}' is not a shape: {string.Join(", ", Enum.GetNames<BoardShape>()).ToLowerInvariant()}",
            "deck" => Colour(v, c => k.Deck = c),
            "rim" => Colour(v, c => k.Rim = c),
            "stripe" => Colour(v, c => k.Stripe = c),
            "pad" => Colour(v, c => k.Pad = c),
            "trail" => Colour(v, c => k.Trail = c),
            _ => $"unknown setting '{name}'",
        });
        return ok ? k : null;
    }

    static string? Set(Action a) { a(); return null; }

    static string? Number(string v, float min, float max, Action<float> set)
    {
        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float x) || !float.IsFinite(x) || x < min || x > max)
            return $"'{v}' is not a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}";
        set(x);
        return null;
    }

    static string? Colour(string v, Action<Color4> set)
    {
        if (v.Length != 7 || v[0] != '#' || !uint.TryParse(v.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint rgb))
            return $"'{v}' is not a colour (#RRGGBB)";
        set(Color4.FromBytes((int)(rgb >> 16) & 255, (int)(rgb >> 8) & 255, (int)rgb & 255));
        return null;
    }
}
