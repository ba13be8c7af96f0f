using System.Globalization;
using Dashling.Engine;

namespace Dashling.Game;

/// <summary>
/// How the hero moves, read from content/hero/hero.txt (format in content/hero/FORMAT.md). The defaults are the
/// shipped values; a faulty line of the file is reported with its file and line and changes nothing.
/// </summary>
public sealed record HeroTuning
{
    public float LaneSpeed { get; init; } = 7f;
    public float KnockBackSpeed { get; init; } = 5f;
    public float JumpHeight { get; init; } = 2f;
    public float JumpSpeed { get; init; } = 3.5f;
    public float PowerJumpHeight { get; init; } = 4f;
    public float PowerJumpSpeed { get; init; } = 5f;
    public float JetpackHeight { get; init; } = 26.2f;
    public float JetpackSpeed { get; init; } = 10f;
    public float HoverbikeHeight { get; init; } = 26.2f;
    public float HoverbikeSpeed { get; init; } = 10f;
    public float TrampolineHeight { get; init; } = 26.2f;
    public float TrampolineSpeed { get; init; } = 12f;
    public float BonusLeapHeight { get; init; } = 10f;
    public float BonusLeapSpeed { get; init; } = 10f;
    public float BalloonHeight { get; init; } = 100f;
    public float BalloonSpeed { get; init; } = 10f;
    public float ClipSpeed { get; init; } = 3f;
    public float ActSpeed { get; init; } = 2f;
    public float Hang { get; init; } = 0.2f;
    public float PowerHang { get; init; } = 0.3f;
    public float TrampolineHang { get; init; } = 2f;
    public float StepUp { get; init; } = 1f;

    public static readonly HeroTuning Default = new();

    /// <summary>Where the file is: the content folder beside the program.</summary>
    public static string FilePath => Path.Combine(AppContext.BaseDirectory, "content", "hero", "hero.txt");

    static HeroTuning? shipped;
    static readonly object gate = new();

    /// <summary>The shipped tuning, read at the first call; its faults are logged.</summary>
    public static HeroTuning Shipped
    {
        get
        {
            lock (gate)
            {
                if (shipped != null) return shipped;
                var errors = new List<string>();
                string path = FilePath;
                shipped = File.Exists(path) ? Parse("hero/hero.txt", File.ReadAllText(path), errors) : Default;
                if (!File.Exists(path)) errors.Add("hero/hero.txt:0: the file is missing");
                foreach (var e in errors) Log.Error("hero: " + e);
                return shipped;
            }
        }
    }

    /// <summary>Reads <paramref name="text"/>; every fault goes to <paramref name="errors"/> as "file:line: message".</summary>
    public static HeroTuning Parse(string file, string text, List<string> errors)
    {
        var t = Default;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var lines = text.Split('\n');
        for (int n = 1; n <= lines.Length; n++)
        {
            var line = lines[n - 1];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;
            void Fault(string message) => errors.Add($"{file}:{n}: {message}");
            if (words.Length != 2) { Fault("write: NAME VALUE"); continue; }
            string name = words[0];
            if (!float.TryParse(words[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
            {
                Fault($"'{words[1]}' is not a number");
                continue;
            }
            bool mayBeZero = name is "hang" or "powerHang" or "trampolineHang" or "stepUp";
            var next = With(t, name, v);
            if (next == null) { Fault($"unknown setting '{name}'"); continue; }
            if (!seen.Add(name)) { Fault($"'{name}' is set twice"); continue; }
            if (mayBeZero ? v < 0f : v <= 0f) { Fault($"'{name}' must be {(mayBeZero ? "0 or more" : "more than 0")}"); continue; }
            t = next;
        }
        return t;
    }

    static HeroTuning? With(HeroTuning t, string name, float v) => name switch
    {
        "laneSpeed" => t with { LaneSpeed = v },
        "knockBackSpeed" => t with { KnockBackSpeed = v },
        "jumpHeight" => t with { JumpHeight = v },
        "jumpSpeed" => t with { JumpSpeed = v },
        "powerJumpHeight" => t with { PowerJumpHeight = v },
        "powerJumpSpeed" => t with { PowerJumpSpeed = v },
        "jetpackHeight" => t with { JetpackHeight = v },
        "jetpackSpeed" => t with { JetpackSpeed = v },
        "hoverbikeHeight" => t with { HoverbikeHeight = v },
        "hoverbikeSpeed" => t with { HoverbikeSpeed = v },
        "trampolineHeight" => t with { TrampolineHeight = v },
        "trampolineSpeed" => t with { TrampolineSpeed = v },
        "bonusLeapHeight" => t with { BonusLeapHeight = v },
        "bonusLeapSpeed" => t with { BonusLeapSpeed = v },
        "balloonHeight" => t with { BalloonHeight = v },
        "balloonSpeed" => t with { BalloonSpeed = v },
        "clipSpeed" => t with { ClipSpeed = v },
        "actSpeed" => t with { ActSpeed = v },
        "hang" => t with { Hang = v },
        "powerHang" => t with { PowerHang = v },
        "trampolineHang" => t with { TrampolineHang = v },
        "stepUp" => t with { StepUp = v },
        _ => null,
    };

    /// <summary>Sets the hero's movement fields from this tuning.</summary>
    public void ApplyTo(HeroController hc)
    {
        hc.speedMoveLeftRight = LaneSpeed;
        hc.speedMoveBack = KnockBackSpeed;
        hc.jumpNormalHeight = JumpHeight;
        hc.speedJumpNormal = JumpSpeed;
        hc.jumpPowerHeight = PowerJumpHeight;
        hc.speedJumpPower = PowerJumpSpeed;
        hc.jumpRocketHeight = JetpackHeight;
        hc.speedJumpRocket = JetpackSpeed;
        hc.jumpCableHeight = HoverbikeHeight;
        hc.speedJumpCable = HoverbikeSpeed;
        hc.jumpJumperHeight = TrampolineHeight;
        hc.speedJumpJumper = TrampolineSpeed;
        hc.jumpBonusHeight = BonusLeapHeight;
        hc.speedJumpBonus = BonusLeapSpeed;
        hc.balloonHeight = BalloonHeight;
        hc.speedBalloonFly = BalloonSpeed;
        hc.numSpeedAni = ClipSpeed;
        hc.numSpeedAct = ActSpeed;
        hc.timeFallNormal = Hang;
        hc.timeFallPower = PowerHang;
        hc.timeFallJumper = TrampolineHang;
        hc.heightStepUp = StepUp;
    }
}
