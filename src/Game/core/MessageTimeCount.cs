using System.Numerics;
using Dashling.Engine;

namespace Dashling.Game;

/// <summary>The count-down after a pause: a start-in caption over 3, 2, 1; its end lets time run again.</summary>
public sealed class MessageTimeCount : Component
{
    /// <summary>The animated number; set from the pause dialog before each count-down.</summary>
    public SceneObject? effectTimeShow;
    /// <summary>Local position of the number.</summary>
    public Vector3 pointShow = new(0f, -35f, 0f);
    public int numberBegin = 3;
    public UiLabel? textStartIn;

    /// <summary>The number of the count-down under way, if any.</summary>
    public SceneObject? Current { get; private set; }

    public void StartCount()
    {
        if (textStartIn != null)
        {
            var font = AllLanguages.FontA();
            if (font != null) textStartIn.Font = font;
            textStartIn.Text = AllLanguages.Text(AllLanguages.playStartIn);
        }
        if (effectTimeShow == null)
        {
            // without a number to animate the count-down has nothing to wait for
            Time.TimeScale = 1f;
            Object.SetActive(false);
            return;
        }
        if (Current != null && !Modules.IsReleased(Current)) Modules.ReleaseClone(Current);
        var number = Modules.TakeClone(World, effectTimeShow, Object);
        number.LocalPosition = pointShow;
        number.LocalRotation = Quaternion.Identity;
        Current = number;
        var count = number.GetComponent<UpdateCountTime>();
        if (count != null)
        {
            count.parentMe = Object;
            count.timeBegin = numberBegin;
            count.ShowValue();
        }
    }
}

/// <summary>
/// The animated count-down number. Its animation runs on real time (the game clock stands still) and calls
/// <see cref="UpdateValueCount"/> once per shown step; at 0 time runs again and the count-down closes.
/// </summary>
public sealed class UpdateCountTime : Component
{
    public SceneObject? parentMe;
    public int timeBegin = 3;
    public UiLabel? myText;

    protected override void OnCreate() => myText ??= GetComponent<UiLabel>() ?? Object.GetComponentInChildren<UiLabel>(true);

    protected override void OnStart() => ShowValue();

    /// <summary>Writes <see cref="timeBegin"/> on the label (no allocation).</summary>
    public void ShowValue()
    {
        myText ??= GetComponent<UiLabel>() ?? Object.GetComponentInChildren<UiLabel>(true);
        myText?.SetNumber(timeBegin);
    }

    public void UpdateValueCount()
    {
        timeBegin -= 1;
        ShowValue();
        if (timeBegin > 0)
        {
            Modules.PlayAudioClipFree(Modules.audioButton, false);
            return;
        }
        var w = World;
        w.Clock.TimeScale = 1f;
        Modules.PlayAudioClipFree(Modules.audioTapPlay, false);
        parentMe?.SetActive(false);
        Modules.ReleaseClone(Object);
    }
}
