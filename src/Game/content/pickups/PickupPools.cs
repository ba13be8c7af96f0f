using Dashling.Engine;

namespace Dashling.Game.Content;

/// <summary>
/// Fills the long-lived "PoolOthers" holder at loading: the <see cref="HighItemsController"/> with its airborne
/// coins and pickups and the three effect pools, every object made here once and reused for the whole session.
/// </summary>
public static class PickupPools
{
    /// <summary>Airborne coins live from z = 50 until 10 behind the hero, one every 5 units: about 13 at a time.</summary>
    public const int AirCoins = 20;
    public const int CoinAppearEffects = 10;
    public const int CoinCollectEffects = 12;
    public const int ItemCollectEffects = 6;

    /// <summary>The kinds offered beside airborne coin lanes (the jetpack and hoverbike only on a trampoline jump).</summary>
    public static readonly TypeItems[] AirItems =
    {
        TypeItems.magnet, TypeItems.sneaker, TypeItems.xpoint, TypeItems.key, TypeItems.mysteryBox,
        TypeItems.jetpack, TypeItems.hoverbike, TypeItems.magnet, TypeItems.xpoint,
    };

    /// <summary>Fills <paramref name="poolOthers"/> with the game's sounds.</summary>
    public static HighItemsController Fill(SceneObject poolOthers) =>
        Fill(poolOthers, GameBoot.Sounds.AudioCoin, GameBoot.Sounds.AudioPowerUp);

    /// <summary>Fills <paramref name="poolOthers"/>; the collect effects sound <paramref name="coinSound"/> and <paramref name="itemSound"/>.</summary>
    public static HighItemsController Fill(SceneObject poolOthers, AudioClip? coinSound, AudioClip? itemSound)
    {
        var existing = poolOthers.GetComponent<HighItemsController>();
        if (existing != null) return existing;

        var controller = new HighItemsController { widthLane = TerrainContent.LaneWidth };
        // each pool is built detached and added whole, so every component is complete before its first call
        var coins = new SceneObject("AirCoins");
        for (int i = 0; i < AirCoins; i++) controller.listCoins.Add(Airborne(TypeItems.coin, coins));
        var items = new SceneObject("AirItems");
        foreach (var kind in AirItems) controller.listItems.Add(Airborne(kind, items));
        var parCoins = Holder("ParCoins", CoinAppearEffects, PickupEffects.CoinAppear, controller.listParCoins);
        var parEatCoins = Holder("ParEatCoins", CoinCollectEffects, () => PickupEffects.CoinCollect(coinSound), controller.listParEatCoins);
        var parEatItems = Holder("ParEatItems", ItemCollectEffects, () => PickupEffects.ItemCollect(itemSound), controller.listParEatItems);

        poolOthers.AddComponent(controller);
        coins.SetParent(poolOthers, false);
        items.SetParent(poolOthers, false);
        parCoins.SetParent(poolOthers, false);
        parEatCoins.SetParent(poolOthers, false);
        parEatItems.SetParent(poolOthers, false);
        return controller;
    }

    static SceneObject Airborne(TypeItems kind, SceneObject holder)
    {
        var o = PickupModels.Build(kind);
        o.GetComponent<ItemInformation>()!.heightItem = true;
        o.SetActive(false);
        o.SetParent(holder, false);
        return o;
    }

    static SceneObject Holder(string name, int count, Func<SceneObject> make, List<SceneObject> pool)
    {
        var holder = new SceneObject(name);
        for (int i = 0; i < count; i++)
        {
            var e = make();
            e.SetParent(holder, false);
            pool.Add(e);
        }
        return holder;
    }
}
