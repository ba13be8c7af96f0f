using System.Numerics;
using Dashling.Engine;

namespace Dashling.Game;

/// <summary>
/// The new best score page: the best score counts up on a large label while the hero runs into view, then turns
/// to the camera and cheers. A tap or the back key moves on to the mystery-box page when boxes were picked up,
/// otherwise to the results page.
/// </summary>
public sealed class PageHighScore : Component, IPageController, ILanguageListener
{
    public UiLabel? textHighScore, textTitleHighScore, textTapToContinue;
    /// <summary>Where each hero's model is placed first and where it runs to, by hero number - 1.</summary>
    public Vector3[] pointBeginHero = Array.Empty<Vector3>();
    public Vector3[] pointShowHero = Array.Empty<Vector3>();
    /// <summary>Rotation of the placed model, degrees.</summary>
    public Vector3 angleBeginHero;
    /// <summary>Run-in speed, units per second.</summary>
    public float speedMove = 3.0f;
    public SceneObject? myHero;
    public int _heroid;
    /// <summary>The cheer played once the hero is in its place (the idle clip when none is set).</summary>
    public AnimationClip? aniCelebrate;
    /// <summary>Rotation of the hero once in its place, degrees; and how fast it turns there, degrees per second.</summary>
    public Vector3 angleShowHero = new(0f, 180f, 0f);
    public float speedTurn = 540f;
    /// <summary>Whether the hero has reached its place and cheers.</summary>
    public bool heroArrived;
    /// <summary>The game over that opened this page left its advert check to the moment the page is left.</summary>
    public bool adCheckOnLeave;
    /// <summary>Whether a tap has already moved on (a second tap in the same frame does nothing).</summary>
    bool leaving;

    public void CallStart()
    {
        leaving = false;
        heroArrived = false;
        ChangeAllLanguage();
        var effect = textHighScore?.GetComponent<EffectUpScore>();
        if (effect != null) effect.StartEffect(Modules.totalScore);
        else textHighScore?.SetNumber(TerrainController.Whole(Modules.totalScore));

        if (myHero != null)
        {
            myHero.GetComponent<ShadowFixed>()?.RemoveShadow();
            World.Destroy(myHero);
            myHero = null;
        }
        foreach (var model in Modules.listHeroUse)
        {
            var hc = model.GetComponent<HeroController>();
            if (hc == null || hc.idHero != Modules.codeHeroUse) continue;
            _heroid = Modules.IntParseFast(hc.idHero) - 1;
            if (_heroid < 0 || _heroid >= pointBeginHero.Length || _heroid >= pointShowHero.Length)
            {
                Log.Warn($"new best page: no place to show hero {hc.idHero}");
                break;
            }
            myHero = World.Instantiate(model, pointBeginHero[_heroid], MathUtil.FromEulerDegrees(angleBeginHero),
                Modules.containHighScore ?? Object.Parent);
            var shown = myHero.GetComponent<HeroController>();
            if (shown != null)
            {
                shown.SetupShowMenu(1);
                shown.CallAniMenu(shown.clips.First(HeroClip.Run, TypeAniRun.runNormal), 1.0f, true);
            }
            break;
        }
    }

    public void ChangeAllLanguage()
    {
        var font = AllLanguages.FontA();
        if (textTitleHighScore != null)
        {
            textTitleHighScore.Text = AllLanguages.Text(AllLanguages.otherNewHighScore);
            if (font != null) textTitleHighScore.Font = font;
        }
        if (textTapToContinue != null)
        {
            textTapToContinue.Text = AllLanguages.Text(AllLanguages.otherTapContinue);
            if (font != null) textTapToContinue.Font = font;
        }
    }

    long openedFrame = -1;

    protected override void OnEnable() => openedFrame = Time.FrameCount;

    protected override void OnDisable()
    {
        // the model lives while the page is shown; the next showing places a new one
        if (myHero == null || WorldOrNull == null) return;
        myHero.GetComponent<ShadowFixed>()?.RemoveShadow();
        World.Destroy(myHero);
        myHero = null;
    }

    protected override void Update()
    {
        if (myHero != null && !myHero.IsDestroyed && _heroid >= 0 && _heroid < pointShowHero.Length)
        {
            var target = pointShowHero[_heroid];
            var at = myHero.Position;
            if (at != target) myHero.Position = MathUtil.MoveTowards(at, target, speedMove * Time.DeltaTime);
            else if (!heroArrived) Arrive();
            else TurnToCamera();
        }
        // the back key that opened this page (from the page before) must not also leave it
        if (Input.BackPressed && Time.FrameCount != openedFrame && !UiInput.Of(World).TextEntryActive && Input.TakeBack()) TapToContinue();
    }

    /// <summary>In its place the hero stops running and cheers.</summary>
    void Arrive()
    {
        heroArrived = true;
        var shown = myHero!.GetComponent<HeroController>();
        shown?.CallAniMenu(aniCelebrate ?? shown.clips.First(HeroClip.IdleMenu), 1.0f, true);
    }

    void TurnToCamera()
    {
        var goal = MathUtil.FromEulerDegrees(angleShowHero);
        var now = myHero!.Rotation;
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(now, goal)));
        float angle = 2f * MathF.Acos(dot) * MathUtil.Rad2Deg;
        if (angle <= 0.01f) return;
        float step = speedTurn * Time.DeltaTime;
        myHero.Rotation = step >= angle ? goal : Quaternion.Slerp(now, goal, step / angle);
    }

    /// <summary>The tap the prompt asks for, and the back key.</summary>
    public void TapToContinue()
    {
        if (leaving) return;
        Modules.PlayAudioClipFree(Modules.audioButton, false);
        MovePageOver();
    }

    public void MovePageOver()
    {
        leaving = true;
        // the celebration comes before the game over's advert
        if (adCheckOnLeave)
        {
            adCheckOnLeave = false;
            Modules.CheckShowAds();
        }
        if (Modules.totalMysteryBox >= 1)
        {
            Modules.nextPageOpenBox = "ShowAchievement";
            Modules.containHighScore?.SetActive(false);
            Modules.OpenPage(Modules.containOpenBox, "OpenBox");
        }
        else
        {
            Modules.containHighScore?.SetActive(false);
            Modules.OpenPage(Modules.containAchievement, "Achievement");
        }
    }
}
