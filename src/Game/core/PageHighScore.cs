using System.Numerics;
using Dashling.Engine;

namespace Dashling.Game;

/// <summary>
/// The new best score page: the best score counts up on a large label while the hero runs into view. A tap or
/// the back key moves on to the mystery-box page when boxes were picked up, otherwise to the results page.
/// </summary>
public sealed class PageHighScore : Component, IPageController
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
    /// <summary>Whether a tap has already moved on (a second tap in the same frame does nothing).</summary>
    bool leaving;

    public void CallStart()
    {
        leaving = false;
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
                shown.CallAniMenu(shown.aniRunNormal, 1.0f, true);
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
        }
        // the back key that opened this page (from the page before) must not also leave it
        if (Input.BackPressed && Time.FrameCount != openedFrame && !UiInput.Of(World).TextEntryActive && Input.TakeBack()) TapToContinue();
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
