using Dashling.Engine;

namespace Dashling.Game;

/// <summary>
/// A barrier on a chunk: decides at every chunk reset whether it is shown (or its alternative instead), and while
/// live moves towards the hero, hides itself once far enough behind, and sounds its horn once as it comes close.
/// Designer: put it on the barrier's root object and set <see cref="lengthBarrier"/> (its extent along z; the object's
/// pivot is its centre), <see cref="percentShow"/>, <see cref="objectOther"/> (an alternative object: a barrier, an
/// item, or a group of items; list it among the chunk's alternatives so resets switch it off), and for oncoming
/// obstacles a negative <see cref="speedMove"/> (it moves along its parent's z, so keep its parents unturned) with <see cref="listLights"/>, <see cref="audioHorn"/>,
/// <see cref="percentPlay"/> and <see cref="distancePlay"/>; <see cref="farMoreHide"/> keeps a long barrier visible
/// further behind the hero.
/// </summary>
public sealed class BarrierController : Component
{
    public float lengthBarrier;
    public int percentShow = 100;
    /// <summary>z change per fixed step at speed multiplier 1; negative moves towards the hero.</summary>
    public float speedMove;
    public SceneObject? objectOther;
    public float farMoreHide;
    public SceneObject? listLights;
    public AudioClip? audioHorn;
    public int percentPlay = 100;
    public float distancePlay = 70f;
    public bool statusPlay;
    public bool startNow;

    /// <summary>z of the barrier's near end (the end towards the hero).</summary>
    public float NearEnd => Object.Position.Z - 0.5f * lengthBarrier;

    /// <summary>Decides at a reset whether the barrier is shown; a failed roll shows <see cref="objectOther"/> instead.</summary>
    public void CallStart()
    {
        // a reset ends the live state of the previous showing
        startNow = false;
        var obj = Object;
        if (!ShownAtLay(out bool nearTest)) { obj.SetActive(false); return; }
        // nothing may stand right in front of the hero when a run starts or resumes
        if (nearTest && NearEnd <= Modules.rangeTakeOff) { obj.SetActive(false); return; }
        // during a flight only long barriers remain
        if ((Modules.useRocket || Modules.useCable) && lengthBarrier <= 3f) { obj.SetActive(false); return; }

        if (Draw100(this) < percentShow)
        {
            obj.SetActive(true);
            listLights?.SetActive(false);
            statusPlay = false;
            startNow = true;
            return;
        }
        obj.SetActive(false);
        if (objectOther != null) StartAlternative(objectOther);
    }

    /// <summary>Ends the live state (the hero cleared the barrier away).</summary>
    public void ResetBarrier() => startNow = false;

    const int MaxAlternativeChain = 16;
    static int alternativeDepth { get => GameSession.Current.alternativeDepth; set => GameSession.Current.alternativeDepth = value; }

    /// <summary>
    /// Switches on and starts what is shown instead of a barrier or an item whose roll failed. A chain of
    /// alternatives that leads back to itself stops after a few links (an authoring error) with the rest left off.
    /// </summary>
    public static void StartAlternative(SceneObject other)
    {
        if (alternativeDepth >= MaxAlternativeChain)
        {
            Log.Warn($"alternative '{other.Name}': the chain of alternatives loops; left off");
            return;
        }
        alternativeDepth++;
        try
        {
            other.SetActive(true);
            var barrier = other.GetComponent<BarrierController>();
            if (barrier != null) { barrier.CallStart(); return; }
            var item = other.GetComponent<ItemInformation>();
            if (item != null) { item.CallStart(); return; }
            // a group of items, such as a line of coins
            for (int i = 0; i < other.ChildCount; i++)
            {
                var child = other.GetChild(i);
                child.SetActive(true);
                child.GetComponent<ItemInformation>()?.CallStart();
            }
        }
        finally { alternativeDepth--; }
    }

    protected override void FixedUpdate()
    {
        if (!startNow || Modules.statusGame != StatusGame.play) return;
        var obj = Object;
        var position = obj.Position;
        float near = position.Z - 0.5f * lengthBarrier;
        if (near <= Modules.rangeRunObj && speedMove != 0f)
        {
            // along the parent's z, so that the other coordinates keep their exact values
            float dz = speedMove * Modules.speedGame;
            var local = obj.LocalPosition;
            local.Z += dz;
            obj.LocalPosition = local;
            position.Z += dz;
        }
        if (near <= -lengthBarrier - Modules.rangeHireBack - farMoreHide)
        {
            obj.SetActive(false);
            return;
        }
        if (!statusPlay && position.Z <= distancePlay)
        {
            statusPlay = true;
            var hero = Modules.mainCharacter;
            if (hero == null) return;
            var h = hero.Position;
            if (MathF.Abs(h.Y - position.Y) < 7f && MathF.Abs(h.X - position.X) < 5f && Draw100(this) < percentPlay)
            {
                if (audioHorn != null) Modules.PlayAudioClipFree(audioHorn, false);
                listLights?.SetActive(true);
            }
        }
    }

    /// <summary>A percentage draw, 0..99, from the world's random source.</summary>
    /// <summary>
    /// Whether chunk contents laid now may show at all (nothing in the tutorial or after a run), and whether they must
    /// keep clear of the hero's start (<paramref name="nearTest"/>: when a run starts, or resumes after a balloon or
    /// before the bonus road).
    /// </summary>
    internal static bool ShownAtLay(out bool nearTest)
    {
        nearTest = false;
        if (Modules.guideOn) return false;
        switch (Modules.statusGame)
        {
            case StatusGame.play: return true;
            case StatusGame.menu:
            case StatusGame.start:
            case StatusGame.flyScene: nearTest = true; return true;
            case StatusGame.bonusEffect: nearTest = !Modules.useBonus; return true;
            default: return false;
        }
    }

    internal static int Draw100(Component c)
    {
        var w = c.WorldOrNull ?? Modules.world;
        return w == null ? 0 : w.Random.Range(0, 100);
    }
}
