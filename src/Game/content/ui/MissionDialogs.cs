using System.Numerics;
using Dashling.Engine;

namespace Dashling.Game.Content;

/// <summary>
/// The missions and challenge dialogs of the menu, their two panels on the run overlay, and the hand-over of the
/// authored lists, item kinds and letter models to the registry and the track's items.
/// </summary>
public static class MissionDialogs
{
    static readonly Color4 ContentBack = new(0.04f, 0.06f, 0.16f, 0.55f);
    static readonly Color4 TileCream = Color4.FromBytes(252, 244, 214), LetterInk = Color4.FromBytes(70, 40, 110);
    static readonly Vector2 BoxSize = new(400, 480);
    /// <summary>Width of a letter on the challenge panel, and the panel's width beyond its letters.</summary>
    public const float ChallengeLetterWidth = 26f, ChallengePadding = 24f;

    /// <summary>Puts the missions, challenges, item kinds and letters into the registry and gives the track's items their models.</summary>
    public static void Publish()
    {
        var content = MissionContent.Shipped;
        Modules.missionList = new List<MissionData>(content.Missions);
        Modules.challengeList = new List<ChallengeData>(content.Challenges);
        var kinds = Modules.listMissions = MissionModels.Kinds();
        var letters = Modules.listChallenge = MissionModels.Letters();
        ItemInformation.missionModel = () =>
            Modules.dataMissionsUse.Length != 0 && (uint)Modules.indexItemMissions < (uint)kinds.Count ? kinds[Modules.indexItemMissions].model : null;
        ItemInformation.letterModel = v => v.Length == 1 && v[0] >= 'A' && v[0] <= 'Z' && v[0] - 'A' < letters.Count ? letters[v[0] - 'A'].model : null;
    }

    public static SceneObject Missions(SceneObject dialogs)
    {
        var (dialog, box, c) = Frame<MissionsController>(dialogs, "MessageMissions", AllLanguages.menuMissions);
        var content = c.parentContent!;
        c.iconRequire = Ui.Image(content, "IconRequire", Anchor.Left, new Vector2(14, 0), new Vector2(84, 84), Color4.White);
        c.numRequire = Ui.Label(content, "NumRequire", "", 34, Color4.White, Anchor.Left, new Vector2(102, 0), new Vector2(74, 50), TextAlignH.Left);
        var arrow = Ui.Image(content, "Arrow", Anchor.Center, new Vector2(12, 0), new Vector2(30, 30), new Color4(1, 1, 1, 0.7f));
        arrow.Texture = Icons.Play;
        c.iconResult = Ui.Image(content, "IconResult", Anchor.Right, new Vector2(-84, 0), new Vector2(70, 70), Color4.White);
        c.numResult = Ui.Label(content, "NumResult", "", 30, Ui.Gold, Anchor.Right, new Vector2(-6, 0), new Vector2(78, 50), TextAlignH.Left);
        Finish(dialog);
        return dialog;
    }

    public static SceneObject Challenge(SceneObject dialogs)
    {
        var (dialog, box, c) = Frame<ChallengeController>(dialogs, "MessageChallenge", AllLanguages.menuChallenge);
        var tile = Ui.Image(c.parentContent!, "WordTile", Anchor.Center, Vector2.Zero, new Vector2(300, 84), TileCream, 16);
        tile.OutlineWidth = 4f;
        tile.OutlineColor = Ui.Gold;
        var word = Ui.Label(tile.Object, "TextValue", "", 50, LetterInk, Anchor.Center, Vector2.Zero, new Vector2(284, 76));
        word.OutlineWidth = 0f;
        word.Wrap = false;
        word.BestFit = true;
        word.BestFitMinSize = 20f;
        c.textValueText = word;
        Finish(dialog);
        return dialog;
    }

    /// <summary>The dialog's frame and the parts both dialogs have: info line, content, no-entry text, note, Apply/Cancel.</summary>
    static (SceneObject Dialog, SceneObject Box, T Controller) Frame<T>(SceneObject dialogs, string name, List<string> title) where T : ProgressDialog, new()
    {
        var f = Dialogs.Frame(dialogs, name, title, BoxSize);
        var box = f.Box.Object;
        var simple = f.Dialog.AddComponent<SimpleDialog>();
        var c = f.Dialog.AddComponent<T>();
        c.messageBox = f.Dialog;
        c.textTitle = f.Title;
        Dialogs.CloseButton(box, c.ButtonCloseClick);
        _ = simple;

        c.textInfo = Ui.Label(box, "TextInfo", "", 24, Ui.Gold, Anchor.Top, new Vector2(0, 48), new Vector2(340, 34), TextAlignH.Center, false);
        c.textInfo.Wrap = false;
        c.textInfo.BestFit = true;
        c.textInfo.BestFitMinSize = 14f;
        var back = Ui.Image(box, "ContentBack", Anchor.Top, new Vector2(0, 90), new Vector2(350, 124), ContentBack, 20);
        c.parentContent = Ui.Rect(box, "ParentContent", Anchor.Top, new Vector2(0, 92), new Vector2(340, 120));
        c.textNoContent = Ui.Label(back.Object, "TextNoContent", "", 30, new Color4(0.85f, 0.88f, 1f), Anchor.Center, Vector2.Zero, new Vector2(330, 110));
        c.textNoContent.BestFit = true;
        c.textNoContent.BestFitMinSize = 14f;
        var note = Ui.Label(box, "TextNote", "", 19, new Color4(0.9f, 0.92f, 1f), Anchor.Top, new Vector2(0, 230), new Vector2(350, 140),
            TextAlignH.Center, false);
        note.Wrap = true;
        note.BestFit = true;
        note.BestFitMinSize = 11f;
        c.textNote = note;

        var button = Ui.Button(box, "ButtonApplyCancel", "", Anchor.Bottom, new Vector2(0, -28), new Vector2(220, 64), c.colorApply, c.ButtonApplyCancelClick);
        button.Background.UseGradient = false;
        c.imageButApplyCancel = button.Background;
        var text = Ui.LabelIn(button.Object, "Text", "", 28, Color4.White);
        text.Wrap = false;
        text.BestFit = true;
        text.BestFitMinSize = 12f;
        c.textApplyCancel = text;
        return (f.Dialog, box, c);
    }

    static void Finish(SceneObject dialog)
    {
        Transitions.DialogAnimator(dialog);
        dialog.SetActive(false);
    }

    // ---- the run overlay's panels ----------------------------------------------------------------

    /// <summary>
    /// The mission panel, at the top left under the pause button (clear of the lanes ahead and the banners over them):
    /// the item's picture and "run/total" in "TextMissions"/"TextMissions".
    /// </summary>
    public static SceneObject MissionPanel(SceneObject play, Vector2 position)
    {
        var panel = Ui.Image(play, "PanelMissions", Anchor.TopLeft, position, new Vector2(148, 52), new Color4(0.05f, 0.07f, 0.2f, 0.7f), 24);
        panel.OutlineWidth = 2f;
        panel.OutlineColor = new Color4(1f, 0.85f, 0.3f, 0.6f);
        var icon = Ui.Image(panel.Object, "IconMissions", Anchor.Left, new Vector2(6, 0), new Vector2(44, 44), Color4.White);
        var holder = Ui.Rect(panel.Object, "TextMissions", Anchor.Right, new Vector2(-8, 0), new Vector2(88, 46));
        var label = Ui.Label(holder, "TextMissions", "", 30, Color4.White, Anchor.Center, Vector2.Zero, new Vector2(88, 46));
        label.Wrap = false;
        var parts = panel.Object.AddComponent<MissionPanelParts>();
        parts.icon = icon;
        parts.count = label;
        panel.Object.SetActive(false);
        return panel.Object;
    }

    /// <summary>
    /// The challenge panel, under the mission panel at the left: a "Content" row whose "Text" label is the first
    /// letter; the others are made from it. The panel takes the width of the word.
    /// </summary>
    public static SceneObject ChallengePanel(SceneObject play, Vector2 position)
    {
        var panel = Ui.Image(play, "PanelChallenge", Anchor.TopLeft, position, new Vector2(ChallengeLetterWidth * 3 + ChallengePadding, 46),
            new Color4(0.05f, 0.07f, 0.2f, 0.7f), 22);
        panel.OutlineWidth = 2f;
        panel.OutlineColor = new Color4(0.75f, 0.6f, 1f, 0.6f);
        var content = Ui.Rect(panel.Object, "Content", Anchor.Center, Vector2.Zero, new Vector2(ChallengeLetterWidth * ChallengeData.MaxLetters, 44));
        var letter = Ui.Label(content, "Text", "", 30, Color4.White, Anchor.Center, Vector2.Zero, new Vector2(ChallengeLetterWidth, 44));
        letter.Wrap = false;
        letter.OutlineWidth = 3f;
        // every label a word can need is made here, so a run makes none
        for (int i = 1; i < ChallengeData.MaxLetters; i++)
        {
            var more = Ui.Label(content, "Letter" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), "", 30, Color4.White, Anchor.Center,
                Vector2.Zero, new Vector2(ChallengeLetterWidth, 44));
            more.Wrap = false;
            more.OutlineWidth = 3f;
            more.Object.SetActive(false);
        }
        var parts = panel.Object.AddComponent<ChallengePanelParts>();
        parts.content = content;
        parts.first = letter;
        panel.Object.SetActive(false);
        return panel.Object;
    }
}
