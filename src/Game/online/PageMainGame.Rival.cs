using System.Collections;
using System.Numerics;
using Dashling.Engine;

namespace Dashling.Game;

/// <summary>The run's rival panel: the score to beat, with a picture and a name.</summary>
public sealed partial class PageMainGame
{
    /// <summary>One-second retries while the rival list is empty.</summary>
    public int maxTime = 5;
    /// <summary>Retries used in this run.</summary>
    public int Runtime;
    public LoadListEnemy? loadListEnemy;

    Routine? rivalPicture;
    Wait? rivalPoll;

    /// <summary>Fills the panel once rivals are known, or after <see cref="maxTime"/> retries with none.</summary>
    public void CheckAvatarEnemy()
    {
        // the run has ended: the menu is up again
        if (Modules.statusGame is StatusGame.menu or StatusGame.stop) { Runtime = 0; return; }
        if (Modules.fbHighScore.Count == 0)
        {
            // a crash waiting for its revive does not use up the retries
            if (Modules.statusGame != StatusGame.over) Runtime++;
            if (Runtime <= maxTime)
            {
                Invoke(nameof(CheckAvatarEnemy), 1f);
                return;
            }
        }
        Runtime = 0;
        UpdateAvatarEnemy();
    }

    public void UpdateAvatarEnemy()
    {
        var panel = Modules.panelHighScoreNow;
        if (panel == null) return;
        panel.SetActive(true);
        Modules.totalScoreNow = Modules.totalScore;
        var avatar = Modules.GetChildObject(panel, "Avatar")?.GetComponent<UiImage>();
        var name = Modules.GetChildObject(panel, "TextHighScore")?.GetComponent<UiLabel>();
        int n = Modules.fbHighScore.Count;
        if (n == 0)
        {
            if (Modules.fbMyAvatar != null)
            {
                if (avatar != null) avatar.Texture = Modules.fbMyAvatar;
                if (name != null) name.Text = OnlineNames.Shown().ToUpperInvariant();
            }
            else
            {
                if (avatar != null) avatar.Texture = Modules.iconAvatarNull;
                if (name != null)
                {
                    name.Text = AllLanguages.Text(AllLanguages.playHighScore);
                    if (AllLanguages.FontA() is { } font) name.Font = font;
                }
            }
        }
        else
        {
            if (avatar != null) avatar.Texture = Modules.iconAvatarNull;
            StopRoutine(rivalPicture);
            rivalPicture = StartRoutine(LoadImage(n - 1 < Modules.fbAvatarEnemy.Count ? Modules.fbAvatarEnemy[n - 1] : "Null"));
            if (name != null) name.Text = (n - 1 < Modules.fbNameEnemy.Count ? Modules.fbNameEnemy[n - 1] : "").ToUpperInvariant();
            Modules.totalScoreNow = Modules.fbHighScore[n - 1];
        }
        Modules.textHighScore?.SetNumber(TerrainController.Whole(MathF.Max(0f, Modules.totalScoreNow - Modules.scorePlayer)), 1);
    }

    /// <summary>Downloads a rival's picture into the panel's "Avatar"; a failure leaves the placeholder.</summary>
    public IEnumerator LoadImage(string url)
    {
        if (!ScoreClient.IsPictureAddress(url)) yield break;
        using var download = PictureDownload.Start(url);
        while (!download.IsDone) yield return rivalPoll ??= Wait.Seconds(0.1f);
        if (download.Picture == null)
        {
            Log.Warn($"rival picture not shown: {download.Error}");
            yield break;
        }
        var avatar = Modules.GetChildObject(Modules.panelHighScoreNow, "Avatar")?.GetComponent<UiImage>();
        if (avatar == null || avatar.IsDestroyed) yield break;
        avatar.Texture = download.Picture;
        avatar.UvRect = new Vector4(0f, 0f, 1f, 1f);
    }

    /// <summary>The run is over: no retry or picture of it goes on.</summary>
    public void EndRival()
    {
        CancelInvoke(nameof(CheckAvatarEnemy));
        StopRoutine(rivalPicture);
        rivalPicture = null;
        Runtime = 0;
        Modules.panelHighScoreNow?.SetActive(false);
    }

    // ---- the share and invite offers of the menu ---------------------------------------------------

    /// <summary>Opens the share offer. It carries no reward (nothing here could pay one), so it opens whatever the player owns.</summary>
    public void ButtonShareFacebook()
    {
        Modules.PlayAudioClipFree(Modules.audioButton, false);
        if (!CheckNoMessageShow()) return;
        shareFBBox?.GetComponent<MessageShareFB>()?.StartShowMessage();
        OpenDialog(shareFBBox);
    }

    /// <summary>Opens the invite offer while invitations are open.</summary>
    public void ButtonInviteFacebook()
    {
        Modules.PlayAudioClipFree(Modules.audioButton, false);
        if (Modules.coinMaxInvite <= 0 || !CheckNoMessageShow()) return;
        inviteFBBox?.GetComponent<MessageInviteFB>()?.StartShowMessage();
        OpenDialog(inviteFBBox);
    }

    /// <summary>Called when the menu is set up: the rivals start anew and the last run's panel goes.</summary>
    void ResetRival()
    {
        EndRival();
        loadListEnemy?.CallStart();
    }
}
