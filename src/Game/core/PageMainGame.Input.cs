using System.Numerics;
using Dashling.Engine;

namespace Dashling.Game;

/// <summary>Swipes and the double tap: the run's touch area feeds the three pointer operations.</summary>
public sealed partial class PageMainGame
{
    /// <summary>No single tap is waiting for its second.</summary>
    public static readonly Vector2 NoTap = new(-1000f, -1000f);

    /// <summary>Pointer position at the last press, in screen pixels with y growing upwards.</summary>
    public Vector2 startPos;

    /// <summary>Position of the previous single tap, or <see cref="NoTap"/>.</summary>
    public Vector2 oldTap = NoTap;

    /// <summary>Where swipes, taps and keys send their commands; null means the hero of <see cref="Modules.mainCharacter"/>.</summary>
    public IHeroCommands? heroCommands;

    public IHeroCommands Commands => heroCommands ?? HeroCommands.Instance;

    /// <summary>The primary pointer in screen pixels, origin at the bottom left, so that "up" is towards the top.</summary>
    public Vector2 PointerScreenUp()
    {
        var input = Input;
        var p = input.PointerPosition;
        return new Vector2(p.X, input.ScreenHeight - p.Y);
    }

    public void InputButtonDown()
    {
        var p = PointerScreenUp();
        float radius = Input.ScreenWidth / Modules.KTCScenes.X * 30f;
        if (Vector2.Distance(oldTap, p) <= radius)
        {
            Commands.UseSkis();
            oldTap = NoTap;
        }
        else
        {
            oldTap = p;
            // never cancelled: an earlier tap's clear may also close a later tap's window
            Invoke(nameof(ResetDoubleTap), 0.3f);
        }
        startPos = p;
        firstSwipe = true;
    }

    public void InputButtonStay()
    {
        if (!firstSwipe) return;
        var input = Input;
        var p = PointerScreenUp();
        float dx = p.X - startPos.X, dy = p.Y - startPos.Y;
        float ax = MathF.Abs(dx), ay = MathF.Abs(dy);
        string direction;
        if (ax > ay)
        {
            if (ax <= minSwipeDistX * input.ScreenWidth / Modules.KTCScenes.X) return;
            direction = dx > 0f ? "right" : "left";
        }
        else
        {
            if (ay <= minSwipeDistY * input.ScreenHeight / Modules.KTCScenes.Y) return;
            direction = dy > 0f ? "up" : "down";
        }

        bool checkMoreMove = oldSwipe == "";
        oldSwipe = direction;
        var commands = Commands;
        switch (direction)
        {
            case "right": commands.MoveRight(checkMoreMove); break;
            case "left": commands.MoveLeft(checkMoreMove); break;
            case "up": commands.MoveUp(checkMoreMove); break;
            default: commands.MoveDown(checkMoreMove); break;
        }
        firstSwipe = false;
    }

    public void InputButtonUp()
    {
        firstSwipe = false;
        oldSwipe = "";
    }

    public void ResetDoubleTap() => oldTap = NoTap;

    /// <summary>The offset sensitivity adds to both swipe thresholds, in reference pixels.</summary>
    public static float SensitivityOffset(int valueSensitivity) =>
        (float)Math.Round(2.0 * (50 - valueSensitivity) / 10.0, MidpointRounding.ToEven);

    /// <summary>Thresholds from the untouched ones plus the sensitivity offset.</summary>
    public void ApplySensitivity(int valueSensitivity)
    {
        float v = SensitivityOffset(valueSensitivity);
        minSwipeDistY = originSwipeDistY + v;
        minSwipeDistX = originSwipeDistX + v;
    }

    static PageMainGame? located { get => GameSession.Current.mainPage; set => GameSession.Current.mainPage = value; }

    /// <summary>The main page of <paramref name="world"/>, active or not; null when the main scene is not loaded.</summary>
    public static PageMainGame? Of(World? world)
    {
        if (world == null) return null;
        if (located != null && !located.IsDestroyed && located.WorldOrNull == world) return located;
        located = null;
        var roots = world.Roots;
        for (int i = 0; i < roots.Count && located == null; i++)
            if (!roots[i].IsDestroyed) located = roots[i].GetComponentInChildren<PageMainGame>(true);
        return located;
    }
}
