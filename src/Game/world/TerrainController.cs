/*
 * Keeps a queue of laid chunks, listShowTerrain, and a cursor, runCodeTerrain, into the positions
 * of the current scene. ResetTerrain, SetNewScene, SetBonusScene and SetSpecifyScene empty the
 * queue, set the cursor and fill the queue through AddNewTerrain. FixedUpdate then moves the queue
 * and, when its end passes a threshold, drops the head and lays one more chunk. The sign in
 * runFront decides the direction of both movement and cursor; a reversed run turns forward in
 * EndReverseRun once the cursor falls below 0. GetPointRunTerrain turns the queue back into the
 * scene, position, offset and chunk codes from which ResetTerrain can start again.
 */
using System.Numerics;
using System.Text;
using Dashling.Engine;

namespace Dashling.Game;

/// <summary>
/// Streams terrain chunks from the pool: lays them end to end along z, slides them towards the hero every
/// fixed step, recycles the one that fell behind and lays the next. Saves and restores where the run stood.
/// </summary>
public sealed partial class TerrainController : Component
{
    public int indexScenesNow;
    public List<int> listIndexScenesNormal = new();
    public List<int> listIndexScenesBonus = new();
    public int maxShowTerrainFront = 4;
    public int maxShowTerrainBack = 4;
    public int originMaxShowFront = 4, originMaxShowBack = 4;
    /// <summary>
    /// Direction of the run, 1 or -1; used as a factor on movement and on chunk spacing, so no
    /// other value fits.
    /// </summary>
    public int runFront = 1;
    /// <summary>
    /// In laying order: z rises along the list in a forward run and falls in a reversed one. Index
    /// 0 is the next to be recycled in both.
    /// </summary>
    public List<SceneObject> listShowTerrain = new(16);
    /// <summary>
    /// Position in the scene that the next AddNewTerrain lays, not the one the hero is on.
    /// </summary>
    public int runCodeTerrain;
    /// <summary>
    /// The z given to a chunk laid while the list is empty; later chunks take theirs from the one
    /// before.
    /// </summary>
    public float pointCodeTerrain;
    /// <summary>
    /// Chunk codes joined by ';' that ChooseAlternative uses up, one per chunk laid, before it goes
    /// back to random draws.
    /// </summary>
    public string listCodeTerrain = "";
    public float numEditSpeed = 0.75f, pointBySpeed = 1f, timeChangeSpeed = 3f, stepSpeedMove = 0.001f;
    public float destanShowMore = 15f;
    public SceneObject? effectAvatar, containEffectAvatar;
    public CreatePoolTerrains? poolTerrains;
    public float oldSpeedGame = 1f;
    /// <summary>
    /// Scene to go back to after the bonus road; -1 means none.
    /// </summary>
    public int oldIndexScenesNow = -1;
    public float pointFirst;
    public float distanEffect = 3f;
    public float speedEffect = 0.25f;
    public float oldTimeEffect, oldTimeLoad;

    /// <summary>Ground height of the hero, for the saved progress; the hero controller provides it once it exists.</summary>
    public Func<float>? heroGroundHeight;

    bool originsTaken;
    readonly StringBuilder codeBuilder = new(64);

    protected override void OnStart() => TakeOrigins();

    void TakeOrigins()
    {
        // Runs once only: the bonus road raises the limits by one, and reading them again then
        // would make the raised values the originals.
        if (originsTaken) return;
        originsTaken = true;
        originMaxShowFront = maxShowTerrainFront;
        originMaxShowBack = maxShowTerrainBack;
    }

    /// <summary>
    /// A failed lookup is not kept, so it is tried again at the next use until the pool is found.
    /// </summary>
    CreatePoolTerrains? Pool => poolTerrains ??= Modules.poolTerrains?.GetComponent<CreatePoolTerrains>();

    List<string>? Codes(int scene)
    {
        var pool = Pool;
        if (pool == null || scene < 0 || scene >= pool.listSceneTerrain.Count) return null;
        return pool.listSceneTerrain[scene].listTerrain;
    }

    List<SceneObject?>? Instances(int scene)
    {
        var pool = Pool;
        if (pool == null || scene < 0 || scene >= pool.listUseTerrain.Count) return null;
        return pool.listUseTerrain[scene].listTerrain;
    }

    /// <summary>
    /// The laying and moving code uses the result without a null test, so a chunk in the pool needs
    /// a TerrainInformation.
    /// </summary>
    static TerrainInformation? Info(SceneObject? o) => o?.GetComponent<TerrainInformation>();

    // ---- laying ----------------------------------------------------------------------------

    /// <summary>Lays one chunk; <paramref name="speed"/> is how far the laid chunks move in this fixed step.</summary>
    public void AddNewTerrain(bool handleSafe, float speed)
    {
        var codes = Codes(indexScenesNow);
        var instances = Instances(indexScenesNow);
        if (codes == null || instances == null || instances.Count == 0) return;
        if (runCodeTerrain >= codes.Count)
        {
            // With useBonus set, the scene does not wrap: nothing is laid past its end, and the
            // queue shrinks by one at each recycle until it is empty.
            if (Modules.useBonus) return;
            runCodeTerrain = 0;
        }
        else if (runCodeTerrain < 0)
        {
            EndReverseRun(handleSafe);
            return;
        }
        // The tutorial loops over the first positions only: with a limit of 4 it lays 0, 1, 2, 3,
        // 0 and so on.
        if (Modules.guideOn && runCodeTerrain >= maxShowTerrainFront) runCodeTerrain = 0;
        if (runCodeTerrain >= instances.Count) runCodeTerrain = 0;

        int p = runCodeTerrain;
        var chunk = instances[p];
        // A reversed run keeps each position's own chunk and uses up neither codes nor random
        // draws.
        if (runFront > 0 && chunk != null) chunk = ChooseAlternative(instances, p, chunk);
        if (chunk == null)
        {
            // The cursor still moves on, so the next call tries the neighbouring position instead
            // of meeting the same gap again.
            Log.Warn($"terrain scene {indexScenesNow} position {p} has no chunk");
            runCodeTerrain += runFront > 0 ? 1 : -1;
            return;
        }

        float z;
        if (listShowTerrain.Count == 0) z = pointCodeTerrain;
        else
        {
            var last = listShowTerrain[^1];
            // Spacing comes from the length of the previous chunk, less this step's movement: last
            // at 20, length 5, speed 0.2 gives 24.8 in a forward run.
            z = last.LocalPosition.Z + Info(last)!.lengthTerrain * runFront - speed;
        }
        chunk.LocalPosition = new Vector3(0, 0, z);
        chunk.SetActive(true);
        Info(chunk)!.Restart(handleSafe);
        listShowTerrain.Add(chunk);
        runCodeTerrain += runFront > 0 ? 1 : -1;
    }

    SceneObject ChooseAlternative(List<SceneObject?> instances, int p, SceneObject own)
    {
        var info = Info(own)!;
        var alts = info.listTerrainRan;
        int k = -1;
        if (listCodeTerrain.Length > 0)
        {
            // Takes the first code off the list: "A01;B02" yields "A01" and leaves "B02". A code
            // that is not among the alternatives, such as the chunk's own, gives k = -1 and so the
            // chunk itself.
            int sep = listCodeTerrain.IndexOf(';');
            string first = sep < 0 ? listCodeTerrain : listCodeTerrain[..sep];
            if (alts.Count > 0) k = alts.IndexOf(first);
            listCodeTerrain = sep < 0 ? "" : listCodeTerrain[(sep + 1)..];
        }
        else
        {
            // r runs from 0 to 99, so percentRan 30 picks an alternative in 30 of 100 draws, and 0
            // does so in none.
            int r = Random.Range(0, 100);
            if (alts.Count > 0 && r < info.percentRan) k = Random.Range(0, alts.Count);
        }
        if (k < 0) return own;
        string code = alts[k];
        // Borrows an idle instance from another position. Positions p to p + maxShowTerrainFront -
        // 1 are left out because they are laid while this chunk is still out: with p = 6 and a
        // limit of 4, the search covers 0 to 5 and then 10 onwards. With no idle match the
        // position's own chunk is used.
        for (int i = 0; i < p && i < instances.Count; i++)
            if (IsFree(instances[i], code)) return instances[i]!;
        for (int i = p + maxShowTerrainFront; i < instances.Count; i++)
            if (IsFree(instances[i], code)) return instances[i]!;
        return own;
    }

    /// <summary>
    /// The active flag doubles as the in-use mark, so a chunk leaving the queue must be switched
    /// off to be borrowed again.
    /// </summary>
    static bool IsFree(SceneObject? o, string code) => o != null && !o.ActiveSelf && Info(o)?.codeTerrain == code;

    void ClearLaid()
    {
        for (int i = 0; i < listShowTerrain.Count; i++) listShowTerrain[i].SetActive(false);
        listShowTerrain.Clear();
    }

    // ---- the fixed step ----------------------------------------------------------------------

    protected override void FixedUpdate()
    {
        SlideBackAfterCrash();
        var status = Modules.statusGame;
        if (status != StatusGame.play && status != StatusGame.bonusEffect) return;
        if (Modules.panelBGEffectBonus != null && Modules.panelBGEffectBonus.ActiveSelf && !Modules.runAffterDownBonus) return;
        if (listShowTerrain.Count == 0) return;

        // Distance for this step: 0.75 * 4 * 1 * 0.02 gives 0.06. It carries no sign; runFront
        // adds the direction.
        float speed = numEditSpeed * Modules.speedGame * Modules.speedAddMoreUse * Time.FixedDeltaTime;
        for (int i = 0; i < listShowTerrain.Count; i++) MoveChunk(listShowTerrain[i], -speed * runFront);

        bool recycle;
        if (runFront > 0)
        {
            var first = listShowTerrain[0];
            // With length 5 and destanShowMore 15, the first chunk goes once its z is at or below
            // -17.5. A reversed run looks at the last chunk instead, and lays the next when that
            // one has come up to -15.
            recycle = first.LocalPosition.Z <= -0.5f * Info(first)!.lengthTerrain - destanShowMore;
        }
        else recycle = listShowTerrain[^1].LocalPosition.Z >= -destanShowMore;
        if (recycle)
        {
            // The head leaves before the new chunk is laid, which frees its instance for
            // ChooseAlternative and gives EndReverseRun the right count.
            listShowTerrain[0].SetActive(false);
            listShowTerrain.RemoveAt(0);
            AddNewTerrain(true, speed);
        }
        // The distance is positive in both directions; ScoreStep reads runFront itself, which the
        // laying above may just have turned to 1.
        AfterWorldMoved(speed);
    }

    /// <summary>Score accrual and its display, after the world moved <paramref name="distance"/> in this fixed step.</summary>
    partial void AfterWorldMoved(float distance);

    static void MoveChunk(SceneObject chunk, float dz)
    {
        var body = chunk.GetComponent<Body>();
        var target = chunk.Position + new Vector3(0, 0, dz);
        if (body != null) body.MovePosition(target);
        else chunk.Position = target;
    }

    void SlideBackAfterCrash()
    {
        // Reaching the end sets runGameOverEffect, which stops the slide. This method only sets
        // its two flags, so both must be false again before another crash can slide.
        if (Modules.statusGame != StatusGame.over || Modules.runGameOverEffect || listShowTerrain.Count == 0) return;
        if (!Modules.getPointFirst)
        {
            Modules.getPointFirst = true;
            pointFirst = listShowTerrain[0].LocalPosition.Z;
        }
        for (int i = 0; i < listShowTerrain.Count; i++)
        {
            var c = listShowTerrain[i];
            c.LocalPosition += new Vector3(0, 0, speedEffect);
        }
        // The test follows the move and is strict: from 0, with steps of 0.25 and a distance of 3,
        // it passes on the 13th step, at 3.25.
        if (listShowTerrain[0].LocalPosition.Z > pointFirst + distanEffect) Modules.runGameOverEffect = true;
    }

    // ---- scene starts ------------------------------------------------------------------------

    public void ResetTerrain()
    {
        // May run before OnStart, so the limits are recorded here before they are restored from
        // the originals below.
        TakeOrigins();
        distanceRun = 0f;
        // a player who left the loading screen early gets the rest of the pool now
        if (Pool is { IsComplete: false } pool) pool.CompleteNow();
        // Timers left from the last run would otherwise go on beside the ramp started below and
        // raise the speed twice over.
        CancelInvoke(nameof(UpdateSpeedBack));
        CancelInvoke(nameof(UpdateSpeedMap));
        oldIndexScenesNow = -1;
        Modules.panelFakeCity?.SetActive(true);
        maxShowTerrainFront = originMaxShowFront;
        maxShowTerrainBack = originMaxShowBack;
        ClearLaid();
        indexScenesNow = Modules.indexTypeTerrain;
        runCodeTerrain = Modules.indexRunTerrain;
        pointCodeTerrain = Modules.pointRunTerrain;
        listCodeTerrain = Modules.listCodeTerrain;
        runFront = 1;
        var codes = Codes(indexScenesNow);
        if (codes == null || codes.Count == 0)
        {
            // a stored scene index that this build does not have: start the first scene from its beginning
            indexScenesNow = 0;
            runCodeTerrain = 0;
            pointCodeTerrain = 0;
            listCodeTerrain = "";
        }
        // The first chunk resets its contents at once, the others over the following frames.
        for (int i = 0; i < maxShowTerrainFront; i++) AddNewTerrain(i != 0, 0f);
        Invoke(nameof(UpdateSpeedMap), timeChangeSpeed);
    }

    /// <summary>Starts a scene (a balloon landing, the end of the bonus road); -1: the scene to return to, else a random normal one.</summary>
    public void SetNewScene(int indexScene)
    {
        int current = indexScenesNow;
        Modules.panelFakeCity?.SetActive(true);
        runFront = 1;
        maxShowTerrainFront = originMaxShowFront;
        maxShowTerrainBack = originMaxShowBack;
        ClearLaid();
        int scene;
        // A remembered scene wins over the argument, even a valid one, and is forgotten once used.
        if (oldIndexScenesNow == -1) scene = indexScene;
        else { scene = oldIndexScenesNow; oldIndexScenesNow = -1; }
        if (scene < 0)
        {
            // Draws again until the scene differs: with normal scenes 0, 1, 2 and current 1, the
            // result is 0 or 2. With no normal scenes listed, the current one stays.
            scene = current;
            // with no other normal scene the current one goes on rather than drawing forever
            bool other = false;
            for (int i = 0; i < listIndexScenesNormal.Count; i++) if (listIndexScenesNormal[i] != current) other = true;
            if (other)
                while (scene == current) scene = listIndexScenesNormal[Random.Range(0, listIndexScenesNormal.Count)];
            else if (listIndexScenesNormal.Count > 0) scene = listIndexScenesNormal[0];
        }
        indexScenesNow = scene;
        pointCodeTerrain = 0;
        listCodeTerrain = "";
        for (int i = 0; i < maxShowTerrainFront; i++) AddNewTerrain(true, 0f);
    }

    /// <summary>The bonus road: a bonus scene streamed in reverse, then forward.</summary>
    public void SetBonusScene()
    {
        Modules.panelFakeCity?.SetActive(false);
        maxShowTerrainFront = originMaxShowFront + 1;
        maxShowTerrainBack = originMaxShowBack + 1;
        // Kept for EndReverseRun, which restores it. The road stands still at speed 0 until
        // UpdateSpeedBack first runs.
        oldSpeedGame = Modules.speedGame;
        Modules.speedGame = 0;
        runFront = -1;
        ClearLaid();
        // Must be stored before the next line replaces indexScenesNow, or SetNewScene would return
        // to the bonus scene.
        oldIndexScenesNow = indexScenesNow;
        if (listIndexScenesBonus.Count > 0) indexScenesNow = listIndexScenesBonus[Random.Range(0, listIndexScenesBonus.Count)];
        runCodeTerrain = (Codes(indexScenesNow)?.Count ?? 0) - 1;
        pointCodeTerrain = 0;
        listCodeTerrain = "";
        for (int i = 0; i < maxShowTerrainBack; i++) AddNewTerrain(true, 0f);
        Invoke(nameof(UpdateSpeedBack), Modules.timeShowChest);
    }

    /// <summary>A given scene from a given position (developer control).</summary>
    public void SetSpecifyScene(int scene, int tag)
    {
        // Direction and limits stay as they are. A scene outside the pool lays nothing, and a tag
        // past the end starts at 0 unless useBonus is set.
        ClearLaid();
        indexScenesNow = scene;
        runCodeTerrain = tag;
        pointCodeTerrain = 0;
        listCodeTerrain = "";
        for (int i = 0; i < maxShowTerrainFront; i++) AddNewTerrain(true, 0f);
    }

    public void UpdateSpeedBack()
    {
        // From 0 the speed reaches 10.5 on the 14th call, where the calls end; EndReverseRun may
        // cancel them sooner.
        Modules.speedGame += 0.75f;
        if (Modules.speedGame < 10f) Invoke(nameof(UpdateSpeedBack), 0.25f);
    }

    void EndReverseRun(bool handleSafe)
    {
        // The recycled head is already gone, so with a raised limit of 5 the four chunks left are
        // positions 0 to 3 and the next is 4. Reversing the list puts the lowest z first, as a
        // forward run expects.
        runCodeTerrain = listShowTerrain.Count;
        listShowTerrain.Reverse();
        CancelInvoke(nameof(UpdateSpeedBack));
        Modules.speedGame = oldSpeedGame;
        Modules.startBonusRoad = true;
        runFront = 1;
        // The cursor is now 0 or more, so this call cannot come back here.
        AddNewTerrain(handleSafe, 0f);
    }

    // ---- saved progress ----------------------------------------------------------------------

    /// <summary>(scene index, scene position of the first laid chunk, its z, the hero's ground height).</summary>
    public Vector4 GetPointRunTerrain()
    {
        if (!listIndexScenesNormal.Contains(indexScenesNow)) return Vector4.Zero;
        listCodeTerrain = "";
        var codes = Codes(indexScenesNow);
        int length = codes?.Count ?? 0;
        // Steps back from the cursor to the first laid chunk: 7 - 4 = 3. Below 0 it wraps by the
        // length of the loop: cursor 2 gives 8 in a scene of 10, and 2 in the tutorial's loop of
        // 4.
        int b = runCodeTerrain - maxShowTerrainFront;
        if (b < 0) b += Modules.guideOn ? maxShowTerrainFront : length;
        float x = indexScenesNow;
        float ground = heroGroundHeight?.Invoke() ?? 0f;
        if (listShowTerrain.Count > 1)
        {
            int n = b;
            var f = Info(listShowTerrain[0])!;
            var s = Info(listShowTerrain[1])!;
            if (!f.supportMenu)
            {
                var instances = Instances(indexScenesNow);
                // The menu cannot stand on the first chunk, so the nearest earlier position that
                // supports it is returned, or -1 if there is none. The code list stays empty.
                for (int i = n - 1; i >= 0; i--)
                    if (instances != null && i < instances.Count && Info(instances[i])?.supportMenu == true) return new Vector4(x, i, 0, 0);
                return new Vector4(x, -1, 0, 0);
            }
            // The first chunk supports the menu but the second does not and is close, below 17.5
            // for length 5: the first is kept with z 0 instead of its current offset.
            if (!s.supportMenu && listShowTerrain[1].LocalPosition.Z < 0.5f * s.lengthTerrain + destanShowMore)
            {
                GetListCodeTerrainNow();
                return new Vector4(x, n, 0, 0);
            }
        }
        if (listShowTerrain.Count == 0) return new Vector4(x, b, 0, ground);
        GetListCodeTerrainNow();
        return new Vector4(x, b, listShowTerrain[0].LocalPosition.Z, ground);
    }

    public void GetListCodeTerrainNow()
    {
        // Appends to the present text with no ';' between, so the caller must empty
        // listCodeTerrain first, as GetPointRunTerrain does.
        codeBuilder.Clear().Append(listCodeTerrain);
        for (int i = 0; i < listShowTerrain.Count; i++)
        {
            if (i > 0) codeBuilder.Append(';');
            codeBuilder.Append(Info(listShowTerrain[i])!.codeTerrain);
        }
        listCodeTerrain = codeBuilder.ToString();
    }

    /// <summary>The first laid chunk (the menu's decoration car stands on it).</summary>
    public SceneObject? FirstVisibleChunk => listShowTerrain.Count > 0 ? listShowTerrain[0] : null;
}
