/*
 * Hands the icons, fonts, sounds and audio players set on one component to the shared registries,
 * so other code finds them through AllLanguages and Modules. Creation of the component triggers
 * Publish, which copies the language tables, assigns the icons and sounds, prepares the waiting
 * label and last requests the frame rate. Modules forwards to the current GameSession, so the
 * right session must be current when Publish runs.
 */
using Dashling.Engine;

namespace Dashling.Game;

/// <summary>Holder of the shared resources (fonts, icons, sounds, effect players); publishes them at start.</summary>
public sealed class ListResourcesGame : Component
{
    public List<Texture?> listIconLang = new();
    public List<FontAsset?> listFontLangA = new(), listFontLangB = new();
    public List<Texture> listIconItem = new(), listIconBonus = new();
    public Texture? iconHeadStart, iconScoreBooster, iconAvatarNull;
    public UiLabel? textWaitAMoment;
    public List<AudioPlayer> audioSource = new();
    public List<AudioClip> audioBackgrond = new();
    public AudioClip? audioRoadBonus, audioButton, audioTapPlay, audioOpenBox, audioSwipeMove, audioSwipeUp, audioSwipeDown, audioUpSkis,
        audioCollider, audioColliderDie, audioSurprise, audioShowMessage, audioRocket, audioCable, audioTrapoline, audioBrokenGlass,
        audioParReborn, audioParColSkis, audioBonusText, audioEatBonusBox, audioPoStart, audioPoNear, audioPoFar, audioSaceMe, audioBestScore;

    /// <summary>Frame-rate request of the game: 60 frames a second, vertical sync off.</summary>
    public static Action<int>? setTargetFrameRate { get => GameSession.Current.setTargetFrameRate; set => GameSession.Current.setTargetFrameRate = value; }

    protected override void OnCreate() => Publish();

    /// <summary>
    /// Only assigns values, so it can be called again to refill the icons and sounds after
    /// GameSession.ResetRegistry has dropped them.
    /// </summary>
    public void Publish()
    {
        // Stops at the shorter list, so the registry's table keeps its length: with 3 icons here
        // and 5 slots there, slots 0 to 2 are written and 3 and 4 keep their content. A null entry
        // within that range overwrites its slot too.
        for (int i = 0; i < listIconLang.Count && i < AllLanguages.listIconLang.Count; i++) AllLanguages.listIconLang[i] = listIconLang[i];
        for (int i = 0; i < listFontLangA.Count && i < AllLanguages.listFontLangA.Count; i++) AllLanguages.listFontLangA[i] = listFontLangA[i];
        for (int i = 0; i < listFontLangB.Count && i < AllLanguages.listFontLangB.Count; i++) AllLanguages.listFontLangB[i] = listFontLangB[i];

        // Lists are passed as references, and a field left unset here passes null over whatever
        // the registry held.
        Modules.listIconItem = listIconItem;
        Modules.listIconBonus = listIconBonus;
        Modules.iconHeadStart = iconHeadStart;
        Modules.iconScoreBooster = iconScoreBooster;
        Modules.iconAvatarNull = iconAvatarNull;
        Modules.audioSource = audioSource;
        Modules.audioBackgrond = audioBackgrond;
        Modules.audioRoadBonus = audioRoadBonus;
        Modules.audioButton = audioButton;
        Modules.audioTapPlay = audioTapPlay;
        Modules.audioOpenBox = audioOpenBox;
        Modules.audioSwipeMove = audioSwipeMove;
        Modules.audioSwipeUp = audioSwipeUp;
        Modules.audioSwipeDown = audioSwipeDown;
        Modules.audioUpSkis = audioUpSkis;
        Modules.audioCollider = audioCollider;
        Modules.audioColliderDie = audioColliderDie;
        Modules.audioSurprise = audioSurprise;
        Modules.audioShowMessage = audioShowMessage;
        Modules.audioRocket = audioRocket;
        Modules.audioCable = audioCable;
        Modules.audioTrapoline = audioTrapoline;
        Modules.audioBrokenGlass = audioBrokenGlass;
        Modules.audioParReborn = audioParReborn;
        Modules.audioParColSkis = audioParColSkis;
        Modules.audioBonusText = audioBonusText;
        Modules.audioEatBonusBox = audioEatBonusBox;
        Modules.audioPoStart = audioPoStart;
        Modules.audioPoNear = audioPoNear;
        Modules.audioPoFar = audioPoFar;
        Modules.audioSaveMe = audioSaceMe;
        Modules.audioBestScore = audioBestScore;

        // Comes after the font loops so that the font lookup runs with this component's fonts
        // already in the tables.
        if (textWaitAMoment != null)
        {
            textWaitAMoment.Font = AllLanguages.FontB();
            textWaitAMoment.Text = AllLanguages.Text(AllLanguages.menuWaitMoment);
        }
        // The delegate belongs to the current session and must be set before this point; while it
        // is null, no request is made.
        setTargetFrameRate?.Invoke(60);
    }
}
