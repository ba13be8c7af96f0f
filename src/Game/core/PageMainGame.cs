/*
 * Runs the main page from menu to run and back. ResetGame rebuilds the menu: it hides the other
 * pages, resets the registry and terrain, and has CreateCharacters place a new hero, chaser and
 * police car. A tap fires "TriPlay", whose end calls StartMainGame; SetupCharacterStart then
 * begins the opening, Update advances it, and EndOpening hands over control. Modules.statusGame
 * goes from menu through start to play along that path and guards the steps against running twice.
 * OnCreate must come first, because it copies the scene references into Modules, where these
 * methods read some of them back.
 */
using System.Globalization;
using System.Numerics;
using Dashling.Engine;

namespace Dashling.Game;

/// <summary>
/// The main page: the menu, the tap that starts a run, the opening in which the chaser runs up behind the
/// hero, the hand-over to control, and the return to the menu.
/// </summary>
public sealed partial class PageMainGame : Component, IPageController
{
    public SceneObject? containMainGame, containHeroConstruct, containAchievement, containShopItem, containHighScore, containOpenBox;
    public SceneObject? containUIMenu, containUIPlay;
    public UiLabel? textTotalCoins, textTotalSkis, textTotalKeys, textTapToPlay;
    /// <summary>
    /// Heights here are relative to the ground: CreateCharacters adds Modules.pointHeroTerrain to
    /// the Y of the chaser's and the car's points, and ignores the Y of the hero's.
    /// </summary>
    public Vector3 pointStartHero, pointStartEnemyLeft, pointPoliceCar;
    /// <summary>
    /// Templates for the chaser and the car; CreateCharacters makes the live copies from them, and
    /// parentCam is lifted to ground height there.
    /// </summary>
    public SceneObject? enemyLeft, policeCar, parentCam;
    /// <summary>
    /// The live copies of enemyLeft and policeCar, owned by this page: CreateCharacters destroys
    /// and replaces them at each reset.
    /// </summary>
    public SceneObject? createEnemyLeft, carPolice;
    /// <summary>
    /// Where the opening ends for both characters. SetupCharacterStart sets them; Update moves the
    /// chaser towards its target, and EndOpening puts the hero on his.
    /// </summary>
    public Vector3 pointHeroTarget, pointEnemyLeftTarget;
    /// <summary>
    /// True while the opening plays: set by SetupCharacterStart, cleared by EndOpening.
    /// </summary>
    public bool mesAniStart;
    /// <summary>
    /// Length of the opening in seconds, replaced by the length of the hero's opening clip when
    /// there is a hero.
    /// </summary>
    public float timeAniStart = 1.0f;
    public float runTimeAniStart;
    /// <summary>
    /// Counts the menu resets that could have asked for a rating but did not; see CheckTapNow.
    /// </summary>
    public int showRateNum;
    public SceneObject? rateBox, buttonPause, panelMissions, panelChallenge, butShareVideo;
    public SceneObject? mesSetting, mesPauseGame, mesSaveMeBox, mesNotEnoughKey, getSkisBox, getKeysBox, missionsBox, challengeBox,
        listLanguageBox, mesCountTime, shareFBBox, inviteFBBox, networkBox, roomBox, findOpponentsBox, bonusFirstBox;

    // Run display references copied into the registry at creation.
    public UiLabel? textCoinPlay, textScorePlay, textXPointPlay, textHighScore;
    /// <summary>The coin picture beside <see cref="textCoinPlay"/>.</summary>
    public UiImage? iconCoinPlay;
    public SceneObject? containMesItems, containButtonBuy, containEffectAddPoint, panelEffectAddPoint;
    public SceneObject? panelShowEatItemsLeft, panelShowEatItemsRight, panelHighScoreNow, panelGameGuide, panelBonus, panelCrackGlass,
        panelBGEffectBonus, panelTextEffectBonus, panelFakeCity;
    public SceneObject? parSpeedFly, parReborn, parSkisCollider;
    public SceneObject? itemShoeLeft, itemShoeRight, itemMagnet, itemRocket, itemCable;

    // Swipe thresholds (the swipe itself arrives with touch input).
    public float minSwipeDistY = 50f, minSwipeDistX = 50f, originSwipeDistY = 50f, originSwipeDistX = 50f;
    /// <summary>
    /// Armed by a press and cleared by the first swipe it produces, so one press gives one swipe at
    /// most.
    /// </summary>
    public bool firstSwipe;
    public string oldSwipe = "";

    /// <summary>The page's transitions ("TriReset", "TriPlay").</summary>
    public Animator? anim;

    /// <summary>
    /// The terrain on this same object, looked up in OnCreate; the calls on it are skipped when
    /// there is none.
    /// </summary>
    TerrainController? terrain;
    /// <summary>
    /// The dialogs that block the page while active. A dialog left out of this list would neither
    /// stop the opening nor hold back the back key.
    /// </summary>
    readonly List<SceneObject?> dialogs = new(20);

    protected override void OnCreate()
    {
        // The untouched thresholds must be saved before a sensitivity is applied, since
        // ApplySensitivity adds its offset to them. With 50 here and a sensitivity of 30 the
        // offset is 2 * 20 / 10 = 4, giving 54; starting from the changed value would let the
        // offsets pile up.
        originSwipeDistY = minSwipeDistY;
        originSwipeDistX = minSwipeDistX;
        Modules.UpdateValueSensitivity();

        // From here on the run's code can reach these scene objects through Modules without
        // knowing this page. A reference changed on the page later does not reach the registry.
        Modules.containMainGame = containMainGame;
        Modules.containHeroConstruct = containHeroConstruct;
        Modules.containAchievement = containAchievement;
        Modules.containShopItem = containShopItem;
        Modules.containHighScore = containHighScore;
        Modules.containOpenBox = containOpenBox;
        Modules.textCoinPlay = textCoinPlay;
        Modules.textScorePlay = textScorePlay;
        Modules.textXPointPlay = textXPointPlay;
        Modules.textHighScore = textHighScore;
        Modules.containMesItems = containMesItems;
        Modules.containButtonBuy = containButtonBuy;
        Modules.containEffectAddPoint = containEffectAddPoint;
        Modules.panelShowEatItemsLeft = panelShowEatItemsLeft;
        Modules.panelShowEatItemsRight = panelShowEatItemsRight;
        Modules.panelEffectAddPoint = panelEffectAddPoint;
        Modules.panelHighScoreNow = panelHighScoreNow;
        Modules.panelGameGuide = panelGameGuide;
        Modules.panelMissions = panelMissions;
        Modules.panelChallenge = panelChallenge;
        Modules.panelBonus = panelBonus;
        Modules.panelCrackGlass = panelCrackGlass;
        Modules.panelBGEffectBonus = panelBGEffectBonus;
        Modules.panelTextEffectBonus = panelTextEffectBonus;
        Modules.parSpeedFly = parSpeedFly;
        Modules.parReborn = parReborn;
        Modules.parSkisCollider = parSkisCollider;
        Modules.mesSaveMeBox = mesSaveMeBox;
        Modules.mesNotEnoughKey = mesNotEnoughKey;
        Modules.itemShoeLeft = itemShoeLeft;
        Modules.itemShoeRight = itemShoeRight;
        Modules.itemMagnet = itemMagnet;
        Modules.itemRocket = itemRocket;
        Modules.itemCable = itemCable;
        Modules.bonusFirstBox = bonusFirstBox;
        Modules.panelFakeCity = panelFakeCity;

        if (textTapToPlay != null) textTapToPlay.Font = AllLanguages.FontA();

        dialogs.Clear();
        // Unassigned dialogs go in as null and are skipped by CheckNoMessageShow.
        dialogs.AddRange(new[] { mesSetting, mesPauseGame, mesSaveMeBox, mesNotEnoughKey, getSkisBox, getKeysBox, missionsBox, challengeBox,
            listLanguageBox, mesCountTime, rateBox, shareFBBox, inviteFBBox, networkBox, roomBox, findOpponentsBox, bonusFirstBox });
        terrain = GetComponent<TerrainController>();
        // An animator already assigned is kept; the lookup is just the fallback.
        anim ??= GetComponent<Animator>();
        Modules.WarmClonePools(panelShowBuyItems);
    }

    protected override void OnStart()
    {
        // Repeats for the life of the page, during runs too; EffectAddSkisKeys itself returns at
        // once when the status is not menu.
        InvokeRepeating(nameof(EffectAddSkisKeys), 2f, 2f);
        ResetGame();
    }

    /// <summary>Pages call this to come back; the main page itself needs no preparation.</summary>
    public void CallStart() { }

    /// <summary>Puts every captioned label of the scene, shown or not, into the current language.</summary>
    public void ChangeAllLanguage()
    {
        LocalisedText.RefreshAll(World);
        if (textTapToPlay != null && AllLanguages.FontA() is { } font) textTapToPlay.Font = font;
    }

    /// <summary>
    /// Brings the page back to the menu and builds a fresh set of characters. The order matters
    /// towards the end: the terrain is reset before CreateCharacters, which hangs the police car on
    /// the first visible chunk, and CheckTapNow comes last because it may start the next run
    /// straight away.
    /// </summary>
    public void ResetGame()
    {
        Replay.RunRecorder.MenuReset(this);
        if (Modules.parSpeedFly != null) Modules.parSpeedFly.GetComponent<ParticleSystem>()?.Stop();
        // the share-video button is refreshed here once sharing exists
        rateBox?.SetActive(false);
        containUIMenu?.SetActive(true);
        containUIPlay?.SetActive(false);
        if (Modules.textCoinPlay != null) Modules.textCoinPlay.Text = "0";
        // Track 0 is the menu's music; SetupCharacterStart picks from the tracks after it.
        if (Modules.audioBackgrond.Count > 0) Modules.PlayAudioClipLoop(Modules.audioBackgrond[0], Object);
        if (anim != null) { anim.Enabled = true; anim.SetTrigger("TriReset"); }
        containMainGame?.SetActive(true);
        containHeroConstruct?.SetActive(false);
        containAchievement?.SetActive(false);
        containShopItem?.SetActive(false);
        containHighScore?.SetActive(false);
        containOpenBox?.SetActive(false);
        missionsBox?.GetComponent<MissionsController>()?.StartShowMessage(true);
        challengeBox?.GetComponent<ChallengeController>()?.StartShowMessage(true);
        RefreshTotals();
        Modules.ResetGame();
        ResetRival();
        terrain?.ResetTerrain();
        GetComponent<CameraController>()?.CallStart();
        var fog = GetComponent<ChangeHeightFog>();
        if (fog != null)
        {
            // The values are reset before the component is switched off, so the menu does not keep
            // the fog of the last run.
            fog.ResetValue();
            fog.Enabled = false;
        }
        CreateCharacters();
        CheckTapNow();
    }

    void RefreshTotals()
    {
        if (textTotalSkis != null) textTotalSkis.Text = Modules.totalSkis.ToString(CultureInfo.InvariantCulture);
        if (textTotalKeys != null) textTotalKeys.Text = Modules.totalKey.ToString(CultureInfo.InvariantCulture);
        if (textTotalCoins != null) textTotalCoins.Text = Modules.totalCoin.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Replaces hero, police car and chaser with new copies. Each part is skipped when its template
    /// is missing, so the page still works without one of them, with Modules.mainCharacter left
    /// null when no hero matches.
    /// </summary>
    public void CreateCharacters()
    {
        if (parentCam != null) parentCam.LocalPosition = new Vector3(0, Modules.pointHeroTerrain, 0);
        // Kept past the Destroy below, because CarryOps still reads the old hero's components and
        // children once the new one exists.
        var oldHero = Modules.mainCharacter;
        if (Modules.mainCharacter != null)
        {
            // the gear it still wears goes back to its pools
            Modules.Pools?.GiveBackWithin(Modules.mainCharacter);
            World.Destroy(Modules.mainCharacter);
            Modules.mainCharacter = null;
        }
        var template = FindHeroTemplate(Modules.codeHeroUse);
        if (template != null)
        {
            // Starts 0.3 above the ground and turned 90 degrees about Y for the menu;
            // SetupCharacterStart later puts him on the ground at X and Z 0, facing straight
            // ahead.
            var hero = World.Instantiate(template,
                new Vector3(pointStartHero.X, Modules.pointHeroTerrain + 0.3f, pointStartHero.Z),
                MathUtil.FromEulerDegrees(0, 90, 0), containMainGame);
            Modules.mainCharacter = hero;
            var hc = hero.GetComponent<HeroController>()!;
            WarmClips(hc, hc.aniController ?? hero.GetComponent<Animator>());
            CarryOps(oldHero, hero);
            hc.CallAniMenu(hc.clips.First(HeroClip.ActionMenu), 1.0f, true);
            // Without a matching board the hero keeps the mySkis that came with his template.
            var board = FindBoardTemplate(Modules.codeSkisUse);
            if (board != null) hc.mySkis = board;
        }

        // A hide still pending from the last run would take away the new car: if the player is
        // back on the menu 3 s into a run, the 5 s call would fire 2 s later.
        CancelInvoke(nameof(HideCarPolice));
        if (policeCar != null)
        {
            World.Destroy(carPolice);
            carPolice = null;
            // Parented to the chunk, the car moves with it. Its point is then read in the chunk's
            // own space, or as a world position when there is no chunk.
            var chunk = terrain?.FirstVisibleChunk;
            var pos = pointPoliceCar + new Vector3(0, Modules.pointHeroTerrain, 0);
            carPolice = World.Instantiate(policeCar, chunk != null ? chunk.TransformPoint(pos) : pos, Quaternion.Identity, chunk);
        }

        var oldChaser = createEnemyLeft;
        World.Destroy(createEnemyLeft);
        createEnemyLeft = null;
        if (enemyLeft != null)
        {
            createEnemyLeft = World.Instantiate(enemyLeft, pointStartEnemyLeft + new Vector3(0, Modules.pointHeroTerrain, 0), Quaternion.Identity, containMainGame);
            CarryOps(oldChaser, createEnemyLeft);
            var chaser = createEnemyLeft.GetComponent<EnemyController>();
            if (chaser != null) WarmClips(chaser, createEnemyLeft.GetComponent<Animator>());
            chaser?.PlayIdleStart();
        }
    }

    /// <summary>
    /// The clip fields found by reflection, kept per controller type so that the search runs once
    /// for each type and not at every reset.
    /// </summary>
    static readonly Dictionary<Type, System.Reflection.FieldInfo[]> clipFields = new();

    /// <summary>
    /// Adds a state for every clip the character's controller may play (its clip fields and clip lists) and
    /// prepares them all, so that no first play during a run allocates.
    /// </summary>
    static void WarmClips(Component controller, Animator? animator)
    {
        // Without an animator there is nowhere to add states, and the child animators are not
        // warmed either.
        if (animator == null) return;
        var type = controller.GetType();
        if (!clipFields.TryGetValue(type, out var fields))
        {
            var found = new List<System.Reflection.FieldInfo>();
            // Public instance fields alone are searched: a clip held in a private field or a
            // property is not prepared here.
            foreach (var f in type.GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public))
                if (f.FieldType == typeof(AnimationClip) || f.FieldType == typeof(List<AnimationClip>)) found.Add(f);
            clipFields[type] = fields = found.ToArray();
        }
        // The hero's clip set is a type of its own, which the field search does not match, so it
        // is walked separately.
        if (controller is HeroController hero)
            foreach (var clip in hero.clips.All()) animator.EnsureState(clip);
        foreach (var f in fields)
        {
            switch (f.GetValue(controller))
            {
                case AnimationClip clip: animator.EnsureState(clip); break;
                case List<AnimationClip> clips:
                    foreach (var c in clips) if (c != null) animator.EnsureState(c);
                    break;
            }
        }
        // Includes inactive children, so animators on parts that are hidden now are ready as well.
        var all = new List<Animator>(2);
        controller.Object.GetComponentsInChildren(all, true);
        foreach (var a in all) a.Warm();
    }

    /// <summary>
    /// The new character resolves the delayed calls its predecessor used (matching components of the same type),
    /// so that its first ones in the run cost nothing.
    /// </summary>
    static void CarryOps(SceneObject? old, SceneObject fresh)
    {
        // Components are paired by index and children by index and name, down the whole tree.
        // Where the names differ, that branch is skipped; a longer list on either side is cut to
        // the shorter one.
        if (old == null || old == fresh) return;
        var oc = old.Components;
        var nc = fresh.Components;
        for (int i = 0; i < oc.Count && i < nc.Count; i++) nc[i].ResolveOpsOf(oc[i]);
        for (int i = 0; i < old.ChildCount && i < fresh.ChildCount; i++)
            if (old.GetChild(i).Name == fresh.GetChild(i).Name) CarryOps(old.GetChild(i), fresh.GetChild(i));
    }

    /// <summary>
    /// The first hero in Modules.listHeroUse with this id, or null when none has it.
    /// </summary>
    static SceneObject? FindHeroTemplate(string code)
    {
        foreach (var h in Modules.listHeroUse)
            if (h.GetComponent<HeroController>()?.idHero == code) return h;
        return null;
    }

    /// <summary>
    /// The same search among the boards, by idSkis.
    /// </summary>
    static SceneObject? FindBoardTemplate(string code)
    {
        foreach (var b in Modules.listSkisUse)
            if (b.GetComponent<SkisController>()?.idSkis == code) return b;
        return null;
    }

    /// <summary>
    /// Last step of a reset: either starts a run without a tap or counts towards the rating prompt.
    /// </summary>
    public void CheckTapNow()
    {
        if (Modules.autoTapPlay)
        {
            // Cleared at once so that it works for one reset; left set, each return to the menu
            // would start another run. ClickPlayGame is not involved here, and the overlay goes
            // away through HideMenuOverlay.
            Modules.autoTapPlay = false;
            Modules.PlayAudioClipFree(Modules.audioPoStart, false);
            anim?.SetTrigger("TriPlay");
            rateBox?.SetActive(false);
            return;
        }
        if (Modules.totalUseGame > 2 && Modules.clickRate == 0)
        {
            // Counting from 0, five resets raise the count to 5 and the sixth asks and starts over
            // at 0.
            if (showRateNum > 4)
            {
                showRateNum = 0;
                Invoke(nameof(ShowRateBox), 1f);
            }
            else showRateNum++;
        }
    }

    /// <summary>
    /// Runs 1 s after it was requested, so it checks again that the player is still on the visible
    /// menu with no dialog open. If not, the prompt is dropped until the count is reached again.
    /// </summary>
    public void ShowRateBox()
    {
        if (Modules.statusGame != StatusGame.menu) return;
        if (containMainGame == null || !containMainGame.ActiveInHierarchy || containUIMenu == null || !containUIMenu.ActiveInHierarchy) return;
        if (!CheckNoMessageShow()) return;
        var rate = rateBox?.GetComponent<MessageRate>();
        if (rate == null) return;
        Modules.PlayAudioClipFree(Modules.audioButton, false);
        rate.ShowBox();
        OpenDialog(rateBox);
    }

    /// <summary>Activates a dialog and fires its opening animation.</summary>
    public static void OpenDialog(SceneObject? dialog)
    {
        if (dialog == null) return;
        dialog.SetActive(true);
        dialog.GetComponent<Animator>()?.SetTrigger("TriOpen");
    }

    /// <summary>
    /// The status stays menu until the transition ends, so the overlay is what stops a second tap:
    /// it is hidden below, and the test on it then fails.
    /// </summary>
    public void ClickPlayGame(bool playAudio)
    {
        if (Modules.statusGame != StatusGame.menu || containUIMenu == null || !containUIMenu.ActiveSelf) return;
        Replay.RunRecorder.Note(Replay.RunEvent.TapToPlay);
        if (playAudio) Modules.PlayAudioClipFree(Modules.audioTapPlay, false);
        Modules.PlayAudioClipFree(Modules.audioPoStart, false);
        anim?.SetTrigger("TriPlay");
        rateBox?.SetActive(false);
        containUIMenu?.SetActive(false);
    }

    /// <summary>End of the "TriPlay" transition.</summary>
    public void StartMainGame()
    {
        // Lets the start happen once per reset: a repeated call finds the status already changed.
        if (Modules.statusGame != StatusGame.menu) return;
        Modules.statusGame = StatusGame.start;
        SetupCharacterStart();
    }

    public void SetupCharacterStart()
    {
        // Needs at least two tracks, as track 0 belongs to the menu; with a single track the menu
        // music plays on.
        int clips = Modules.audioBackgrond.Count;
        if (clips > 1)
        {
            Modules.currentBackgroundAudioChip = Random.Range(1, clips);
            Modules.PlayAudioClipLoop(Modules.audioBackgrond[Modules.currentBackgroundAudioChip], Object);
        }
        Modules.PlayAudioClipFree(Modules.audioSurprise, false);
        var hero = Modules.mainCharacter;
        if (hero != null)
        {
            Modules.RemoveModelUseItem(hero, "Skis");
            hero.Position = new Vector3(0, Modules.pointHeroTerrain, 0);
            hero.Rotation = Quaternion.Identity;
            // Remembered so that EndOpening can put him back here, wherever the opening clip has
            // left him.
            pointHeroTarget = hero.Position;
            var hc = hero.GetComponent<HeroController>()!;
            foreach (var o in hc.listObjectHide) o?.SetActive(false);
            // The returned time sets how long Update lets the opening last. With no hero the
            // earlier value stays, 1 second by default.
            timeAniStart = hc.CallAniMenu(hc.clips.First(HeroClip.OhNoMenu), 2.0f, false);
        }
        runTimeAniStart = 0;
        mesAniStart = true;
        if (createEnemyLeft != null)
        {
            var ec = createEnemyLeft.GetComponent<EnemyController>();
            ec?.PlayRun();
            var p = createEnemyLeft.Position;
            // The chaser keeps its height. Without an EnemyController the target is its present
            // position, so it stays where it is.
            pointEnemyLeftTarget = new Vector3(ec?.pointX ?? p.X, p.Y, ec?.pointZNear ?? p.Z);
        }
        Invoke(nameof(HideCarPolice), 5f);
    }

    public void HideCarPolice() => carPolice?.SetActive(false);

    /// <summary>The "TriPlay" transition takes the menu overlay away as it starts.</summary>
    public void HideMenuOverlay() => containUIMenu?.SetActive(false);

    protected override void Update()
    {
        // A stopped clock drops the swipe in progress, so a drag begun before a pause cannot turn
        // into a move after it.
        if (Time.TimeScale == 0f)
        {
            firstSwipe = false;
            oldSwipe = "";
            return;
        }
        // Backspace in a text field is typing, not the back key
        if (Input.BackPressed && !UiInput.Of(World).TextEntryActive && CheckNoMessageShow())
        {
            // TakeBack is tested last, so a press is taken just when this page has a use for it.
            if (Modules.statusGame == StatusGame.play && Input.TakeBack()) OnBackInRun?.Invoke();
            else if (Modules.statusGame == StatusGame.menu && containMainGame != null && containMainGame.ActiveSelf && Input.TakeBack()) OpenDialog(mesSetting);
        }
        // An open dialog also holds the opening: neither its timer nor the chaser moves until the
        // dialog is closed.
        if (!CheckNoMessageShow()) return;
        if (mesAniStart)
        {
            // The chaser runs at 7.5 units per second for the length of the opening, so in 1
            // second it covers about 7.5 units and stops early if it reaches its target.
            if (runTimeAniStart < timeAniStart)
            {
                if (createEnemyLeft != null)
                    createEnemyLeft.Position = MathUtil.MoveTowards(createEnemyLeft.Position, pointEnemyLeftTarget, 7.5f * Time.DeltaTime);
                runTimeAniStart += Time.DeltaTime;
            }
            else EndOpening();
        }
    }

    /// <summary>The back key during a run; pausing hooks in here.</summary>
    public Action? OnBackInRun;

    /// <summary>
    /// Hands control to the player. The status becomes play and the run display is shown before the
    /// item buttons are built and the controllers restarted.
    /// </summary>
    void EndOpening()
    {
        mesAniStart = false;
        if (Modules.mainCharacter != null) Modules.mainCharacter.Position = pointHeroTarget;
        Modules.statusGame = StatusGame.play;
        containUIPlay?.SetActive(true);
        buttonPause?.GetComponent<ButtonStatus>()?.Enable();
        CreateButtonItemBuys();
        SetupCharacterPlay();
        Invoke(nameof(CheckAvatarEnemy), 1f);
        // Both panels start hidden; ShowMissionsChallenge brings them back, but not while the
        // guide is on, which has the screen to itself.
        panelMissions?.SetActive(false);
        panelChallenge?.SetActive(false);
        if (Modules.guideOn)
        {
            Modules.SetAllowHoverbike(false);
            Modules.panelGameGuide?.SetActive(true);
            if (Modules.panelGameGuide?.GetComponent<Content.GuidePanelParts>()?.text is { } text) text.Text = AllLanguages.Text(AllLanguages.playSwipeLeft);
            Modules.distanceEnemy = 2;
        }
        else ShowMissionsChallenge();
    }

    /// <summary>
    /// Takes the hero out of his menu setup before restarting him for the run; the chaser is
    /// restarted after him.
    /// </summary>
    public void SetupCharacterPlay()
    {
        if (Modules.mainCharacter?.GetComponent<HeroController>() is { } hero) { hero.SetupShowMenu(0); hero.ReStart(); }
        createEnemyLeft?.GetComponent<EnemyController>()?.ReStart(false);
    }

    public void ShowMissionsChallenge()
    {
        if (Modules.dataMissionsUse != "")
        {
            // The values are refreshed first, so the panel does not appear with old ones.
            Modules.UpdateValueMissions();
            panelMissions?.SetActive(true);
        }
        if (Modules.dataChallengeUse != "")
        {
            Modules.UpdateValueChallenge();
            panelChallenge?.SetActive(true);
            // Restarts the 2 s: a hide still waiting from an earlier showing would otherwise close
            // the panel too soon.
            CancelInvoke(nameof(AudoHideChallenge));
            Invoke(nameof(AudoHideChallenge), 2f);
        }
    }

    /// <summary>
    /// Hides the challenge panel alone; the missions panel is not on this timer.
    /// </summary>
    public void AudoHideChallenge() => panelChallenge?.SetActive(false);

    /// <summary>
    /// True when no listed dialog is active. It reads each dialog's own flag, so one switched on
    /// under a hidden parent still counts as open.
    /// </summary>
    public bool CheckNoMessageShow()
    {
        for (int i = 0; i < dialogs.Count; i++)
            if (dialogs[i] != null && dialogs[i]!.ActiveSelf) return false;
        return true;
    }

    // ---- menu buttons --------------------------------------------------------------------------

    void ButtonSound() => Modules.PlayAudioClipFree(Modules.audioButton, false);

    /// <summary>
    /// The flag is cleared before the page opens, so that the page finds it already set for a visit
    /// from the menu.
    /// </summary>
    public void ButtonRankingClick() { ButtonSound(); Modules.showScorePlay = false; Modules.OpenPage(containAchievement, "Achievement"); }
    public void ButtonHeroClick() { ButtonSound(); Modules.OpenPage(containHeroConstruct, "HeroConstruct"); }
    public void ButtonShopClick() { ButtonSound(); Modules.OpenPage(containShopItem, "ShopItem"); }
    public void ButtonOnlineClick()
    {
        ButtonSound();
        OpenDialog(networkBox);
        networkBox?.GetComponent<MessageNetwork>()?.CallStart();
    }
    public void ButtonSettingClick() { ButtonSound(); OpenDialog(mesSetting); }
    public void ButtonSkisMenuClick() { ButtonSound(); OpenDialog(getSkisBox); }
    public void ButtonKeyMenuClick() { ButtonSound(); OpenDialog(getKeysBox); }
    public void ButtonMissionsClick() { Replay.RunRecorder.Note(Replay.RunEvent.MissionsOpened); ButtonSound(); OpenDialog(missionsBox); }
    public void ButtonChallengeClick() { Replay.RunRecorder.Note(Replay.RunEvent.ChallengeOpened); ButtonSound(); OpenDialog(challengeBox); }
    public void ButtonRateClick() { ButtonSound(); rateBox?.GetComponent<MessageRate>()?.ShowBox(); OpenDialog(rateBox); }

    public void ButtonShareNative() => OnlineShare.Invitation(WorldOrNull);

    public void MoreButton()
    {
        // Shows the handler's own list when it has at least one entry, and otherwise opens the
        // developer page.
        Modules.PlayAudioClipFree(Modules.audioButton, false);
        if (MoreAppsHandler.Instance is { Count: > 0 } more) more.ShowMoreApp();
        else Platform.Current.OpenUrl(GameSettings.Current.DeveloperPage);
    }

    /// <summary>Developer control: "scene,position" asks the terrain for that scene.</summary>
    public void ButtonChangeTerrain(string scenes)
    {
        // "3, 2" asks for scene 3 at position 2; "3" alone means position 0. Spaces around the
        // numbers are trimmed, and parts after the second are ignored.
        var parts = scenes.Split(',');
        int scene = Modules.IntParseFast(parts[0].Trim());
        int tag = parts.Length > 1 ? Modules.IntParseFast(parts[1].Trim()) : 0;
        terrain?.SetSpecifyScene(scene, tag);
    }
}
