/*
 * Lets the player browse heroes and boards, buy them and pick the ones to use. CallStart copies
 * the stored codes into codeHeroChoose and codeSkisChoose and opens the hero tab; opening a tab
 * restarts its thumbnail list, which FixedUpdate then fills, and loads its preview. Pressing a
 * thumbnail changes only these page codes and the preview. The coin buttons charge for an unowned
 * item, write the choice into Modules and set statusGame to over. The play and home buttons test
 * that status after Leave to decide whether the main page must reset the game.
 */
using System.Globalization;
using System.Numerics;
using Dashling.Engine;

namespace Dashling.Game;

/// <summary>
/// The character-and-board page: two tabs, each a list of animated thumbnails built one per fixed step, a large
/// preview (the chosen hero standing, or riding the chosen board), its description and one action button that
/// shows the price, SELECTED or UNLOCKED. Buying charges the catalogue's price and stores the purchase and the
/// choice at once; leaving the page rebuilds the run with the new choice.
/// </summary>
public sealed class PageConstructHero : Component, IPageController, ILanguageListener
{
    public UiLabel? textKey, textCoin, textHighScore;
    public SceneObject? panelBuyHero, panelBuySkis;
    public UiLabel? textValueHero, textValueSkis;
    public UiLabel? textNoteHero, textNoteSkis;
    public SceneObject? contentHero, contentSkis;
    public SceneObject? itemTempHero, itemTempSkis;
    /// <summary>
    /// World positions at which models are created. Once a FollowUiSlot with a slot and a view is
    /// attached, it overwrites the position in each late update, so these last only where no such
    /// follower works.
    /// </summary>
    public Vector3 pointShowHero, pointShowSkis;
    public Vector3 pointShowThumHero, pointShowThumSkis;
    public Vector3 scaleShowThumSkis = Vector3.One;
    /// <summary>How a board thumbnail is turned to the camera: its deck towards the viewer, tipped back.</summary>
    public Vector3 angleThumSkis = new(215f, 0f, 30f);
    /// <summary>
    /// Scales by catalogue index; an index past the end gives a scale of one through At.
    /// scaleShowSkis is indexed by the hero, not the board, because the model being scaled there is
    /// the rider.
    /// </summary>
    public Vector3[] scaleShowThumHero = Array.Empty<Vector3>(), scaleShowHero = Array.Empty<Vector3>(), scaleShowSkis = Array.Empty<Vector3>();
    public Color4 colorError = new(1f, 0f, 0f, 1f);
    /// <summary>
    /// The X position the list's content takes when loading ends, one entry for each index of the
    /// chosen item. With no entry for that index the content stays where it is.
    /// </summary>
    public float[] valueScrollHero = Array.Empty<float>(), valueScrollSkis = Array.Empty<float>();
    /// <summary>
    /// Clips in the order of the hero catalogue. The list may be shorter than the catalogue or hold
    /// nulls; such heroes are previewed without a sound.
    /// </summary>
    public List<AudioClip?> audioHero = new();
    public UiImage? iconHeroSale, iconSkisSale;
    /// <summary>
    /// The label colours to return to after an error message, read from the labels in CallStart.
    /// </summary>
    public Color4 colorOriginButBuyHero = Color4.White, colorOriginButBuySkis = Color4.White;
    /// <summary>
    /// The label text to return to after an error message. Whatever writes a new price or state to
    /// the label must update this too, or the reset brings back the old text.
    /// </summary>
    public string valueOriginButBuyHero = "10000", valueOriginButBuySkis = "10000";
    /// <summary>
    /// Catalogue index of the previewed hero. The board tab reuses it to put the same hero on the
    /// board.
    /// </summary>
    public int heroShowTag;
    public SceneObject? heroChooseShow, skisChooseShow;
    /// <summary>
    /// The codes being looked at, which may be neither owned nor in use. They reach Modules only
    /// through the coin buttons.
    /// </summary>
    public string codeHeroChoose = "001", codeSkisChoose = "001";
    /// <summary>
    /// The runLoad counters hold the next catalogue index to build; the indexChoose values hold the
    /// index whose thumbnail matched the chosen code while its list was being built.
    /// </summary>
    public int indexChooseHero, runLoadListHero, indexChooseSkis, runLoadListSkis;
    public bool mesLoadListHero, mesLoadListSkis;
    /// <summary>
    /// True while an error message stands on the action button; the coin buttons ignore presses
    /// until it is cleared.
    /// </summary>
    public bool showErrorHero, showErrorSkis;
    public UiLabel? textCharactersA, textCharactersB, textHoverboardA, textHoverboardB, textPlay;

    /// <summary>The camera the thumbnails are drawn through, and how far ahead of it they stand.</summary>
    public Camera? viewThumbs;
    public float depthThumbs = 6f;
    /// <summary>Where a thumbnail model stands below its button's centre, in reference pixels.</summary>
    public Vector2 offsetThumbHero, offsetThumbSkis;
    public AudioPlayer? audioSource;
    /// <summary>The tab buttons, highlighted while their tab is shown.</summary>
    public UiImage? tabHero, tabSkis;
    public Color4 colorTabOn = Color4.White, colorTabOff = Color4.White;
    /// <summary>The thumbnails stand in a grid of this many columns, one cell apart (reference pixels).</summary>
    public int columnsHero = 5, columnsSkis = 5;
    public Vector2 cellHero = new(88, 62), cellSkis = new(88, 92);
    /// <summary>Where the large preview stands on screen: its feet at this element's bottom edge.</summary>
    public UiElement? slotPreview;
    public Camera? viewPreview;
    public float depthPreview = 7f;

    /// <summary>
    /// Prepares the page for a visit. The codes must be copied from Modules before the hero tab
    /// opens, because both the preview and the thumbnail list read them; this also drops a pick
    /// left unconfirmed on an earlier visit.
    /// </summary>
    public void CallStart()
    {
        ChangeAllLanguage();
        if (textValueHero != null) colorOriginButBuyHero = textValueHero.Color;
        if (textValueSkis != null) colorOriginButBuySkis = textValueSkis.Color;
        showErrorHero = showErrorSkis = false;
        // Drops a label reset still pending from an earlier error, which would otherwise fire into
        // the new visit.
        CancelInvoke();
        textKey?.SetNumber(Modules.totalKey);
        textCoin?.SetNumber(Modules.totalCoin);
        codeHeroChoose = Modules.codeHeroUse;
        codeSkisChoose = Modules.codeSkisUse;
        if (textHighScore != null)
        {
            var up = textHighScore.Object.GetComponent<EffectUpScore>();
            if (up != null) up.StartEffect(Modules.totalScore);
            else textHighScore.SetNumber(MathUtil.RoundToInt(Modules.totalScore));
        }
        ButtonBuyHeroClick(false);
    }

    // ---- tabs ---------------------------------------------------------------------------------------

    public void ButtonBuyHeroClick(bool playAudio)
    {
        // CallStart passes false, so opening the page does not play the button sound.
        if (playAudio) Modules.PlayAudioClipFree(Modules.audioButton, false);
        panelBuyHero?.SetActive(true);
        panelBuySkis?.SetActive(false);
        MarkTab(true);
        LoadListHero();
        LoadHeroChoose();
    }

    public void ButtonBuySkisClick(bool playAudio)
    {
        if (playAudio) Modules.PlayAudioClipFree(Modules.audioButton, false);
        panelBuySkis?.SetActive(true);
        panelBuyHero?.SetActive(false);
        MarkTab(false);
        LoadListSkis();
        LoadSkisChoose();
    }

    public void ButtonHeroTabClick() => ButtonBuyHeroClick(true);
    public void ButtonSkisTabClick() => ButtonBuySkisClick(true);

    void MarkTab(bool hero)
    {
        if (tabHero != null) { tabHero.UseGradient = false; tabHero.Color = hero ? colorTabOn : colorTabOff; }
        if (tabSkis != null) { tabSkis.UseGradient = false; tabSkis.Color = hero ? colorTabOff : colorTabOn; }
    }

    // ---- the preview --------------------------------------------------------------------------------

    public void LoadHeroChoose()
    {
        DestroyPreview();
        int i = ListCharacterUse.HeroIndex(codeHeroChoose);
        if (i < 0) return;
        heroShowTag = i;
        var template = Modules.listHeroUse[i];
        var hc = template.GetComponent<HeroController>()!;
        var shown = ShowPreview(template, pointShowHero, At(scaleShowHero, i), new Vector3(0f, 180f, 0f), hc.aniIdleMenu);
        if (shown == null) return;
        Badge(iconHeroSale, hc.iconSale);
        if (textNoteHero != null) textNoteHero.Text = Note(AllLanguages.heroInfoHero, hc.noteHero);
        SetValue(textValueHero, hc.costHero, Modules.codeHeroUse == codeHeroChoose, Modules.listHeroUnlock.Contains(codeHeroChoose));
        // Saved after SetValue so that a pending error reset writes the text of this hero, even if
        // another one was on show when the error appeared.
        valueOriginButBuyHero = textValueHero?.Text ?? "";
        PlayAudioHero(i < audioHero.Count ? audioHero[i] : null);
    }

    /// <summary>
    /// Shows the chosen board under the hero currently previewed. Unlike LoadHeroChoose, it looks
    /// everything up before destroying anything, so an unknown code leaves the present preview
    /// standing.
    /// </summary>
    public void LoadSkisChoose()
    {
        int j = ListCharacterUse.SkisIndex(codeSkisChoose);
        if (j < 0) return;
        // This test must come before DestroyPreview, which clears heroChooseShow. A live preview
        // means heroShowTag is still good; otherwise the index is looked up again from the chosen
        // hero code.
        if (heroChooseShow == null || heroChooseShow.IsDestroyed)
        {
            int i = ListCharacterUse.HeroIndex(codeHeroChoose);
            if (i < 0) return;
            heroShowTag = i;
        }
        DestroyPreview();
        var template = Modules.listHeroUse[heroShowTag];
        var board = Modules.listSkisUse[j];
        var hc0 = template.GetComponent<HeroController>()!;
        var shown = ShowPreview(template, pointShowSkis, At(scaleShowSkis, heroShowTag), new Vector3(20f, 180f, 0f), hc0.aniRunSkis);
        if (shown == null) return;
        var hc = shown.GetComponent<HeroController>()!;
        hc.mySkis = board;
        // Takes off what the clone has under "Skis" before the chosen board is put on under the
        // same name.
        Modules.RemoveModelUseItem(shown, "Skis");
        Modules.SetModelUseItem(shown, hc.codeBody, board, "Skis", true);
        // ShowPreview set the layer before the board was attached, so it is set once more with the
        // board in place.
        Modules.SetLayer(shown, "Player", true);
        foreach (var o in hc.listObjectHide) o?.SetActive(false);
        var sc = board.GetComponent<SkisController>()!;
        Badge(iconSkisSale, sc.iconSale);
        if (textNoteSkis != null) textNoteSkis.Text = Note(AllLanguages.heroInfoHoverboard, sc.noteSkis);
        SetValue(textValueSkis, sc.costSkis, Modules.codeSkisUse == codeSkisChoose, Modules.listSkisUnlock.Contains(codeSkisChoose));
        valueOriginButBuySkis = textValueSkis?.Text ?? "";
    }

    /// <summary>
    /// Creates the posed clone and records it in heroChooseShow at once, so that DestroyPreview can
    /// find it even when it has no HeroController and is returned without an animation.
    /// </summary>
    SceneObject? ShowPreview(SceneObject template, Vector3 at, Vector3 scale, Vector3 angles, AnimationClip? clip)
    {
        var page = Modules.containHeroConstruct ?? Object.Parent ?? Object;
        var clone = World.Instantiate(template, at, Quaternion.Identity, page);
        clone.Position = at;
        Modules.SetLayer(clone, "Player", true);
        clone.LocalScale = scale;
        clone.LocalEulerAngles = angles;
        heroChooseShow = clone;
        if (slotPreview != null && viewPreview != null)
        {
            var follow = clone.AddComponent<FollowUiSlot>();
            follow.slot = slotPreview;
            follow.view = viewPreview;
            follow.depth = depthPreview;
            // Canvas Y grows downwards, so adding half the height moves the target from the slot's
            // centre to its bottom edge: for a slot 200 high, 100 below the centre.
            follow.offset = new Vector2(0, slotPreview.SizeDelta.Y * 0.5f);
        }
        var hc = clone.GetComponent<HeroController>();
        if (hc == null) return clone;
        hc.SetupShowMenu(2);
        hc.CallAniMenu(clip, 1.0f, true);
        return clone;
    }

    void DestroyPreview()
    {
        // The clone hangs under the page and may have been destroyed along with something else,
        // hence the second test.
        if (heroChooseShow != null && !heroChooseShow.IsDestroyed) World.Destroy(heroChooseShow);
        heroChooseShow = null;
    }

    static Vector3 At(Vector3[] list, int i) => i >= 0 && i < list.Length ? list[i] : Vector3.One;

    static string Note(List<List<string>> table, int index) =>
        index >= 0 && index < table.Count ? AllLanguages.Text(table[index]) : "";

    static void Badge(UiImage? icon, Texture? sale)
    {
        if (icon == null) return;
        icon.Texture = sale;
        // A missing sale picture hides the badge through alpha alone; the icon stays active and
        // keeps its red, green and blue.
        icon.Color = icon.Color.WithAlpha(sale != null ? 1f : 0f);
    }

    /// <summary>The action button's label: the price, or SELECTED for the one in use, or UNLOCKED for one owned.</summary>
    static void SetValue(UiLabel? label, float cost, bool inUse, bool owned)
    {
        if (label == null) return;
        // In use is tested before owned, since the item in use is normally owned as well. The
        // price is rounded just as the coin buttons round it, so the label shows the amount
        // charged.
        label.Text = inUse ? AllLanguages.Text(AllLanguages.heroSelected)
            : owned ? AllLanguages.Text(AllLanguages.heroUnlocked)
            : MathUtil.RoundToInt(cost).ToString(CultureInfo.InvariantCulture);
    }

    public void PlayAudioHero(AudioClip? clip)
    {
        if (clip == null || audioSource == null || Modules.volumeAction < 1) return;
        audioSource.Clip = clip;
        audioSource.Play();
    }

    // ---- the thumbnail lists ------------------------------------------------------------------------

    public void LoadListHero()
    {
        Clear(contentHero);
        mesLoadListHero = true;
        runLoadListHero = 0;
    }

    public void LoadListSkis()
    {
        Clear(contentSkis);
        mesLoadListSkis = true;
        runLoadListSkis = 0;
    }

    void Clear(SceneObject? content)
    {
        if (content == null) return;
        // Runs from the last child to the first, so the indexes still to come stay valid even if a
        // destroyed child leaves the list at once.
        for (int i = content.ChildCount - 1; i >= 0; i--) World.Destroy(content.GetChild(i));
    }

    /// <summary>
    /// The two lists load independently: if the tab is changed during a build, both advance by one
    /// thumbnail per step.
    /// </summary>
    protected override void FixedUpdate()
    {
        if (mesLoadListHero) StepListHero();
        if (mesLoadListSkis) StepListSkis();
    }

    /// <summary>
    /// Builds one thumbnail, or ends the load when none is left or a container or template is
    /// missing. A catalogue of 12 heroes takes 12 building steps and a 13th that clears the flag
    /// and places the content.
    /// </summary>
    void StepListHero()
    {
        if (runLoadListHero >= Modules.listHeroUse.Count || contentHero == null || itemTempHero == null)
        {
            mesLoadListHero = false;
            Scroll(contentHero, valueScrollHero, indexChooseHero);
            return;
        }
        int k = runLoadListHero++;
        var template = Modules.listHeroUse[k];
        var hc = template.GetComponent<HeroController>()!;
        var button = NewThumb(itemTempHero, contentHero, hc.idHero, ButtonHeroClick, k, columnsHero, cellHero);
        var model = World.Instantiate(template, pointShowThumHero, Quaternion.Identity, null);
        // Scale and angles are set while the model has no parent; PlaceThumb then attaches it with
        // its local values kept. The scale should be uniform, because the button remembers only X
        // and applies it to all three axes.
        model.LocalScale = At(scaleShowThumHero, k);
        model.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        var shown = model.GetComponent<HeroController>()!;
        shown.SetupShowMenu(2);
        shown.CallAniMenu(shown.aniIdleMenu, 1.0f, true);
        PlaceThumb(button, model, hc.iconSale, offsetThumbHero);
        var click = button.GetComponent<ChangeImageClick>()!;
        // Must follow PlaceThumb, which records the model's scale: at 0.5 the open look is 0.55
        // and the closed one 0.5. The code is compared when the button is built, so a choice made
        // during loading also marks thumbnails that come later.
        if (hc.idHero == codeHeroChoose) { click.OpenButton(); indexChooseHero = k; }
        else click.CloseButton();
    }

    /// <summary>
    /// Works like StepListHero, except that the board is wrapped in a holder, which takes the
    /// scale, the angles and the turning while the board keeps its own fixed rotation inside.
    /// </summary>
    void StepListSkis()
    {
        if (runLoadListSkis >= Modules.listSkisUse.Count || contentSkis == null || itemTempSkis == null)
        {
            mesLoadListSkis = false;
            Scroll(contentSkis, valueScrollSkis, indexChooseSkis);
            return;
        }
        int k = runLoadListSkis++;
        var template = Modules.listSkisUse[k];
        var sc = template.GetComponent<SkisController>()!;
        var button = NewThumb(itemTempSkis, contentSkis, sc.idSkis, ButtonSkisClick, k, columnsSkis, cellSkis);
        // the board lies in a holder whose z axis is the board's up, so that turning about z spins it flat
        var model = new SceneObject("Thumb" + sc.idSkis);
        World.Add(model);
        model.Position = pointShowThumSkis;
        var board = World.Instantiate(template, pointShowThumSkis, Quaternion.Identity, model);
        board.LocalPosition = Vector3.Zero;
        board.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        // the trail stays off in a thumbnail
        board.GetComponentInChildren<Content.BoardTrail>(true)?.Object.SetActive(false);
        model.LocalScale = scaleShowThumSkis;
        model.LocalEulerAngles = angleThumSkis;
        var turn = model.AddComponent<RotateZModels>();
        // The turning component gets the same angles the holder was just given, so both agree on
        // the starting pose.
        turn.originAngle = angleThumSkis;
        PlaceThumb(button, model, sc.iconSale, offsetThumbSkis);
        var click = button.GetComponent<ChangeImageClick>()!;
        if (sc.idSkis == codeSkisChoose) { click.OpenButton(); indexChooseSkis = k; }
        else click.CloseButton();
    }

    /// <summary>
    /// Creates one button in the content, wires its press to the given choose method and gives it
    /// its grid cell. The template must carry a ChangeImageClick; without a UiElement, or with no
    /// columns, the button is left unplaced.
    /// </summary>
    SceneObject NewThumb(SceneObject temp, SceneObject content, string code, Action<string> choose, int k, int columns, Vector2 cell)
    {
        var button = World.Instantiate(temp, Vector3.Zero, Quaternion.Identity, null);
        button.SetParent(content, false);
        // The copy is switched on explicitly, so the template itself can be kept inactive.
        button.SetActive(true);
        var click = button.GetComponent<ChangeImageClick>()!;
        click.codeObject = code;
        click.onChoose = choose;
        if (button.GetComponent<UiButton>() is { } b) b.OnClick = click.ButtonClick;
        if (button.GetComponent<UiElement>() is { } e && columns > 0)
        {
            // a centred grid: the last row centred too
            int count = content == contentHero ? Modules.listHeroUse.Count : Modules.listSkisUse.Count;
            int row = k / columns, col = k % columns;
            int inRow = Math.Min(columns, count - row * columns);
            // X is measured from the middle of the row. With 7 heroes, 5 columns and cells of 88
            // by 62, item 0 lands at (-176, 31); the last row holds 2, so item 6 (row 1, column 1)
            // lands at (44, 93).
            e.AnchoredPosition = new Vector2((col - (inRow - 1) * 0.5f) * cell.X, (row + 0.5f) * cell.Y);
        }
        return button;
    }

    /// <summary>
    /// Attaches a finished model to its button and makes it follow the button on screen. The caller
    /// must have set the model's scale already, because the last line records it.
    /// </summary>
    void PlaceThumb(SceneObject button, SceneObject model, Texture? sale, Vector2 offset)
    {
        if (button.GetComponent<ChangeImageClick>()?.saleBadge is { } badge) Badge(badge, sale);
        Modules.SetLayer(model, "Player", true);
        model.SetParent(button, false);
        // ChangeImageClick finds its background at child 0 and its model at child 1, so the model
        // must take exactly this place before the scale is recorded.
        model.SetSiblingIndex(1);
        var follow = model.AddComponent<FollowUiSlot>();
        follow.slot = button.GetComponent<UiElement>();
        follow.view = viewThumbs;
        follow.depth = depthThumbs;
        follow.offset = offset;
        button.GetComponent<ChangeImageClick>()!.SetOrginLocalScale();
    }

    static void Scroll(SceneObject? content, float[] values, int index)
    {
        var e = content?.GetComponent<UiElement>();
        if (e == null || index < 0 || index >= values.Length) return;
        e.AnchoredPosition = new Vector2(values[index], e.AnchoredPosition.Y);
    }

    // ---- choosing -----------------------------------------------------------------------------------

    public void ButtonHeroClick(string code)
    {
        Modules.PlayAudioClipFree(Modules.audioButton, false);
        codeHeroChoose = code;
        LoadHeroChoose();
        ResetButtonList(contentHero, code);
    }

    public void ButtonSkisClick(string code)
    {
        Modules.PlayAudioClipFree(Modules.audioButton, false);
        codeSkisChoose = code;
        LoadSkisChoose();
        ResetButtonList(contentSkis, code);
    }

    static void ResetButtonList(SceneObject? content, string code)
    {
        if (content == null) return;
        for (int i = 0; i < content.ChildCount; i++)
        {
            var click = content.GetChild(i).GetComponent<ChangeImageClick>();
            if (click != null && click.codeObject != code) click.CloseButton();
        }
    }

    // ---- buying and choosing --------------------------------------------------------------------------

    public void ButtonCoinHeroClick()
    {
        if (showErrorHero) return;
        Modules.PlayAudioClipFree(Modules.audioButton, false);
        int i = ListCharacterUse.HeroIndex(codeHeroChoose);
        if (i < 0) return;
        if (!Modules.listHeroUnlock.Contains(codeHeroChoose))
        {
            // the price is the catalogue's, never the label's
            int price = MathUtil.RoundToInt(Modules.listHeroUse[i].GetComponent<HeroController>()!.costHero);
            // Having exactly the price is enough: 3000 coins buy a hero costing 3000 and leave 0.
            if (Modules.totalCoin < price)
            {
                ShowMessageErrorHero(AllLanguages.Text(AllLanguages.heroNotEnough));
                return;
            }
            Modules.totalCoin -= price;
            Modules.SaveCoin();
            textCoin?.SetNumber(Modules.totalCoin);
            Modules.listHeroUnlock.Add(codeHeroChoose);
            Modules.SaveListHeroUnlock();
        }
        if (textValueHero != null) textValueHero.Text = AllLanguages.Text(AllLanguages.heroSelected);
        valueOriginButBuyHero = textValueHero?.Text ?? "";
        Modules.codeHeroUse = codeHeroChoose;
        Modules.SaveBodyHero();
        // Marks the current run as finished, so that leaving by the play or home button resets the
        // game with the new hero.
        Modules.statusGame = StatusGame.over;
    }

    /// <summary>
    /// The same course as ButtonCoinHeroClick, with the board's price, owned list and stored code.
    /// </summary>
    public void ButtonCoinSkisClick()
    {
        if (showErrorSkis) return;
        Modules.PlayAudioClipFree(Modules.audioButton, false);
        int j = ListCharacterUse.SkisIndex(codeSkisChoose);
        if (j < 0) return;
        if (!Modules.listSkisUnlock.Contains(codeSkisChoose))
        {
            int price = MathUtil.RoundToInt(Modules.listSkisUse[j].GetComponent<SkisController>()!.costSkis);
            if (Modules.totalCoin < price)
            {
                ShowMessageErrorSkis(AllLanguages.Text(AllLanguages.heroNotEnough));
                return;
            }
            Modules.totalCoin -= price;
            Modules.SaveCoin();
            textCoin?.SetNumber(Modules.totalCoin);
            Modules.listSkisUnlock.Add(codeSkisChoose);
            Modules.SaveListSkisUnlock();
        }
        if (textValueSkis != null) textValueSkis.Text = AllLanguages.Text(AllLanguages.heroSelected);
        valueOriginButBuySkis = textValueSkis?.Text ?? "";
        Modules.codeSkisUse = codeSkisChoose;
        Modules.SaveSkisHero();
        Modules.statusGame = StatusGame.over;
    }

    public void ShowMessageErrorHero(string text)
    {
        showErrorHero = true;
        if (textValueHero != null) { textValueHero.Text = text; textValueHero.Color = colorError; }
        // The message stands for one second. showErrorHero keeps further presses of the coin
        // button out meanwhile, so they cannot queue a second reset.
        Invoke(nameof(ResetValueOriginHero), 1.0f);
    }

    public void ResetValueOriginHero()
    {
        showErrorHero = false;
        // Restores the saved text rather than the one replaced by the error, so a hero picked
        // during that second gets its own price or state.
        if (textValueHero != null) { textValueHero.Text = valueOriginButBuyHero; textValueHero.Color = colorOriginButBuyHero; }
    }

    public void ShowMessageErrorSkis(string text)
    {
        showErrorSkis = true;
        if (textValueSkis != null) { textValueSkis.Text = text; textValueSkis.Color = colorError; }
        Invoke(nameof(ResetValueOriginSkis), 1.0f);
    }

    public void ResetValueOriginSkis()
    {
        showErrorSkis = false;
        if (textValueSkis != null) { textValueSkis.Text = valueOriginButBuySkis; textValueSkis.Color = colorOriginButBuySkis; }
    }

    // ---- navigation ---------------------------------------------------------------------------------

    /// <summary>The results page's hero button: the page opens over it; leaving goes to the menu as from the menu's button.</summary>
    public static void OpenFromResults()
    {
        Modules.PlayAudioClipFree(Modules.audioButton, false);
        Modules.containAchievement?.SetActive(false);
        Modules.OpenPage(Modules.containHeroConstruct, "HeroConstruct");
    }

    /// <summary>
    /// Leave comes first because it activates the main game's container, before the main page is
    /// asked to reset or to go on with the current run.
    /// </summary>
    public void ButtonPlayClick()
    {
        Modules.PlayAudioClipFree(Modules.audioTapPlay, false);
        Modules.autoTapPlay = true;
        Leave();
        var main = Modules.MainPage;
        if (Modules.statusGame == StatusGame.over) main?.ResetGame();
        else main?.CheckTapNow();
    }

    public void ButtonGoHomeClick()
    {
        Modules.PlayAudioClipFree(Modules.audioButton, false);
        Leave();
        if (Modules.statusGame == StatusGame.over) Modules.MainPage?.ResetGame();
    }

    public void ButtonRankClick()
    {
        Modules.PlayAudioClipFree(Modules.audioButton, false);
        Leave(false);
        Modules.OpenPage(Modules.containAchievement, "Achievement");
    }

    /// <summary>
    /// Empties the page and hides it. With toMenu false the main game's container is not activated,
    /// for the case where another page opens instead.
    /// </summary>
    void Leave(bool toMenu = true)
    {
        DestroyPreview();
        Clear(contentHero);
        Clear(contentSkis);
        // Stops any unfinished build, so that FixedUpdate does not go on filling the cleared lists
        // when the page is next active.
        mesLoadListHero = mesLoadListSkis = false;
        if (toMenu) Modules.containMainGame?.SetActive(true);
        Modules.containHeroConstruct?.SetActive(false);
    }

    protected override void Update()
    {
        // TakeBack stands last so that it is called only when the other conditions hold and the
        // page is about to act on the press.
        if (Input.BackPressed && !UiInput.Of(World).TextEntryActive && Input.TakeBack()) ButtonGoHomeClick();
    }

    // ---- texts --------------------------------------------------------------------------------------

    public void ChangeAllLanguage()
    {
        var a = AllLanguages.FontA();
        var b = AllLanguages.FontB();
        SetText(textPlay, AllLanguages.menuPlay, a);
        SetText(textCharactersA, AllLanguages.heroCharacters, a);
        SetText(textCharactersB, AllLanguages.heroCharacters, a);
        SetText(textHoverboardA, AllLanguages.heroHoverboard, a);
        SetText(textHoverboardB, AllLanguages.heroHoverboard, a);
        // The action and note labels get only their fonts here; their texts depend on the
        // previewed item and are written by LoadHeroChoose and LoadSkisChoose.
        if (textValueHero != null && a != null) textValueHero.Font = a;
        if (textValueSkis != null && a != null) textValueSkis.Font = a;
        if (textNoteHero != null && b != null) textNoteHero.Font = b;
        if (textNoteSkis != null && b != null) textNoteSkis.Font = b;
    }

    static void SetText(UiLabel? label, List<string> key, FontAsset? font)
    {
        if (label == null) return;
        // Without a font for the language the label keeps its present one, and the text is still
        // replaced.
        if (font != null) label.Font = font;
        label.Text = AllLanguages.Text(key);
    }
}
