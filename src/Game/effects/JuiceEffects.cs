using System.Numerics;
using Dashling.Engine;

namespace Dashling.Game;

/// <summary>
/// The run's feedback, on the main page's camera object: a pop where a coin or a pickup is taken and a bump of the
/// coin counter, a shake and a flash of the view on a crash (a small one on a stumble), a wider view and speed lines
/// as the pace rises with a kick at each step up, and a burst round the hero when a power-up ends.
/// It reads the game and never changes it: the view moves through the camera's drawn offsets, the effects draw from
/// their own random source, every curve is a function of the time since its event (the same at any frame rate), and
/// everything it shows is made at loading and reused.
/// Effects level (<see cref="Modules.reducedEffect"/>): 0 high has everything; 1 medium drops the speed lines and the
/// pops' sparkles and halves the shake; 2 low keeps only the counter bump and the flash, nothing moves the view.
/// </summary>
public sealed class JuiceEffects : Component
{
    // ---- tuning ------------------------------------------------------------------------------

    /// <summary>Crash shake: largest offset (world units), roll (degrees) and length (seconds).</summary>
    public float shakeCrash = 0.3f, rollCrash = 2.4f, timeShakeCrash = 0.5f;
    /// <summary>Stumble shake.</summary>
    public float shakeStumble = 0.12f, rollStumble = 0.8f, timeShakeStumble = 0.3f;
    /// <summary>Crash flash: colour at its peak and length.</summary>
    public Color4 colorFlashCrash = new(1f, 0.95f, 0.88f, 0.62f);
    public Color4 colorFlashStumble = new(1f, 0.38f, 0.3f, 0.22f);
    public float timeFlashCrash = 0.36f, timeFlashStumble = 0.24f;
    /// <summary>Coin counter: scale added at the peak and length of a bump.</summary>
    public float bumpScale = 0.3f, timeBump = 0.24f;
    /// <summary>Degrees the view widens over the whole speed ramp, while a boost runs, and at the peak of a kick.</summary>
    public float fovRamp = 7f, fovBoost = 6f, fovKick = 5f;
    /// <summary>Length of a kick and the rise of <see cref="Modules.speedGame"/> between two kicks.</summary>
    public float timeKick = 0.6f, stepKick = 0.1f;
    /// <summary>Seconds in which the view's width follows the pace.</summary>
    public float timeFollowPace = 0.4f;
    /// <summary>Speed lines: <see cref="Modules.speedGame"/> at which they begin and at which the ramp's share is full.</summary>
    public float linesFrom = 1f, linesFull = 1.5f, linesRampShare = 0.7f;
    /// <summary>Speed lines: reference pixels from the vanishing point where a line is born and where it has gone.</summary>
    public float linesInner = 150f, linesOuter = 520f;
    /// <summary>How far above the taken thing a pop shows.</summary>
    public Vector3 popLift = new(0f, 1.3f, 0f);

    // ---- references (set by the scene) -------------------------------------------------------

    /// <summary>The camera whose view shakes and widens.</summary>
    public Camera? view;
    /// <summary>The coin counter's holder, scaled by a bump.</summary>
    public SceneObject? counter;
    /// <summary>The coin picture of the counter, where flying coins land.</summary>
    public UiElement? counterIcon;
    /// <summary>The full-screen flash.</summary>
    public UiImage? flash;
    /// <summary>The speed lines: thin pictures round the vanishing point.</summary>
    public List<UiImage> listLines = new();
    /// <summary>Pool of coin pictures on the overlay that pop up where a coin is taken and fly into the counter.</summary>
    public List<UiImage> listFlyCoins = new();
    /// <summary>Seconds a coin takes to fly into the counter.</summary>
    public float timeFlyCoin = 0.42f;
    /// <summary>Pool of pops: a ring ("Ring") and sparkles ("Glints") played where something is taken.</summary>
    public List<SceneObject> listPops = new();
    /// <summary>Pool of bursts: a flash ("Flash") and stars ("Stars") round the hero when a power-up ends.</summary>
    public List<SceneObject> listBursts = new();

    // ---- state -------------------------------------------------------------------------------

    /// <summary>Seconds since the last event of each kind; negative while none runs.</summary>
    float ageShake = -1f, ageFlash = -1f, ageBump = -1f, ageKick = -1f;
    float shakeSize, rollSize, timeShake, timeFlash, bumpFrom, paceFov;
    Color4 colorFlash;
    StatusGame oldStatus;
    int oldDistanceEnemy, oldStepPace;
    bool oldBoost;
    PowerFlags oldPowers;
    float linesLevel;
    readonly LineState[] lines = new LineState[MaxLines];
    readonly FlyState[] flying = new FlyState[MaxFlyCoins];
    readonly GameRandom look = new(0x5EED);

    public const int MaxLines = 32;
    public const int MaxFlyCoins = 16;

    struct FlyState { public Vector2 From; public float Age; }

    struct LineState { public float Angle, Distance, Speed, Length; }

    [Flags]
    enum PowerFlags { None = 0, Sneaker = 1, Magnet = 2, XPoint = 4, Rocket = 8, Cable = 16, Skis = 32 }

    /// <summary>The effects of the running main scene.</summary>
    public static JuiceEffects? Current { get => GameSession.Current.juice; private set => GameSession.Current.juice = value; }

    /// <summary>The effects level now: 0 high, 1 medium, 2 low.</summary>
    public static int Level => Math.Clamp(Modules.reducedEffect, 0, 2);

    protected override void OnCreate()
    {
        Current = this;
        view ??= GetComponent<Camera>();
        for (int i = 0; i < lines.Length; i++) Respawn(ref lines[i], true);
    }

    protected override void OnDestroy()
    {
        if (Current == this) Current = null;
    }

    // ---- what the current effects show (for the drawing and for tests) -----------------------

    /// <summary>The flash's opacity now.</summary>
    public float FlashAlpha => flash != null && flash.ImageEnabled ? flash.Color.A : 0f;
    /// <summary>How strongly the speed lines show, 0 to 1.</summary>
    public float LinesLevel => linesLevel;
    /// <summary>Whether a pop or a burst of the pools is playing.</summary>
    public bool AnyPopPlaying => AnyPlaying(listPops);
    public bool AnyBurstPlaying => AnyPlaying(listBursts);
    /// <summary>How many coins are flying into the counter.</summary>
    public int FlyingCoins
    {
        get
        {
            int n = 0;
            for (int i = 0; i < listFlyCoins.Count; i++) if (listFlyCoins[i].ImageEnabled) n++;
            return n;
        }
    }

    // ---- events ------------------------------------------------------------------------------

    /// <summary>A coin was taken at <paramref name="point"/>.</summary>
    public void CoinTaken(Vector3 point)
    {
        if (Level >= 2) return;
        Pop(point, Gold, 1f);
        FlyCoin(point);
    }

    /// <summary>A pickup of <paramref name="kind"/> was taken at <paramref name="point"/>.</summary>
    public void ItemTaken(Vector3 point, TypeItems kind)
    {
        if (Level >= 2) return;
        Pop(point, ColorOf(kind), 1.6f);
    }

    /// <summary>The run's coin count went up.</summary>
    public void CoinCounted()
    {
        bumpFrom = ageBump >= 0f ? BumpCurve(ageBump) : 0f;
        ageBump = 0f;
    }

    /// <summary>The run ended on an obstacle.</summary>
    public void Crash()
    {
        Flash(colorFlashCrash, timeFlashCrash);
        Shake(shakeCrash, rollCrash, timeShakeCrash);
    }

    /// <summary>The hero scraped an obstacle and the chaser closed in.</summary>
    public void Stumble()
    {
        Flash(colorFlashStumble, timeFlashStumble);
        Shake(shakeStumble, rollStumble, timeShakeStumble);
    }

    /// <summary>The pace stepped up: the view widens for a moment and the speed lines rush.</summary>
    public void Kick()
    {
        if (Level >= 2) return;
        ageKick = 0f;
    }

    /// <summary>The power-up <paramref name="kind"/> ended on the hero.</summary>
    public void PowerUpEnded(TypeItems kind)
    {
        if (Level >= 2) return;
        var hero = Modules.mainCharacter;
        if (hero == null || hero.IsDestroyed) return;
        var e = Idle(listBursts);
        if (e == null) return;
        var color = ColorOf(kind);
        e.Position = hero.Position + new Vector3(0f, 1.1f, 0f);
        e.SetActive(true);
        for (int i = 0; i < e.ChildCount; i++)
        {
            var ps = e.GetChild(i).GetComponent<ParticleSystem>();
            if (ps == null) continue;
            ps.StartColor = i == 0 ? Color4.Lerp(color, Color4.White, 0.6f).WithAlpha(0.85f) : color;
            ps.Play();
        }
    }

    void Flash(Color4 color, float time)
    {
        colorFlash = color;
        timeFlash = time;
        ageFlash = 0f;
    }

    void Shake(float size, float roll, float time)
    {
        if (Level >= 2) return;
        float scale = Level == 1 ? 0.5f : 1f;
        // a smaller shake does not cut a larger one short
        if (ageShake >= 0f && ShakeEnvelope(ageShake) * shakeSize > size * scale) return;
        shakeSize = size * scale;
        rollSize = roll * scale;
        timeShake = time;
        ageShake = 0f;
    }

    void Pop(Vector3 point, Color4 color, float size)
    {
        var e = Idle(listPops);
        if (e == null) return;
        // lifted over the hero's head, where the view behind the hero can see it
        e.Position = point + popLift;
        e.SetActive(true);
        bool glints = Level == 0;
        for (int i = 0; i < e.ChildCount; i++)
        {
            var child = e.GetChild(i);
            var ps = child.GetComponent<ParticleSystem>();
            if (ps == null) continue;
            if (i == 0)
            {
                ps.StartColor = color.WithAlpha(0.8f);
                ps.StartSize = new FloatRange(0.5f * size);
            }
            else if (!glints) continue;
            ps.Play();
        }
    }

    void FlyCoin(Vector3 point)
    {
        var cam = view;
        var w = WorldOrNull;
        if (cam == null || w == null) return;
        int n = Math.Min(listFlyCoins.Count, flying.Length);
        for (int i = 0; i < n; i++)
        {
            var img = listFlyCoins[i];
            if (img.ImageEnabled) continue;
            if (!ToCanvas(cam, w, point, out var at)) return;
            flying[i] = new FlyState { From = at, Age = 0f };
            img.ImageEnabled = true;
            PlaceFlyCoin(img, at, 0f);
            return;
        }
    }

    /// <summary>Where <paramref name="point"/> shows on the overlay, in reference pixels; false behind the camera.</summary>
    static bool ToCanvas(Camera cam, World w, Vector3 point, out Vector2 at)
    {
        int sw = Math.Max(1, w.Input.ScreenWidth), sh = Math.Max(1, w.Input.ScreenHeight);
        var v = Vector3.Transform(point, cam.ViewMatrix);
        at = default;
        // the view looks down -z
        if (v.Z > -0.05f) return false;
        float tanY = MathF.Tan(Math.Clamp(cam.DrawnFieldOfView, 1f, 179f) * MathUtil.Deg2Rad * 0.5f);
        float aspect = sw / (float)sh;
        float nx = v.X / (-v.Z * tanY * aspect), ny = v.Y / (-v.Z * tanY);
        var screen = new Vector2((nx + 1f) * 0.5f * sw, (1f - ny) * 0.5f * sh);
        at = Canvas.ScreenToReference(screen, sw, sh);
        return true;
    }

    /// <summary>The counter's coin picture on the overlay (its centre), or the counter's own centre.</summary>
    Vector2 CounterPoint()
    {
        var c = counter;
        if (c == null) return new Vector2(400f, 96f);
        var icon = counterIcon ?? c.GetComponent<UiElement>();
        return icon != null ? icon.CanvasCenter : new Vector2(400f, 96f);
    }

    void StepFlyCoins(float dt)
    {
        int n = Math.Min(listFlyCoins.Count, flying.Length);
        Vector2 to = default;
        bool haveTarget = false;
        for (int i = 0; i < n; i++)
        {
            var img = listFlyCoins[i];
            if (!img.ImageEnabled) continue;
            ref var f = ref flying[i];
            f.Age += dt;
            if (f.Age >= timeFlyCoin || Modules.statusGame == StatusGame.menu) { img.ImageEnabled = false; continue; }
            if (!haveTarget) { to = CounterPoint(); haveTarget = true; }
            float t = f.Age / timeFlyCoin;
            // up out of the pick-up first, then a swoop into the counter
            var control = new Vector2(f.From.X, MathF.Min(f.From.Y, to.Y) - 60f);
            float e = t * t * (3f - 2f * t);
            float a = 1f - e;
            var p = a * a * f.From + 2f * a * e * control + e * e * to;
            PlaceFlyCoin(img, p, t);
        }
    }

    void PlaceFlyCoin(UiImage img, Vector2 canvasPoint, float t)
    {
        // pops to 1.3 in the first tenth, then shrinks to the counter's size
        float s = t < 0.1f ? 0.5f + 8f * t : 1.3f - 0.5f * ((t - 0.1f) / 0.9f);
        var o = img.Object;
        o.LocalPosition = new Vector3(canvasPoint.X, canvasPoint.Y, 0f);
        o.LocalScale = new Vector3(s, s, 1f);
    }

    // ---- every frame -------------------------------------------------------------------------

    protected override void LateUpdate()
    {
        Watch();
        float dt = World.Clock.FrameDeltaTime;
        StepShake(dt);
        StepFlash(dt);
        StepBump(dt);
        StepPace(dt);
        StepLines(dt);
        StepFlyCoins(dt);
    }

    /// <summary>Turns changes of the game's state into events: a crash, a stumble, a step of the pace, a power-up's end.</summary>
    void Watch()
    {
        var status = Modules.statusGame;
        bool running = status == StatusGame.play || status == StatusGame.flyScene || status == StatusGame.bonusEffect;
        if (oldStatus == StatusGame.play && status == StatusGame.over && Modules.mainCharacter != null) Crash();
        else if (status == StatusGame.play && Modules.distanceEnemy < oldDistanceEnemy) Stumble();

        int step = (int)MathF.Floor((Modules.speedGame - SpeedStart) / MathF.Max(stepKick, 0.001f) + 1e-4f);
        bool boost = Modules.speedAddMoreUse > 1.01f;
        if (status == StatusGame.play && (step > oldStepPace || boost && !oldBoost)) Kick();

        var powers = Powers();
        if (running)
        {
            var ended = oldPowers & ~powers;
            if (ended != PowerFlags.None) PowerUpEnded(KindOf(ended));
        }

        oldStatus = status;
        oldDistanceEnemy = Modules.distanceEnemy;
        oldStepPace = step;
        oldBoost = boost;
        oldPowers = powers;
    }

    void StepShake(float dt)
    {
        var cam = view;
        if (cam == null) return;
        if (ageShake < 0f || Level >= 2)
        {
            cam.ShakeOffset = Vector3.Zero;
            cam.ShakeRoll = 0f;
            return;
        }
        ageShake += dt;
        if (ageShake >= timeShake)
        {
            ageShake = -1f;
            cam.ShakeOffset = Vector3.Zero;
            cam.ShakeRoll = 0f;
            return;
        }
        float t = ageShake, k = ShakeEnvelope(t);
        // sums of sines of unrelated rates: a jolt that does not repeat, drawn from time alone
        float x = 0.62f * MathF.Sin(t * 103f + 0.4f) + 0.38f * MathF.Sin(t * 167f + 2.1f);
        float y = 0.58f * MathF.Sin(t * 89f + 1.3f) + 0.42f * MathF.Sin(t * 151f + 0.2f);
        cam.ShakeOffset = new Vector3(x, y, 0f) * (shakeSize * k);
        cam.ShakeRoll = rollSize * k * MathF.Sin(t * 61f + 0.7f);
    }

    float ShakeEnvelope(float age)
    {
        float u = 1f - Math.Clamp(age / MathF.Max(timeShake, 0.01f), 0f, 1f);
        return u * u;
    }

    void StepFlash(float dt)
    {
        var img = flash;
        if (img == null) return;
        if (ageFlash < 0f) { img.ImageEnabled = false; return; }
        ageFlash += dt;
        if (ageFlash >= timeFlash) { ageFlash = -1f; img.ImageEnabled = false; return; }
        float u = 1f - ageFlash / timeFlash;
        img.ImageEnabled = true;
        img.Color = colorFlash.WithAlpha(colorFlash.A * u * u);
    }

    const float BumpRise = 0.05f;

    float BumpCurve(float age)
    {
        if (age < BumpRise) return bumpFrom + (1f - bumpFrom) * (age / BumpRise);
        float u = 1f - Math.Clamp((age - BumpRise) / MathF.Max(timeBump - BumpRise, 0.01f), 0f, 1f);
        return u * u;
    }

    void StepBump(float dt)
    {
        var c = counter;
        if (c == null) return;
        if (ageBump < 0f) { c.LocalScale = Vector3.One; return; }
        ageBump += dt;
        if (ageBump >= timeBump) { ageBump = -1f; c.LocalScale = Vector3.One; return; }
        float s = 1f + bumpScale * BumpCurve(ageBump);
        c.LocalScale = new Vector3(s, s, 1f);
    }

    float KickCurve(float age)
    {
        const float rise = 0.08f;
        if (age < rise) return age / rise;
        float u = 1f - Math.Clamp((age - rise) / MathF.Max(timeKick - rise, 0.01f), 0f, 1f);
        return u * u;
    }

    void StepPace(float dt)
    {
        var status = Modules.statusGame;
        float kick = 0f;
        if (ageKick >= 0f)
        {
            ageKick += dt;
            if (ageKick >= timeKick) ageKick = -1f;
            else kick = KickCurve(ageKick);
        }
        var cam = view;
        if (cam == null) return;
        bool inRun = status == StatusGame.play || status == StatusGame.flyScene || status == StatusGame.bonusEffect || status == StatusGame.over;
        if (!inRun || Level >= 2)
        {
            // the menu's camera is the page's own: back to it at once
            paceFov = 0f;
            ageKick = -1f;
            cam.FieldOfViewBoost = 0f;
            return;
        }
        float ramp = Math.Clamp((Modules.speedGame - SpeedStart) / MathF.Max(Modules.maxSpeedGame - SpeedStart, 0.01f), 0f, 1f);
        float target = fovRamp * ramp + (Modules.speedAddMoreUse > 1.01f ? fovBoost : 0f);
        paceFov += (target - paceFov) * (1f - MathF.Exp(-dt / MathF.Max(timeFollowPace, 0.01f)));
        cam.FieldOfViewBoost = paceFov + fovKick * kick;
    }

    void StepLines(float dt)
    {
        var status = Modules.statusGame;
        float target = 0f;
        if (Level == 0 && (status == StatusGame.play || status == StatusGame.flyScene))
        {
            float ramp = Math.Clamp((Modules.speedGame - linesFrom) / MathF.Max(linesFull - linesFrom, 0.01f), 0f, 1f);
            target = MathF.Max(linesRampShare * ramp, Modules.speedAddMoreUse > 1.01f ? 1f : 0f);
            if (ageKick >= 0f) target = MathF.Max(target, 0.9f * KickCurve(ageKick));
        }
        // quick to come, slower to go
        float tau = target > linesLevel ? 0.08f : 0.35f;
        linesLevel += (target - linesLevel) * (1f - MathF.Exp(-dt / tau));
        if (status == StatusGame.menu || Level > 0) linesLevel = target;
        bool show = linesLevel > 0.02f;
        int n = Math.Min(listLines.Count, lines.Length);
        for (int i = 0; i < n; i++)
        {
            var img = listLines[i];
            if (!show) { img.ImageEnabled = false; continue; }
            ref var l = ref lines[i];
            l.Distance += l.Speed * dt;
            if (l.Distance > linesOuter) Respawn(ref l, false);
            float span = linesOuter - linesInner;
            float u = Math.Clamp((l.Distance - linesInner) / span, 0f, 1f);
            // in from nothing, out to nothing
            float fade = MathF.Min(u * 5f, 1f) * (1f - u * u);
            // every line counts at full strength, fewer at a weak one
            float share = (i + 0.5f) / n;
            float a = share <= linesLevel ? fade * 0.95f : 0f;
            img.ImageEnabled = a > 0.01f;
            if (!img.ImageEnabled) continue;
            var o = img.Object;
            float c = MathF.Cos(l.Angle), s = MathF.Sin(l.Angle);
            o.LocalPosition = new Vector3(c * l.Distance, s * l.Distance, 0f);
            o.LocalEulerAngles = new Vector3(0f, 0f, -l.Angle * MathUtil.Rad2Deg);
            img.SizeDelta = new Vector2(l.Length, img.SizeDelta.Y);
            img.Tint = new Color4(1f, 1f, 1f, a);
        }
    }

    void Respawn(ref LineState l, bool anywhere)
    {
        l.Angle = look.Value * MathF.Tau;
        l.Speed = 900f + 700f * look.Value;
        l.Length = 90f + 110f * look.Value;
        l.Distance = anywhere ? linesInner + (linesOuter - linesInner) * look.Value : linesInner;
    }

    // ---- helpers -----------------------------------------------------------------------------

    /// <summary>The speed at the start of a run.</summary>
    const float SpeedStart = 0.78f;

    static readonly Color4 Gold = new(1f, 0.84f, 0.26f, 1f);

    /// <summary>The colour each kind's pop and end burst takes: that of its gear and timer.</summary>
    public static Color4 ColorOf(TypeItems kind) => kind switch
    {
        TypeItems.coin => Gold,
        TypeItems.sneaker => new Color4(0.49f, 0.88f, 0.23f, 1f),
        TypeItems.magnet => new Color4(0.95f, 0.2f, 0.24f, 1f),
        TypeItems.jetpack => new Color4(1f, 0.45f, 0.16f, 1f),
        TypeItems.xpoint => new Color4(1f, 0.8f, 0.19f, 1f),
        TypeItems.hoverbike => new Color4(0.31f, 0.88f, 1f, 1f),
        TypeItems.hoverboard => new Color4(1f, 0.47f, 0.67f, 1f),
        TypeItems.key => new Color4(0.45f, 0.7f, 1f, 1f),
        TypeItems.mysteryBox => new Color4(0.7f, 0.45f, 1f, 1f),
        _ => new Color4(0.72f, 0.94f, 1f, 1f),
    };

    static PowerFlags Powers()
    {
        var f = PowerFlags.None;
        if (Modules.usePower) f |= PowerFlags.Sneaker;
        if (Modules.useMagnet) f |= PowerFlags.Magnet;
        if (Modules.useXPoint) f |= PowerFlags.XPoint;
        if (Modules.useRocket) f |= PowerFlags.Rocket;
        if (Modules.useCable) f |= PowerFlags.Cable;
        if (Modules.useSkis) f |= PowerFlags.Skis;
        return f;
    }

    static TypeItems KindOf(PowerFlags ended) =>
        (ended & PowerFlags.Rocket) != 0 ? TypeItems.jetpack :
        (ended & PowerFlags.Cable) != 0 ? TypeItems.hoverbike :
        (ended & PowerFlags.Skis) != 0 ? TypeItems.hoverboard :
        (ended & PowerFlags.Magnet) != 0 ? TypeItems.magnet :
        (ended & PowerFlags.Sneaker) != 0 ? TypeItems.sneaker : TypeItems.xpoint;

    static SceneObject? Idle(List<SceneObject> pool)
    {
        for (int i = 0; i < pool.Count; i++)
            if (!Playing(pool[i])) return pool[i];
        return null;
    }

    static bool Playing(SceneObject e)
    {
        if (!e.ActiveInHierarchy) return false;
        for (int i = 0; i < e.ChildCount; i++)
        {
            var ps = e.GetChild(i).GetComponent<ParticleSystem>();
            if (ps != null && ps.IsPlaying) return true;
        }
        return false;
    }

    static bool AnyPlaying(List<SceneObject> pool)
    {
        for (int i = 0; i < pool.Count; i++) if (Playing(pool[i])) return true;
        return false;
    }
}
