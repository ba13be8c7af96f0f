using System.Collections;
using System.Numerics;
using Dashling.Engine;

namespace Dashling.Game;

/// <summary>The speed ramp, the score of the run and its display, and the panel of the next score to beat.</summary>
public sealed partial class TerrainController
{
    /// <summary>Longest side of a rival's picture, in pixels.</summary>
    public const int MaxAvatarSide = 128;

    static readonly Wait pollPicture = Wait.Seconds(0.1f);
    // each picture download takes a number; only the latest one may change the panel
    int pictureTicket;

    /// <summary>
    /// One step of the speed ramp: in play, the speed grows by <see cref="stepSpeedMove"/>; once it has passed
    /// the limit it is set to the limit and the ramp ends until the next <see cref="ResetTerrain"/>. Other phases
    /// leave the speed alone. Runs again after <see cref="timeChangeSpeed"/> seconds unless it ended.
    /// </summary>
    public void UpdateSpeedMap()
    {
        if (Modules.statusGame == StatusGame.play)
        {
            if (Modules.speedGame > Modules.maxSpeedGame)
            {
                Modules.speedGame = Modules.maxSpeedGame;
                return;
            }
            Modules.speedGame += stepSpeedMove;
        }
        Invoke(nameof(UpdateSpeedMap), timeChangeSpeed);
    }

    partial void AfterWorldMoved(float distance) => ScoreStep(distance);

    /// <summary>How far the world has moved forward since the menu was laid.</summary>
    public float distanceRun;

    /// <summary>
    /// The score part of a fixed step in which the world moved <paramref name="distance"/>: the score grows by the
    /// distance times the multiplier (not in the tutorial, not while the bonus road runs backwards), the overlay
    /// shows it, and the rival panel follows it. Allocates nothing unless a rival is overtaken.
    /// </summary>
    internal void ScoreStep(float distance)
    {
        if (runFront > 0) distanceRun += distance;
        if (!Modules.guideOn && runFront > 0)
            Modules.scorePlayer += distance * pointBySpeed * Modules.xPointPlayer;
        Modules.textScorePlay?.SetNumber(Whole(Modules.scorePlayer), 7);
        RivalStep();
    }

    /// <summary>Nearest whole number, halves to even.</summary>
    internal static long Whole(float value) => (long)MathF.Round(value, MidpointRounding.ToEven);

    void RivalStep()
    {
        var panel = Modules.panelHighScoreNow;
        if (panel == null || !panel.ActiveSelf) return;
        float score = Modules.scorePlayer;
        if (score < Modules.totalScoreNow)
        {
            Modules.textHighScore?.SetNumber(Whole(Modules.totalScoreNow - score), 1);
            return;
        }

        var avatar = Modules.GetChildObject(panel, "Avatar")?.GetComponent<UiImage>();
        var name = Modules.GetChildObject(panel, "TextHighScore")?.GetComponent<UiLabel>();
        var scores = Modules.fbHighScore;
        if (scores.Count == 0)
        {
            CreateEffectAvatar(avatar?.Texture, AllLanguages.Text(AllLanguages.playHighScore));
            panel.SetActive(false);
            return;
        }

        CreateEffectAvatar(avatar?.Texture, name?.Text ?? "");
        int n = scores.Count;
        if (n >= 2)
        {
            if (avatar != null) avatar.Texture = Modules.iconAvatarNull;
            StartRoutine(LoadImage(Entry(Modules.fbAvatarEnemy, n - 2, "Null")));
            if (name != null) name.Text = Entry(Modules.fbNameEnemy, n - 2, "").ToUpperInvariant();
            Modules.totalScoreNow = scores[n - 2];
        }
        else panel.SetActive(false);
        RemoveLast(scores);
        RemoveLast(Modules.fbNameEnemy);
        RemoveLast(Modules.fbAvatarEnemy);
    }

    // the three rival lists should match; a short one reads as empty entries rather than failing
    static string Entry(List<string> list, int index, string fallback) => index < list.Count ? list[index] ?? fallback : fallback;

    static void RemoveLast<T>(List<T> list)
    {
        if (list.Count > 0) list.RemoveAt(list.Count - 1);
    }

    /// <summary>
    /// The rival-overtaken effect: a clone of <see cref="effectAvatar"/> under <see cref="containEffectAvatar"/>
    /// showing the picture and the name, gone after 1 s. A second one within 0.2 s is not shown.
    /// </summary>
    public void CreateEffectAvatar(Texture? picture, string name)
    {
        float now = Time.TimeF;
        if (now - oldTimeEffect < 0.2f) return;
        oldTimeEffect = now;
        if (effectAvatar == null || containEffectAvatar == null) return;
        var clone = World.Instantiate(effectAvatar, containEffectAvatar);
        clone.LocalPosition = Vector3.Zero;
        clone.LocalRotation = Quaternion.Identity;
        var image = Modules.GetChildObject(clone, "Avatar")?.GetComponent<UiImage>();
        if (image != null) image.Texture = picture;
        var text = Modules.GetChildObject(clone, "TextHighScore")?.GetComponent<UiLabel>();
        if (text != null) text.Text = name ?? "";
        World.Destroy(clone, 1f);
    }

    /// <summary>
    /// Downloads a rival's picture into the rival panel's "Avatar" (a step routine: start it with StartRoutine).
    /// Ignored within 0.2 s of the previous one; polls every 0.1 s. At most the top-left
    /// <see cref="MaxAvatarSide"/> pixels square is shown. A failure leaves the placeholder and is logged.
    /// </summary>
    public IEnumerator LoadImage(string address)
    {
        // a later call, even an ignored one, supersedes a download still under way
        int ticket = ++pictureTicket;
        float now = Time.TimeF;
        if (now - oldTimeLoad < 0.2f) yield break;
        oldTimeLoad = now;
        // "Null" is how the score server says a rival has no picture
        if (string.IsNullOrEmpty(address) || address == "Null") yield break;
        using var request = WebRequest.GetPicture(address);
        while (!request.IsDone) yield return pollPicture;
        if (!request.Succeeded || request.Picture == null)
        {
            Log.Warn($"rival picture {address}: {request.Error}");
            yield break;
        }
        if (ticket != pictureTicket) yield break;
        var avatar = Modules.GetChildObject(Modules.panelHighScoreNow, "Avatar")?.GetComponent<UiImage>();
        if (avatar != null) avatar.Texture = TopLeft(request.Picture, MaxAvatarSide);
    }

    /// <summary>The top-left corner of a picture, at most <paramref name="side"/> pixels each way (the picture itself when it fits).</summary>
    internal static Texture TopLeft(Texture picture, int side)
    {
        int w = Math.Min(picture.Width, side), h = Math.Min(picture.Height, side);
        if (w == picture.Width && h == picture.Height) return picture;
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            Array.Copy(picture.Pixels, y * picture.Width * 4, rgba, y * w * 4, w * 4);
        return new Texture(picture.Name, w, h, rgba);
    }
}
