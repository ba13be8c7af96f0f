using Dashling.Engine;

namespace Dashling.Game;

public static partial class Modules
{
    /// <summary>Keys the next revive of this run costs: 1, 2, 4, … doubling with every revive.</summary>
    public static int PriceReborn()
    {
        int n = Math.Max(0, timeSaveMe);
        // beyond 2^30 no store can hold enough keys
        return n >= 31 ? int.MaxValue : 1 << n;
    }

    /// <summary>Pays the keys of a revive; false when they do not suffice.</summary>
    public static bool HandleReborn()
    {
        int price = PriceReborn();
        if (totalKey < price) return false;
        totalKey -= price;
        SaveKey();
        ReviveHero();
        return true;
    }

    /// <summary>The revive after a rewarded video.</summary>
    public static void Relive() => ReviveHero();

    /// <summary>Puts the hero back on the track where it crashed.</summary>
    public static void RebornGame()
    {
        statusGame = StatusGame.play;
        distanceEnemy = 2;
        speedAddMoreUse = 1.0f;
        useSkis = usePower = useMagnet = useRocket = useJumper = useXPoint = useCable = useBonus = false;
        timeSaveMe += 1;
        panelCrackGlass?.SetActive(false);
        runGameOverEffect = getPointFirst = false;
    }

    /// <summary>
    /// The revive shared by the key payment and the video: the hero drops its power-ups and runs again on the
    /// middle lane, the obstacles and pick-ups around it are cleared away and the chaser starts over.
    /// </summary>
    static void ReviveHero()
    {
        var heroObj = mainCharacter;
        var hero = heroObj?.GetComponent<HeroController>();
        hero?.ResetItemUse();
        RebornGame();
        if (hero != null)
        {
            hero.SetBackObjectFollow();
            hero.ReStart();
        }
        if (heroObj != null)
        {
            PlayRebornEffect(heroObj);
            ClearAreaAround(heroObj, rangeReborn * speedGame);
        }
        PlayAudioClipFree(audioParReborn, false);
        MainPage?.createEnemyLeft?.GetComponent<EnemyController>()?.ReStart(false);
        hero?.SetStatus(StatusHero.run);
    }

    static void PlayRebornEffect(SceneObject hero)
    {
        var par = parReborn;
        if (par == null) return;
        par.SetActive(true);
        par.Position = hero.Position;
        par.GetComponent<ParticleSystem>()?.Play();
    }

    /// <summary>
    /// Switches off every barrier (unless it is never cleared) and every pick-up within <paramref name="radius"/> of
    /// the hero; gates and tunnel entrances and exits stay.
    /// </summary>
    internal static void ClearAreaAround(SceneObject hero, float radius)
    {
        var w = hero.World ?? world;
        if (w == null) return;
        var found = Session.rebornArea;
        w.Physics.OverlapSphere(hero.Position, radius, found);
        for (int i = 0; i < found.Count; i++)
        {
            var obj = found[i].ObjectOrNull;
            if (obj == null || obj.IsDestroyed) continue;
            var barrier = obj.GetComponent<BarrierInformation>();
            if (barrier != null && !barrier.neverDestroy && barrier.parentBarrier != null)
            {
                var parent = barrier.parentBarrier;
                parent.GetComponent<BarrierController>()?.ResetBarrier();
                parent.SetActive(false);
            }
            var item = obj.GetComponent<ItemInformation>();
            if (item != null && item.typeItem is not (TypeItems.nextGate or TypeItems.startTunner or TypeItems.endTunner))
            {
                item.ResetItem();
                obj.SetActive(false);
            }
        }
        found.Clear();
    }
}
