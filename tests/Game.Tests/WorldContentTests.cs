/*
 * Tests the text world from file to playing field. WorldFormat.Parse turns chunk and scene texts
 * into a library that carries its faults as a list, ChunkFactory builds a template from a chunk,
 * and a clone of it put into a small world is probed with rays and frames. The shipped files go
 * through TerrainContent instead, and the last test boots the game on them. Fault tests feed short
 * texts and look for file, line and message. The placing helper sets static fields of Modules, so
 * it clears them before it makes its world.
 */
using System.Numerics;
using Dashling.Engine;
using Dashling.Game;
using Dashling.Game.Content;

namespace Dashling.Game.Tests;

/// <summary>The world files: the shipped content, the loader's faults, and the templates it builds.</summary>
public class WorldContentTests
{
    // ---- the shipped world ------------------------------------------------------------------

    static TerrainContent.Content LoadShipped() => TerrainContent.Load(TerrainContent.Folder, null);

    /// <summary>
    /// Guards the shipped files against edits that parse well but leave a run short of something:
    /// enough chunks and scenes, variety, a gentle start and a place for the listed pickups.
    /// </summary>
    [Fact]
    public void ShippedWorld_LoadsWithoutFaults_AndHasTheContentARunNeeds()
    {
        var content = LoadShipped();
        var lib = content.Library;
        // Comes first and prints the loader's own messages, since a faulty statement is left out
        // and would upset the counts below in ways harder to read.
        Assert.True(lib.Errors.Count == 0, "faults in the shipped world files:\n" + string.Join("\n", lib.Errors));
        Assert.True(lib.Chunks.Count >= 30, $"{lib.Chunks.Count} chunk templates");
        var normal = lib.Scenes.Where(s => !s.Bonus).ToList();
        var bonus = lib.Scenes.Where(s => s.Bonus).ToList();
        Assert.True(normal.Count >= 3 && normal.All(s => s.Codes.Count >= 12), "three normal scenes of at least 12 positions");
        Assert.True(bonus.Count >= 2);
        // The scenes lay chunks one after another, so they must share a single length, 25 in the
        // world format.
        Assert.All(lib.Chunks, c => Assert.Equal(TerrainContent.ChunkLength, c.Length));
        // every normal scene has alternatives, so that runs differ
        Assert.All(normal, s => Assert.Contains(s.Codes, code => lib.FindChunk(code)!.Alternatives.Count > 0 && lib.FindChunk(code)!.Percent > 0));
        // the first positions of a normal scene (the tutorial loop, the start of a run) hold no trains in the middle lane and no oncoming trains
        foreach (var s in normal)
            foreach (var code in s.Codes.Take(TerrainContent.ShowFront))
                Assert.DoesNotContain(lib.FindChunk(code)!.Pieces, p => p is TrainPiece { Oncoming: true } || p is TrainPiece t && WorldChecks.LaneOf(t.X) == 0);
        // the pickups a run offers all occur somewhere
        var kinds = lib.Chunks.SelectMany(c => c.Pieces).OfType<ItemPiece>().SelectMany(i => i.Kinds).Select(k => k.Kind).ToHashSet();
        // Item slots hold their kinds as numbers, hence the cast. One slot in one chunk is enough
        // for a kind to pass.
        foreach (var kind in new[] { TypeItems.key, TypeItems.sneaker, TypeItems.magnet, TypeItems.jetpack, TypeItems.xpoint, TypeItems.hoverboard,
                     TypeItems.mysteryBox, TypeItems.balloon, TypeItems.roadBonus, TypeItems.missions, TypeItems.challenge, TypeItems.trampoline,
                     TypeItems.boxBonus, TypeItems.headStart, TypeItems.scoreBooster, TypeItems.hoverbike })
            Assert.Contains((int)kind, kinds);
    }

    [Fact]
    public void ShippedTemplates_StayWithinTheVertexBudget_AndKeepTheirPartsApart()
    {
        var content = LoadShipped();
        // Templates, statistics and library chunks are lists in the same order, so one index reads
        // all three; the code compared below confirms that they line up.
        for (int i = 0; i < content.Templates.Count; i++)
        {
            var s = content.Stats[i];
            // The static and the shared vertices count together: 5000 and 2500 pass, 5000 and 3000
            // do not, because the sum must stay below 8000.
            Assert.True(s.StaticVertices + s.SharedVertices < 8000, $"{content.Library.Chunks[i].Code}: {s.StaticVertices} + {s.SharedVertices} static vertices");
            var t = content.Templates[i];
            var info = t.GetComponent<TerrainInformation>()!;
            Assert.Equal(content.Library.Chunks[i].Code, info.codeTerrain);
            // the static world is one mesh; the decorations are the part the effects setting hides
            Assert.Equal(s.StaticVertices > 0, t.Find("World")!.GetComponent<MeshRenderer>() != null);
            // The side object exists exactly when the chunk has side vertices, so code that hides
            // the decorations must expect null for a chunk without any.
            Assert.Equal(s.SideVertices > 0, info.objectTwoSide != null);
        }
    }

    // ---- faults, with the file and line that have them ------------------------------------------

    const string Scenes = "scene a normal\nK0\nscene b normal\nK0\nscene c bonus\nK0\n";

    /// <summary>
    /// Parses one chunk text under the name chunks/test.txt, which comes back as the file of its
    /// faults. The default scenes are the smallest legal set, two normal and one bonus, and use
    /// only K0, so a text that defines K0 leaves the scene rules content.
    /// </summary>
    static WorldLibrary ParseChunk(string chunkText, string scenes = Scenes) =>
        WorldFormat.Parse(new[] { ("chunks/test.txt", chunkText) }, new[] { ("scenes/test.txt", scenes) });

    /// <summary>
    /// Lines count from 1, and a fault that involves two statements is reported at the later one. A
    /// chunk reaches from -12.5 to 12.5, so a barrier at z=13 is outside. A train's body begins 5
    /// before its z, so coins from -8 are off a train at 0. Road tiles are 5 long, so 12.5 of road
    /// would be two and a half tiles.
    /// </summary>
    public static TheoryData<string, int, string> ChunkFaults => new()
    {
        // text of chunks/test.txt (line 1 is "chunk K0"), the line of the fault, a part of its message
        { "chunk K0\nlength 20", 2, "differs from the game's chunk length 25" },
        { "chunk K0\nmodel fountain x=6 z=0", 2, "unknown model 'fountain'" },
        { "chunk K0\nitem rubyy lane=M z=0", 2, "unknown item kind 'rubyy'" },
        { "chunk K0\nbarrier low lane=M z=abc", 2, "bad number 'abc' for z" },
        { "chunk K0\nbarrier low lane=Q z=0", 2, "lane must be L, M or R" },
        { "chunk K0\nbarrier tall lane=M z=0", 2, "unknown kind 'tall'" },
        { "chunk K0\nbarrier low lane=M", 2, "barrier needs z=" },
        { "chunk K0\nbarrier low lane=M z=0 colour=3", 2, "unknown setting 'colour' for barrier" },
        { "chunk K0\nbarrier low lane=M z=0 show=140", 2, "bad percentage '140' for show" },
        { "chunk K0\nitem key:60 magnet:50 lane=M z=0", 2, "add up to 110" },
        { "chunk K0\nwobble", 2, "unknown statement 'wobble'" },
        { "barrier low lane=M z=0\nchunk K0", 1, "before the first chunk" },
        { "chunk K0\nbarrier low lane=M z=13", 2, "outside the chunk" },
        { "chunk K0\nbarrier low lane=L z=2\nbarrier high lane=L z=2.1", 3, "overlaps the barrier at line 2 in lane L" },
        { "chunk K0\ntrain parked lane=R z=0\nbarrier low lane=R z=-5", 3, "overlaps the train at line 2" },
        { "chunk K0\ntrain oncoming lane=L z=7\nbarrier low lane=L z=-6", 3, "in the path of the oncoming train at line 2" },
        { "chunk K0\nbarrier low lane=M z=0\ncoins lane=M z=-2..2 step=1", 3, "lies inside the barrier at line 2" },
        { "chunk K0\ntrain parked lane=L z=0\ncoins lane=L z=-2..2", 3, "lies inside the train at line 2" },
        { "chunk K0\ntrain parked lane=L z=0 id=t\ncoins lane=L z=-8..4 on=t", 3, "is off train 't'" },
        { "chunk K0\nbarrier low lane=M z=0 else=nobody", 2, "else=nobody: no piece with that id" },
        { "chunk K0\nbarrier low lane=M z=0 id=a else=b\nbarrier low lane=L z=0 id=b else=a", 2, "runs in a circle" },
        { "chunk K0\nmodel bench x=1 z=0", 2, "stands in the lanes" },
        { "chunk K0\ntrain oncoming lane=M z=6", 2, "use L or R" },
        { "chunk K0\ntrain oncoming lane=L z=2", 2, "near end at z 0 or beyond" },
        { "chunk K0\ntrain parked lane=M z=-8", 2, "the middle lane must stay free" },
        { "chunk K0\ntunnel z=-12.5..4", 2, "give it exit=yes" },
        { "chunk K0\nroad lanes=LM z=-12.5..0", 2, "whole number of tiles" },
        { "chunk K0\nchunk K0", 2, "chunk K0 is already defined in chunks/test.txt:1" },
        { "chunk K0\nalt K9 chance=20", 2, "alternative K9 of chunk K0 has no template" },
        { "chunk K0\ncoins lane=M z=-2..2 show=50", 2, "a coin line is shown whole" },
    };

    [Theory]
    [MemberData(nameof(ChunkFaults))]
    public void ChunkFaults_AreReported_WithFileLineAndWhatIsWrong(string text, int line, string message)
    {
        var lib = ParseChunk(text);
        // File, line and message must match in the same fault. The check after it counts by
        // message alone, so the same complaint repeated at another line fails too.
        Assert.Contains(lib.Errors, e => e.File == "chunks/test.txt" && e.Line == line && e.Message.Contains(message));
        // the fault is reported once and does not drag others along
        Assert.Single(lib.Errors, e => e.Message.Contains(message));
    }

    [Fact]
    public void AChunkWithEveryLaneBlocked_HasNoWayThrough_UnlessARampLeadsOntoTheRoofs()
    {
        const string blocked = "chunk K0\ntrain parked lane=L z=0\ntrain parked lane=M z=-1\ntrain parked lane=R z=0";
        // The three trains stand side by side and leave no lane open. The fault belongs to the
        // chunk as a whole, so it is reported at the chunk's own line and not at one of the
        // trains.
        var lib = ParseChunk(blocked);
        Assert.Contains(lib.Errors, e => e.Line == 1 && e.Message.Contains("no way through"));

        // with a ramp onto the left train the roofs carry the hero across
        const string roofs = "chunk K0\ntrain parked lane=L z=4 ramp=yes\ntrain parked lane=M z=-0.5\ntrain parked lane=R z=4";
        Assert.DoesNotContain(ParseChunk(roofs).Errors, e => e.Message.Contains("no way through"));
    }

    /// <summary>
    /// The scenes draw on the four chunks defined in the test below. K0 TI fails because TI begins
    /// inside a tunnel that K0 never opened, and TO K0 because TO runs out of its end still in a
    /// tunnel. AL fails because it may be swapped for K0, which that scene does not hold.
    /// </summary>
    public static TheoryData<string, string> SceneFaults => new()
    {
        { "scene a normal\nK0 K7\nscene b normal\nK0\nscene c bonus\nK0", "uses chunk K7, which has no template" },
        { "scene a normal\nK0\nscene c bonus\nK0", "at least two normal scenes" },
        { "scene a normal\nK0\nscene b normal\nK0", "at least one bonus scene" },
        { "scene a sideways\nK0", "a scene is normal or bonus" },
        { "K0\nscene a normal\nK0", "chunk codes before the first scene" },
        { "scene a normal\nK0 TI\nscene b normal\nK0\nscene c bonus\nK0", "K0 before it does not open" },
        { "scene a normal\nTO K0\nscene b normal\nK0\nscene c bonus\nK0", "leaves its tunnel open" },
        { "scene a normal\nAL\nscene b normal\nK0\nscene c bonus\nK0", "alternative K0 of AL never occurs in the scene" },
    };

    [Theory]
    [MemberData(nameof(SceneFaults))]
    public void SceneFaults_AreReported(string scenes, string message)
    {
        // TI holds the last half of a tunnel, with its exit at z=0, and TO the first half, with
        // its entrance there. Placed one after the other, TO then TI, they would make one whole
        // tunnel.
        const string chunks = "chunk K0\nchunk TI\ntunnel z=-12.5..0 exit=yes\nchunk TO\ntunnel z=0..12.5 enter=yes\nchunk AL\nalt K0 chance=50";
        var lib = ParseChunk(chunks, scenes);
        // Asks only that the message is present, so a row may raise other faults besides.
        Assert.Contains(lib.Errors, e => e.Message.Contains(message));
    }

    [Fact]
    public void AFaultyStatementIsLeftOut_AndTheRestOfTheChunkIsKept()
    {
        var lib = ParseChunk("chunk K0\nbarrier low lane=M z=oops\nbarrier high lane=L z=2\ncoins lane=R z=-4..4");
        Assert.Single(lib.Errors);
        var c = lib.FindChunk("K0")!;
        // Of three statements the one with z=oops is dropped. The high barrier and the coin line
        // remain in file order, and the line counts as one piece however many coins it has.
        Assert.Equal(2, c.Pieces.Count);
        Assert.IsType<BarrierPiece>(c.Pieces[0]);
        Assert.Equal(BarrierKind.High, ((BarrierPiece)c.Pieces[0]).Kind);
    }

    // ---- templates -----------------------------------------------------------------------------

    static SceneObject Template(string chunkText)
    {
        // Only faults in the chunk file stop the test. A scene fault, such as an alternative that
        // the default scenes never use, does not matter here, as the template is built from the
        // chunk alone.
        var lib = ParseChunk(chunkText);
        var faults = lib.Errors.Where(e => e.File.StartsWith("chunks/")).ToList();
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        // Only the first chunk is built; later ones in the text are there so that alternatives
        // have a template to name.
        return ChunkFactory.Build(lib.Chunks[0], null);
    }

    /// <summary>A world holding a clone of the template, indexed as the pool does.</summary>
    static (World World, SceneObject Chunk, TerrainInformation Info) Placed(string chunkText)
    {
        // Modules is static and shared between tests, so what an earlier one left is cleared
        // before the new world is set. GetStart has to run before Restart: the first indexes the
        // pieces of the clone, the second lays them out for play. The single frame then lets the
        // world take up the new objects before a test sends rays into it.
        Modules.ResetRegistry();
        Modules.ClearSceneReferences();
        var w = new World(5);
        Modules.world = w;
        Modules.gameGuide = "";
        Modules.statusGame = StatusGame.play;
        var chunk = w.Instantiate(Template(chunkText));
        var info = chunk.GetComponent<TerrainInformation>()!;
        info.GetStart();
        info.Restart(false);
        w.Frame(0.02f);
        return (w, chunk, info);
    }

    [Fact]
    public void Template_CarriesTheChunkFacts_AndIndexesEveryPieceAsABarrierOrAnItem()
    {
        // K1 is defined empty at the end because an alternative without a template is a fault. The
        // first coin line is tied to the barrier by else=c and the second to the train by on=t,
        // which decides the list each ends up in.
        var (_, chunk, info) = Placed("chunk K0\nmenu no\nalt K1 chance=30\nbarrier low lane=M z=0 show=70 else=c\ncoins lane=M z=-4..4 step=2 id=c\n" +
                                      "train parked lane=L z=4 ramp=yes id=t\ncoins lane=L z=-2..2 step=2 on=t\nitem key lane=R z=3\nchunk K1");
        Assert.Equal("K0", info.codeTerrain);
        Assert.Equal(25f, info.lengthTerrain);
        Assert.False(info.supportMenu);
        Assert.Equal(new[] { "K1" }, info.listTerrainRan);
        Assert.Equal(30, info.percentRan);
        // displays: barrier, train, key, and the three roof coins; alternatives: the five coins of the line
        Assert.Equal(6, info.listDisplays.Count);
        // From -4 to 4 in steps of 2 there are five coins. They stand in for the barrier when it
        // is not shown, so they are kept apart from the pieces on display.
        Assert.Equal(5, info.listInsteads.Count);
        Assert.All(info.listDisplays.Concat(info.listInsteads), o =>
        {
            Assert.True(o.GetComponent<BarrierController>() != null || o.GetComponent<ItemInformation>() != null, o.Name);
            Assert.True(o.IsChildOf(chunk), o.Name + " belongs to the clone");
        });
        var barrier = chunk.FindDeep("BarrierLow")!.GetComponent<BarrierController>()!;
        Assert.Equal(70, barrier.percentShow);
        // The barrier points at the head of the coin group, so a failed roll of its 70% can reach
        // the coins from there.
        Assert.Equal(chunk.Find("CoinInsteads")!.GetChild(0), barrier.objectOther);
        // coins on a train ride on it, over its ramp and along its roof, where the file put them
        var onTrain = info.listDisplays.Where(o => o.GetComponent<ItemInformation>() is { typeItem: TypeItems.coin }).ToList();
        // The ride works by parentage: a BarrierController is found above each coin, so the coins
        // move with the train.
        Assert.All(onTrain, coin => Assert.NotNull(coin.GetComponentInParent<BarrierController>()));
        Assert.Equal(new[] { -2f, 0f, 2f }, onTrain.Select(o => MathF.Round(o.Position.Z, 3)));
        // The train's roof begins at z=-1 and its ramp is 7 long, from -8. The coin at -2 is
        // therefore six sevenths of the way up, at 2.4 of the roof's 2.8, and floats 0.9 above
        // that, at 3.3. The coins at 0 and 2 are over the roof, at 3.7.
        Assert.Equal(TrainModels.RoofHeight * 6f / 7f + 0.9f, onTrain[0].Position.Y, 3);
        Assert.Equal(TrainModels.RoofHeight + 0.9f, onTrain[1].Position.Y, 3);
        Assert.All(onTrain, coin => Assert.Equal(-TerrainContent.LaneWidth, coin.Position.X, 3));
    }

    /// <summary>
    /// The file gives shares of the whole slot, but the kinds are rolled one after another, so each
    /// later roll is raised to make up for those before it. Magnet takes 10 of 100, sneaker 10 of
    /// the 90 left, which is 11.1 and kept as 11, and jetpack 5 of the 80 left, which is 6.25 and
    /// kept as 6.
    /// </summary>
    [Fact]
    public void AnItemSlotOfSeveralKinds_RollsEachKindForItsShareOfWhatIsLeft()
    {
        var t = Template("chunk K0\nitem magnet:10 sneaker:10 jetpack:5 lane=M z=0");
        var items = GetAll<ItemInformation>(t);
        var first = items.Single(i => i.typeItem == TypeItems.magnet);
        Assert.Equal(10, first.percentShow);
        var second = first.objectOther!.GetComponent<ItemInformation>()!;
        Assert.Equal(TypeItems.sneaker, second.typeItem);
        Assert.Equal(11, second.percentShow);          // 10 of the 90 left
        var third = second.objectOther!.GetComponent<ItemInformation>()!;
        Assert.Equal(TypeItems.jetpack, third.typeItem);
        Assert.Equal(6, third.percentShow);            // 5 of the 80 left
        // The end of the chain: when the third roll fails as well, the slot stays empty, which
        // happens about three times in four with these shares.
        Assert.Null(third.objectOther);
        // the later kinds wait with the alternatives
        Assert.Equal("Insteads", second.Object.Parent!.Name);
    }

    static List<T> GetAll<T>(SceneObject o) where T : class
    {
        var list = new List<T>();
        o.GetComponentsInChildren(list, true);
        return list;
    }

    [Fact]
    public void TrainColliders_CrashAtTheFront_AndCarryTheHeroOnTheRoofAndUpTheRamp()
    {
        var (w, chunk, _) = Placed("chunk K0\ntrain parked lane=R z=4 ramp=yes");
        var train = chunk.FindDeep("TrainParked")!;
        var bc = train.GetComponent<BarrierController>()!;
        // The ramp counts as part of the barrier's length, and so its near end is the foot of the
        // ramp: 4 - 5 - 7 = -8.
        Assert.Equal(TrainModels.CarLength + TrainModels.RampLength, bc.lengthBarrier, 3);
        // near end of the barrier is the foot of the ramp
        Assert.Equal(4f - 5f - TrainModels.RampLength, bc.NearEnd, 3);

        float x = TerrainContent.LaneWidth;
        // A ray sees only the layers in its mask. Ground finds what the hero can walk on and
        // Barrier what he runs into, so the same train can be asked both questions.
        int ground = LayerMask.Bit(Layers.Ground), barrier = LayerMask.Bit(Layers.Barrier);
        // the roof: walkable ground at 2.8, never cleared away
        Assert.True(w.Physics.Raycast(new Vector3(x, 6, 4), -Vector3.UnitY, 10, ground, out var roof));
        Assert.Equal(TrainModels.RoofHeight, roof.Point.Y, 2);
        Assert.True(roof.Object.GetComponent<BarrierInformation>()!.neverDestroy);
        // the ramp rises evenly from the ground to the roof
        foreach (float f in new[] { 0.25f, 0.5f, 0.75f })
        {
            // Turns a share of the climb into a place on the ramp, counted back from its top at
            // z=-1. With a ramp of 7, a half gives z=-4.5, where the slope must be at half the
            // roof's height, 1.4.
            float z = -1f - TrainModels.RampLength * (1f - f);
            Assert.True(w.Physics.Raycast(new Vector3(x, 6, z), -Vector3.UnitY, 10, ground, out var slope), $"ramp at {f}");
            Assert.Equal(TrainModels.RoofHeight * f, slope.Point.Y, 1);
        }
        // the body: a barrier whose top is where the hero's contact test expects it (scale and position)
        Assert.True(w.Physics.Raycast(new Vector3(x, 1, -20), Vector3.UnitZ, 40, barrier, out var front));
        // The ray runs at height 1 from far in front and passes the ramp before it meets anything
        // on the barrier layer, so the ramp is no obstacle and the body starts at z=-1.
        Assert.Equal(-1f, front.Point.Z, 2);
        var info = front.Object.GetComponent<BarrierInformation>()!;
        Assert.Equal(TypeFalling.back, info.typeFalling);
        Assert.Equal(train, info.parentBarrier);
        // The top is reckoned from scale and position, as half the height above the centre. It
        // must end at the roof or up to 0.2 below it: a higher body would stick out of the roof
        // and catch a hero running there.
        Assert.InRange(front.Object.LocalScale.Y * 0.5f + front.Object.Position.Y, TrainModels.RoofHeight - 0.2f, TrainModels.RoofHeight);
    }

    /// <summary>
    /// A ray along the lane stands for the hero's body at one height. The low barrier stops it at
    /// 0.5 and lets it over at 1.2, so it can be jumped; the high one lets it under at 0.6 and
    /// stops it at 1.6, so it can be rolled under.
    /// </summary>
    [Theory]
    [InlineData("low", 0.5f, true, TypeFalling.front)]
    [InlineData("low", 1.2f, false, TypeFalling.front)]
    [InlineData("high", 0.6f, false, TypeFalling.back)]
    [InlineData("high", 1.6f, true, TypeFalling.back)]
    public void BarrierColliders_BlockAtTheHeightsTheHeroJumpsAndRolls(string kind, float height, bool hits, TypeFalling fall)
    {
        var (w, _, _) = Placed($"chunk K0\nbarrier {kind} lane=L z=0");
        bool hit = w.Physics.Raycast(new Vector3(-TerrainContent.LaneWidth, height, -5), Vector3.UnitZ, 10, LayerMask.Bit(Layers.Barrier), out var h);
        Assert.Equal(hits, hit);
        // The way of falling is read from the collider that was hit, so rows that expect no hit do
        // not compare it.
        if (hit) Assert.Equal(fall, h.Object.GetComponent<BarrierInformation>()!.typeFalling);
    }

    [Fact]
    public void RailChunks_HaveGroundAndSideWalls_AndOncomingTrainsHornAndLights()
    {
        var (w, chunk, _) = Placed("chunk K0\ntrain oncoming lane=L z=6");
        int barrier = LayerMask.Bit(Layers.Barrier);
        Assert.True(w.Physics.Raycast(new Vector3(0, 3, 0), -Vector3.UnitY, 10, LayerMask.Bit(Layers.Ground), out var g));
        Assert.Equal(0f, g.Point.Y, 3);
        // The wall rays start at z=-10, well before the train, whose body begins near z=1, so the
        // first thing they meet on the barrier layer is a wall.
        Assert.True(w.Physics.Raycast(new Vector3(0, 0.8f, -10), Vector3.UnitX, 10, barrier, out var right));
        Assert.True(right.Object.GetComponent<BarrierInformation>()!.isWallRight);
        Assert.True(w.Physics.Raycast(new Vector3(0, 0.8f, -10), -Vector3.UnitX, 10, barrier, out var left));
        var wall = left.Object.GetComponent<BarrierInformation>()!;
        Assert.True(wall.isWallLeft && wall.supportSkis && wall.neverDestroy);
        // The left wall lies at negative x, so the sign is turned before the comparison with the
        // inner distance.
        Assert.Equal(WorldLayout.WallInner, -left.Point.X, 2);

        var train = chunk.FindDeep("TrainOncoming")!.GetComponent<BarrierController>()!;
        // A negative speed, towards smaller z, is what marks an oncoming train; the test of the
        // whole game picks them out by it.
        Assert.True(train.speedMove < 0f);
        Assert.NotNull(train.listLights);
        // The lights are there from the start but switched off, so whatever starts the train has
        // to turn them on.
        Assert.False(train.listLights!.ActiveSelf);
    }

    [Fact]
    public void ATunnel_HasItsMarkersAndACeiling_AndDarkensTheTrackInside()
    {
        var (w, chunk, info) = Placed("chunk K0\ntunnel z=-5..12.5 enter=yes");
        var markers = info.listDisplays.Select(o => o.GetComponent<ItemInformation>()).Where(i => i != null).ToList();
        // The tunnel opens at z=-5, and its start marker must stand there within a thousandth. No
        // end marker may exist, because the text gives no exit: the tunnel runs on into the next
        // chunk.
        Assert.Contains(markers, m => m!.typeItem == TypeItems.startTunner && MathF.Abs(m.Object.Position.Z + 5f) < 1e-3f);
        Assert.DoesNotContain(markers, m => m!.typeItem == TypeItems.endTunner);
        Assert.True(w.Physics.Raycast(new Vector3(0, 1, 5), Vector3.UnitY, 10, LayerMask.Bit(Layers.Terrain), out var ceiling));
        Assert.Equal(WorldLayout.TunnelCeiling, ceiling.Point.Y, 2);
        // The same upward ray at z=-8, three units before the mouth, meets nothing, so the ceiling
        // covers only the stretch the file asks for.
        Assert.False(w.Physics.Raycast(new Vector3(0, 1, -8), Vector3.UnitY, 10, LayerMask.Bit(Layers.Terrain), out _));
    }

    [Fact]
    public void BonusRoadTiles_SinkWhenSteppedOn_AndComeBackWhenTheChunkIsLaidAgain()
    {
        var (w, chunk, info) = Placed("chunk K0\nbase sky\nroad lanes=LMR z=-12.5..12.5 sink=100");
        var tiles = info.listDisplays.Where(o => o.GetComponent<BonusRoadDown>() != null).ToList();
        // Three lanes over a length of 25 with tiles 5 long make 3 times 5 tiles.
        Assert.Equal(15, tiles.Count);
        Assert.All(tiles, t => Assert.Equal(Layers.Ground, t.Layer));
        // A sky chunk has no ground of its own, so the tiles alone carry the hero and must be on
        // the ground layer.
        Assert.Null(chunk.Find("Ground"));
        var tile = tiles[0];
        float y0 = tile.LocalPosition.Y;
        var sink = tile.GetComponent<BonusRoadDown>()!;
        sink.StartTrap();
        // Thirty frames make half a second, in which the tile must have dropped by more than 5.
        for (int i = 0; i < 30; i++) w.Frame(1f / 60f);
        Assert.True(tile.LocalPosition.Y < y0 - 5f);
        // Switching the chunk off and on and restarting it imitates its next use. A chunk is laid
        // again and again, so a sunken tile has to return to its old height or the road would have
        // holes.
        chunk.SetActive(false);
        chunk.SetActive(true);
        info.Restart(false);
        Assert.Equal(y0, tile.LocalPosition.Y, 3);
    }

    [Fact]
    public void TheSideDecorations_AreTheObjectTheLowestEffectsLevelHides()
    {
        var (_, chunk, info) = Placed("chunk K0\nsides park\nmodel bench x=6 z=0");
        // The setting is read when the chunk is restarted, so it is set first and Restart called
        // after it. Level 2 hides the sides and level 1 brings them back, while the world mesh
        // stays visible.
        Modules.reducedEffect = 2;
        info.Restart(false);
        Assert.False(info.objectTwoSide!.ActiveSelf);
        Modules.reducedEffect = 1;
        info.Restart(false);
        Assert.True(info.objectTwoSide!.ActiveSelf);
        Assert.True(chunk.Find("World")!.ActiveSelf);
    }

    [Fact]
    public void SignalLights_CycleTheirLensThroughRedGreenAndYellow()
    {
        var (w, chunk, _) = Placed("chunk K0\nsignal mast x=3.95 z=0");
        var lens = chunk.Find("SignalLight")!;
        var light = lens.GetComponent<ChangeLightFence>()!;
        var r = lens.GetComponent<MeshRenderer>()!;
        Assert.Same(SignalModels.Red, r.Material);
        var seen = new HashSet<Material>();
        // Runs 1800 frames, thirty seconds of play, to give the lamp time for its full round. The
        // set is compared as a whole, so a missing colour fails and so does a material other than
        // the three.
        for (int i = 0; i < 60 * 30; i++) { w.Frame(1f / 60f); seen.Add(r.Material!); }
        Assert.Equal(new[] { SignalModels.Red, SignalModels.Green, SignalModels.Yellow }.ToHashSet(), seen);
        Assert.NotNull(light.lightYellow);
    }

    /// <summary>
    /// Joins the two halves: what the loader read from the shipped files must be what the booted
    /// game holds in its pool and in its terrain controller.
    /// </summary>
    [Fact]
    public void TheGame_BuildsItsPoolFromTheWorldFiles()
    {
        var h = new GameHarness().BootToMenu();
        var pool = Modules.poolTerrains!.GetComponent<CreatePoolTerrains>()!;
        var lib = TerrainContent.Shipped.Library;
        Assert.Equal(lib.Scenes.Count, pool.listUseTerrain.Count);
        // The pool makes one object for each position of a scene, not for each chunk, so a code
        // used twice counts twice.
        Assert.Equal(lib.Scenes.Sum(s => s.Codes.Count), pool.totalObject);
        Assert.All(pool.listUseTerrain.SelectMany(u => u.listTerrain), o => Assert.NotNull(o));
        var terrain = h.MainPage!.GetComponent<TerrainController>()!;
        Assert.Equal(TerrainContent.Shipped.NormalScenes, terrain.listIndexScenesNormal);
        Assert.Equal(TerrainContent.Shipped.BonusScenes, terrain.listIndexScenesBonus);
        Assert.DoesNotContain(h.LogLines, l => l.Contains("world:") && l.Contains("[error]"));
        // the oncoming trains got the horn once the sounds were made
        var oncoming = pool.listUseTerrain.SelectMany(u => u.listTerrain).SelectMany(o => GetAll<BarrierController>(o!)).Where(b => b.speedMove < 0f).ToList();
        // Keeps the next check honest, as a check over an empty list would pass without looking at
        // a single train.
        Assert.NotEmpty(oncoming);
        // The templates are built without sounds, so the horn is put on afterwards. Same asks for
        // the one shared clip and not for an equal copy.
        Assert.All(oncoming, b => Assert.Same(GameBoot.Sounds.AudioTrainHorn, b.audioHorn));
    }
}
