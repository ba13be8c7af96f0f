using System.Numerics;

namespace Dashling.Game.Content;

/// <summary>A fault in a world file: the file (relative to the world folder), the line (0 for the file as a whole) and what is wrong.</summary>
public readonly record struct WorldError(string File, int Line, string Message)
{
    public override string ToString() => Line > 0 ? $"{File}:{Line}: {Message}" : $"{File}: {Message}";
}

/// <summary>One chunk template as its file describes it.</summary>
public sealed class ChunkDef
{
    public required string Code;
    public required string File;
    public int Line;
    public float Length = TerrainContent.ChunkLength;
    public readonly List<string> Alternatives = new();
    public int AltLine;
    public int Percent;
    public bool SupportMenu = true;
    /// <summary>rails: track, ground and walls; sky: nothing but what the pieces bring (the bonus road).</summary>
    public string Base = "rails";
    public string SideLeft = "city", SideRight = "city";
    public string WallLeft = "wall", WallRight = "wall";
    public int? Seed;
    public readonly List<PieceDef> Pieces = new();

    public float Half => Length * 0.5f;
    public override string ToString() => Code;
}

/// <summary>One terrain scene: its chunk codes in order.</summary>
public sealed class SceneDef
{
    public required string Name;
    public required string File;
    public int Line;
    public bool Bonus;
    public readonly List<string> Codes = new();
    public readonly List<int> CodeLines = new();
}

/// <summary>Something placed in a chunk. Shared settings: an id others refer to, the piece shown instead when its roll fails, its chance.</summary>
public abstract class PieceDef
{
    public int Line;
    public string? Id;
    public string? Else;
    public int Show = 100;
    /// <summary>Set by the loader when another piece names this one as its <see cref="Else"/>: it waits switched off.</summary>
    public bool IsAlternative;
    public abstract string Statement { get; }
    public override string ToString() => Id != null ? $"{Statement} '{Id}' (line {Line})" : $"{Statement} at line {Line}";
}

public sealed class ModelPiece : PieceDef
{
    public override string Statement => "model";
    public required string Name;
    public Vector3 Position;
    public float Rotation;
}

public enum BarrierKind { Low, High, Bumper, Cones }

public sealed class BarrierPiece : PieceDef
{
    public override string Statement => "barrier";
    public BarrierKind Kind;
    public float X, Z;
    /// <summary>Overrides of the contact facts; null keeps the kind's own.</summary>
    public int? TypeBarrier, TypeFalling;
}

public sealed class TrainPiece : PieceDef
{
    public override string Statement => "train";
    public bool Oncoming;
    public float X, Z;
    public int Cars = 1;
    public string Paint = "blue";
    public bool Ramp;
    /// <summary>z change per fixed step at speed 1 (negative: towards the hero); oncoming trains only.</summary>
    public float Speed = -0.05f;
    public int Horn = 80;
    public float Length => TrainModels.Length(Cars);
}

public sealed class CoinsPiece : PieceDef
{
    public override string Statement => "coins";
    public float X0, X1, Z0, Z1;
    public float Step = 2f;
    /// <summary>Height of the coins' centre above the surface they lie on.</summary>
    public float Y = 0.9f;
    /// <summary>Peak of a jump arc above <see cref="Y"/>, 0 for a flat line.</summary>
    public float Arc;
    /// <summary>Id of the train whose roof (and ramp) the coins lie on; they move with it.</summary>
    public string? On;
    public bool High;
}

public sealed class ItemPiece : PieceDef
{
    public override string Statement => "item";
    /// <summary>The kinds (item kind values) with their chances; one kind alone uses <see cref="PieceDef.Show"/>.</summary>
    public readonly List<(int Kind, int Percent)> Kinds = new();
    public float X, Y = 0.9f, Z;
    public string? Letter;
    public bool High;
}

public sealed class SignalPiece : PieceDef
{
    public override string Statement => "signal";
    public float X, Z;
    public bool Gantry;
}

public sealed class TunnelPiece : PieceDef
{
    public override string Statement => "tunnel";
    public float Z0, Z1;
    public bool Enter, Exit;
}

public sealed class RoadPiece : PieceDef
{
    public override string Statement => "road";
    /// <summary>Lanes -1, 0, 1 that get tiles.</summary>
    public readonly List<int> Lanes = new();
    public float Z0, Z1;
    public int Colour = -1;
    /// <summary>Chance in percent that a tile sinks when the hero steps on it.</summary>
    public int Sink = 100;
}
