using System.Collections;
using System.Globalization;
using Dashling.Engine;

namespace Dashling.Game;

/// <summary>The loading screen: builds the terrain pool while the bar fills, then leaves for the main scene.</summary>
public sealed class LoadController : Component
{
    public string nameSceneLoad = "MainGame";
    public SceneObject? poolTerrains;
    public SceneObject? poolOthers;
    public UiImage? imgProgress;
    public SceneObject? effectPanel;
    public Animator? anim;
    /// <summary>The animated "Loading" label under the bar.</summary>
    public TextLoading? textLoading;

    /// <summary>The screen's own music player.</summary>
    public AudioPlayer? musicPlayer;

    /// <summary>Shows the cross-promotion window with a placement; it arrives with the promotion list.</summary>
    public static Action<int>? openPromotion { get => GameSession.Current.openPromotion; set => GameSession.Current.openPromotion = value; }

    CreatePoolTerrains? pool;
    bool idle;

    public bool LoadingComplete => idle;

    public void CallStart()
    {
        Modules.poolTerrains = poolTerrains;
        Modules.poolOthers = poolOthers;
        pool = poolTerrains?.GetComponent<CreatePoolTerrains>();
        textLoading?.CallStart();
        Invoke(nameof(CallRun), 1f);
    }

    public void CallRun()
    {
        pool?.CallStart();
        Invoke(nameof(CheckProgress), 0.02f);
    }

    public void CheckProgress()
    {
        float progress = pool?.GetPercent() ?? 1f;
        if (imgProgress != null) imgProgress.FillAmount = Math.Clamp(progress, 0f, 1f);
        if (progress >= 1f)
        {
            idle = true;
            anim?.SetTrigger("Idle");
            textLoading?.CancelInvoke(nameof(TextLoading.UpdateText));
            var store = SaveLoadData.store;
            if (store != null && store.GetInt("FirstLoadGame", 0) != 0) openPromotion?.Invoke(4);
            else if (store != null) { store.SetInt("FirstLoadGame", 1); store.Flush(); }
            if (Modules.audioBackgrond.Count > 0)
            {
                var player = musicPlayer ?? GetComponent<AudioPlayer>() ?? AddComponent<AudioPlayer>();
                musicPlayer = player;
                player.Clip = Modules.audioBackgrond[0];
                player.Volume = Modules.volumeBackground;
                player.Loop = true;
                player.Play();
            }
        }
        else Invoke(nameof(CheckProgress), 0.02f);
    }

    /// <summary>Early interstitial, started by the screen's opening.</summary>
    public IEnumerator ShowAds()
    {
        yield return Wait.Seconds(0.01f);
        // from five days after the screen's own advert date
        if (pool != null && !pool.IsComplete && ADSController.TryParseDate(GameSettings.Current.AdLoadingScreenDate, out var from) &&
            Modules.now() > ADSController.AfterDays(from, 5))
            ADSController.Instance?.ShowInterstitialAds("");
    }

    public void PlayButton()
    {
        Modules.PlayAudioClipFree(Modules.audioButton, false);
        if (effectPanel != null)
        {
            effectPanel.SetActive(true);
            effectPanel.GetComponent<RunEffectPanel>()?.CallClose();
        }
        if (!IsInvoking(nameof(NextScene))) Invoke(nameof(NextScene), 1.2f);
    }

    public void NextScene()
    {
        CancelInvoke();
        var ads = ADSController.Instance;
        if (ads != null && ads.IsInterstitialReady) ads.ShowInterstitialAds(nameSceneLoad);
        else World.Scenes.Load(nameSceneLoad);
    }

    public void MoreButton() => Platform.Current.OpenUrl(GameSettings.Current.DeveloperPage);

    public void ShareButton() => Platform.Current.ShareInvitation();

    public void RateButton() => Platform.Current.OpenUrl(Platform.Current.StoreLink);
}

/// <summary>An animated "Loading..." label: text, text., text.., text..., one step a second.</summary>
public sealed class TextLoading : Component
{
    public UiLabel? textLoading;
    public string originText = "Loading";
    public int numDots;

    static readonly string[] dots = { "", ".", "..", "..." };

    // the four texts of the current word, built once per word rather than once a second
    readonly string[] texts = new string[4];
    string? textsOf;

    public void CallStart()
    {
        originText = AllLanguages.Text(AllLanguages.topLoading);
        CancelInvoke(nameof(UpdateText));
        numDots = 0;
        // the word at once, so the placeholder of the scene never shows
        if (textLoading != null) textLoading.Text = originText;
        Invoke(nameof(UpdateText), 0.25f);
    }

    public void UpdateText()
    {
        numDots = numDots + 1 >= 4 ? 0 : numDots + 1;
        if (!ReferenceEquals(textsOf, originText))
        {
            for (int i = 0; i < texts.Length; i++) texts[i] = originText + dots[i];
            textsOf = originText;
        }
        if (textLoading != null) textLoading.Text = texts[numDots];
        Invoke(nameof(UpdateText), 1f);
    }
}

/// <summary>A full-screen fade panel: opens at start and removes itself, or closes when leaving.</summary>
public sealed class RunEffectPanel : Component
{
    public bool startOpen = true;
    public float timeRun = 1.1f;

    protected override void OnStart()
    {
        if (!startOpen) return;
        GetComponent<Animator>()?.SetTrigger("TriOpen");
        World.Destroy(Object, timeRun);
    }

    public void CallClose() => GetComponent<Animator>()?.SetTrigger("TriClose");
}

/// <summary>Shows the terrain pool exactly while this object is enabled.</summary>
public sealed class CheckActiveMain : Component
{
    protected override void OnEnable() => Modules.poolTerrains?.SetActive(true);
    protected override void OnDisable() => Modules.poolTerrains?.SetActive(false);
}

/// <summary>On a dialog: deactivates it at the end of its closing animation, plays the dialog sound in its opening.</summary>
public sealed class DeactiveMessageBox : Component
{
    public void DeactiveBox() => Object.SetActive(false);
    public void PlayAudioShow() => Modules.PlayAudioClipFree(Modules.audioShowMessage, false);
}

/// <summary>Plays the banner sound each time its object is shown.</summary>
public sealed class PlayAudioOnShow : Component
{
    protected override void OnEnable() => Modules.PlayAudioClipFree(Modules.audioBonusText, false);
}

/// <summary>Marks the splash object; no behaviour.</summary>
public sealed class SplashManager : Component { }
