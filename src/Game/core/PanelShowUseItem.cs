using System.Numerics;
using Dashling.Engine;

namespace Dashling.Game;

/// <summary>
/// A power-up's timer panel on the run overlay: counts fixed steps while its power-up runs, drains its bar,
/// and when time is up fades out, ends the power-up on the hero and lets the panels above it drop a row.
/// </summary>
public sealed class PanelShowUseItem : Component
{
    /// <summary>The push that drops a panel into its row (y down on the canvas).</summary>
    public static readonly Vector2 PushDown = new(1f, 7000f);

    /// <summary>Seconds from the closing trigger to the panel's removal.</summary>
    public const float CloseSeconds = 0.3f;

    public int numberSlot;
    public TypeItems codeItemNow;
    public Vector2 timeUseItem;
    public int totalTime, runTimeCool;
    public bool handleContent = true;
    public UiImage? imgProgressBar;

    /// <summary>Replaces the uniform draw of a length in seconds from a range (tests).</summary>
    internal Func<Vector2, float>? drawSeconds;

    bool closing, gone;

    /// <summary>Whether the panel is fading out on its way to removal.</summary>
    public bool IsClosing => closing;

    protected override void OnStart()
    {
        GetComponent<UiPanelBody>()?.AddForce(PushDown);
        ResetTime(timeUseItem);
        imgProgressBar = GetComponent<ItemPanelLook>()?.bar;
    }

    /// <summary>A fresh length drawn from <paramref name="newTime"/>: a whole number of seconds (halves to even), in fixed steps.</summary>
    public void ResetTime(Vector2 newTime)
    {
        timeUseItem = newTime;
        float d = drawSeconds != null ? drawSeconds(newTime)
            : WorldOrNull != null ? Random.Range(newTime.X, newTime.Y) : newTime.X;
        int seconds = (int)MathF.Round(d, MidpointRounding.ToEven);
        totalTime = Modules.SecondsToTimePerFrame(seconds);
        runTimeCool = 0;
    }

    /// <summary>The same power-up picked up again: the panel pops in anew and starts over, even while it was closing.</summary>
    public void Renew(Vector2 newTime)
    {
        var anim = GetComponent<Animator>();
        if (anim != null)
        {
            anim.ResetTrigger("TriOpen");
            anim.ResetTrigger("TriClose");
            anim.SetTrigger("TriOpen");
        }
        if (closing)
        {
            // the power-up runs again, so the pending removal must not end it
            CancelInvoke(nameof(DestroyPanel));
            closing = false;
            handleContent = true;
        }
        ResetTime(newTime);
        if (imgProgressBar != null) imgProgressBar.FillAmount = 1f;
    }

    protected override void FixedUpdate()
    {
        if (Modules.statusGame == StatusGame.over)
        {
            // the crash ends the power-ups itself
            gone = true;
            // the world is walking the panels: this one is switched off now and parked after the step
            Modules.ReleaseCloneSoon(Object);
            return;
        }
        if (runTimeCool >= totalTime)
        {
            if (imgProgressBar != null) imgProgressBar.FillAmount = 0f;
            SetClosePanel();
            return;
        }
        if (codeItemNow is TypeItems.jetpack or TypeItems.hoverbike ||
            !Modules.useRocket && !Modules.useJumper && !Modules.useCable && Modules.statusGame == StatusGame.play)
            runTimeCool++;
        if (imgProgressBar != null) imgProgressBar.FillAmount = MathF.Max(0f, (totalTime - runTimeCool) / (float)totalTime);
    }

    /// <summary>Ends the panel at its next step; with <paramref name="handleContent"/> its power-up ends on the hero too.</summary>
    public void RemovePanel(bool handleContent) { this.handleContent = handleContent; runTimeCool = totalTime; }

    /// <summary>Time is up: fade out, then <see cref="DestroyPanel"/>. Later calls while closing do nothing.</summary>
    public void SetClosePanel()
    {
        if (closing || gone) return;
        closing = true;
        GetComponent<Animator>()?.SetTrigger("TriClose");
        Invoke(nameof(DestroyPanel), CloseSeconds);
    }

    /// <summary>Ends the power-up on the hero (unless told not to), drops the panels above in its column a row, and removes the panel.</summary>
    public void DestroyPanel()
    {
        if (gone) return;
        gone = true;
        if (handleContent) EndPowerUp();

        var holder = Object.Parent;
        if (holder != null)
        {
            for (int i = 0; i < holder.ChildCount; i++)
            {
                var child = holder.GetChild(i);
                if (child == Object || child.IsDestroyed) continue;
                var other = child.GetComponent<PanelShowUseItem>();
                if (other == null || other.gone || (other.numberSlot & 1) != (numberSlot & 1) || other.numberSlot <= numberSlot) continue;
                other.numberSlot -= 2;
                child.GetComponent<UiPanelBody>()?.AddForce(PushDown);
            }
        }
        Modules.ReleaseClone(Object);
    }

    /// <summary>Taken again from its pool: a new panel, as <see cref="Modules.SetPanelShowItem"/> sets it up.</summary>
    protected override void OnReuse(Component? template)
    {
        numberSlot = 0;
        codeItemNow = default;
        timeUseItem = default;
        totalTime = runTimeCool = 0;
        handleContent = true;
        drawSeconds = null;
        closing = gone = false;
    }

    void EndPowerUp()
    {
        var hero = Modules.mainCharacter?.GetComponent<HeroController>();
        if (hero == null) return;
        switch (codeItemNow)
        {
            case TypeItems.sneaker: hero.RemovePowerItem(); break;
            case TypeItems.magnet: hero.RemoveMagnetItem(true); break;
            case TypeItems.xpoint: hero.RemoveXPointItem(); break;
            case TypeItems.hoverboard: hero.RemoveSkisItem(true); break;
            // the jetpack and the hoverbike end through the hero's own flight hold
        }
    }
}

/// <summary>The colour of each power-up on its timer panel: the disc behind the icon and the bar.</summary>
public sealed class ItemPanelLook : Component
{
    public UiImage? disc, bar, icon;
    public UiLabel? number;
    /// <summary>The badge behind "Number", shown for the hoverboard (its count of boards left).</summary>
    public SceneObject? badge;
    /// <summary>Indexed by <see cref="TypeItems"/>; kinds past the end keep the template's colours.</summary>
    public Color4[] colors = Array.Empty<Color4>();

    public void Apply(TypeItems codeItem)
    {
        badge?.SetActive(codeItem == TypeItems.hoverboard);
        int i = (int)codeItem;
        if (i < 0 || i >= colors.Length) return;
        var c = colors[i];
        if (disc != null)
        {
            disc.Color = c;
            disc.GradientStart = Color4.Lerp(c, Color4.White, 0.35f);
            disc.GradientEnd = c;
        }
        if (bar != null)
        {
            bar.Color = Color4.Lerp(c, Color4.White, 0.2f);
        }
    }
}
