using System.Diagnostics;
using Dashling.Engine;
using Dashling.Game;
using Xunit.Abstractions;

namespace Dashling.Game.Tests;

public class SoakProbe
{
    readonly ITestOutputHelper output;
    public SoakProbe(ITestOutputHelper output) => this.output = output;

    [Fact]
    public void Idle()
    {
        var h = new GameHarness().BootToMenu();
        Modules.gameGuide = "NO";
        h.StartRun();
        var sw = Stopwatch.StartNew();
        int frames = 0;
        while (Modules.statusGame == StatusGame.play && frames < 60 * 45) { h.World.Frame(1f / 60f); frames++; }
        output.WriteLine($"idle: {frames} frames {sw.Elapsed.TotalSeconds:0.00}s status {Modules.statusGame} hero {Modules.mainCharacter?.Position} {Modules.mainCharacter?.GetComponent<HeroController>()?.typeCollider}");
    }

    [Fact]
    public void Long()
    {
        var sw = Stopwatch.StartNew();
        var h = new GameHarness(seed: 11);
        var bot = AutoPlayer.Install(h.World, 5);
        h.BootToMenu();
        Modules.gameGuide = "NO";
        bot.maxRunSeconds = 400f;
        var lines = new List<string>();
        var near = new List<Collider>();
        bool wasPlay = false;
        bot.runEnded = r =>
        {
            lines.Add($"run {bot.RunsEnded}: {r.Seconds:0.0}s coins {r.Coins} score {r.Score:0} crashed {r.Crashed} speed {Modules.speedGame:0.000} dist {Modules.distanceEnemy}");
        };
        int frames = 0;
        var rec = new Rec(h.World);
        h.MainPage!.heroCommands = rec;
        while (bot.RunsEnded < 8 && frames < 60 * 2400)
        {
            if (h.MainPage != null) h.MainPage.heroCommands = rec;
            h.World.Frame(1f / 60f); frames++;
            bool play = Modules.statusGame == StatusGame.play;
            if (wasPlay && Modules.statusGame == StatusGame.over)
            {
                var hero = Modules.mainCharacter!.GetComponent<HeroController>()!;
                var p = Modules.mainCharacter.Position;
                near.Clear();
                h.World.Physics.OverlapSphere(p + new System.Numerics.Vector3(0, 0.8f, 0), 2.5f, near, LayerMask.All, false);
                var what = string.Join(", ", near.Where(c => c.GetComponent<BarrierInformation>() != null).Select(c => $"{c.Object.Parent?.Name}/{c.Object.Name}@{c.Bounds.Min}-{c.Bounds.Max}"));
                var chunk = near.Select(c => c.Object.Root).FirstOrDefault();
                var ti = h.Find("CamContent").GetComponent<TerrainController>()!.listShowTerrain.Select(c => c.GetComponent<TerrainInformation>()!.codeTerrain + "@" + c.Position.Z.ToString("0"));
                lines.Add($"  crash at {h.World.Clock.Time:0.00} {p} type {hero.typeCollider} status {hero.statusHero} lanes {hero.numberLaneOld}/{hero.numberLaneNew} down {hero.isDown} target {bot.TargetLane} near: {what}; chunks {string.Join(" ", ti)}\n    {string.Join("\n    ", rec.Last)}");
            }
            wasPlay = play;
        }
        var t = sw.Elapsed.TotalSeconds;
        foreach (var l in lines) output.WriteLine(l);
        output.WriteLine($"{frames} frames in {t:0.00}s = {frames / 60.0 / t:0.0}x; mean {bot.TotalRunSeconds / Math.Max(1, bot.RunsEnded):0.0}s coins {bot.TotalCoins} jumps {bot.Jumps} rolls {bot.Rolls} moves {bot.Moves}");
    }

    sealed class Rec : IHeroCommands
    {
        readonly World w;
        public readonly Queue<string> Last = new();
        public Rec(World w) => this.w = w;
        static string St()
        {
            var h = Modules.mainCharacter!.GetComponent<HeroController>()!;
            return $"dj {h.doneJumpHero} sj {h.mesStartJump} cf {h.checkFalling} ani {h.mesAniRunNow} down {h.isDown} buf {h.addMoreMove} back {h.doneBackHero}";
        }
        void Add(string c, Action a)
        {
            var hero = Modules.mainCharacter;
            string before = St();
            a();
            Last.Enqueue($"{w.Clock.Time:0.00} {c} at {hero?.Position} speed {Modules.speedGame:0.00} | {before} -> {St()}");
            while (Last.Count > 8) Last.Dequeue();
        }
        public void MoveLeft(bool b) => Add("L", () => HeroCommands.Instance.MoveLeft(b));
        public void MoveRight(bool b) => Add("R", () => HeroCommands.Instance.MoveRight(b));
        public void MoveUp(bool b) => Add("U", () => HeroCommands.Instance.MoveUp(b));
        public void MoveDown(bool b) => Add("D", () => HeroCommands.Instance.MoveDown(b));
        public void UseSkis() => Add("S", () => HeroCommands.Instance.UseSkis());
    }

    [Fact]
    public void Probe()
    {
        var sw = Stopwatch.StartNew();
        var h = new GameHarness().BootToMenu();
        Modules.gameGuide = "NO";
        var bot = AutoPlayer.Install(h.World, 3);
        bot.maxRunSeconds = 45f;
        var lines = new List<string>();
        bot.runEnded = r => lines.Add($"run {bot.RunsEnded}: {r.Seconds:0.0}s coins {r.Coins} score {r.Score:0} crashed {r.Crashed} dist {Modules.distanceEnemy} hero {Modules.mainCharacter?.Position}");
        int frames = 0;
        while (bot.RunsEnded < 10 && frames < 60 * 600) { h.World.Frame(1f / 60f); frames++; }
        var t = sw.Elapsed.TotalSeconds;
        foreach (var l in lines) output.WriteLine(l);
        output.WriteLine($"{frames} frames in {t:0.00}s = {frames / 60.0 / t:0.0}x; mean {bot.TotalRunSeconds / Math.Max(1, bot.RunsEnded):0.0}s coins {bot.TotalCoins} jumps {bot.Jumps} rolls {bot.Rolls} moves {bot.Moves} bot {AutoPlayer.ProfileSeconds:0.00}s");
        foreach (var l in h.LogLines.Take(20)) output.WriteLine(l);
    }
}
