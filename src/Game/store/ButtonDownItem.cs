/*
 * Animates a list row's height from a button two levels below it. ButtonClick and ButtonUp only
 * set up a run (mesRun, runTime, typeRun); FixedUpdate then changes the height step by step and
 * settles statusOpen at the end. Prepare finds the row and the step size a run needs, so the click
 * methods call it too, in case they come before OnStart.
 */
using System.Numerics;
using Dashling.Engine;

namespace Dashling.Game;

/// <summary>
/// Opens and closes a row of a shop list over <see cref="timeRun"/> fixed steps; opening one row closes the others.
/// The row is the button's grandparent; its height is what the list's layout stacks.
/// </summary>
public sealed class ButtonDownItem : Component
{
    public const string ElementsName = "AllElements", ButtonName = "ButDown";

    public SceneObject? listItems;
    public float minHeightItem = 80f;
    public float maxHeightItem = 160f;
    public int timeRun = 10;
    public bool statusOpen;
    public SceneObject? objParent;
    public UiScrollView? myScrollrect;
    /// <summary>A row opened this close to the bottom of the screen (reference pixels) moves the list up as it grows.</summary>
    public float pointWorld = -1f;
    public float originElas, originDeceler;
    public UiElement? layoutEdit;
    public float stepRun;
    public bool mesRun;
    public int runTime;
    public int typeRun = 1;
    public bool pullUp;

    bool prepared;

    protected override void OnStart() => Prepare();

    void Prepare()
    {
        if (prepared) return;
        prepared = true;
        if (myScrollrect != null)
        {
            originElas = myScrollrect.Elasticity;
            originDeceler = myScrollrect.DecelerationRate;
        }
        // Height change per fixed step: (160 - 80) / 10 = 8 with the defaults. A timeRun of zero
        // gives 0 here, and FixedUpdate then goes straight to the final height.
        stepRun = timeRun > 0 ? (maxHeightItem - minHeightItem) / timeRun : 0f;
        layoutEdit ??= ObjectOrNull?.Parent?.Parent?.GetComponent<UiElement>();
    }

    public void ButtonClick()
    {
        Prepare();
        if (mesRun) return;
        Modules.PlayAudioClipFree(Modules.audioButton, false);
        if (statusOpen) { StartClosing(); return; }
        mesRun = true;
        runTime = 0;
        typeRun = 1;
        if (myScrollrect != null)
        {
            // Both stay at zero until the opening run ends, when FixedUpdate puts back the values
            // Prepare read; Prepare must therefore have run before this.
            myScrollrect.Elasticity = 0f;
            myScrollrect.DecelerationRate = 0f;
        }
        int h = Math.Max(1, Input.ScreenHeight);
        // Scales the pointer's distance from the bottom to an 800-high screen: on a height of
        // 1600, Y = 1500 gives 100 * 800 / 1600 = 50.
        float fromBottom = (h - Input.PointerPosition.Y) * 800f / h;
        pullUp = fromBottom < pointWorld;
        if (listItems == null) return;
        for (int i = 0; i < listItems.ChildCount; i++)
        {
            var other = listItems.GetChild(i).Find(ElementsName)?.Find(ButtonName)?.GetComponent<ButtonDownItem>();
            if (other == null || other == this) continue;
            if (other.statusOpen && !other.mesRun) other.StartClosing();
        }
    }

    public void ButtonUp()
    {
        Prepare();
        if (!mesRun) StartClosing();
    }

    /// <summary>
    /// Does nothing on a closed or moving row, so ButtonUp can be called in either state.
    /// </summary>
    void StartClosing()
    {
        if (mesRun || !statusOpen) return;
        mesRun = true;
        runTime = 0;
        typeRun = -1;
    }

    protected override void FixedUpdate()
    {
        if (!mesRun) return;
        if (runTime < timeRun)
        {
            runTime++;
            if (layoutEdit != null)
                layoutEdit.SizeDelta = new Vector2(layoutEdit.SizeDelta.X, layoutEdit.SizeDelta.Y + stepRun * typeRun);
            var content = objParent?.GetComponent<UiElement>();
            // y grows downwards on the overlay: the list moves up by what the row grows
            if (content != null && typeRun > 0 && pullUp)
                content.AnchoredPosition = new Vector2(0f, content.AnchoredPosition.Y - stepRun * typeRun);
            // With timeRun 10, steps 1 to 9 leave here; step 10 goes on and ends the run in the
            // same update.
            if (runTime < timeRun) return;
        }
        if (typeRun > 0)
        {
            // Sets the exact height, so rounding in the added steps cannot build up over repeated
            // runs.
            SetHeight(maxHeightItem);
            statusOpen = true;
            if (myScrollrect != null)
            {
                myScrollrect.Elasticity = originElas;
                myScrollrect.DecelerationRate = originDeceler;
            }
        }
        else
        {
            SetHeight(minHeightItem);
            statusOpen = false;
        }
        mesRun = false;
        pullUp = false;
    }

    void SetHeight(float height)
    {
        if (layoutEdit != null) layoutEdit.SizeDelta = new Vector2(layoutEdit.SizeDelta.X, height);
    }
}
