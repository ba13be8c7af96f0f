using Dashling.Engine;

namespace Dashling.Game;

/// <summary>Enabled and disabled look of a button.</summary>
public sealed class ButtonStatus : Component
{
    public UiImage? myBackground;
    public UiLabel? myText;
    public UiImage? myIcon;
    public Color4 enableColorBackground = Color4.White, disableColorBackground = new(0.6f, 0.6f, 0.6f, 0.8f);
    public Color4 enableColorText = Color4.White, disableColorText = new(0.85f, 0.85f, 0.85f, 0.8f);

    public void Enable() => Apply(true);
    public void Disable() => Apply(false);

    void Apply(bool on)
    {
        var button = GetComponent<UiButton>();
        if (button != null) button.Interactable = on;
        if (myBackground != null) myBackground.Color = on ? enableColorBackground : disableColorBackground;
        if (myText != null) myText.Color = on ? enableColorText : disableColorText;
        if (myIcon != null) myIcon.Color = on ? enableColorText : disableColorText;
    }
}

/// <summary>
/// A run item button (head start or score booster): a tap spends one and starts it on the hero; the last one
/// closes the button and lets the other drop into its place.
/// </summary>
public sealed class ButtonItemBuy : Component
{
    public string codeItem = "headStart";
    public UiImage? icon, lockShade;
    public UiLabel? number;

    /// <summary>The lock over the button: its shade and the padlock on it.</summary>
    public void ShowLock(bool locked)
    {
        if (lockShade == null) return;
        lockShade.ImageEnabled = locked;
        var o = lockShade.Object;
        for (int k = 0; k < o.ChildCount; k++) o.GetChild(k).SetActive(locked);
    }

    public void ClickButton()
    {
        if (Modules.statusGame != StatusGame.play) return;
        if (codeItem == "headStart")
        {
            // locked while the hoverbike may not be used (under a roof, or before its tutorial step)
            if (!Modules.allowUseHoverbike) return;
            if (Modules.guideOn)
            {
                if (Modules.stepGuide != 5) return;
                Modules.stepGuide = 6;
                var guide = Modules.panelGameGuide?.GetComponent<Content.GuidePanelParts>();
                if (guide?.text is { } text) text.Text = AllLanguages.Text(AllLanguages.playBeginMove);
                if (guide?.itemIcon is { } icon) icon.ImageEnabled = false;
                Modules.guideOn = false;
                Modules.SaveGameGuide();
                Invoke(nameof(RemoveGuide), 1f);
            }
            if (Modules.totalHeadStart < 1) return;
            Modules.totalHeadStart--;
            Modules.SaveHeadStart();
            Spend(TypeItems.hoverbike, Modules.totalHeadStart);
        }
        else if (codeItem == "scoreBooster")
        {
            if (Modules.guideOn || Modules.totalScoreBooster < 1) return;
            Modules.totalScoreBooster--;
            Modules.SaveScoreBooster();
            Spend(TypeItems.scoreBooster, Modules.totalScoreBooster);
        }
    }

    void Spend(TypeItems kind, int left)
    {
        Replay.RunRecorder.Note(kind == TypeItems.scoreBooster ? Replay.RunEvent.ScoreBooster : Replay.RunEvent.HeadStart);
        Modules.PlayAudioClipFree(Modules.audioButton, false);
        number?.SetNumber(left);
        var hero = Modules.mainCharacter;
        hero?.GetComponent<HeroController>()?.RunFunctionItem(kind, hero.Position.X, true);
        if (left <= 0) GetComponent<Animator>()?.SetTrigger("TriClose");
    }

    /// <summary>End of the closing animation: the other buttons drop into the freed place, and this one goes.</summary>
    public void AddForeDown()
    {
        var holder = Object.Parent;
        if (holder != null)
        {
            for (int i = 0; i < holder.ChildCount; i++)
            {
                var child = holder.GetChild(i);
                if (child == Object || child.IsDestroyed) continue;
                var other = child.GetComponent<ButtonItemBuy>();
                if (other == null || other.codeItem == codeItem) continue;
                child.GetComponent<UiPanelBody>()?.AddForce(PanelShowUseItem.PushDown);
            }
        }
        // inactive rather than destroyed, so a pending end of the tutorial still runs
        Object.SetActive(false);
    }

    /// <summary>The tutorial's banner gives way to the mission and challenge banners.</summary>
    public void RemoveGuide()
    {
        Modules.panelGameGuide?.SetActive(false);
        Modules.MainPage?.ShowMissionsChallenge();
    }
}
