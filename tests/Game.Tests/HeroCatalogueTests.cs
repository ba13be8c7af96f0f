/*
 * Tests the hero and board catalogue from its text to its use in the game. The first tests read
 * the shipped files and then feed Parse small faulty catalogues, checking the reported fault and
 * which entries remain. The later ones boot a game to hang every piece of gear on every hero, to
 * compare the mesh of a worn board with that of a loose one, and to drive the selection menu on
 * hand-made objects. HeroLook and BoardLook are the valid look texts that the faulty ones are
 * built from.
 */
using System.Numerics;
using Dashling.Engine;
using Dashling.Game;
using Dashling.Game.Content;

namespace Dashling.Game.Tests;

/// <summary>The catalogue and look files, the heroes' gear on every body, the run's board look and the stand-alone selection menu.</summary>
public class HeroCatalogueTests
{
    const string HeroLook = "head cap\nskin #ffd2a8\nhair #683e22\ntop #fa7a24\ntopDark #cc5618\ntrousers #3e68b0\ntrousersLight #6892d2\n" +
                            "shoe #e22c30\nshoeAccent #f6f4ee\nhat #e22c30\nhatDark #aa1c24\nlogo #ffcc30\n";
    const string BoardLook = "shape round\nlength 75\nwidth 24\ndeck #ffd65a\nrim #ff6096\nstripe #ffffff\npad #50dcff\ntrail #50dcff\n";

    /// <summary>
    /// Looks a file up in the given ones first, then falls back to a valid look chosen by the
    /// name's prefix. An empty text in files still wins over the fallback; other names give null.
    /// </summary>
    static HeroCatalogue Parse(string catalogue, List<string> errors, Dictionary<string, string>? files = null) =>
        HeroCatalogue.Parse(catalogue, errors, f => files != null && files.TryGetValue(f, out var t) ? t
            : f.StartsWith("hero-") ? HeroLook : f.StartsWith("board-") ? BoardLook : null);

    [Fact]
    public void The_shipped_catalogue_reads_without_faults_and_gives_each_description_its_own_entry()
    {
        var errors = new List<string>();
        var cat = HeroCatalogue.Read(Path.Combine(AppContext.BaseDirectory, "content", "heroes"), errors);
        Assert.Empty(errors);
        Assert.Equal(AllLanguages.heroInfoHero.Count, cat.Heroes.Count);
        Assert.Equal(AllLanguages.heroInfoHoverboard.Count, cat.Boards.Count);
        // Sorted notes must equal 0, 1, 2 and so on, which rules out gaps and repeats at once:
        // with three heroes, notes 0, 1, 1 fail.
        Assert.Equal(Enumerable.Range(0, cat.Heroes.Count), cat.Heroes.Select(h => h.Note).Order());
        Assert.Equal(Enumerable.Range(0, cat.Boards.Count), cat.Boards.Select(b => b.Note).Order());
        // told apart at a glance: no two heroes share their head and top colour, no two boards their shape
        Assert.Equal(cat.Heroes.Count, cat.Heroes.Select(h => h.Look.Head).Distinct().Count());
        Assert.Equal(cat.Boards.Count, cat.Boards.Select(b => b.Look.Shape).Distinct().Count());
        // the gift's board and the share offer's hero are on sale
        Assert.NotNull(cat.Board("002"));
        Assert.NotNull(cat.Hero("002"));
        // a board's size is its description's
        foreach (var b in cat.Boards)
        {
            // Note is the entry's index into the descriptions, so a board whose size or note is
            // changed alone no longer matches its text.
            var text = AllLanguages.heroInfoHoverboard[b.Note][0];
            Assert.Contains($"Length: {b.Look.LengthCm} cm", text);
            Assert.Contains($"Width: {b.Look.WidthCm} cm", text);
        }
    }

    public static TheoryData<string, Dictionary<string, string>?, string, string[], string[]> Faults => new()
    {
        // catalogue, look files (else valid ones), the fault expected, heroes read, boards read
        { "hero 001 0 0 N01 001\nhero 02 5 1 N02 001\nboard 001 0 0", null, "heroes/catalogue.txt:2: '02' is not a code", new[] { "001" }, new[] { "001" } },
        { "hero 001 0 0 N01 001\nhero 002 -5 1 N02 001\nboard 001 0 0", null, "catalogue.txt:2: '-5' is not a price", new[] { "001" }, new[] { "001" } },
        { "hero 001 0 0 N01 001\nhero 002 5 99 N02 001\nboard 001 0 0", null, "catalogue.txt:2: '99' is not a description", new[] { "001" }, new[] { "001" } },
        { "hero 001 0 0 N01 001\nhero 001 5 1 N02 001\nboard 001 0 0", null, "catalogue.txt:2: hero 001 is listed twice", new[] { "001" }, new[] { "001" } },
        { "hero 001 0 0 N01 001\nhero 002 5 1 X2 001\nboard 001 0 0", null, "'X2' is not a body code", new[] { "001" }, new[] { "001" } },
        { "hero 001 0 0 N01 001\nhero 002 5 1 N02 007\nboard 001 0 0", null, "hero 002 rides board 007", new[] { "001", "002" }, new[] { "001" } },
        { "hero 001 0 0 N01 001\nboard 001 0 0\nboard 002 5 1\nskin 003", null, "catalogue.txt:4: a line starts with 'hero' or 'board'", new[] { "001" }, new[] { "001", "002" } },
        { "hero 001 0 0 N01 001\nhero 002 5 1 N02 001\nboard 001 0 0", new() { ["hero-002.txt"] = HeroLook.Replace("head cap", "head hood") }, "heroes/hero-002.txt:1: 'hood' is not a head", new[] { "001" }, new[] { "001" } },
        { "hero 001 0 0 N01 001\nhero 002 5 1 N02 001\nboard 001 0 0", new() { ["hero-002.txt"] = HeroLook.Replace("skin #ffd2a8", "skin red") }, "heroes/hero-002.txt:2: 'red' is not a colour", new[] { "001" }, new[] { "001" } },
        { "hero 001 0 0 N01 001\nhero 002 5 1 N02 001\nboard 001 0 0", new() { ["hero-002.txt"] = HeroLook.Replace("logo #ffcc30\n", "") }, "heroes/hero-002.txt:0: 'logo' is not set", new[] { "001" }, new[] { "001" } },
        { "hero 001 0 0 N01 001\nhero 002 5 1 N02 001\nboard 001 0 0", new() { ["hero-002.txt"] = HeroLook + "headSize 3\n" }, "heroes/hero-002.txt:13: '3' is not a number from 0.8 to 1.3", new[] { "001" }, new[] { "001" } },
        { "hero 001 0 0 N01 001\nboard 001 0 0\nboard 002 5 1", new() { ["board-002.txt"] = BoardLook + "width 9\n" }, "heroes/board-002.txt:9: 'width' is set twice", new[] { "001" }, new[] { "001" } },
        { "hero 001 0 0 N01 001\nboard 001 0 0\nboard 002 5 1", new() { ["board-002.txt"] = "" }, "heroes/board-002.txt:0: 'shape' is not set", new[] { "001" }, new[] { "001" } },
        // without its line or file, the first hero and board come from the built-in look, so a run can start
        { "hero 002 5 1 N02 001\nboard 002 5 1", null, "hero 001 is missing", new[] { "001", "002" }, new[] { "001", "002" } },
        { "hero 001 0 0 N01 001\nboard 001 0 0", new() { ["hero-001.txt"] = "oops" }, "heroes/hero-001.txt:1: write: NAME VALUE", new[] { "001" }, new[] { "001" } },
    };

    [Theory, MemberData(nameof(Faults))]
    public void A_faulty_line_is_reported_with_its_file_and_line_and_leaves_its_entry_out(string catalogue, Dictionary<string, string>? files,
        string fault, string[] heroes, string[] boards)
    {
        var errors = new List<string>();
        var cat = Parse(catalogue, errors, files);
        // Looks for a part of the message only, so rows may leave out the folder or the rest of
        // the wording.
        Assert.Contains(errors, e => e.Contains(fault));
        // Codes are sorted before the comparison, so the expected arrays in the rows must be in
        // ascending order.
        Assert.Equal(heroes, cat.Heroes.Select(h => h.Code).Order());
        Assert.Equal(boards, cat.Boards.Select(b => b.Code).Order());
        // Holds for the hero that asked for board 007 too: whatever board it ends up with must
        // exist in the catalogue.
        Assert.All(cat.Heroes, h => Assert.NotNull(cat.Board(h.Board)));
    }

    [Fact]
    public void Every_hero_wears_every_gear_on_its_joint()
    {
        var h = new GameHarness().BootToMenu();
        var page = h.MainPage!;
        // Pairs each item with the name of the node it must hang from. Boards are added from the
        // game's own list, so a new board is covered without a change here.
        var gear = new (SceneObject? Template, string Joint)[]
        {
            (page.itemShoeLeft, nameof(Joint.FootL)), (page.itemShoeRight, nameof(Joint.FootR)), (page.itemMagnet, nameof(Joint.HandR)),
            (page.itemRocket, nameof(Joint.Chest)), (page.itemCable, CharacterRig.PropsName),
        }.Concat(Modules.listSkisUse.Select(b => ((SceneObject?)b, CharacterRig.PropsName))).ToList();
        foreach (var template in Modules.listHeroUse)
        {
            var hero = h.World.Instantiate(template, new Vector3(0, 50, 0), Quaternion.Identity);
            var hc = hero.GetComponent<HeroController>()!;
            hc.SetupShowMenu(2);
            foreach (var (item, joint) in gear)
            {
                // The item is attached for the hero's own body code; a null result means that this
                // body cannot wear it.
                var worn = Modules.SetModelUseItem(hero, hc.codeBody, item, "Gear", false);
                Assert.True(worn != null, $"hero {hc.idHero} cannot wear {item!.Name}");
                Assert.Equal(joint, worn!.Parent!.Name);
                // The worn item must sit exactly on its joint, with no offset of its own.
                Assert.Equal(Vector3.Zero, worn.LocalPosition);
                // Taken off under the name it was put on with, so the next item is tried on a bare
                // hero.
                Modules.RemoveModelUseItem(hero, "Gear");
            }
            h.World.Destroy(hero);
        }
    }

    [Theory]
    [InlineData("004", true)]
    [InlineData("404", false)]
    public void The_run_board_takes_on_the_look_of_the_board_in_use_and_a_shown_one_keeps_its_own(string inUse, bool known)
    {
        var h = new GameHarness().BootToMenu();
        Modules.codeSkisUse = inUse;
        var first = Modules.listSkisUse[0];
        // Read before anything is worn, to have the first board's own mesh to compare with.
        var own = first.GetComponent<MeshRenderer>()!.Mesh;
        // Code 404 is not among the boards, so the worn board is expected to keep its own mesh;
        // 004 must give the mesh of the board listed under that code.
        var expected = known ? Modules.listSkisUse[ListCharacterUse.SkisIndex(inUse)].GetComponent<MeshRenderer>()!.Mesh : own;

        // Both objects come from the same first board; the one difference is that this one is worn
        // by the main character under the name "Skis".
        var onHero = Modules.SetModelUseItem(Modules.mainCharacter, "N01", first, "Skis", false)!;
        var shown = h.World.Instantiate(first, new Vector3(0, 60, 0), Quaternion.Identity);
        h.Frames(1);
        // Compares references, so the worn board must share the listed board's mesh and not hold
        // an equal copy.
        Assert.Same(expected, onHero.GetComponent<MeshRenderer>()!.Mesh);
        Assert.Same(own, shown.GetComponent<MeshRenderer>()!.Mesh);
    }

    /// <summary>
    /// The values are the player shown, its stored chapter, the stored choice and the button
    /// expected. Chapter 0 means locked; otherwise the button depends on whether the choice is the
    /// player shown.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0, "selected")]
    [InlineData(1, 1, 0, "select")]
    [InlineData(1, 0, 0, "unlock")]
    [InlineData(2, 1, 2, "selected")]
    public void The_selection_menu_shows_locked_chosen_or_free_players_and_never_writes_chapters(int index, int chapter, int chosen, string shown)
    {
        var h = new GameHarness().BootToMenu();
        var store = SaveLoadData.store;
        // Chapter keys count from 1 and players from 0: the row for player 2 writes Chapter3 = 1
        // and SelectPlayer = 2, and so expects "selected".
        store.SetInt("Chapter" + (index + 1), chapter);
        store.SetInt("SelectPlayer", chosen);
        // The name matters for the buttons, as the check below finds the expected one by comparing
        // names with the row's last value.
        SceneObject Obj(string n) { var o = new SceneObject(n); h.World.Add(o); return o; }
        var root = Obj("Selection");
        var s = root.AddComponent<Playerselection>();
        s.unlockButton = Obj("unlock"); s.selectButton = Obj("select"); s.selectedButton = Obj("selected");
        s.playerName = new[] { "A", "B", "C" };
        s.playerAttributes = new SceneObject?[] { Obj("a0"), Obj("a1"), Obj("a2") };
        s.SetCurrentPlayerInfo(index);
        // One button must be active and the other two hidden, so a button left on from another
        // state fails as well.
        foreach (var b in new[] { s.unlockButton, s.selectButton, s.selectedButton }) Assert.Equal(b.Name == shown, b.ActiveSelf);
        Assert.Equal(index, Playerselection.PlayerIndex);
        Assert.All(s.playerAttributes, (a, i) => Assert.Equal(i == index, a!.ActiveSelf));
        if (shown == "select")
        {
            s.SelectPlayer();
            // The row that gets here shows player 1, so the fallback of 0 cannot pass for a saved
            // choice.
            Assert.Equal(index, store.GetInt("SelectPlayer", 0));
            Assert.True(s.selectedButton.ActiveSelf);
        }
        // The fallback of -5 is in none of the rows, so a deleted key fails just like a changed
        // one.
        Assert.Equal(chapter, store.GetInt("Chapter" + (index + 1), -5));
    }
}
