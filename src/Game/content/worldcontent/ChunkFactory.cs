using System.Numerics;
using Dashling.Engine;

namespace Dashling.Game.Content;

/// <summary>
/// Builds the detached chunk templates the pool clones from the chunk descriptions: a base mesh shared by every
/// open chunk with the same sides (track, walls, street), one merged mesh of the chunk's own static pieces
/// (buildings, tunnel, signal masts, paint on the walls), one of its side decorations (hidden at the most
/// reduced effects level), and objects of their own for everything that is switched or moves: barriers,
/// trains, pickups, coin lines, signal lenses, bonus-road tiles, with their colliders.
/// </summary>
public static class ChunkFactory
{
    static Material? world, lights;
    static readonly object gate = new();

    /// <summary>The one material of static world geometry: colour comes from the vertices.</summary>
    public static Material WorldMaterial { get { lock (gate) return world ??= new Material("world", Color4.White); } }

    /// <summary>Headlamps that are on: drawn at full colour whatever the light.</summary>
    public static Material LightsMaterial { get { lock (gate) return lights ??= new Material("world-lights", Color4.White) { Unlit = true }; } }

    /// <summary>
    /// Vertex counts of a template, for the budget checks: its own static mesh, the base it shares with chunks of
    /// the same sides, its side decorations, and how many objects of their own it carries.
    /// </summary>
    public readonly record struct Stats(int StaticVertices, int SharedVertices, int SideVertices, int Objects);

    public static SceneObject Build(ChunkDef c, AudioClip? horn, out Stats stats)
    {
        var root = new SceneObject("Terrain" + c.Code) { Layer = Layers.Terrain };
        var info = root.AddComponent<TerrainInformation>();
        info.codeTerrain = c.Code;
        info.lengthTerrain = c.Length;
        info.listTerrainRan = new List<string>(c.Alternatives);
        info.percentRan = c.Percent;
        info.supportMenu = c.SupportMenu;
        var body = root.AddComponent<Body>();
        body.IsKinematic = true;
        body.UseGravity = false;

        var seed = c.Seed ?? StableHash(c.Code);
        var shade = ShadeFor(c);
        var statics = new MeshBuilder();
        var sides = new MeshBuilder();
        var sharedBase = BuildBase(root, c, statics, sides, shade, seed);

        var displays = Child(root, "Displays", Layers.Terrain);
        var insteads = Child(root, "Insteads", Layers.Terrain);
        var coinDisplays = Child(root, "CoinDisplays", Layers.Item);
        var coinInsteads = Child(root, "CoinInsteads", Layers.Item);
        info.containDisplays = displays;
        info.containInsteads = insteads;
        info.coinDisplays = coinDisplays;
        info.coinInsteads = coinInsteads;

        var byId = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        var objs = new Dictionary<PieceDef, SceneObject>();
        var trains = new Dictionary<string, TrainPiece>(StringComparer.Ordinal);
        var pending = new List<(PieceDef Piece, SceneObject Obj)>();
        var rnd = new GameRandom(seed ^ 0x5bd1);
        int coinLine = 0, objects = 0;

        foreach (var p in c.Pieces)
        {
            switch (p)
            {
                case ModelPiece m:
                    sides.Push(m.Position, new Vector3(0, m.Rotation, 0));
                    StreetProps.Catalog[m.Name](sides, rnd);
                    sides.Pop();
                    break;
                case SignalPiece s:
                    BuildSignal(root, statics, s, rnd);
                    objects += s.Gantry ? 3 : 1;
                    break;
                case TunnelPiece t:
                    TunnelModels.Tunnel(statics, t.Z0, t.Z1, t.Enter, t.Exit, shade);
                    BuildTunnelObjects(displays, root, t);
                    break;
                case BarrierPiece b:
                {
                    var o = BuildBarrier(b);
                    o.SetParent(p.IsAlternative ? insteads : displays, false);
                    Register(p, o);
                    break;
                }
                case TrainPiece t:
                {
                    var o = BuildTrain(t, horn);
                    o.SetParent(p.IsAlternative ? insteads : displays, false);
                    Register(p, o);
                    if (t.Id != null) trains[t.Id] = t;
                    break;
                }
                case ItemPiece it:
                {
                    var o = BuildItemChain(it, p.IsAlternative ? insteads : displays, insteads, pending);
                    Register(p, o);
                    break;
                }
                case RoadPiece r:
                    BuildRoad(r, displays, ref objects);
                    break;
            }
        }
        // coin lines, once the trains they may lie on exist
        foreach (var p in c.Pieces)
        {
            if (p is not CoinsPiece k) continue;
            var group = new SceneObject("Coins" + (coinLine++)) { Layer = Layers.Item };
            TrainPiece? on = null;
            if (k.On != null && trains.TryGetValue(k.On, out var tr))
            {
                on = tr;
                var carrier = objs[tr];
                group.SetParent(carrier, false);
                // the coins keep their chunk positions, relative to the train's pivot
                group.LocalPosition = -carrier.LocalPosition;
                info.listObjectChilds.Add(group);
            }
            else group.SetParent(p.IsAlternative ? coinInsteads : coinDisplays, false);
            foreach (var pt in WorldChecks.CoinPositions(k, on))
            {
                var coin = PickupModels.Build(TypeItems.coin);
                coin.SetParent(group, false);
                coin.LocalPosition = pt;
                coin.GetComponent<ItemInformation>()!.heightItem = k.High;
                objects++;
            }
            Register(p, group);
        }
        // the alternatives each piece shows when its roll fails (an item slot's last kind carries the slot's else=)
        foreach (var (p, o) in pending) Link(p, o);
        foreach (var p in c.Pieces)
            if (p is not ItemPiece && p.Else != null && objs.TryGetValue(p, out var o)) Link(p, o);

        if (c.Base == "rails") BuildGroundAndWalls(root, c);
        var worldObj = Child(root, "World", Layers.Terrain);
        var meshes = statics.IsEmpty ? (IReadOnlyList<Mesh>)Array.Empty<Mesh>() : statics.BuildAll("chunk-" + c.Code);
        for (int i = 0; i < meshes.Count; i++)
        {
            var holder = i == 0 ? worldObj : Child(worldObj, "World" + i, Layers.Terrain);
            var r = holder.AddComponent<MeshRenderer>();
            r.Mesh = meshes[i];
            r.Material = WorldMaterial;
        }
        if (!sides.IsEmpty)
        {
            var two = Child(root, "TwoSide", Layers.Terrain);
            var r = two.AddComponent<MeshRenderer>();
            r.Mesh = sides.Build("chunk-" + c.Code + "-sides");
            r.Material = WorldMaterial;
            info.objectTwoSide = two;
        }
        int shared = sharedBase?.Mesh?.Positions.Length ?? 0;
        stats = new Stats(statics.VertexCount, shared, sides.VertexCount, objects);
        return root;

        void Register(PieceDef p, SceneObject o)
        {
            objects++;
            if (p.Id != null) byId[p.Id] = o;
            objs[p] = o;
        }

        void Link(PieceDef p, SceneObject o)
        {
            if (p.Else == null || !byId.TryGetValue(p.Else, out var other)) return;
            var bc = o.GetComponent<BarrierController>();
            if (bc != null) { bc.objectOther = other; return; }
            var item = o.GetComponent<ItemInformation>();
            if (item != null) item.objectOther = other;
        }
    }

    public static SceneObject Build(ChunkDef c, AudioClip? horn) => Build(c, horn, out _);

    static SceneObject Child(SceneObject parent, string name, int layer)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.SetParent(parent, false);
        return o;
    }

    /// <summary>A hash of the text that is the same in every process (the seed of a chunk's buildings).</summary>
    public static int StableHash(string s)
    {
        uint h = 2166136261;
        foreach (char ch in s) { h ^= ch; h *= 16777619; }
        return (int)(h & 0x7fffffff);
    }

    // ---- the static base ---------------------------------------------------------------------------

    static ShadeAt ShadeFor(ChunkDef c)
    {
        TunnelPiece? t = null;
        foreach (var p in c.Pieces) if (p is TunnelPiece tp) t = tp;
        if (t == null) return static _ => 1f;
        float z0 = t.Z0, z1 = t.Z1;
        bool openIn = !t.Enter && z0 <= -c.Half + 1e-3f, openOut = !t.Exit && z1 >= c.Half - 1e-3f;
        return z =>
        {
            if (z < z0 || z > z1) return 1f;
            float d = MathF.Min(openIn ? 99f : z - z0, openOut ? 99f : z1 - z);
            return TunnelModels.Shade(d);
        };
    }

    static (float Z0, float Z1)? TunnelSpan(ChunkDef c)
    {
        foreach (var p in c.Pieces) if (p is TunnelPiece t) return (t.Z0, t.Z1);
        return null;
    }

    static string StreetOf(string set) => set switch
    {
        "sky" or "none" => "none",
        "suburb" or "park" => "grass",
        "industry" => "asphalt",
        _ => "pavement",
    };

    /// <returns>The renderer of the mesh shared with other chunks ("Base"), if the chunk has one.</returns>
    static MeshRenderer? BuildBase(SceneObject root, ChunkDef c, MeshBuilder statics, MeshBuilder sides, ShadeAt shade, int seed)
    {
        float z0 = -c.Half, z1 = c.Half;
        var tunnel = TunnelSpan(c);
        var rnd = new GameRandom(seed);
        MeshRenderer? sharedBase = null;
        if (c.Base == "rails" && tunnel == null)
        {
            // the track, walls and ground are the same in every open chunk with the same sides: one shared mesh
            var shared = Child(root, "Base", Layers.Terrain);
            var r = shared.AddComponent<MeshRenderer>();
            r.Mesh = TrackModels.SharedBase(c.Length, c.WallLeft, c.WallRight, StreetOf(c.SideLeft), StreetOf(c.SideRight));
            r.Material = WorldMaterial;
            sharedBase = r;
        }
        else if (c.Base == "rails") TrackModels.Tracks(statics, z0, z1, shade);

        // the open stretches of the chunk (outside a tunnel), where walls, streets and buildings stand
        var open = new List<(float, float)>();
        if (tunnel is { } t)
        {
            if (t.Z0 - z0 > 0.5f) open.Add((z0, t.Z0));
            if (z1 - t.Z1 > 0.5f) open.Add((t.Z1, z1));
        }
        else open.Add((z0, z1));

        for (int side = -1; side <= 1; side += 2)
        {
            string wall = side < 0 ? c.WallLeft : c.WallRight;
            string set = side < 0 ? c.SideLeft : c.SideRight;
            foreach (var (a, b) in open)
            {
                if (tunnel != null && c.Base == "rails")
                {
                    TrackModels.Side(statics, side, wall, a, b, shade);
                    if (StreetOf(set) != "none") TrackModels.Street(statics, side, a, b, StreetOf(set), shade);
                }
                if (wall == "wall") TrackModels.WallPaint(statics, side, a, b, rnd);
                if (set is "sky" or "none") continue;
                BuildingModels.Row(statics, set, side, a, b, rnd);
                if (set == "station" || wall == "platform") BuildingModels.Canopy(statics, side, a, b);
                SideDecor.Fill(sides, set, side, a, b, wall == "platform" ? 0.95f : 0.12f, rnd);
            }
            if (set == "sky") SideDecor.Sky(sides, side, z0, z1, rnd);
        }
        return sharedBase;
    }

    /// <summary>Wall colliders reach this high, so a hero on a roof is kept on the line too.</summary>
    public const float WallColliderHeight = 8f;

    static void BuildGroundAndWalls(SceneObject root, ChunkDef c)
    {
        // the ground the hero runs on: one box the length of the chunk, its top at y = 0
        var ground = Child(root, "Ground", Layers.Ground);
        ground.LocalPosition = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(WorldLayout.WallInner * 2f, 1f, c.Length);
        // the sides, whatever they look like: the hero steering off an outer lane bumps into them
        for (int side = -1; side <= 1; side += 2)
        {
            var wall = Collider(root, side < 0 ? "WallLeft" : "WallRight", Layers.Barrier,
                new Vector3(side * (WorldLayout.WallInner + WorldLayout.WallThick * 0.5f), WallColliderHeight * 0.5f, 0),
                new Vector3(WorldLayout.WallThick, WallColliderHeight, c.Length));
            var bi = wall.AddComponent<BarrierInformation>();
            bi.isWallLeft = side < 0;
            bi.isWallRight = side > 0;
            bi.supportSkis = true;
            bi.neverDestroy = true;
            bi.typeFalling = TypeFalling.backScene;
            bi.parentBarrier = wall;
        }
    }

    // ---- signals and tunnels -------------------------------------------------------------------------

    static void BuildSignal(SceneObject root, MeshBuilder statics, SignalPiece s, GameRandom rnd)
    {
        if (s.Gantry)
        {
            SignalModels.Gantry(statics, new Vector3(0, 0, s.Z));
            for (int lane = -1; lane <= 1; lane++) Lens(root, new Vector3(0, 0, s.Z) + SignalModels.GantryLens(lane), rnd);
        }
        else
        {
            SignalModels.Mast(statics, new Vector3(s.X, 0, s.Z));
            Lens(root, new Vector3(s.X, 0, s.Z) + SignalModels.MastLens, rnd);
        }
    }

    static void Lens(SceneObject root, Vector3 at, GameRandom rnd)
    {
        var o = Child(root, "SignalLight", Layers.Terrain);
        o.LocalPosition = at;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = SignalModels.Lens();
        r.Material = SignalModels.Red;
        var light = o.AddComponent<ChangeLightFence>();
        light.lightRed = SignalModels.Red;
        light.lightGreen = SignalModels.Green;
        light.lightYellow = SignalModels.Yellow;
        float a = rnd.Range(2.5f, 4f);
        light.timeChange = new Vector2(a, a + rnd.Range(2f, 4f));
    }

    static void BuildTunnelObjects(SceneObject displays, SceneObject root, TunnelPiece t)
    {
        // the ceiling: the hoverboard may not be called under it, and a sneaker jump stops short of it
        var ceiling = Child(root, "TunnelCeiling", Layers.Terrain);
        ceiling.LocalPosition = new Vector3(0, WorldLayout.TunnelCeiling + 0.25f, (t.Z0 + t.Z1) * 0.5f);
        ceiling.LocalScale = new Vector3(WorldLayout.TunnelHalf * 2f, 0.5f, t.Z1 - t.Z0);
        ceiling.AddComponent<BoxCollider>();
        var roof = ceiling.AddComponent<TunnelRoof>();
        roof.hillTop = TunnelModels.Top;
        roof.hillHalfWidth = TunnelModels.Outer;
        roof.ceilingHeight = WorldLayout.TunnelCeiling;
        roof.hollowHalfWidth = WorldLayout.TunnelHalf;
        if (t.Enter) Marker(displays, TypeItems.startTunner, t.Z0);
        if (t.Exit) Marker(displays, TypeItems.endTunner, t.Z1);
    }

    static void Marker(SceneObject displays, TypeItems kind, float z)
    {
        var o = PickupModels.Build(kind);
        o.SetParent(displays, false);
        o.LocalPosition = new Vector3(0, 0, z);
    }

    // ---- barriers and trains ------------------------------------------------------------------------

    static SceneObject BuildBarrier(BarrierPiece b)
    {
        var (mesh, name) = b.Kind switch
        {
            BarrierKind.High => (BarrierModels.High(), "BarrierHigh"),
            BarrierKind.Bumper => (BarrierModels.Bumper(), "BarrierBumper"),
            BarrierKind.Cones => (BarrierModels.Cones(), "BarrierCones"),
            _ => (BarrierModels.Low(), "BarrierLow"),
        };
        var o = new SceneObject(name) { Layer = Layers.Barrier };
        o.LocalPosition = new Vector3(b.X, 0, b.Z);
        var (z0, z1, y0, y1) = WorldChecks.BarrierExtent(b.Kind);
        var bc = o.AddComponent<BarrierController>();
        bc.lengthBarrier = z1 - z0;
        bc.percentShow = b.Show;
        Visual(o, mesh, ChunkFactory.WorldMaterial);
        var (type, fall) = b.Kind switch
        {
            BarrierKind.Low => (TypeBarrier.normal, TypeFalling.front),
            BarrierKind.High => (TypeBarrier.normal, TypeFalling.back),
            BarrierKind.Bumper => (TypeBarrier.normal, TypeFalling.back),
            _ => (TypeBarrier.slowSpeed, TypeFalling.front),
        };
        if (b.TypeBarrier is { } tb) type = (TypeBarrier)tb;
        if (b.TypeFalling is { } tf) fall = (TypeFalling)tf;
        var col = Collider(o, "Collider", Layers.Barrier, new Vector3(0, (y0 + y1) * 0.5f, (z0 + z1) * 0.5f), new Vector3(2.1f, y1 - y0, z1 - z0));
        var bi = col.AddComponent<BarrierInformation>();
        bi.typeBarrier = type;
        bi.typeFalling = fall;
        bi.parentBarrier = o;
        return o;
    }

    static SceneObject BuildTrain(TrainPiece t, AudioClip? horn)
    {
        var paint = TrainModels.FindPaint(t.Paint) ?? TrainModels.Paints[0];
        var o = new SceneObject(t.Oncoming ? "TrainOncoming" : "TrainParked") { Layer = Layers.Barrier };
        o.LocalPosition = new Vector3(t.X, 0, t.Z);
        float len = t.Length;
        var bc = o.AddComponent<BarrierController>();
        bc.lengthBarrier = len;
        bc.percentShow = t.Show;
        Visual(o, TrainModels.Train(paint, t.Cars, t.Oncoming), WorldMaterial);

        var bodyCol = Collider(o, "Body", Layers.Barrier, new Vector3(0, (TrainModels.RoofHeight - 0.15f) * 0.5f, 0),
            new Vector3(TrainModels.Width, TrainModels.RoofHeight - 0.15f, len));
        var bi = bodyCol.AddComponent<BarrierInformation>();
        bi.typeFalling = TypeFalling.back;
        bi.parentBarrier = o;
        var roof = Collider(o, "Roof", Layers.Ground, new Vector3(0, TrainModels.RoofHeight - 0.1f, 0), new Vector3(TrainModels.Width - 0.1f, 0.2f, len));
        Walkable(roof, o);

        if (t.Ramp)
        {
            float front = -len * 0.5f;
            var ramp = Child(o, "Ramp", Layers.Ground);
            ramp.LocalPosition = new Vector3(0, 0, front);
            Visual(ramp, TrainModels.Ramp(), WorldMaterial);
            // the slope: a thin box turned so its top face runs from the ground up to the roof
            float L = TrainModels.RampLength, h = TrainModels.RoofHeight;
            float angle = MathF.Atan2(h, L);
            float hyp = MathF.Sqrt(L * L + h * h);
            const float thick = 0.3f;
            var slope = Child(o, "RampSlope", Layers.Ground);
            var mid = new Vector3(0, h * 0.5f, front - L * 0.5f);
            var normal = new Vector3(0, MathF.Cos(angle), -MathF.Sin(angle));
            slope.LocalPosition = mid - normal * (thick * 0.5f);
            slope.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -angle);
            slope.LocalScale = new Vector3(TrainModels.Width - 0.1f, thick, hyp);
            slope.AddComponent<BoxCollider>();
            Walkable(slope, o);
            // a ramp makes the barrier longer towards the hero
            bc.lengthBarrier = len + L;
            o.LocalPosition = new Vector3(t.X, 0, t.Z - L * 0.5f);
            foreach (var child in o.Children) child.LocalPosition += new Vector3(0, 0, L * 0.5f);
        }

        if (t.Oncoming)
        {
            bc.speedMove = t.Speed;
            bc.audioHorn = horn;
            bc.percentPlay = t.Horn;
            bc.distancePlay = 45f;
            var lamps = Child(o, "Lights", Layers.Barrier);
            Visual(lamps, TrainModels.Headlights(t.Cars), LightsMaterial);
            bc.listLights = lamps;
            lamps.SetActive(false);
        }
        return o;
    }

    // walkable tops are on "Ground", never cleared away and always landed on
    static void Walkable(SceneObject o, SceneObject barrier)
    {
        var bi = o.AddComponent<BarrierInformation>();
        bi.typeBarrier = TypeBarrier.neverFall;
        bi.neverDestroy = true;
        bi.parentBarrier = barrier;
    }

    static void Visual(SceneObject o, Mesh mesh, Material material)
    {
        var v = Child(o, "Mesh", o.Layer);
        var r = v.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
    }

    /// <summary>A collider on an object of its own whose scale is the box (the hero reads the top from scale and position).</summary>
    static SceneObject Collider(SceneObject parent, string name, int layer, Vector3 center, Vector3 size)
    {
        var o = Child(parent, name, layer);
        o.LocalPosition = center;
        o.LocalScale = size;
        o.AddComponent<BoxCollider>();
        return o;
    }

    // ---- items -----------------------------------------------------------------------------------------

    /// <summary>
    /// One item, or a slot of several kinds: the first kind rolls its chance, and when it fails the next kind (an
    /// alternative) rolls its share of what is left, and so on; the piece's own else= ends the chain.
    /// </summary>
    static SceneObject BuildItemChain(ItemPiece it, SceneObject parent, SceneObject insteads, List<(PieceDef, SceneObject)> pending)
    {
        SceneObject? first = null;
        ItemInformation? previous = null;
        int left = 100;
        for (int i = 0; i < it.Kinds.Count; i++)
        {
            var (kind, pct) = it.Kinds[i];
            var o = PickupModels.Build((TypeItems)kind);
            o.LocalPosition = new Vector3(it.X, it.Y, it.Z);
            o.SetParent(i == 0 ? parent : insteads, false);
            var info = o.GetComponent<ItemInformation>()!;
            info.heightItem = it.High;
            if (it.Letter != null) info.valueText = it.Letter;
            if (it.Kinds.Count == 1) info.percentShow = it.Show;
            else
            {
                info.percentShow = left <= 0 ? 0 : Math.Min(100, (int)MathF.Round(pct * 100f / left));
                left -= pct;
            }
            if (previous != null) previous.objectOther = o;
            previous = info;
            first ??= o;
            if (i == it.Kinds.Count - 1) pending.Add((it, o));
        }
        return first!;
    }

    // ---- the bonus road ---------------------------------------------------------------------------------

    static void BuildRoad(RoadPiece r, SceneObject displays, ref int objects)
    {
        int n = (int)MathF.Round((r.Z1 - r.Z0) / BonusModels.TileLength);
        foreach (int lane in r.Lanes)
            for (int i = 0; i < n; i++)
            {
                float z = r.Z0 + (i + 0.5f) * BonusModels.TileLength;
                int colour = r.Colour >= 0 ? r.Colour : ((int)MathF.Floor(z / BonusModels.TileLength) + lane + 8) & 3;
                var tile = new SceneObject("RoadTile") { Layer = Layers.Ground };
                tile.SetParent(displays, false);
                tile.LocalPosition = new Vector3(lane * TerrainContent.LaneWidth, 0, z);
                var bc = tile.AddComponent<BarrierController>();
                bc.lengthBarrier = BonusModels.TileLength;
                var col = tile.AddComponent<BoxCollider>();
                col.Center = new Vector3(0, -BonusModels.TileThick * 0.5f, 0);
                col.Size = new Vector3(BonusModels.TileWidth, BonusModels.TileThick, BonusModels.TileLength - 0.1f);
                // dips half as deep as it falls far: the road is at the track's scale
                var sink = tile.AddComponent<BonusRoadDown>();
                sink.parentTran = tile;
                sink.percentPlay = r.Sink;
                sink.speedDownStart = 4f;
                sink.speedDownEnd = 2f;
                sink.speedDownTrap = 35f;
                Visual(tile, BonusModels.Tile(colour), WorldMaterial);
                objects++;
            }
    }
}
