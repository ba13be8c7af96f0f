using Dashling.Engine;

namespace Dashling.Game;

/// <summary>What a hero clip shows. The moves of a run mode come first; the rest belong to no run mode.</summary>
public enum HeroClip
{
    Run, Left, Right, WallLeft, WallRight, Jump, JumpPower, Roll, Fall, FlightFall,
    BonusRoad, CallSkis, DieFront, DieBack, DieBackScene, DieCatch, BalloonUp, BalloonDown, BalloonDriver,
    SideLeft, SideRight, IdleMenu, ActionMenu, OhNoMenu,
}

/// <summary>
/// The hero's clips keyed by run mode and move. Each row names the animator state it takes its clip from and the
/// clip type recorded when it plays; a row with variants takes the states named after it with an index
/// ("aniJumpNormal0", "aniJumpNormal1", ...), one of which is picked at random each time.
/// </summary>
public sealed class HeroClipTable
{
    /// <summary>One row: the run mode (<see cref="TypeAniRun.none"/> for clips of no run mode), the move, the state, the recorded type.</summary>
    public readonly record struct Row(TypeAniRun Mode, HeroClip Move, string State, TypeAniRun Type, bool Variants = false);

    const TypeAniRun Any = TypeAniRun.none;

    public static readonly IReadOnlyList<Row> Rows = new Row[]
    {
        new(TypeAniRun.runNormal, HeroClip.Run, "aniRunNormal", TypeAniRun.runNormal),
        new(TypeAniRun.runMagnet, HeroClip.Run, "aniRunMagnet", TypeAniRun.runMagnet),
        new(TypeAniRun.runSkis, HeroClip.Run, "aniRunSkis", TypeAniRun.runSkis),
        new(TypeAniRun.runSkisMagnet, HeroClip.Run, "aniRunSkisMagnet", TypeAniRun.runSkisMagnet),
        new(TypeAniRun.runRocket, HeroClip.Run, "aniRunRocket", TypeAniRun.runRocket),
        new(TypeAniRun.runRocketMagnet, HeroClip.Run, "aniRunRocketMagnet", TypeAniRun.runRocketMagnet),
        new(TypeAniRun.runCable, HeroClip.Run, "aniRunCable", TypeAniRun.runCable),
        new(TypeAniRun.runCableMagnet, HeroClip.Run, "aniRunCableMagnet", TypeAniRun.runCableMagnet),
        new(TypeAniRun.runJumper, HeroClip.Run, "aniRunJumper", TypeAniRun.runJumper),

        new(TypeAniRun.runNormal, HeroClip.Left, "aniLeftNormal", TypeAniRun.moveNormalLeft),
        new(TypeAniRun.runMagnet, HeroClip.Left, "aniLeftMagnet", TypeAniRun.moveMagnetLeft),
        new(TypeAniRun.runSkis, HeroClip.Left, "aniLeftSkis", TypeAniRun.moveSkisLeft),
        new(TypeAniRun.runSkisMagnet, HeroClip.Left, "aniLeftSkisMagnet", TypeAniRun.moveSkisMagnetLeft),
        new(TypeAniRun.runRocket, HeroClip.Left, "aniLeftRocket", TypeAniRun.moveRocketLeft),
        new(TypeAniRun.runRocketMagnet, HeroClip.Left, "aniLeftRocketMagnet", TypeAniRun.moveRocketMagnetLeft),
        new(TypeAniRun.runCable, HeroClip.Left, "aniLeftCable", TypeAniRun.moveCableLeft, true),
        new(TypeAniRun.runCableMagnet, HeroClip.Left, "aniLeftCableMagnet", TypeAniRun.moveCableMagnetLeft, true),
        new(TypeAniRun.runNormal, HeroClip.Right, "aniRightNormal", TypeAniRun.moveNormalRight),
        new(TypeAniRun.runMagnet, HeroClip.Right, "aniRightMagnet", TypeAniRun.moveMagnetRight),
        new(TypeAniRun.runSkis, HeroClip.Right, "aniRightSkis", TypeAniRun.moveSkisRight),
        new(TypeAniRun.runSkisMagnet, HeroClip.Right, "aniRightSkisMagnet", TypeAniRun.moveSkisMagnetRight),
        new(TypeAniRun.runRocket, HeroClip.Right, "aniRightRocket", TypeAniRun.moveRocketRight),
        new(TypeAniRun.runRocketMagnet, HeroClip.Right, "aniRightRocketMagnet", TypeAniRun.moveRocketMagnetRight),
        new(TypeAniRun.runCable, HeroClip.Right, "aniRightCable", TypeAniRun.moveCableRight, true),
        new(TypeAniRun.runCableMagnet, HeroClip.Right, "aniRightCableMagnet", TypeAniRun.moveCableMagnetRight, true),

        new(TypeAniRun.runSkis, HeroClip.WallLeft, "aniLeftSkisWall", TypeAniRun.wallLeftSkis),
        new(TypeAniRun.runSkisMagnet, HeroClip.WallLeft, "aniLeftSkisWallMagnet", TypeAniRun.wallLeftSkisMagnet),
        new(TypeAniRun.runSkis, HeroClip.WallRight, "aniRightSkisWall", TypeAniRun.wallRightSkis),
        new(TypeAniRun.runSkisMagnet, HeroClip.WallRight, "aniRightSkisWallMagnet", TypeAniRun.wallRightSkisMagnet),

        new(TypeAniRun.runNormal, HeroClip.Jump, "aniJumpNormal", TypeAniRun.jumpNormal, true),
        new(TypeAniRun.runMagnet, HeroClip.Jump, "aniJumpMagnet", TypeAniRun.jumpMagnet, true),
        new(TypeAniRun.runSkis, HeroClip.Jump, "aniJumpSkis", TypeAniRun.jumpSkis, true),
        new(TypeAniRun.runSkisMagnet, HeroClip.Jump, "aniJumpSkisMagnet", TypeAniRun.jumpSkisMagnet, true),
        new(TypeAniRun.runNormal, HeroClip.JumpPower, "aniJumpPower", TypeAniRun.jumpPower, true),
        new(TypeAniRun.runMagnet, HeroClip.JumpPower, "aniJumpMagnetPower", TypeAniRun.jumpMagnetPower, true),
        new(TypeAniRun.runSkis, HeroClip.JumpPower, "aniJumpSkisPower", TypeAniRun.jumpSkisPower, true),
        new(TypeAniRun.runSkisMagnet, HeroClip.JumpPower, "aniJumpSkisMagnetPower", TypeAniRun.jumpSkisMagnetPower, true),

        new(TypeAniRun.runNormal, HeroClip.Roll, "aniDownNormal", TypeAniRun.downNormal, true),
        new(TypeAniRun.runMagnet, HeroClip.Roll, "aniDownMagnet", TypeAniRun.downMagnet, true),
        new(TypeAniRun.runSkis, HeroClip.Roll, "aniDownSkis", TypeAniRun.downSkis, true),
        new(TypeAniRun.runSkisMagnet, HeroClip.Roll, "aniDownSkisMagnet", TypeAniRun.downSkisMagnet, true),

        new(TypeAniRun.runNormal, HeroClip.Fall, "aniFallNormal", TypeAniRun.fallNormal),
        new(TypeAniRun.runMagnet, HeroClip.Fall, "aniFallMagnet", TypeAniRun.fallMagnet),
        new(TypeAniRun.runSkis, HeroClip.Fall, "aniFallSkis", TypeAniRun.fallSkis),
        new(TypeAniRun.runSkisMagnet, HeroClip.Fall, "aniFallSkisMagnet", TypeAniRun.fallSkisMagnet),
        new(TypeAniRun.runRocket, HeroClip.FlightFall, "aniFallRocket", TypeAniRun.fallRocket),
        new(TypeAniRun.runRocketMagnet, HeroClip.FlightFall, "aniFallRocket", TypeAniRun.fallRocket),
        new(TypeAniRun.runCable, HeroClip.FlightFall, "aniFallCable", TypeAniRun.fallCable),
        new(TypeAniRun.runCableMagnet, HeroClip.FlightFall, "aniFallCable", TypeAniRun.fallCable),
        new(TypeAniRun.runJumper, HeroClip.FlightFall, "aniFallJumper", TypeAniRun.fallJumper),

        new(Any, HeroClip.BonusRoad, "aniRunBonus", TypeAniRun.runBonus),
        new(Any, HeroClip.CallSkis, "aniCallSkis", TypeAniRun.callSkis),
        new(Any, HeroClip.DieFront, "aniDieFront", TypeAniRun.dieFront),
        new(Any, HeroClip.DieBack, "aniDieBack", TypeAniRun.dieBack),
        new(Any, HeroClip.DieBackScene, "aniDieBackScene", TypeAniRun.dieBackScene),
        new(Any, HeroClip.DieCatch, "aniDieCatch", TypeAniRun.dieCatch),
        new(Any, HeroClip.BalloonUp, "aniMoveUp", TypeAniRun.balloonUp),
        new(Any, HeroClip.BalloonDown, "aniMoveDown", TypeAniRun.balloonDown),
        new(Any, HeroClip.BalloonDriver, "aniDriver", TypeAniRun.balloonDriver),
        new(Any, HeroClip.SideLeft, "aniSideLeft", TypeAniRun.seeSideLeft),
        new(Any, HeroClip.SideRight, "aniSideRight", TypeAniRun.seeSideRight),
        new(Any, HeroClip.IdleMenu, "aniIdleMenu", TypeAniRun.idleMenu),
        new(Any, HeroClip.ActionMenu, "aniActionMenu", TypeAniRun.idleMenu),
        new(Any, HeroClip.OhNoMenu, "aniOhNoMenu", TypeAniRun.idleMenu),
    };

    static readonly int ModeCount = Enum.GetValues<TypeAniRun>().Length;
    static readonly int MoveCount = Enum.GetValues<HeroClip>().Length;

    /// <summary>Row index per (mode, move), −1 where the run mode has no such clip.</summary>
    static readonly int[] rowAt = BuildIndex();

    readonly List<AnimationClip>[] clips;

    public HeroClipTable()
    {
        clips = new List<AnimationClip>[Rows.Count];
        for (int i = 0; i < clips.Length; i++) clips[i] = new List<AnimationClip>(1);
    }

    static int[] BuildIndex()
    {
        var at = new int[ModeCount * MoveCount];
        Array.Fill(at, -1);
        for (int i = 0; i < Rows.Count; i++) at[(int)Rows[i].Mode * MoveCount + (int)Rows[i].Move] = i;
        return at;
    }

    static int IndexOf(TypeAniRun mode, HeroClip move)
    {
        int m = (int)mode;
        return m < 0 || m >= ModeCount ? -1 : rowAt[m * MoveCount + (int)move];
    }

    /// <summary>The row of a move in a run mode, if the mode has one.</summary>
    public static bool TryRow(TypeAniRun mode, HeroClip move, out Row row)
    {
        int i = IndexOf(mode, move);
        row = i >= 0 ? Rows[i] : default;
        return i >= 0;
    }

    /// <summary>The clip (a random variant when there are several) of a move in a run mode; null when there is none.</summary>
    public AnimationClip? Pick(TypeAniRun mode, HeroClip move, GameRandom random)
    {
        int i = IndexOf(mode, move);
        if (i < 0) return null;
        var variants = clips[i];
        int n = variants.Count;
        if (n == 0) return null;
        return n == 1 ? variants[0] : variants[random.Range(0, n)];
    }

    /// <summary>The first clip of a move in a run mode (or of no run mode), without a random pick.</summary>
    public AnimationClip? First(HeroClip move, TypeAniRun mode = Any)
    {
        int i = IndexOf(mode, move);
        return i >= 0 && clips[i].Count > 0 ? clips[i][0] : null;
    }

    /// <summary>The variants of a move in a run mode.</summary>
    public IReadOnlyList<AnimationClip> Variants(HeroClip move, TypeAniRun mode = Any)
    {
        int i = IndexOf(mode, move);
        return i >= 0 ? clips[i] : Array.Empty<AnimationClip>();
    }

    /// <summary>Sets the only clip of a move (null clears it).</summary>
    public void Set(HeroClip move, AnimationClip? clip, TypeAniRun mode = Any)
    {
        int i = IndexOf(mode, move);
        if (i < 0) throw new ArgumentException($"no {move} clip in run mode {mode}");
        clips[i].Clear();
        if (clip != null) clips[i].Add(clip);
    }

    /// <summary>Every clip of the table, for warming the animator.</summary>
    public IEnumerable<AnimationClip> All()
    {
        foreach (var list in clips)
            foreach (var c in list) yield return c;
    }

    /// <summary>
    /// Takes every row's clips from the animator's states: the state of the row's name, and for a row with variants
    /// also the states of its name with an index. A row without a state stays empty. The normal run falls back to
    /// <paramref name="runFallback"/>, the idle of the menu to its action.
    /// </summary>
    public void Wire(Animator anim, string runFallback)
    {
        for (int i = 0; i < Rows.Count; i++)
        {
            var row = Rows[i];
            var list = clips[i];
            list.Clear();
            if (anim.GetState(row.State)?.Clip is { } single) list.Add(single);
            if (row.Variants)
                for (int v = 0; anim.GetState(row.State + v)?.Clip is { } variant; v++) list.Add(variant);
        }
        if (First(HeroClip.Run, TypeAniRun.runNormal) == null && anim.GetState(runFallback)?.Clip is { } run)
            Set(HeroClip.Run, run, TypeAniRun.runNormal);
        if (First(HeroClip.IdleMenu) == null) Set(HeroClip.IdleMenu, First(HeroClip.ActionMenu));
    }
}
