using System.Globalization;
using System.Numerics;
using Dashling.Engine;
using Dashling.Game.Content;

namespace Dashling.Game;

/// <summary>
/// Tells the player what a video or a gift brought: the reward banner over every page ("+50" with the coin) and a
/// pop of the counter that changed; and that no video could be played.
/// </summary>
public static class RewardNotice
{
    /// <summary>The banner over every page; the advert overlay holds it.</summary>
    public static SceneObject? Banner => (ADSController.Instance?.screen as HouseAdvertScreen)?.rewardBanner;

    /// <summary>What was granted, shown on the banner; <paramref name="counter"/> pops.</summary>
    public static void Granted(Texture? icon, int amount, UiLabel? counter = null)
    {
        if (amount > 0) Show(icon, "+" + amount.ToString(CultureInfo.InvariantCulture), AllLanguages.Text(AllLanguages.videoEarned));
        Pop(counter);
    }

    /// <summary>No video could be played: nothing was granted.</summary>
    public static void NoVideo() => Show(Icons.Video, "", AllLanguages.Text(AllLanguages.videoNone));

    static void Show(Texture? icon, string amount, string title)
    {
        var banner = Banner;
        if (banner == null) return;
        var view = banner.GetComponent<BonusBanner>() ?? banner.AddComponent<BonusBanner>();
        view.Show(icon, amount, title);
    }

    /// <summary>A counter label grows and settles back.</summary>
    public static void Pop(UiLabel? counter)
    {
        if (counter == null || counter.IsDestroyed) return;
        var pop = counter.GetComponent<CounterPop>() ?? counter.Object.AddComponent<CounterPop>();
        pop.Play();
    }
}

/// <summary>Grows a label by a third and lets it settle back, on real time (pages may stand still).</summary>
public sealed class CounterPop : Component
{
    public float seconds = 0.45f, grow = 0.35f;
    float t = -1f;
    Vector3 rest = Vector3.One;

    public bool Playing => t >= 0f;

    public void Play()
    {
        if (t < 0f) rest = Object.LocalScale;
        t = 0f;
    }

    protected override void Update()
    {
        if (t < 0f) return;
        t += Time.UnscaledDeltaTime;
        if (t >= seconds)
        {
            t = -1f;
            Object.LocalScale = rest;
            return;
        }
        float k = t / seconds;
        // up fast, down slower
        float s = 1f + grow * (k < 0.3f ? k / 0.3f : 1f - (k - 0.3f) / 0.7f);
        Object.LocalScale = rest * s;
    }

    protected override void OnDisable()
    {
        if (t < 0f) return;
        t = -1f;
        var o = ObjectOrNull;
        if (o != null) o.LocalScale = rest;
    }
}
