/*
 * Turns a text of name and value pairs into an immutable set of movement numbers and copies them
 * onto a HeroController. Shipped loads the file once through NameValueFile, which is handed Parse
 * and the fallback Default. Parse starts from Default and, for each accepted pair, replaces its
 * working record with the changed copy With returns. ApplyTo then writes the finished record into
 * the controller's fields. A setting therefore lives in three places that must agree: its
 * property, its arm in With and its line in ApplyTo.
 */
using System.Globalization;
using Dashling.Engine;

namespace Dashling.Game;

/// <summary>
/// How the hero moves, read from content/hero/hero.txt (format in content/hero/FORMAT.md). The defaults are the
/// shipped values; a faulty line of the file is reported with its file and line and changes nothing.
/// </summary>
public sealed record HeroTuning
{
    /// <summary>
    /// These initializers are what a setting keeps when the text leaves it out or gives it a bad
    /// value. They bypass the range checks in Parse, so a new default has to satisfy them by
    /// itself.
    /// </summary>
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

    /// <summary>
    /// Sharing one instance works because the properties are init-only: a with expression copies
    /// the record and leaves this one as it was.
    /// </summary>
    public static readonly HeroTuning Default = new();

    /// <summary>Where the file is: the content folder beside the program.</summary>
    public static string FilePath => Path.Combine(AppContext.BaseDirectory, "content", "hero", "hero.txt");

    /// <summary>
    /// Null until Shipped is first read, then kept for the life of the process, so later edits to
    /// the file are not picked up.
    /// </summary>
    static HeroTuning? shipped;
    static readonly object gate = new();

    /// <summary>The shipped tuning, read at the first call; its faults are logged.</summary>
    public static HeroTuning Shipped
    {
        get
        {
            lock (gate)
            {
                // Tested inside the lock, so threads racing for the first read load the file, and
                // log its faults, only once.
                if (shipped != null) return shipped;
                shipped = NameValueFile.LoadShipped("hero/hero.txt", "hero", Parse, Default);
                return shipped;
            }
        }
    }

    /// <summary>Reads <paramref name="text"/>; every fault goes to <paramref name="errors"/> as "file:line: message".</summary>
    public static HeroTuning Parse(string file, string text, List<string> errors)
    {
        var t = Default;
        NameValueFile.Read(file, text, errors, "VALUE", (name, value, fault) =>
        {
            // The invariant culture makes "3.5" read the same on any system locale. The finite
            // test must stay ahead of the range test: NaN compares false with everything, so it
            // would pass both v < 0 and v <= 0.
            if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
            {
                fault($"'{value}' is not a number");
                return;
            }
            // A new setting that may be zero has to be named here too, or its 0 is refused.
            bool mayBeZero = name is "hang" or "powerHang" or "trampolineHang" or "stepUp";
            // Built before the range test so that an unknown name is reported as such whatever its
            // value. With laneSpeed 0, the copy holding 0 is dropped and t keeps 7; with hang 0,
            // the copy is kept.
            var next = With(t, name, v);
            if (next == null) { fault($"unknown setting '{name}'"); return; }
            if (mayBeZero ? v < 0f : v <= 0f) { fault($"'{name}' must be {(mayBeZero ? "0 or more" : "more than 0")}"); return; }
            t = next;
        });
        return t;
    }

    /// <summary>
    /// Names match exactly, case included; null tells Parse that the name is unknown.
    /// </summary>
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
        // The numbers are copied, so a controller keeps them until ApplyTo is called on it again.
        hc.speedMoveLeftRight = LaneSpeed;
        hc.speedMoveBack = KnockBackSpeed;
        hc.jumpNormalHeight = JumpHeight;
        hc.speedJumpNormal = JumpSpeed;
        hc.jumpPowerHeight = PowerJumpHeight;
        hc.speedJumpPower = PowerJumpSpeed;
        // The controller uses other words for the flights: jetpack values go to its rocket fields,
        // hoverbike to cable and trampoline to jumper.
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
