/*
 * Keeps the online box's two panels, one for names and one for the ranking, and runs the load
 * behind the ranking. ButtonRanking starts a load: PostScore sends the player's result,
 * PostDataMultiplayer polls the flags it sets, and GetRanking then fetches the list, which
 * BuildList turns into rows whose pictures arrive later through LoadImage. The load number ties
 * these steps together, so a routine holding an older number gives up after its wait. CallStart
 * must run before the box is used, since it captures the field colours and starts the room timer.
 * Closing or disabling the box goes through EndLoad, which stops routines and disposes requests.
 */
using System.Collections;
using System.Numerics;
using Dashling.Engine;

namespace Dashling.Game;

/// <summary>
/// The online box: the player's and the room's names, a transient message, and the ranking panel, which posts the
/// player's best and lists the score server's race table. One ranking load runs at a time: a second press replaces
/// it, closing the box or a failed post ends it.
/// </summary>
public sealed class MessageNetwork : Component
{
    public SceneObject? contentFullA, contentFullB;
    public SceneObject? loadingTextA, loadingTextB;
    public UiTextField? inputNamePlay, inputNameRoom;
    public SceneObject? contentListRoom, quickMessageBox;
    public UiLabel? textContentMessage;
    /// <summary>
    /// Text colours read from the fields in CallStart; they mean nothing until colorsCaptured is
    /// true.
    /// </summary>
    public Color4 originColorPlay, originColorRoom;
    public SceneObject? panelNetwork, panelRanking;
    /// <summary>Template of the ranking list: a "Content" holding one "Item" row.</summary>
    public SceneObject? listTempMultiPlayer;
    public Vector3 pointListMultiPlayer;
    public List<Texture?> listAvatarMultiPlayer = new();
    public SceneObject? panelTopMultiPlayer;
    /// <summary>
    /// True once the list may be asked for: the post was answered "Done", or there was no device id
    /// to post under.
    /// </summary>
    public bool statusPost;
    /// <summary>Tints of the two panel tabs: lit for the shown panel.</summary>
    public UiImage? tabNetwork, tabRanking;
    public Color4 colorTabOn = new(1f, 0.77f, 0.19f, 1f), colorTabOff = new(0.17f, 0.24f, 0.41f, 0.92f);

    /// <summary>Seconds the name fields stay red after an empty entry.</summary>
    public const float FlashSeconds = 1f;

    /// <summary>The ranking load in progress (0 for none); a routine of an older load stops at its next step.</summary>
    int load;
    /// <summary>
    /// Set by PostScore and acted on by PostDataMultiplayer at its next poll, so a failed load ends
    /// up to a second after the failure.
    /// </summary>
    bool postFailed;
    Routine? postRoutine, listRoutine;
    readonly List<Routine> pictureRoutines = new();
    /// <summary>
    /// Requests and downloads still open. A stopped routine never reaches its own Release call, so
    /// EndLoad disposes whatever is left here.
    /// </summary>
    readonly List<IDisposable> pending = new();
    /// <summary>
    /// Reused by each load; ParseList fills it and BuildList reads it straight afterwards.
    /// </summary>
    readonly List<ScoreRow> rows = new(ScoreClient.MaxRows);
    Wait? poll, pollPicture;

    /// <summary>Rows the last ranking list showed, for the tests.</summary>
    public int ShownRows { get; private set; }

    bool colorsCaptured;
    long openedFrame = -1;

    protected override void OnEnable() => openedFrame = Time.FrameCount;

    protected override void Update()
    {
        // the back key closes the box, though not in the frame that opened it nor while a name is typed
        if (Input.BackPressed && Time.FrameCount != openedFrame && !UiInput.Of(World).TextEntryActive && Input.TakeBack()) ButtonCloseBox();
    }

    /// <summary>
    /// Prepares the box for showing and may be called again: colours are restored before being
    /// captured, and the room timer is cancelled before it is started, so repeated calls do not
    /// stack timers.
    /// </summary>
    public void CallStart()
    {
        // a flash still under way must not be captured as the normal colour
        if (colorsCaptured) { ReturnColorPlay(); ReturnColorRoom(); }
        colorsCaptured = true;
        if (inputNamePlay != null)
        {
            inputNamePlay.Text = Modules.namePlayOnline;
            originColorPlay = inputNamePlay.TextColor;
            inputNamePlay.MaxLength = OnlineNames.MaxLength;
        }
        if (inputNameRoom != null)
        {
            inputNameRoom.Text = Modules.nameRoomOnline;
            originColorRoom = inputNameRoom.TextColor;
            inputNameRoom.MaxLength = OnlineNames.MaxLength;
        }
        contentFullA?.SetActive(false);
        loadingTextA?.SetActive(true);
        loadingTextA?.GetComponent<TextLoading>()?.CallStart();
        quickMessageBox?.SetActive(false);
        ShowPanel(network: true);
        CancelInvoke(nameof(UpdateRooms));
        // The first tick is due without delay and swaps the loading label for the content; later
        // ticks, every 3 seconds, find the label already off and only keep the content on.
        InvokeRepeating(nameof(UpdateRooms), 0f, 3f);
    }

    /// <summary>
    /// Refreshes the room list. No room service answers here, so the list is the box's note at once rather than
    /// a loading label that never ends.
    /// </summary>
    public void UpdateRooms()
    {
        if (loadingTextA != null && loadingTextA.ActiveSelf)
        {
            loadingTextA.GetComponent<TextLoading>()?.CancelInvoke();
            loadingTextA.SetActive(false);
        }
        contentFullA?.SetActive(true);
    }

    // ---- names -----------------------------------------------------------------------------------

    public bool CheckAndSavePlay()
    {
        // A missing field counts as an empty entry. The cleaned text is written back below so the
        // player sees what is stored: "Ann Lee;" becomes "AnnLee,".
        var name = OnlineNames.Clean(inputNamePlay?.Text);
        if (name.Length == 0)
        {
            Flash(inputNamePlay, nameof(ReturnColorPlay));
            return false;
        }
        if (inputNamePlay != null) inputNamePlay.Text = name;
        OnlineNames.SetPlayer(name);
        return true;
    }

    /// <summary>
    /// Works as CheckAndSavePlay does, but stores the room's name, which is saved separately from
    /// the player's.
    /// </summary>
    public bool CheckAndSaveRoom()
    {
        var name = OnlineNames.Clean(inputNameRoom?.Text);
        if (name.Length == 0)
        {
            Flash(inputNameRoom, nameof(ReturnColorRoom));
            return false;
        }
        if (inputNameRoom != null) inputNameRoom.Text = name;
        Modules.nameRoomOnline = name;
        Modules.SaveNetworkNameRoom();
        return true;
    }

    /// <summary>
    /// Turns the field red and schedules the method named by restore. Cancelling the earlier timer
    /// first gives a second flash its full FlashSeconds instead of the remainder of the first.
    /// </summary>
    void Flash(UiTextField? field, string restore)
    {
        if (field != null) field.TextColor = new Color4(1f, 0f, 0f, 1f);
        CancelInvoke(restore);
        Invoke(restore, FlashSeconds);
    }

    /// <summary>
    /// Does nothing before CallStart has captured a colour; otherwise the field would take the
    /// unset default value.
    /// </summary>
    public void ReturnColorPlay() { if (inputNamePlay != null && colorsCaptured) inputNamePlay.TextColor = originColorPlay; }
    public void ReturnColorRoom() { if (inputNameRoom != null && colorsCaptured) inputNameRoom.TextColor = originColorRoom; }

    public void ButtonCreateRoom()
    {
        Modules.PlayAudioClipFree(Modules.audioButton, false);
        // The player's name is checked first, and when it is empty the room's is neither checked
        // nor flashed. A valid player name stays saved even if the room's name then fails.
        if (!CheckAndSavePlay() || !CheckAndSaveRoom()) return;
        // Without a handler in the hook there is nothing to create, so the player is only told
        // that the names were saved.
        var create = OnlineRaceHook.Create;
        if (create != null) create();
        else ShowQuickMessage(AllLanguages.Text(AllLanguages.onlineNamesSaved), 2f);
    }

    public void ButtonJoinRandom() { }
    public void ButtonJoinSelect(string nameRoom) { }

    // ---- the quick message -----------------------------------------------------------------------

    public void ShowQuickMessage(string messageInput, float timeHide)
    {
        // Drops the hide timer of an earlier message, which would otherwise cut this one short.
        CancelInvoke(nameof(HideQuickMessage));
        if (textContentMessage != null)
        {
            textContentMessage.Text = messageInput;
            if (AllLanguages.FontB() is { } font) textContentMessage.Font = font;
        }
        quickMessageBox?.SetActive(true);
        Invoke(nameof(HideQuickMessage), timeHide);
    }

    public void HideQuickMessage() => quickMessageBox?.SetActive(false);

    // ---- panels ----------------------------------------------------------------------------------

    public void ButtonNetwork()
    {
        // A ranking load under way is not ended here; it goes on and fills the hidden panel.
        ShowPanel(network: true);
        Modules.PlayAudioClipFree(Modules.audioButton, false);
    }

    public void ButtonRanking()
    {
        ShowPanel(network: false);
        contentFullB?.SetActive(false);
        loadingTextB?.SetActive(true);
        loadingTextB?.GetComponent<TextLoading>()?.CallStart();
        StartLoadRanking();
        Modules.PlayAudioClipFree(Modules.audioButton, false);
    }

    void ShowPanel(bool network)
    {
        panelNetwork?.SetActive(network);
        panelRanking?.SetActive(!network);
        if (tabNetwork != null) tabNetwork.Color = network ? colorTabOn : colorTabOff;
        if (tabRanking != null) tabRanking.Color = network ? colorTabOff : colorTabOn;
    }

    public void ButtonCloseBox()
    {
        // With an Animator the object is not deactivated here, so the load and timers are ended
        // now rather than left to OnDisable.
        EndLoad();
        CancelInvoke(nameof(UpdateRooms));
        CancelInvoke(nameof(HideQuickMessage));
        quickMessageBox?.SetActive(false);
        var anim = GetComponent<Animator>();
        if (anim != null) anim.SetTrigger("TriClose");
        else Object.SetActive(false);
        Modules.PlayAudioClipFree(Modules.audioButton, false);
    }

    // ---- the ranking load ------------------------------------------------------------------------

    /// <summary>Whether a ranking load is still waiting for its post or its list.</summary>
    public bool Loading => load != 0;

    /// <summary>
    /// Replaces any load in progress. The flags must be reset before PostScore starts and polling
    /// begins, or the result of the previous post would be taken for this one's.
    /// </summary>
    public void StartLoadRanking()
    {
        EndLoad();
        load = NextLoad();
        statusPost = false;
        postFailed = false;
        poll = Wait.Seconds(Modules.requestTime);
        pollPicture ??= Wait.Seconds(0.1f);
        postRoutine = StartRoutine(PostScore(load));
        PostDataMultiplayer();
    }

    static int counter;
    /// <summary>
    /// Skips 0 if the counter wraps round, because 0 means that no load is running.
    /// </summary>
    static int NextLoad() => ++counter == 0 ? ++counter : counter;

    /// <summary>Ends the load in progress: its timer, its routines and its requests.</summary>
    void EndLoad()
    {
        load = 0;
        CancelInvoke(nameof(PostDataMultiplayer));
        StopRoutine(postRoutine);
        StopRoutine(listRoutine);
        postRoutine = listRoutine = null;
        foreach (var r in pictureRoutines) StopRoutine(r);
        pictureRoutines.Clear();
        for (int i = pending.Count - 1; i >= 0; i--) pending[i].Dispose();
        pending.Clear();
    }

    /// <summary>Waits, a second at a time, for the post; then asks for the list. A failed post ends the load.</summary>
    public void PostDataMultiplayer()
    {
        // The first call comes straight from StartLoadRanking, the rest from the timer. A post
        // that takes 2.5 seconds is seen at the fourth check, about 3 seconds in.
        if (load == 0) return;
        if (postFailed)
        {
            EndLoad();
            return;
        }
        if (!statusPost)
        {
            Invoke(nameof(PostDataMultiplayer), 1f);
            return;
        }
        listRoutine = StartRoutine(GetRanking(load));
    }

    IEnumerator PostScore(int ticket)
    {
        string id = DeviceId.Current;
        if (id == "Null")
        {
            // Without a device id nothing is posted, yet the ranking is still fetched.
            statusPost = true;
            yield break;
        }
        var request = ScoreClient.PostScore(id, Modules.fbName, Modules.fbLinkAvatar, MathUtil.RoundToInt(Modules.totalScore), Country(),
            Modules.winNow, Modules.loseNow, Modules.failNow);
        if (request == null)
        {
            postFailed = true;
            yield break;
        }
        pending.Add(request);
        yield return ScoreClient.WaitReply(request, poll ??= Wait.Seconds(Modules.requestTime));
        var reply = ScoreClient.ReplyText(request, "post score", 4096);
        // Released before the ticket is compared, so the request is let go even when its load has
        // been replaced.
        Release(request);
        if (ticket != load) yield break;
        if (reply != null && reply.Trim() == "Done")
        {
            statusPost = true;
            // Reached only after "Done"; a failed post leaves the counters as they are.
            RaceCounters.Clear();
        }
        else
        {
            postFailed = true;
            if (reply != null) Log.Warn("score server: post score was not answered \"Done\"");
        }
    }

    static string Country()
    {
        // The post carries the text "Null" when no country code is saved.
        var c = SaveLoadData.LoadData("CodeCountry", true);
        return c.Length == 0 ? "Null" : c;
    }

    IEnumerator GetRanking(int ticket)
    {
        var request = ScoreClient.GetDataMultiplayer();
        if (request == null)
        {
            EndLoad();
            yield break;
        }
        pending.Add(request);
        yield return ScoreClient.WaitReply(request, poll ??= Wait.Seconds(Modules.requestTime));
        var reply = ScoreClient.ReplyText(request, "online-race top");
        Release(request);
        if (ticket != load) yield break;
        // The load counts as finished here, so Loading is false while pictures still download;
        // EndLoad can still stop those through pictureRoutines and pending.
        load = 0;
        listRoutine = null;
        // "null", empty or failed: the loading label stays and the previous list with it
        if (!ScoreClient.HasListData(reply)) yield break;
        ScoreClient.ParseList(reply!, rows, "online-race top");
        BuildList(reply!);
    }

    void BuildList(string reply)
    {
        if (listTempMultiPlayer == null || contentFullB == null) return;
        if (panelTopMultiPlayer != null) World.Destroy(panelTopMultiPlayer);
        var pictures = new List<Texture?>();
        // The picture routines get this list itself, not the field, so a late picture cannot land
        // in the slots of a newer list.
        listAvatarMultiPlayer = pictures;
        var built = World.Instantiate(listTempMultiPlayer, contentFullB);
        panelTopMultiPlayer = built;
        built.SetActive(true);
        var content = built.FindDeep("Content");
        var item = content?.Find("Item");
        var lines = reply.Split('\n');
        int shown = 0;
        if (content != null && item != null)
        {
            for (int i = 0; i < rows.Count; i++)
            {
                var row = rows[i];
                // The first row uses the template's own item and later rows are copies of it. By
                // then it is already filled, so each text is set again, with an empty score where
                // there is none.
                var line = shown == 0 ? item : World.Instantiate(item, content);
                // Tints the second, fourth and further even rows.
                if (shown % 2 == 1 && line.GetComponent<UiImage>() is { } bg) bg.Color = Modules.colorListLine;
                line.FindDeep("Index")?.GetComponent<UiLabel>()?.SetNumber(shown + 1);
                if (line.FindDeep("Name")?.GetComponent<UiLabel>() is { } name) name.Text = row.Name;
                if (line.FindDeep("Wins")?.GetComponent<UiLabel>() is { } wins) wins.Text = row.Score;
                if (line.FindDeep("Score")?.GetComponent<UiLabel>() is { } score) score.Text = Best(lines, row.Position) ?? "";
                RaceRowButton.Bind(line, row);
                while (pictures.Count <= shown) pictures.Add(null);
                var avatar = line.FindDeep("Avatar")?.GetComponent<UiImage>();
                if (avatar != null && ScoreClient.IsPictureAddress(row.Picture))
                    pictureRoutines.Add(StartRoutine(LoadImage(pictures, row.Picture, shown, avatar)));
                shown++;
            }
            // With no rows the unfilled template item would show as a blank line.
            if (shown == 0) item.SetActive(false);
        }
        ShownRows = shown;
        built.LocalPosition = pointListMultiPlayer;
        loadingTextB?.GetComponent<TextLoading>()?.CancelInvoke();
        loadingTextB?.SetActive(false);
        contentFullB.SetActive(true);
    }

    /// <summary>The best score a race-list line carries in its sixth field, when it is a whole number.</summary>
    static string? Best(string[] lines, int position)
    {
        if (position < 0 || position >= lines.Length) return null;
        var f = lines[position].TrimEnd('\r').Split(';');
        if (f.Length < 6) return null;
        var s = f[5].Trim();
        // Eighteen digits always fit a 64-bit integer. For "a;b;c;d;e;1200" the result is "1200",
        // while "-5" and "12.5" fail the digit test and give null.
        if (s.Length == 0 || s.Length > 18) return null;
        foreach (char ch in s) if (ch < '0' || ch > '9') return null;
        return s;
    }

    /// <summary>
    /// Polls until the download ends, then fills the row's image and its slot; without a texture
    /// the row keeps the picture it had.
    /// </summary>
    IEnumerator LoadImage(List<Texture?> slots, string address, int slot, UiImage picture)
    {
        var download = PictureDownload.Start(address);
        pending.Add(download);
        while (!download.IsDone) yield return pollPicture ??= Wait.Seconds(0.1f);
        var texture = download.Picture;
        // The row may have been destroyed with its list during the download, so the image and its
        // object are checked before being touched.
        if (texture != null && picture.ObjectOrNull != null && !picture.IsDestroyed && !picture.Object.IsDestroyed)
        {
            if (slot < slots.Count) slots[slot] = texture;
            picture.Texture = texture;
            picture.UvRect = new Vector4(0f, 0f, 1f, 1f);
            picture.Color = Color4.White;
        }
        Release(download);
    }

    void Release(IDisposable request)
    {
        pending.Remove(request);
        request.Dispose();
    }

    protected override void OnDisable()
    {
        // however the box went away, nothing of it goes on waiting
        EndLoad();
        // This also cancels the timers that restore the field colours, so both are restored
        // directly below; otherwise a field could still be red when the box is next shown.
        CancelInvoke();
        ReturnColorPlay();
        ReturnColorRoom();
        loadingTextA?.GetComponent<TextLoading>()?.CancelInvoke();
        loadingTextB?.GetComponent<TextLoading>()?.CancelInvoke();
    }
}
