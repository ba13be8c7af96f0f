using System.Numerics;
using Dashling.Engine;

namespace Dashling.Game;

/// <summary>A move the hero has carried out, as its listeners hear it.</summary>
public enum HeroAction { Restart, SwipeLeft, SwipeRight, Jump, Roll, Board }

/// <summary>Hears the hero's moves.</summary>
public interface IHeroMoveListener
{
    public void OnMoved(HeroAction action);
}

/// <summary>
/// The first run's tutorial: it listens to the hero's moves and steps its overlay on (swipe left, right, up, down,
/// then the hoverboard and, when one can be used, the hoverbike). The step reached is <see cref="Modules.stepGuide"/>.
/// </summary>
public sealed class HeroTutorial : Component, IHeroMoveListener
{
    HeroController? hero;

    /// <summary>The tutorial is on: the hero keeps to the lanes and stumbles cost nothing.</summary>
    public static bool Running => Modules.guideOn;

    /// <summary>The hoverboard may be put on: always outside the tutorial, in it only at its board step.</summary>
    public static bool AllowsBoard => !Running || Modules.stepGuide == BoardStep;

    /// <summary>The step at which the hoverboard is put on; the swipes come before it.</summary>
    const int BoardStep = 5;

    protected override void OnEnable()
    {
        hero ??= GetComponent<HeroController>();
        hero?.AddMoveListener(this);
    }

    protected override void OnDisable()
    {
        hero?.RemoveMoveListener(this);
    }

    public void OnMoved(HeroAction action)
    {
        if (action == HeroAction.Restart)
        {
            CancelInvoke();
            return;
        }
        if (!Running) return;
        int step = Modules.stepGuide;
        switch (action)
        {
            case HeroAction.SwipeLeft when step == 0:
                Modules.stepGuide = 1;
                Show(AllLanguages.playSwipeRight, new Vector3(0, 0, 180));
                break;
            case HeroAction.SwipeRight when step == 1:
                Modules.stepGuide = 2;
                Show(AllLanguages.playSwipeUp, new Vector3(0, 0, 270));
                break;
            case HeroAction.Jump when step == 2:
                Modules.stepGuide = 3;
                Show(AllLanguages.playSwipeDown, new Vector3(0, 0, 90));
                break;
            case HeroAction.Roll when step == 3:
                Modules.stepGuide = 4;
                Show(AllLanguages.playUseHoverboard, null);
                break;
            case HeroAction.Board when step == 4:
                Modules.stepGuide = BoardStep;
                // the hoverbike step needs its item button on the overlay; without one the tutorial ends here
                if (Modules.totalHeadStart >= 1 && Modules.HasItemButton("headStart"))
                {
                    Modules.SetAllowHoverbike(true);
                    SetText(AllLanguages.playUseHoverbike);
                    if (Parts?.itemIcon is { } icon) icon.ImageEnabled = true;
                }
                else
                {
                    SetText(AllLanguages.playBeginMove);
                    Modules.guideOn = false;
                    Modules.SaveGameGuide();
                    Invoke(nameof(RemoveGuide), 1f);
                }
                break;
        }
    }

    static Content.GuidePanelParts? Parts => Modules.panelGameGuide?.GetComponent<Content.GuidePanelParts>();

    static void SetText(List<string> text)
    {
        if (Parts?.text is { } label) label.Text = AllLanguages.Text(text);
    }

    /// <summary>The next instruction; a null arrow angle hides the arrow.</summary>
    static void Show(List<string> text, Vector3? arrowAngles)
    {
        var panel = Modules.panelGameGuide;
        if (panel == null) return;
        SetText(text);
        var arrow = Parts?.arrow?.Object;
        if (arrow == null) return;
        if (arrowAngles is { } a) arrow.LocalEulerAngles = a;
        else arrow.SetActive(false);
    }

    /// <summary>Ends the tutorial's overlay and shows the mission and challenge banners.</summary>
    public void RemoveGuide()
    {
        Modules.panelGameGuide?.SetActive(false);
        Modules.MainPage?.ShowMissionsChallenge();
    }
}
