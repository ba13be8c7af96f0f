/*
 * Binds the shared dialog logic of ProgressDialog to two sets of static state in Modules, one for
 * missions and one for challenges. The base class decides when an entry is offered, accepted or
 * abandoned; the overrides here tell it which list, stored texts and completed count to work on.
 * An entry reaches the screen as its text form: the base passes the offered or active text to
 * SetValueContent, which splits it into pictures and labels.
 */
using Dashling.Engine;

namespace Dashling.Game;

/// <summary>The missions dialog: the mission on offer or in progress, its item and count, its reward.</summary>
public sealed class MissionsController : ProgressDialog
{
    public UiImage? iconRequire, iconResult;
    public UiLabel? numRequire, numResult;

    public void GetNewMissions() => Accept();

    /// <summary>
    /// A second call with the completed count unchanged finds the same id already in Offered and
    /// shows the no-entry state.
    /// </summary>
    public void GetValueMissions() => ChooseOffer();

    protected override string TagKey => Modules.KeyMissionTag;
    protected override IReadOnlyList<IProgressEntry> Entries => Modules.missionList;
    protected override IProgressEntry? Offered { get => Modules.currentMission; set => Modules.currentMission = (MissionData?)value; }

    protected override string ActiveText { get => Modules.dataMissionsUse; set => Modules.dataMissionsUse = value; }
    protected override string NewText { get => Modules.dataMissionsNew; set => Modules.dataMissionsNew = value; }
    protected override bool AutoAccept { get => Modules.autoGetMissions; set => Modules.autoGetMissions = value; }
    protected override void StoreActive() => Modules.SaveDataMissions();
    /// <summary>
    /// May empty dataMissionsUse when the stored text does not parse, so the base tests ActiveText
    /// again after calling it.
    /// </summary>
    protected override void ResetActive() => Modules.ResetMissions();

    protected override void SetValueContent(string text)
    {
        // Text that does not parse leaves the pictures and labels as they were.
        if (!MissionData.TryParse(text, out var m, out _)) return;
        int kind = (int)m.require;
        // TryParse keeps the kind below KindCount, but listMissions can be shorter: kind 4 with
        // three entries clears the picture.
        if (iconRequire != null) iconRequire.Texture = kind < Modules.listMissions.Count ? Modules.listMissions[kind].icon : null;
        if (numRequire != null) numRequire.Text = "x" + CountText.Of(m.numReqire);
        if (iconResult != null) iconResult.Texture = Modules.RewardIcon((int)m.result);
        if (numResult != null) numResult.Text = "x" + CountText.Of(m.numResult);
    }

    /// <summary>
    /// Matched by position to Title, Info, Note, None; all four share a type, so a swapped pair
    /// still compiles.
    /// </summary>
    protected override (List<string>, List<string>, List<string>, List<string>) Texts =>
        (AllLanguages.menuMissions, AllLanguages.menuTitleMissions, AllLanguages.menuNoteMissions, AllLanguages.menuNoMissions);

    protected override (Replay.RunEvent, Replay.RunEvent) Recorded => (Replay.RunEvent.MissionsApplyCancel, Replay.RunEvent.MissionsClosed);
}

/// <summary>The challenge dialog: the word on offer or in progress.</summary>
public sealed class ChallengeController : ProgressDialog
{
    public UiLabel? textValueText;

    public void GetNewChallenge() => Accept();

    public void GetValueChallenge() => ChooseOffer();

    protected override string TagKey => Modules.KeyChallengeTag;
    protected override IReadOnlyList<IProgressEntry> Entries => Modules.challengeList;
    protected override IProgressEntry? Offered { get => Modules.currentChallenge; set => Modules.currentChallenge = (ChallengeData?)value; }

    protected override string ActiveText { get => Modules.dataChallengeUse; set => Modules.dataChallengeUse = value; }
    protected override string NewText { get => Modules.dataChallengeNew; set => Modules.dataChallengeNew = value; }
    protected override bool AutoAccept { get => Modules.autoGetChallenge; set => Modules.autoGetChallenge = value; }
    protected override void StoreActive() => Modules.SaveDataChallenge();
    protected override void ResetActive() => Modules.ResetChallenge();

    protected override void SetValueContent(string text)
    {
        if (textValueText == null) return;
        var pieces = text.Split(';');
        // The word is the third piece, so 7;day;RUN;0;300,600 shows RUN; text with fewer than
        // three pieces clears the label.
        textValueText.Text = pieces.Length > 2 ? pieces[2] : "";
    }

    protected override (List<string>, List<string>, List<string>, List<string>) Texts =>
        (AllLanguages.menuChallenge, AllLanguages.menuTitleChallenge, AllLanguages.menuNoteChallenge, AllLanguages.menuNoChallenge);

    protected override (Replay.RunEvent, Replay.RunEvent) Recorded => (Replay.RunEvent.ChallengeApplyCancel, Replay.RunEvent.ChallengeClosed);
}
