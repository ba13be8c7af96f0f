using System.Numerics;
using Dashling.Engine;

namespace Dashling.Game;

/// <summary>
/// Lets the bend of the curved world wander during a run: each of its four values drifts at a random rate
/// (faster as the run speeds up) until it reaches one of its bounds, then a new rate is drawn. Switches its
/// object off at start when the curved-world setting is off, so the world is drawn flat.
/// </summary>
public sealed class CurvedController : Component
{
    public CurvedWorldController? myCurved;

    // Bounds. The bend moves a point at view depth d by offset * (d / size)^2: at the far end of the laid track
    // (about 100 ahead of the run camera) sideways by at most 6 units (3.5 degrees) and down by at most 2, which
    // keeps the curve's own horizon (about 137 ahead at the strongest bend) beyond the last laid chunk, so nothing
    // on the track is hidden behind it.
    public float maxXBend = 5f, minXBend = -5f, maxYBend = 0.5f, minYBend = -1.6f;
    public float maxXBias = 120f, minXBias = 90f, maxYBias = 120f, minYBias = 90f;

    /// <summary>
    /// Range of the change per fixed step, before the speed factor. At the starting speed a sweep from bound to
    /// bound takes some 10 s for the vertical offset, 50 s for the horizontal one and two minutes or more for the
    /// sizes (on average over the drawn rates); at the top speed half that.
    /// </summary>
    public Vector2 speedXBend = new(-0.01f, 0.01f), speedYBend = new(-0.01f, 0.01f),
        speedXBias = new(-0.01f, 0.01f), speedYBias = new(-0.01f, 0.01f);

    public bool mesRunXBend, mesRunYBend, mesRunXBias, mesRunYBias;
    public float valueXBend, valueYBend, valueXBias, valueYBias;

    // a stream of its own: the look of the horizon never shifts the draws of the game
    GameRandom? random;
    GameRandom Rates => random ??= new GameRandom(World.Random.Seed ^ 0x6375);

    protected override void OnStart()
    {
        myCurved ??= GetComponent<CurvedWorldController>();
        if (Modules.curvedWorld == 0) Object.SetActive(false);
    }

    protected override void FixedUpdate()
    {
        if (Modules.statusGame != StatusGame.play || myCurved == null) return;
        var c = myCurved;
        c.HorizontalOffset = Drift(c.HorizontalOffset, ref mesRunXBend, ref valueXBend, speedXBend, minXBend, maxXBend);
        c.VerticalOffset = Drift(c.VerticalOffset, ref mesRunYBend, ref valueYBend, speedYBend, minYBend, maxYBend);
        c.HorizontalSize = Drift(c.HorizontalSize, ref mesRunXBias, ref valueXBias, speedXBias, minXBias, maxXBias);
        c.VerticalSize = Drift(c.VerticalSize, ref mesRunYBias, ref valueYBias, speedYBias, minYBias, maxYBias);
    }

    /// <summary>One step of one value: draw a rate when no drift is under way, else move by it and stop at a bound.</summary>
    float Drift(float current, ref bool running, ref float change, Vector2 speed, float min, float max)
    {
        if (!running)
        {
            change = Rates.Range(speed.X, speed.Y) * Modules.speedGame;
            running = true;
            return current;
        }
        float next = current + change;
        if (next > max) { running = false; return max; }
        if (next < min) { running = false; return min; }
        return next;
    }

    /// <summary>
    /// Adds the curved world to the main camera: a child "CurvedWorld" with the bend and this controller, starting
    /// mid-range. Returns the object (the settings dialog switches it on and off).
    /// </summary>
    public static SceneObject Install(SceneObject camContent)
    {
        var o = new SceneObject("CurvedWorld");
        o.SetParent(camContent, false);
        var bend = o.AddComponent<CurvedWorldController>();
        var drift = o.AddComponent<CurvedController>();
        drift.myCurved = bend;
        bend.HorizontalOffset = 0f;
        bend.VerticalOffset = -0.6f;
        bend.HorizontalSize = 105f;
        bend.VerticalSize = 105f;
        return o;
    }
}
